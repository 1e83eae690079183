using Quiver.Platform;

namespace Quiver;

/// <summary>Keeps the object's children (an effect's parts) active exactly while a widget is visible.</summary>
[TemplateComponent]
public sealed class ParticleVisableInWidgetChecker : Component
{
    /// <summary>The widget whose visibility counts; the nearest on this object or above when unset.</summary>
    public UIWidget? uiWidgetAutoMatic;
    public List<GameObject> tChilds = new();

    protected override void Start()
    {
        uiWidgetAutoMatic ??= UITools.FindInParents<UIWidget>(gameObject);
        tChilds.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++) tChilds.Add(t.GetChild(i).gameObject);
    }

    protected override void Update()
    {
        var w = uiWidgetAutoMatic;
        if (w is null || !Exists(w)) return;
        bool visible = w.isVisible;
        for (int i = 0; i < tChilds.Count; i++)
        {
            var c = tChilds[i];
            if (Exists(c) && c.activeSelf != visible) c.SetActive(visible);
        }
    }
}
