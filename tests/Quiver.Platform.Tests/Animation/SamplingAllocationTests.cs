/*
 * Checks that steady animation playback allocates no memory on the managed heap. Twenty figures,
 * half with Animation and half with Animator, share two looping clips and fade between them every
 * 30 frames. A warm-up runs first, then windows of 600 frames are measured, and the listeners'
 * counts show at the end that events really fired.
 */
namespace Quiver.Platform.Tests.Animation;

public sealed class SamplingAllocationTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    public void Dispose() => mLoop.Dispose();

    private sealed class Listener : Component
    {
        public int Steps;
        /// <summary>
        /// Reached by name from the "Step" event, whose int parameter is 1, so Steps counts the
        /// events received.
        /// </summary>
        private void Step(int n) => Steps += n;
    }

    private static AnimationClip Swing(string name, float amplitude)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop };
        // The first and last keys are equal, so the swing loops without a jump. Together the three
        // curves cover Euler angles, position and a raw quaternion component, in smooth, linear
        // and constant form.
        clip.SetCurve("Arm", typeof(Transform), "localEulerAngles.x", AnimationCurve.Smooth((0f, amplitude), (0.5f, -amplitude), (1f, amplitude)));
        clip.SetCurve("Arm", typeof(Transform), "localPosition.y", AnimationCurve.Linear((0f, 1f), (1f, 1.2f)));
        clip.SetCurve("Arm", typeof(Transform), "localRotation.w", AnimationCurve.Constant(0f, 1f, 1f));
        clip.AddEvent(new AnimationEvent(0.5f, "Step") { intParameter = 1 });
        return clip;
    }

    [Fact]
    public void SteadyPlaybackWithFadesAndEventsAllocatesNothing()
    {
        var walk = Swing("walk", 30f);
        var run = Swing("run", 60f);
        var controller = new AnimatorController();
        var baseLayer = controller.AddLayer("Base Layer");
        baseLayer.AddState("walk", walk);
        baseLayer.AddState("run", run);
        // A second layer at half weight makes the animators blend layers as well as fades.
        controller.AddLayer("Body Layer", 0.5f).AddState("run", run);

        var players = new List<Quiver.Platform.Animation>();
        var animators = new List<Animator>();
        var listeners = new List<Listener>();
        for (int i = 0; i < 20; i++)
        {
            var (root, _) = AnimTestKit.Figure();
            listeners.Add(root.AddComponent<Listener>());
            if (i % 2 == 0)
            {
                var a = root.AddComponent<Quiver.Platform.Animation>();
                a.AddClip(walk, "walk");
                a.AddClip(run, "run");
                a.Play("walk");
                players.Add(a);
            }
            else
            {
                var a = root.AddComponent<Animator>();
                a.controller = controller;
                animators.Add(a);
            }
        }
        // Calling the system directly keeps the rest of the engine's frame out of the measurement.
        var system = mLoop.GetSystem<AnimationSystem>()!;
        void Frames(int n, int offset)
        {
            for (int f = 0; f < n; f++)
            {
                // switch every 30 frames so the window holds fades, plays and state changes
                if ((f + offset) % 30 == 0)
                {
                    // Even multiples of 30 choose "run" and odd ones "walk": frame 120 gives 4 and
                    // so "run", frame 150 gives 5 and so "walk".
                    string next = (f + offset) / 30 % 2 == 0 ? "run" : "walk";
                    foreach (var p in players) p.CrossFade(next, 0.2f);
                    foreach (var a in animators) a.CrossFade(next, 0.2f, 0);
                }
                system.Animate(1f / 60f);
            }
        }
        Frames(120, 0); // bindings, receivers and list capacities settle
        // windows of 600 frames, each starting on a switch, so each holds the same fades and plays
        int offset = 120;
        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            Frames(600, offset);
            // 600 frames are 20 switches, an even number, so the next window again starts with a
            // fade to "run".
            offset += 600;
        }));
        // Zero allocation would mean nothing if playback had stopped, so each figure must have
        // received events.
        Assert.All(listeners, l => Assert.True(l.Steps >= 10, "events kept firing"));
    }
}
