/*
 * Checks how several image effects on one camera share a frame: the order they run in, the
 * textures passed between them, and what the pool of temporaries does with one that is never
 * released. A small leaking effect supplies the last case.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.effects;

public sealed class EffectChainTests : EffectTest
{
    /// <summary>
    /// Takes a 33 by 33 temporary and drops the reference, yet still passes the picture on so the
    /// chain completes. The unusual size lets the test find this texture in the log.
    /// </summary>
    private sealed class KeepsATemporary : Component, IImageEffect
    {
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            RenderTexture.GetTemporary(33, 33);
            Graphics.Blit(source, destination);
        }
    }

    [Fact]
    public void EffectsOnOneCameraRunInComponentOrderAndHandEveryTemporaryBack()
    {
        var cam = MakeCamera();
        var glow = cam.gameObject.AddComponent<DefineGlow>();
        glow.glowMaterial = new Material { name = "Glow" };
        glow.blurIterations = 1;
        var vignette = cam.gameObject.AddComponent<SimpleVignette>();
        vignette.shader = new Shader("", "");
        var blur = cam.gameObject.AddComponent<MobileBlur>();
        blur.blurShader = new Shader("", "");
        int before = RenderTexture.TemporariesInUse;
        Frame();

        var b = Recorder.Blits;
        string Who(Material? m) => m is null ? "copy" : m == glow.glowMaterial ? "glow" : m == vignette.curMaterial ? "vignette" : m == blur.apply ? "blur" : "?";
        // With one iteration the glow makes three blits, the vignette one and the blur two, so
        // indices 2, 3 and 5 are the closing blits of the three effects.
        Assert.Equal(new[] { "glow:0", "glow:0", "glow:1", "vignette:-1", "copy:-1", "blur:1" }, b.Select(x => $"{Who(x.Material)}:{x.Pass}"));
        // each effect reads what the one before wrote; the last writes the window
        Assert.Same(b[2].Destination, b[3].Source);
        Assert.Same(b[3].Destination, b[4].Source);
        Assert.Null(b[5].Destination);
        Assert.Equal(before, RenderTexture.TemporariesInUse);
    }

    [Fact]
    public void TheFrameTakesBackATemporaryKeptTooLongAndReleasesIdleOnes()
    {
        var cam = MakeCamera();
        var keeper = cam.gameObject.AddComponent<KeepsATemporary>();
        Frame();
        Assert.Equal(0, RenderTexture.TemporariesInUse);
        Assert.Contains(Lines, l => l.level == EngineLogLevel.Error && l.line.Contains("33x33") && l.line.Contains("not handed back"));

        int pooled = RenderTexture.PooledCount;
        // The keeper must go first, as it would ask for the same size again each frame and the
        // pooled texture would never sit idle.
        EngineObject.Destroy(keeper);
        Frame();
        Frame();
        Frame();
        // nobody asked for 33x33 any more: it left the pool
        Assert.True(RenderTexture.PooledCount < pooled, $"{RenderTexture.PooledCount} of {pooled} still pooled");
    }
}
