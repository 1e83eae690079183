using Quiver.Platform;

namespace Quiver.Tests.effects;

/// <summary>
/// A render backend without a GPU that does what the real one does with image effects (each camera with
/// effects draws into a temporary and runs the chain) and records every blit and every camera drawn.
/// </summary>
public sealed class RecordingRenderer : IRenderBackend, IBlitter
{
    public sealed record Blit(Texture Source, RenderTexture? Destination, Material? Material, int Pass, Texture? Glow);

    public readonly List<Blit> Blits = new();
    public readonly List<Camera> Drawn = new();
    private readonly List<Camera> mOrder = new();
    private readonly List<IImageEffect> mEffects = new();

    public void Render(RenderSystem scene)
    {
        Camera.SortForDrawing(scene.Cameras, mOrder);
        foreach (var cam in mOrder)
        {
            Drawn.Add(cam);
            ImageEffectChain.Collect(cam, mEffects);
            if (mEffects.Count == 0) continue;
            if (ImageEffectChain.DrawsOver(mEffects))
            {
                ImageEffectChain.RunOver(mEffects, cam.targetTexture);
                continue;
            }
            var picture = RenderTexture.GetTemporary(cam.pixelWidth, cam.pixelHeight, 24);
            ImageEffectChain.Run(mEffects, picture, cam.targetTexture);
        }
    }

    void IBlitter.Blit(Texture source, RenderTexture? destination, Material? material, int pass) =>
        Blits.Add(new Blit(source, destination, material, pass, material?.GetTexture("_Glow")));

    void IBlitter.BlitMultiply(RenderTexture? destination, Material material, int pass) =>
        Multiplied.Add(new Multiply(destination, material, pass));

    /// <summary>Multiplying passes drawn over a camera's target (effects that darken in place).</summary>
    public readonly List<Multiply> Multiplied = new();

    public sealed record Multiply(RenderTexture? Destination, Material Material, int Pass);

    public void Dispose() { }
}

/// <summary>An engine loop whose renderer records; the frame is stepped by hand.</summary>
public abstract class EffectTest : frame.FrameTest
{
    protected readonly EngineLoop Engine = new();
    protected readonly RecordingRenderer Recorder = new();

    protected EffectTest()
    {
        Engine.AddSystem(new RenderSystem(Recorder));
        Screen.width = 1280;
        Screen.height = 720;
        SystemInfo.supportsImageEffects = true;
    }

    protected void Frame() => Engine.Tick(1f / 60f);

    protected Camera MakeCamera(string name = "Main Camera")
    {
        var go = new GameObject(name) { tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }

    public override void Dispose()
    {
        GC.SuppressFinalize(this);
        foreach (var root in Engine.Scene.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        Engine.Dispose();
        SystemInfo.supportsImageEffects = true;
        base.Dispose();
    }
}
