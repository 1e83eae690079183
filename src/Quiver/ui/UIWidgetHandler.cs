using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Base of every screen: sits on the root of the screen's template, takes its place among the panels, runs
/// <see cref="OnInit"/> once and <see cref="OnUpdate"/> every frame after that, but only when the screen
/// manager opened it (<see cref="EnableLogic"/>); a handler found any other way stays passive.
/// </summary>
public abstract class UIWidgetHandler : Component
{
    protected UIPanel? thisPanel;
    protected UIWidget? thisWidget;
    private bool mInited;
    private bool mEnableLogic;

    public bool inited => mInited;
    public bool logicEnabled => mEnableLogic;

    public void EnableLogic() => mEnableLogic = true;

    /// <summary>The depth of the screen's panel; 0 and ignored without one.</summary>
    public int depth
    {
        get => thisPanel?.depth ?? 0;
        set
        {
            if (thisPanel is not null) thisPanel.depth = value;
        }
    }

    /// <summary>Anchors the screen's widget to its parent and puts its panel above every panel open.</summary>
    private void TakePlace()
    {
        thisWidget = GetComponent<UIWidget>();
        thisWidget?.SetAnchor(transform.parent);
        thisPanel = GetComponent<UIPanel>();
        if (thisPanel is not null) thisPanel.depth = UITools.GetNextUnusedDepth();
    }

    protected override void Start()
    {
        TakePlace();
        if (mEnableLogic && !mInited)
        {
            mInited = true;
            OnInit();
        }
    }

    protected override void Update()
    {
        if (mEnableLogic && mInited) OnUpdate();
    }

    /// <summary>Runs <see cref="OnClose"/>, then leaves the registry; the object goes at the end of the frame.</summary>
    public void Close()
    {
        OnClose();
        MenuManager.Instance.__Internal_RemoveMenu(this);
    }

    public virtual void OnInit() { }
    public virtual void OnUpdate() { }
    public virtual void OnClose() { }

    public virtual void OnShow(bool _show) => gameObject.SetActive(_show);

    /// <summary>The component <typeparamref name="T"/> of the child at path <paramref name="name"/> below <paramref name="go"/>.</summary>
    protected static T? GetNameChildComponent<T>(GameObject? go, string name) where T : class
    {
        if (go is null) return null;
        var child = go.transform.Find(name);
        return child?.GetComponent<T>();
    }
}
