using System.Numerics;

namespace Quiver.Platform;

/// <summary>A line of 2D text drawn over the cameras' image with the bundled font.</summary>
[TemplateComponent]
public sealed class ScreenText : Component
{
    public string text { get; set; } = "";
    /// <summary>Pixels from the bottom left of the window to the text's bottom left.</summary>
    public Vector2 position { get; set; }
    public float fontSize { get; set; } = 24f;
    public Color color { get; set; } = Color.white;

    protected internal override void OnEnable() => RenderSystem.Of(this)?.Add(this);
    protected internal override void OnDisable() => RenderSystem.Of(this)?.Remove(this);
}
