/*
 * Checks fog, pooled render textures, blitting and material properties without a GPU. Several of
 * these work on shared static state, so the tests lock it, start an engine state of their own or
 * hand back the textures they hold.
 */
namespace Quiver.Platform.Tests.Rendering;

public sealed class RenderSettingsTests
{
    /// <summary>
    /// Linear fog runs from 1 at 20 to 0 at 40 and is clamped outside, so 30 gives 0.5. The
    /// exponential modes give e^-(0.01 × 100) = 0.3679 and, squared, e^-(0.5²) = 0.7788 at distance
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 1f)]
    [InlineData(FogMode.Linear, 30f, 0.5f)]
    [InlineData(FogMode.Linear, 60f, 0f)]
    [InlineData(FogMode.Exponential, 100f, 0.367879f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.367879f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.778801f)]
    public void FogFactorFollowsTheMode(FogMode mode, float distance, float expected)
    {
        // The fog settings are static, so the lock keeps other holders of it from changing them
        // between setting and reading.
        lock (typeof(RenderSettings))
        {
            RenderSettings.fog = true;
            RenderSettings.fogMode = mode;
            RenderSettings.fogStartDistance = 20f;
            RenderSettings.fogEndDistance = 40f;
            RenderSettings.fogDensity = 0.01f;
            Assert.Equal(expected, RenderSettings.FogFactor(distance), 4);
            RenderSettings.fog = false;
            Assert.Equal(1f, RenderSettings.FogFactor(distance));
        }
    }

    [Fact]
    public void TemporaryRenderTexturesAreReusedOnlyOnceHandedBack()
    {
        var a = RenderTexture.GetTemporary(321, 123);
        var b = RenderTexture.GetTemporary(321, 123);
        Assert.NotSame(a, b);
        RenderTexture.ReleaseTemporary(a);
        // The released texture comes back for the same size and is held again, so it is released
        // once more at the end.
        Assert.Same(a, RenderTexture.GetTemporary(321, 123));
        Assert.NotSame(a, RenderTexture.GetTemporary(321, 124));
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }

    [Fact]
    public void AnotherGamesFrameEndLeavesThisGamesTemporariesAndSettingsAlone()
    {
        EngineState.Start();
        var held = RenderTexture.GetTemporary(64, 32);
        Screen.width = 640;
        // The second thread starts its own engine state, so its width, pool and frame ends must
        // not touch those of this thread. Join lets it finish before anything is checked.
        var other = new Thread(() =>
        {
            EngineState.Start();
            Screen.width = 320;
            RenderTexture.ReleaseTemporary(RenderTexture.GetTemporary(64, 32));
            RenderTexture.EndFrame();
            RenderTexture.EndFrame();
        });
        other.Start();
        other.Join();
        Assert.Equal(1, RenderTexture.TemporariesInUse);
        var second = RenderTexture.GetTemporary(64, 32);
        Assert.NotSame(held, second);
        Assert.Equal(640, Screen.width);
        RenderTexture.ReleaseTemporary(held);
        RenderTexture.ReleaseTemporary(second);
    }

    [Fact]
    public void BlitWithoutAGpuDoesNothing()
    {
        using var host = new HeadlessHost();
        var rt = new RenderTexture(8, 8);
        Graphics.Blit(rt, null, new Material());
        Assert.False(rt.IsCreated);
    }

    /// <summary>
    /// The copy takes over values but shares the texture object, and setting a float on it later
    /// leaves the source unchanged. HasProperty also accepts _MainTex, which was not set here.
    /// </summary>
    [Fact]
    public void MaterialPropertiesKeepTheirKindAndCopyWithTheMaterial()
    {
        var m = new Material();
        m.SetFloat("_Exp", 0.4f);
        m.SetColor("_HorizonColor", Color.red);
        var tex = new Texture2D(2, 2);
        m.SetTexture("_VignetteTex", tex);
        var copy = new Material(m);
        Assert.Equal(0.4f, copy.GetFloat("_Exp"));
        Assert.Equal(Color.red, copy.GetColor("_HorizonColor"));
        Assert.Same(tex, copy.GetTexture("_VignetteTex"));
        Assert.True(copy.HasProperty("_Exp") && copy.HasProperty("_MainTex"));
        Assert.False(copy.HasProperty("_Alpha"));
        copy.SetFloat("_Exp", 1f);
        Assert.Equal(0.4f, m.GetFloat("_Exp"));
    }
}
