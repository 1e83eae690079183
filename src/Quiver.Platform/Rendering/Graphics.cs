namespace Quiver.Platform;

/// <summary>What a backend offers the full-screen passes of camera image effects.</summary>
public interface IBlitter
{
    /// <summary>Draws <paramref name="source"/> over <paramref name="destination"/> (null: the window) through the material's shader.</summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, int pass);

    /// <summary>
    /// Draws the material's shader over <paramref name="destination"/> (null: the window) with a neutral white
    /// "texture0", multiplying what is there by the shader's colour.
    /// </summary>
    void BlitMultiply(RenderTexture? destination, Material material, int pass);
}

/// <summary>A component on a camera's object that post-processes the camera's picture.</summary>
public interface IImageEffect
{
    /// <summary>Called after the camera drew into <paramref name="source"/>; must fill <paramref name="destination"/> (null: the window).</summary>
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

/// <summary>
/// An image effect that only multiplies the picture by colours of its own (a vignette). While
/// <see cref="CanDrawOver"/> holds it draws those colours over the camera's target with a multiplying blend,
/// so a camera whose effects all can do so draws straight into its target, without a picture to copy.
/// </summary>
public interface IMultiplyImageEffect : IImageEffect
{
    bool CanDrawOver { get; }

    /// <summary>Multiplies <paramref name="destination"/> (null: the window) by the effect's colours.</summary>
    void OnRenderOver(RenderTexture? destination);
}

/// <summary>Full-screen drawing for image effects. Without a GPU (headless) the calls do nothing.</summary>
public static class Graphics
{
    private static IBlitter? Blitter => EngineLoop.Current?.GetSystem<RenderSystem>()?.Backend as IBlitter;

    /// <summary>Copies the picture; with a material, draws it through the material's shader (its "texture0" is the source).</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = -1) =>
        Blitter?.Blit(source, destination, material, pass);

    /// <summary>Multiplies <paramref name="destination"/> by the material's shader drawn with a white "texture0".</summary>
    public static void BlitMultiply(RenderTexture? destination, Material material, int pass = -1) =>
        Blitter?.BlitMultiply(destination, material, pass);
}
