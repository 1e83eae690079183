namespace Quiver.Platform;

/// <summary>What a backend offers the full-screen passes of camera image effects.</summary>
public interface IBlitter
{
    /// <summary>Draws <paramref name="source"/> over <paramref name="destination"/> (null: the window) through the material's shader.</summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, int pass);
}

/// <summary>A component on a camera's object that post-processes the camera's picture.</summary>
public interface IImageEffect
{
    /// <summary>Called after the camera drew into <paramref name="source"/>; must fill <paramref name="destination"/> (null: the window).</summary>
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

/// <summary>Full-screen drawing for image effects. Without a GPU (headless) the calls do nothing.</summary>
public static class Graphics
{
    private static IBlitter? Blitter => EngineLoop.Current?.GetSystem<RenderSystem>()?.Backend as IBlitter;

    /// <summary>Copies the picture; with a material, draws it through the material's shader (its "texture0" is the source).</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = -1) =>
        Blitter?.Blit(source, destination, material, pass);
}
