namespace Quiver.Platform;

/// <summary>
/// An effect widget (<see cref="UIWidget.isEffect"/>) that hosts a renderer: the renderer draws at the widget's
/// draw call, in its panel's order, with <see cref="hostedMaterial"/>, after <see cref="OnWillRenderObject"/> has
/// set that material up.
/// </summary>
public interface IUIEffectHost
{
    Renderer? hostedRenderer { get; }
    Material? hostedMaterial { get; }

    /// <summary>Called just before the hosted renderer is drawn.</summary>
    void OnWillRenderObject();
}

/// <summary>The property names of the clipped effect shaders, per clip region (innermost first).</summary>
public static class UIClipProperties
{
    /// <summary>Clip ranges: (-centre x / half width, -centre y / half height, 1 / half width, 1 / half height) in world space.</summary>
    public static readonly string[] ClipRange = { "_ClipRange0", "_ClipRange1", "_ClipRange2", "_ClipRange4" };

    /// <summary>Clip arguments: softness factors x and y, then the sine and cosine of the region's rotation.</summary>
    public static readonly string[] ClipArgs = { "_ClipArgs0", "_ClipArgs1", "_ClipArgs2", "_ClipArgs3" };
}
