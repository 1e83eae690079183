/*
 * Drives the Animator through an EngineLoop with a small two-layer controller built in code. The
 * clips hold the arm's x at 1, 10 or 100, so the position shows which states contribute and with
 * what weight. The tests cover fades, layer weights, bad names, speed, events, reactivation and
 * root motion. Make builds a new figure and controller for each test, so changes to clips or
 * weights stay local.
 */
using static Quiver.Platform.Tests.Animation.AnimTestKit;

namespace Quiver.Platform.Tests.Animation;

/// <summary>
/// MissingStatesAndLayersAreIgnoredAndLoggedOnce swaps the static log sink and counts lines, so the
/// class must not run beside tests that log.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class AnimatorTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    public void Dispose() => mLoop.Dispose();

    /// <summary>
    /// A constant curve takes time out of the result: the arm's x depends only on state weights,
    /// not on how far a clip has played.
    /// </summary>
    private static AnimationClip Hold(string name, float x, float length = 1f)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("Arm", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, length, x));
        return clip;
    }

    /// <summary>Base Layer: walk (x = 1), run (x = 10); Body Layer: empty, damage (x = 100, 0.5 s, then empty).</summary>
    private static AnimatorController Zombie()
    {
        // No default state is set, so each layer starts in the first state added: walk and empty.
        var c = new AnimatorController();
        var b = c.AddLayer("Base Layer");
        b.AddState("walk", Hold("walk", 1f));
        b.AddState("run", Hold("run", 10f), loop: true, speed: 2f);
        var body = c.AddLayer("Body Layer", 1f);
        // A state without a clip writes nothing, which lets the base layer show through even
        // though this layer has weight 1.
        body.AddState("empty", null);
        // Damage plays once, and "next" then hands the layer back to empty.
        var damage = body.AddState("damage", Hold("damage", 100f, 0.5f), loop: false);
        damage.next = "empty";
        return c;
    }

    private (Animator animator, Transform arm) Make()
    {
        var (root, arm) = Figure();
        var animator = root.AddComponent<Animator>();
        animator.controller = Zombie();
        return (animator, arm);
    }

    /// <summary>
    /// During the fade walk stays the current state and run is the next one; run becomes current
    /// only when the fade completes.
    /// </summary>
    [Fact]
    public void CrossFadeBlendsTheTwoStatesOverItsDuration()
    {
        var (animator, arm) = Make();
        mLoop.Tick(0.1f);
        Assert.Equal(1f, arm.localPosition.X, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("walk"));

        animator.CrossFade("run", 0.4f, 0);
        for (int i = 1; i <= 3; i++)
        {
            mLoop.Tick(0.1f);
            float p = i * 0.25f;
            Assert.True(animator.IsInTransition(0));
            // IsName accepts the name with its layer in front as well as the short form used
            // above.
            Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Base Layer.run"));
            // After the first of four steps p is 0.25, so x is 0.75·1 + 0.25·10 = 3.25.
            Assert.Equal((1f - p) * 1f + p * 10f, arm.localPosition.X, 3);
        }
        mLoop.Tick(0.1f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("run"));
        Assert.Equal(10f, arm.localPosition.X, 4);
        // run's speed 2 applied to the 0.4 s it has played
        Assert.Equal(0.8f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    /// <summary>
    /// Follows one hit reaction: empty, damage at full weight, damage at a quarter, and back to
    /// empty without a further call.
    /// </summary>
    [Fact]
    public void BodyLayerOverridesByItsWeightAndReturnsToEmptyAfterTheClip()
    {
        var (animator, arm) = Make();
        int body = animator.GetLayerIndex("Body Layer");
        Assert.Equal(1, body);
        mLoop.Tick(0.1f);
        Assert.Equal(1f, arm.localPosition.X, 4); // the empty state leaves the walk alone

        animator.Play("damage", body, 0f);
        mLoop.Tick(0.1f);
        Assert.Equal(100f, arm.localPosition.X, 4);
        animator.SetLayerWeight(body, 0.25f);
        mLoop.Tick(0.1f);
        // The walk below fills the remaining weight: 0.25·100 + 0.75·1 = 25.75.
        Assert.Equal(0.25f * 100f + 0.75f * 1f, arm.localPosition.X, 3);
        // Two frames make 0.2 s of a 0.5 s clip, which is 0.4. Changing the weight does not
        // restart the state.
        Assert.Equal(0.4f, animator.GetCurrentAnimatorStateInfo(body).normalizedTime, 3);

        // "until the damage clip ends and the layer is back on empty, at most 10 frames"
        int frames = 0;
        while (!animator.GetCurrentAnimatorStateInfo(body).IsName("empty"))
        {
            Assert.True(++frames <= 10, "the damage state never handed back to empty");
            mLoop.Tick(0.1f);
        }
        // One more frame with the layer on empty, so that the arm is posed by the walk alone.
        mLoop.Tick(0.1f);
        Assert.Equal(1f, arm.localPosition.X, 4);
    }

    /// <summary>
    /// Bad names and indices must neither throw nor disturb the running state, and repeating them
    /// must not flood the log.
    /// </summary>
    [Fact]
    public void MissingStatesAndLayersAreIgnoredAndLoggedOnce()
    {
        var lines = new List<string>();
        var previous = EngineLog.Sink;
        EngineLog.Sink = (level, line) => { if (line.Contains("Animator.")) lock (lines) lines.Add(line); else previous(level, line); };
        try
        {
            var (animator, arm) = Make();
            // The unusual name is set before the bad calls, so this animator's lines can be picked
            // out of the captured ones.
            animator.gameObject.name = "MissingNamesZombie";
            for (int i = 0; i < 3; i++)
            {
                animator.Play("fly");
                animator.Play("walk", 7);
                animator.CrossFade("swim", 0.2f, 0);
                // GetLayerIndex returns −1 for an unknown layer. Passing it straight on checks
                // that a negative index is refused as well.
                animator.SetLayerWeight(animator.GetLayerIndex("Wing Layer"), 1f);
                Assert.False(animator.GetCurrentAnimatorStateInfo(9).IsName("walk"));
            }
            Assert.Equal(-1, animator.GetLayerIndex("Wing Layer"));
            mLoop.Tick(0.1f);
            Assert.Equal(1f, arm.localPosition.X, 4);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("walk"));
            var mine = lines.FindAll(l => l.Contains("MissingNamesZombie"));
            // The loop repeats the same bad requests three times, yet only five lines may remain,
            // one per distinct complaint.
            Assert.Equal(5, mine.Count);
            Assert.Contains(mine, l => l.Contains("no state \"fly\""));
            Assert.Contains(mine, l => l.Contains("no layer 7"));
            Assert.Contains(mine, l => l.Contains("no layer -1"));

            // An animator without a controller must accept the same calls and a frame without
            // throwing.
            var bare = new GameObject("NoController").AddComponent<Animator>();
            bare.Play("walk");
            bare.SetLayerWeight(0, 1f);
            Assert.Equal(-1, bare.GetLayerIndex("Base Layer"));
            mLoop.Tick(0.1f);
        }
        finally { EngineLog.Sink = previous; }
    }

    /// <summary>
    /// First freezes the animator with speed 0, then doubles it, and checks both the time and the
    /// events fired.
    /// </summary>
    [Fact]
    public void SpeedScalesPlaybackAndEventsFirePerLoop()
    {
        var (animator, _) = Make();
        var rec = animator.gameObject.AddComponent<EventRecorder>();
        // The event goes onto the clip that the controller already holds; Make built it for this
        // test alone.
        var walk = animator.controller!.layers[0].states[0].clip!;
        walk.AddEvent(new AnimationEvent(0.5f, "Step") { intParameter = 3 });
        animator.speed = 0f;
        for (int i = 0; i < 20; i++) mLoop.Tick(0.1f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Empty(rec.Log);

        animator.speed = 2f;
        for (int i = 0; i < 10; i++) mLoop.Tick(0.1f); // 2 s of a 1 s loop
        // The normalized time counts whole loops and is not wrapped: 1 s at speed 2 over a 1 s
        // clip gives 2. The event at 0.5 is passed at 0.5 and 1.5, so it fires twice.
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(new[] { "Step(3)", "Step(3)" }, rec.Log);
    }

    /// <summary>
    /// Deactivating drops the current state and layer weights, but a Play made while inactive must
    /// survive the activation.
    /// </summary>
    [Fact]
    public void ReactivatedAnimatorStartsFromTheDefaultsUnlessToldOtherwiseMeanwhile()
    {
        var (animator, arm) = Make();
        animator.Play("run");
        animator.SetLayerWeight(1, 0.2f);
        mLoop.Tick(0.1f);
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        // Checked before the next tick, so the reset has to happen during reactivation and not in
        // the following frame.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("walk"));
        Assert.Equal(1f, animator.GetLayerWeight(1));

        // a pool sets up the object while it is inactive
        animator.gameObject.SetActive(false);
        animator.Play("run", 0, 0.5f);
        animator.gameObject.SetActive(true);
        mLoop.Tick(0.1f);
        // Run is not the default state, so finding it here shows that activation kept the request.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("run"));
        Assert.Equal(10f, arm.localPosition.X, 4);
    }

    /// <summary>
    /// A position curve with an empty path would move the animator's own object. It is skipped
    /// unless applyRootMotion is set, while a scale curve on the same object applies either way.
    /// </summary>
    [Fact]
    public void RootMotionCurvesAreSkippedUnlessSwitchedOn()
    {
        var (root, _) = Figure();
        var clip = new AnimationClip("bob");
        clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Constant(0f, 1f, 5f));
        clip.SetCurve("", typeof(Transform), "localScale.y", AnimationCurve.Constant(0f, 1f, 2f));
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("bob", clip);
        var animator = root.AddComponent<Animator>();
        animator.controller = c;
        mLoop.Tick(0.1f);
        Assert.Equal(0f, root.transform.localPosition.Y);
        Assert.Equal(2f, root.transform.localScale.Y);
        // The switch takes effect on the next frame, with no need to restart the state.
        animator.applyRootMotion = true;
        mLoop.Tick(0.1f);
        Assert.Equal(5f, root.transform.localPosition.Y);
    }
}
