using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Copies <see cref="color"/> into the additive tint of the widget and the panel on its object late in every
/// frame, so a template or an animation clip can set the tint.
/// </summary>
[TemplateComponent]
public sealed class AnimatedAddColor : Component
{
    public Color color = Color.white;

    private UIWidget? mWidget;
    private UIPanel? mPanel;

    protected override void OnEnable()
    {
        mWidget = GetComponent<UIWidget>();
        mPanel = GetComponent<UIPanel>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (mWidget is not null) mWidget.addColor = color;
        if (mPanel is not null) mPanel.addColor = color;
    }
}
