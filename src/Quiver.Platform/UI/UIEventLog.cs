using System.Globalization;

namespace Quiver.Platform;

/// <summary>
/// Writes the pointer events its object receives to the engine log as "ui: TAG click" (and press, release,
/// drag end), and, with a scroll view on the object, "ui: TAG scrolled to X, Y" when a drag of it ends. Lets
/// scripted runs see input arrive through the real event path.
/// </summary>
[TemplateComponent]
public sealed class UIEventLog : Component, IUIClickHandler, IUIPressHandler
{
    public string logName = "";

    private UIScrollView? mView;
    private Action? mOnDragFinished;

    private string Tag => logName.Length > 0 ? logName : gameObject.name;

    protected internal override void Awake() => UITools.MakeHitTarget(gameObject);

    protected internal override void OnEnable()
    {
        mView = GetComponent<UIScrollView>();
        if (mView is null) return;
        mOnDragFinished ??= () =>
        {
            var o = mView!.panel?.clipOffset ?? default;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"ui: {Tag} scrolled to {o.X:0}, {o.Y:0}"));
        };
        mView.onDragFinished += mOnDragFinished;
    }

    protected internal override void OnDisable()
    {
        if (mView is not null && mOnDragFinished is not null) mView.onDragFinished -= mOnDragFinished;
    }

    void IUIClickHandler.OnClick() => EngineLog.Info($"ui: {Tag} click");
    void IUIPressHandler.OnPress(bool down) => EngineLog.Info($"ui: {Tag} {(down ? "press" : "release")}");
}
