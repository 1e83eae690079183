/*
 * Drives the alpha fade with hand-picked time steps and reads the value it writes into materials.
 * The first three tests put materials into the controller's list themselves, because the last one
 * shows that it gathers none by itself and, while the list is empty, its clock stays at zero.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.effects;

public sealed class MatAlphaControllerTests : EffectTest
{
    /// <summary>
    /// The property has to be set beforehand, since the controller leaves materials without it
    /// alone. Starting at 0.5 makes a write of 0 or 1 visible.
    /// </summary>
    private static Material Faded()
    {
        var m = new Material();
        m.SetFloat(MatAlphaController.AlphaProperty, 0.5f);
        return m;
    }

    [Fact]
    public void ALoopFollowsTheCosineOfTimeOverSpeed()
    {
        var fade = new GameObject("Fade").AddComponent<MatAlphaController>();
        fade.SetParameter(MatAlphaController.ChangeType.eLoopFromOne2Zero, 1f, "src", "dst", 0f, 0f, false);
        var m = Faded();
        fade.mMats.Add(m);
        // Ten steps add up to a quarter turn, so the cosine goes from 1 to 0. Ten more reach half
        // a turn, where it is -1, yet the alpha expected is 1: the sign is dropped and the loop
        // never goes negative.
        float step = MathF.PI / 20f;
        Engine.Tick(1e-6f);
        Assert.Equal(1f, m.GetFloat("_Alpha"), 3);
        for (int i = 0; i < 10; i++) Engine.Tick(step);
        Assert.Equal(0f, m.GetFloat("_Alpha"), 3);
        for (int i = 0; i < 10; i++) Engine.Tick(step);
        Assert.Equal(1f, m.GetFloat("_Alpha"), 3);
    }

    [Fact]
    public void AOneWayFadeBlendsAndThenKeepsItsLastValue()
    {
        var fade = new GameObject("Fade").AddComponent<MatAlphaController>();
        fade.SetParameter(MatAlphaController.ChangeType.eOnceFromTo, 2f, "src", "dst", 0.2f, 0.8f, false);
        var m = Faded();
        var without = new Material();
        fade.mMats.Add(m);
        fade.mMats.Add(without);
        // Four ticks make 1 second of a 2 second fade, so the value is 0.2 + 0.6 * 0.5 = 0.5. Four
        // more reach 0.8, and the ninth tick must not run past it.
        Engine.Tick(0.25f);
        Engine.Tick(0.25f);
        Engine.Tick(0.25f);
        Engine.Tick(0.25f);
        Assert.Equal(0.5f, m.GetFloat("_Alpha"), 4);
        for (int i = 0; i < 4; i++) Engine.Tick(0.25f);
        Assert.Equal(0.8f, m.GetFloat("_Alpha"), 4);
        Engine.Tick(0.25f);
        Assert.Equal(0.8f, m.GetFloat("_Alpha"), 4);
        Assert.False(without.HasProperty("_Alpha"));
    }

    [Fact]
    public void OnUnscaledTimeItFadesWhileTheGameIsPaused()
    {
        var fade = new GameObject("Fade").AddComponent<MatAlphaController>();
        var scaled = new GameObject("Scaled").AddComponent<MatAlphaController>();
        fade.SetParameter(MatAlphaController.ChangeType.eOnceFromTo, 1f, "src", "dst", 0f, 1f, true);
        scaled.SetParameter(MatAlphaController.ChangeType.eOnceFromTo, 1f, "src", "dst", 0f, 1f, false);
        var a = Faded();
        var b = Faded();
        fade.mMats.Add(a);
        scaled.mMats.Add(b);
        // The time scale is static, so the finally block restores it even if the tick throws;
        // otherwise later tests would run paused.
        GameTime.timeScale = 0f;
        try { Engine.Tick(0.25f); }
        finally { GameTime.timeScale = 1f; }
        Assert.Equal(0.25f, a.GetFloat("_Alpha"), 4);
        // The scaled fade did write, since the material began at 0.5, but its clock stood still
        // and the value is that of time zero.
        Assert.Equal(0f, b.GetFloat("_Alpha"), 4);
    }

    [Fact]
    public void OnItsOwnItCollectsNothingAndRestartsEveryFrame()
    {
        var go = new GameObject("Hero");
        var renderer = go.AddComponent<MeshRenderer>();
        var shared = Faded();
        renderer.sharedMaterial = shared;
        var fade = go.AddComponent<MatAlphaController>();
        fade.SetParameterSimple(MatAlphaController.ChangeType.eOnceFromOne2Zero, 1f);
        Assert.Equal(("hero_ui", "hero_tweenalpha", 1f, 0f), (fade.mSrcMatName, fade.mDstMatName, fade.mAlphaFrom, fade.mAlphaTo));
        for (int i = 0; i < 5; i++) Frame();
        Assert.Empty(fade.mMats);
        Assert.Equal(0f, fade.mTime);
        // The renderer's shared material keeps its starting alpha, which confirms that it was
        // never picked up.
        Assert.Equal(0.5f, shared.GetFloat("_Alpha"));

        // Overwrites the earlier settings altogether: the direction turns round to zero-to-one and
        // the speed becomes 10.
        fade.Excute();
        Assert.Equal((MatAlphaController.ChangeType.eOnceFromZero2One, 10f, 0f, 1f), (fade.mChangeType, fade.mSpeed, fade.mAlphaFrom, fade.mAlphaTo));
    }
}
