/*
 * Drives the Animation component frame by frame through an EngineLoop and checks events, weights,
 * wrap modes, layers and the values written to objects. Most tests build the Figure from
 * AnimTestKit, register clips with AddPlayer, start one and tick with fixed steps. The child "Arm"
 * usually slides from 0 to 1 over one second, so its x reads directly as the clip time.
 * EventRecorder supplies the order of events and of late updates.
 */
using System.Numerics;
using static Quiver.Platform.Tests.Animation.AnimTestKit;

namespace Quiver.Platform.Tests.Animation;

public sealed class AnimationPlayerTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    public void Dispose() => mLoop.Dispose();

    /// <summary>
    /// Registers the clips under their own names but starts nothing and sets no default clip, so a
    /// test has to call Play with a name.
    /// </summary>
    private static Quiver.Platform.Animation AddPlayer(GameObject go, params AnimationClip[] clips)
    {
        var anim = go.AddComponent<Quiver.Platform.Animation>();
        foreach (var c in clips) anim.AddClip(c, c.name);
        return anim;
    }

    /// <summary>
    /// Ticks n equal frames. Use it where only the total time matters, not what happens in a single
    /// frame.
    /// </summary>
    private void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) mLoop.Tick(dt);
    }

    /// <summary>
    /// An event must fire once each time playback passes its time, however the time is cut into
    /// frames. The log is cleared between phases, so each assertion covers only its own steps.
    /// </summary>
    [Fact]
    public void EventFiresOncePerCrossingAcrossLoopsAndLargeSteps()
    {
        var (root, _) = Figure();
        var rec = root.AddComponent<EventRecorder>();
        var clip = Slide("walk", 1f, wrap: WrapMode.Loop);
        clip.AddEvent(new AnimationEvent(0f, "Tick"));
        clip.AddEvent(new AnimationEvent(0.25f, "OnShake") { floatParameter = 0.5f });
        clip.AddEvent(new AnimationEvent(0.5f, "Step") { intParameter = 1 });
        clip.AddEvent(new AnimationEvent(0.75f, "Mark") { stringParameter = "late" });
        var anim = AddPlayer(root, clip);
        anim.Play("walk");
        // The loop caps the length of a frame; raising the cap lets the 0.5 s and 1.25 s steps
        // below arrive whole.
        mLoop.Time.maximumDeltaTime = 10f; // let single frames cross several keys

        // "play from the start: the key at 0 fires in the first step"
        mLoop.Tick(0.1f);
        Assert.Equal(new[] { "Tick" }, rec.Log);
        // "small steps up to 0.3 s: OnShake once"
        mLoop.Tick(0.1f); mLoop.Tick(0.1f);
        Assert.Equal(new[] { "Tick", "OnShake(0.5)" }, rec.Log);
        rec.Log.Clear();

        // "one step of 0.5 s crosses 0.5 and 0.75 in order"
        mLoop.Tick(0.5f);
        // The step runs from 0.3 to 0.8, so it passes 0.5 and 0.75 in one frame, and they must
        // fire in time order.
        Assert.Equal(new[] { "Step(1)", "Mark(late)" }, rec.Log);
        rec.Log.Clear();

        // "across the loop wrap: the key at 0 of the next loop and 0.25 fire again"
        mLoop.Tick(0.3f); // 0.8 -> 1.1
        mLoop.Tick(0.2f); // 1.1 -> 1.3
        Assert.Equal(new[] { "Tick", "OnShake(0.5)" }, rec.Log);
        rec.Log.Clear();

        // "a step of 1.25 s (more than a loop) crosses each key once per loop passed"
        mLoop.Tick(1.25f); // 1.3 -> 2.55
        // The step passes 1.5, 1.75, 2, 2.25 and 2.5, which is Step, Mark, Tick, OnShake and Step
        // again. The second Step shows that a key met twice in one frame fires twice.
        Assert.Equal(new[] { "Step(1)", "Mark(late)", "Tick", "OnShake(0.5)", "Step(1)" }, rec.Log);
    }

    /// <summary>
    /// One frame of 5 s overshoots the 1 s clip. The event on its very last instant must still
    /// fire, and the end pose must be written before the state stops.
    /// </summary>
    [Fact]
    public void OnceClipFiresItsEndEventOnceAndStops()
    {
        var (root, arm) = Figure();
        var rec = root.AddComponent<EventRecorder>();
        var clip = Slide("hit", 2f, wrap: WrapMode.Once);
        clip.AddEvent(new AnimationEvent(1f, "Step") { intParameter = 9 });
        var anim = AddPlayer(root, clip);
        anim.Play("hit");
        mLoop.Time.maximumDeltaTime = 10f;
        mLoop.Tick(5f);
        Assert.Equal(new[] { "Step(9)" }, rec.Log);
        Assert.Equal(2f, arm.localPosition.X, 4); // the last pose is written in the stopping frame
        Assert.False(anim.isPlaying);
        // Stopping rewinds the state to 0, although the arm keeps its last pose.
        Assert.Equal(0f, anim["hit"]!.time);
        // Further frames must not fire the end event again.
        Frames(10);
        Assert.Single(rec.Log);
    }

    /// <summary>
    /// Both enabled recorders receive the event, although OnShake is private. The disabled one is
    /// skipped, and a function that no component has is passed over without an exception.
    /// </summary>
    [Fact]
    public void EventsReachEveryComponentWithTheMethodAndNoneThrows()
    {
        var (root, _) = Figure();
        var a = root.AddComponent<EventRecorder>();
        var b = root.AddComponent<EventRecorder>();
        var off = root.AddComponent<EventRecorder>();
        off.enabled = false;
        var clip = Slide("c", 1f);
        clip.AddEvent(new AnimationEvent(0.05f, "OnShake") { floatParameter = 2f });
        clip.AddEvent(new AnimationEvent(0.06f, "NobodyHasThis"));
        AddPlayer(root, clip).Play("c");
        // A single frame of 0.1 s covers both events, at 0.05 and 0.06, so the unknown name is met
        // in the same step.
        mLoop.Tick(0.1f);
        Assert.Equal(new[] { "OnShake(2)" }, a.Log);
        Assert.Equal(new[] { "OnShake(2)" }, b.Log);
        Assert.Empty(off.Log);
    }

    /// <summary>
    /// Walk and run share layer 0 while wave plays in layer 1. The fade must shift weight inside
    /// layer 0 and leave wave at full weight.
    /// </summary>
    [Fact]
    public void CrossFadeMovesWeightsLinearlyAndStopsTheOldStateOnlyInItsLayer()
    {
        var (root, arm) = Figure();
        var walk = Slide("walk", 1f, wrap: WrapMode.Loop);
        var run = new AnimationClip("run") { wrapMode = WrapMode.Loop };
        run.SetCurve("Arm", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 1f, 10f));
        // The empty path targets the root, so wave never touches the arm and cannot disturb the
        // blended x below.
        var wave = Slide("wave", 1f, wrap: WrapMode.Loop, path: "");
        var anim = AddPlayer(root, walk, run, wave);
        anim["wave"]!.layer = 1;
        anim.Play("wave");
        anim.Play("walk");
        Assert.True(anim.IsPlaying("wave")); // playing in layer 0 leaves layer 1 alone

        anim.CrossFade("run", 0.5f);
        // Each tick of 0.1 s is a fifth of the 0.5 s fade, so 0.2 of the weight moves per frame.
        var expected = new (float walk, float run)[] { (0.8f, 0.2f), (0.6f, 0.4f), (0.4f, 0.6f), (0.2f, 0.8f), (0f, 1f) };
        foreach (var (w, r) in expected)
        {
            mLoop.Tick(0.1f);
            Assert.Equal(r, anim["run"]!.weight, 4);
            // In the last row walk has weight 0 and is stopped, so its time says nothing about the
            // pose any more.
            if (w > 0f)
            {
                Assert.Equal(w, anim["walk"]!.weight, 4);
                // "the pose blends the two clips by their weights"
                float walkX = anim["walk"]!.time % 1f;
                // After the first tick walk is at 0.1 and run holds 10, so x is 0.8·0.1 + 0.2·10 =
                // 2.08.
                Assert.Equal(w * walkX + r * 10f, arm.localPosition.X, 3);
            }
        }
        // Reaching weight 0 is not enough: the faded-out state must also stop playing.
        Assert.False(anim.IsPlaying("walk"), $"walk weight {anim["walk"]!.weight}");
        Assert.True(anim.IsPlaying("run"));
        Assert.True(anim.IsPlaying("wave"));
        Assert.Equal(1f, anim["wave"]!.weight);
        Assert.Equal(10f, arm.localPosition.X, 4);
    }

    /// <summary>
    /// PingPong runs back after one second, so 1.25 s reads 1 − 0.25 = 0.75 and 2.25 s is on the
    /// way up again at 0.25. Once and Default stop at the end with the last pose kept, while
    /// ClampForever holds the same pose but still counts as playing.
    /// </summary>
    public static TheoryData<WrapMode, float, float, bool> WrapCases => new()
    {
        // mode, seconds played (clip of 1 s sliding x from 0 to 1), expected x, still playing
        { WrapMode.Loop, 0.25f, 0.25f, true },
        { WrapMode.Loop, 1.25f, 0.25f, true },
        { WrapMode.Loop, 2.75f, 0.75f, true },
        { WrapMode.PingPong, 0.25f, 0.25f, true },
        { WrapMode.PingPong, 1.25f, 0.75f, true },
        { WrapMode.PingPong, 2.25f, 0.25f, true },
        { WrapMode.Once, 0.5f, 0.5f, true },
        { WrapMode.Once, 1.5f, 1f, false },
        { WrapMode.ClampForever, 1.5f, 1f, true },
        { WrapMode.ClampForever, 3f, 1f, true },
        { WrapMode.Default, 1.5f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void WrapModes(WrapMode mode, float seconds, float expectedX, bool playing)
    {
        var (root, arm) = Figure();
        var anim = AddPlayer(root, Slide("s", 1f, wrap: mode));
        anim.Play("s");
        // Rounding matters because the division may land just under a whole number, and a plain
        // cast would then drop a frame.
        int steps = (int)MathF.Round(seconds / 0.05f);
        Frames(steps, 0.05f);
        // Three decimals absorb the rounding error of adding up to sixty steps of 0.05.
        Assert.Equal(expectedX, arm.localPosition.X, 3);
        Assert.Equal(playing, anim.isPlaying);
    }

    /// <summary>
    /// Layers blend per property: hurt covers only the arm's x, so the scale from walk must stay at
    /// 3 whatever weight hurt has.
    /// </summary>
    [Fact]
    public void HigherLayerOverridesByWeightAndLeavesOtherPropertiesToLowerLayers()
    {
        var (root, arm) = Figure();
        var walk = new AnimationClip("walk") { wrapMode = WrapMode.Loop };
        walk.SetCurve("Arm", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 1f, 2f));
        walk.SetCurve("Arm", typeof(Transform), "localScale.y", AnimationCurve.Constant(0f, 1f, 3f));
        var hurt = new AnimationClip("hurt") { wrapMode = WrapMode.Loop };
        hurt.SetCurve("Arm", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 1f, 10f));
        var anim = AddPlayer(root, walk, hurt);
        // Set before Play, since playing in the same layer would stop walk.
        anim["hurt"]!.layer = 1;
        anim.Play("walk");
        anim.Play("hurt");
        mLoop.Tick(0.1f);
        Assert.Equal(10f, arm.localPosition.X, 4);
        Assert.Equal(3f, arm.localScale.Y, 4); // hurt does not animate the scale

        anim["hurt"]!.weight = 0.25f;
        mLoop.Tick(0.1f);
        // A higher layer takes its weight and leaves the rest to the layer below: 0.25·10 + 0.75·2
        // = 4.
        Assert.Equal(0.25f * 10f + 0.75f * 2f, arm.localPosition.X, 4);
        Assert.Equal(3f, arm.localScale.Y, 4);
    }

    /// <summary>
    /// The probe reads the arm inside LateUpdate, so it sees the new position only if animation is
    /// applied earlier in the same frame.
    /// </summary>
    [Fact]
    public void PosesAreWrittenBeforeLateUpdateAndTimeScaleZeroFreezes()
    {
        var (root, arm) = Figure();
        var rec = root.AddComponent<EventRecorder>();
        // The invariant culture keeps the decimal point, so the expected strings match on every
        // machine.
        rec.Probe = t => t.Find("Arm")!.localPosition.X.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        var anim = AddPlayer(root, Slide("s", 1f, wrap: WrapMode.Loop));
        anim.Play("s");
        mLoop.Tick(0.1f);
        mLoop.Tick(0.1f);
        Assert.Equal(new[] { "Late 0.10", "Late 0.20" }, rec.Log);

        // With a time scale of 0 the frames still run, but neither the state's time nor the pose
        // may move.
        mLoop.Time.timeScale = 0f;
        Frames(5);
        Assert.Equal(0.2f, anim["s"]!.time, 5);
        Assert.Equal(0.2f, arm.localPosition.X, 5);

        mLoop.Time.timeScale = 0.5f;
        // A frame of 0.2 s at half scale adds 0.1 s and takes the arm from 0.2 to 0.3.
        mLoop.Tick(0.2f);
        Assert.Equal(0.3f, arm.localPosition.X, 4);
    }

    /// <summary>
    /// Unknown names give false or null and do not throw, so callers can test for a clip by trying
    /// it.
    /// </summary>
    [Fact]
    public void StateSpeedAndMissingNames()
    {
        var (root, arm) = Figure();
        var anim = AddPlayer(root, Slide("s", 1f, wrap: WrapMode.Loop));
        Assert.False(anim.Play("nope"));
        Assert.False(anim.CrossFade("nope", 0.2f));
        Assert.Null(anim["nope"]);
        anim.Play("s");
        // The speed may change after Play: 0.1 s at speed 2 is 0.2 s of clip time, which in a 1 s
        // clip is also the normalized time.
        anim["s"]!.speed = 2f;
        mLoop.Tick(0.1f);
        Assert.Equal(0.2f, arm.localPosition.X, 4);
        Assert.Equal(0.2f, anim["s"]!.normalizedTime, 4);
    }

    /// <summary>
    /// Covers three kinds of target: a float property, one colour channel inside a nested object,
    /// and one axis of a struct property. The last two need the whole struct read, changed and
    /// written back.
    /// </summary>
    [Fact]
    public void ClipsDriveComponentFloatsAndColours()
    {
        var (root, _) = Figure();
        var tint = root.AddComponent<Tinted>();
        var clip = new AnimationClip("glow");
        clip.SetCurve("", typeof(Tinted), "intensity", AnimationCurve.Linear((0f, 0f), (1f, 4f)));
        clip.SetCurve("", typeof(Tinted), "look.tint.g", AnimationCurve.Linear((0f, 1f), (1f, 0f)));
        clip.SetCurve("", typeof(Tinted), "offset.y", AnimationCurve.Linear((0f, 0f), (1f, 2f)));
        AddPlayer(root, clip).Play("glow");
        mLoop.Tick(0.25f);
        mLoop.Tick(0.25f);
        Assert.Equal(2f, tint.intensity, 4);
        // Halfway through, only green has moved from 1 to 0.5; the channels without a curve keep
        // their value.
        Assert.Equal(new Color(1f, 0.5f, 1f, 1f), tint.look.tint);
        Assert.Equal(new Vector2(0f, 1f), tint.offset);
    }

    /// <summary>
    /// Here the component type is given as a string. "Renderer" must also match the MeshRenderer,
    /// as its base class.
    /// </summary>
    [Fact]
    public void ClipsNamingARendererByClassTintItsOwnMaterial()
    {
        var (root, arm) = Figure();
        var renderer = arm.gameObject.AddComponent<MeshRenderer>();
        // The shared material may be used by other renderers, so the animation must tint a copy
        // that belongs to this one.
        var shared = new Material { color = Color.white };
        renderer.sharedMaterial = shared;
        var clip = new AnimationClip("flash");
        clip.SetCurve("Arm", "MeshRenderer", "material.color.g", AnimationCurve.Linear((0f, 1f), (1f, 0f)));
        clip.SetCurve("Arm", "Renderer", "material.color.b", AnimationCurve.Linear((0f, 1f), (1f, 0f))); // a base class name
        AddPlayer(root, clip).Play("flash");
        mLoop.Tick(0.25f);
        // At 0.25 s both curves are at 0.75. Green and blue both changing shows that the two type
        // names reached the same renderer.
        Assert.Equal(new Color(1f, 0.75f, 0.75f, 1f), renderer.color);
        Assert.True(renderer.HasMaterialInstance);
        Assert.Equal(Color.white, shared.color);
    }

    /// <summary>
    /// Stands for a member whose setter validates its input: values above 1 throw and leave the old
    /// level in place.
    /// </summary>
    private sealed class Picky : Component
    {
        private float mLevel;
        public float level
        {
            get => mLevel;
            set => mLevel = value <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), "level runs to 1");
        }
    }

    /// <summary>
    /// The level curve is twice the time, so it passes 1 after 0.5 s and the setter starts to
    /// throw. The arm's curve in the same clip must carry on regardless.
    /// </summary>
    [Fact]
    public void AMemberThatRefusesAValueIsLeftAloneAndTheRestPlaysOn()
    {
        var (root, arm) = Figure();
        var picky = root.AddComponent<Picky>();
        var clip = Slide("rise", 1f, wrap: WrapMode.Loop);
        clip.SetCurve("", typeof(Picky), "level", AnimationCurve.Linear((0f, 0f), (1f, 2f)));
        AddPlayer(root, clip).Play("rise");
        for (int i = 0; i < 8; i++) mLoop.Tick(0.1f);
        // The fifth frame asks for about 1.0, and rounding decides whether it is accepted, so 0.8
        // is the lowest valid result.
        Assert.InRange(picky.level, 0.8f, 1f); // the last value it took, near 0.5 s
        Assert.Equal(0.8f, arm.localPosition.X, 4);
    }

    /// <summary>
    /// A reference type, so a clip can change the colour through the read-only field that holds it.
    /// </summary>
    private sealed class Look { public Color tint = Color.white; }

    /// <summary>
    /// Target for the component curves. Clips address the public "intensity", not the private field
    /// behind it.
    /// </summary>
    private sealed class Tinted : Component
    {
        [SerializeFieldLike] private float mIntensity;
        public float intensity { get => mIntensity; set => mIntensity = value; }
        public readonly Look look = new();
        public Vector2 offset { get; set; }
    }

    [AttributeUsage(AttributeTargets.Field)]
    private sealed class SerializeFieldLikeAttribute : Attribute { }
}
