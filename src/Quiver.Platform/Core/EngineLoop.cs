/*
 * Drives one game's frames: Tick advances time, then runs the systems and the component hooks in a
 * fixed order. Components enter through Awaken, which lists them by the hooks they use, and
 * QueueStart holds their Start back until the next RunStarts. Destroyed objects wait in a queue
 * that is emptied after late update, and only then do their components leave the lists. Exceptions
 * thrown by component hooks and system phases are caught and logged, so the rest of the frame
 * still runs.
 */
namespace Quiver.Platform;

/// <summary>
/// The frame loop shared by the windowed and the headless host. Call <see cref="Tick"/> once per frame
/// with the unscaled frame time; tests step frames by hand through it.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    /// <summary>
    /// Each thread has its own value, so a loop is invisible to other threads until MakeCurrent is
    /// called there.
    /// </summary>
    [ThreadStatic] private static EngineLoop? sCurrent;

    /// <summary>The loop of the calling thread; the static facades (Time, Input, GameObject.Find) read it.</summary>
    public static EngineLoop? Current => sCurrent;

    /// <summary>
    /// Entries are appended by Awaken and removed only by Compact, so destroying a component inside
    /// a hook does not shift the list being walked.
    /// </summary>
    private readonly List<Component> mUpdate = new();
    private readonly List<Component> mLateUpdate = new();
    private readonly List<Component> mFixedUpdate = new();
    private readonly List<Component> mAll = new();
    private readonly List<Component> mPendingStarts = new();
    /// <summary>
    /// Holds the round being started, so that a Start which queues more components changes
    /// mPendingStarts and not the list under enumeration.
    /// </summary>
    private readonly List<Component> mStartBatch = new();
    private readonly List<EngineObject> mDestroyQueue = new();
    private readonly List<(EngineObject obj, float at)> mDelayedDestroys = new();
    private readonly List<EngineSystem> mSystems = new();
    /// <summary>
    /// Scaled time not yet used up by fixed steps; the remainder carries over to the next frame.
    /// </summary>
    private float mFixedAccumulator;
    private bool mDisposed;

    public Scene Scene { get; } = new();
    public EngineTime Time { get; } = new();
    public InputState Input { get; } = new();
    public IRandomSource Random { get; set; }
    public IClock Clock { get; set; }
    internal CoroutineRunner Coroutines { get; } = new();

    /// <summary>Caps the fixed steps taken in one frame so a slow frame cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public IReadOnlyList<EngineSystem> Systems => mSystems;

    public EngineLoop(IClock? clock = null, IRandomSource? random = null)
    {
        Clock = clock ?? SystemClock.Instance;
        Random = random ?? new XorShiftRandom(0);
        MakeCurrent();
    }

    /// <summary>Makes this the loop the static facades read on this thread.</summary>
    public void MakeCurrent() => sCurrent = this;

    /// <summary>
    /// The system is listed before it is attached, so OnAttached can already find it through
    /// GetSystem. Systems run in the order they were added, in every phase.
    /// </summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        mSystems.Add(system);
        system.Attach(this);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in mSystems) if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        MakeCurrent();
        Application.isPlaying = true;
        var t = Time;
        // NaN, infinite and negative frame times become 0, so the clocks never run backwards or
        // turn into NaN from a bad delta.
        unscaledDelta = float.IsFinite(unscaledDelta) ? MathF.Max(0f, unscaledDelta) : 0f;
        t.frameCount++;
        t.unscaledDeltaTime = unscaledDelta;
        t.unscaledTime += unscaledDelta;
        // The cap applies after scaling and only to game time: with a maximum of 0.1, a 0.5 s
        // frame at scale 1 adds 0.1 to time but 0.5 to unscaledTime.
        t.deltaTime = MathF.Min(unscaledDelta * t.timeScale, t.maximumDeltaTime);
        t.time += t.deltaTime;

        long mark = FrameStats.Now();
        Input.Poll(t.frameCount);
        RunSystems(SystemPhase.BeginFrame, 0f);
        // Starting here lets components created since the last round receive this frame's fixed
        // steps; the second call below catches those created during the steps, before Update.
        RunStarts();

        mFixedAccumulator += t.deltaTime;
        int steps = 0;
        // The small tolerance keeps rounding from putting off a step that is due. With a step of
        // 0.02, an accumulated 0.05 runs two steps and leaves 0.01. A step length of zero or less
        // runs none.
        while (mFixedAccumulator >= t.fixedDeltaTime - 1e-6f && t.fixedDeltaTime > 0f)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                // Time beyond the cap is dropped, not caught up later: at 8 steps of 0.02, an
                // accumulated 0.25 uses 0.16 and loses 0.09.
                mFixedAccumulator = 0f;
                break;
            }
            mFixedAccumulator -= t.fixedDeltaTime;
            t.fixedTime += t.fixedDeltaTime;
            t.inFixedTimeStep = true;
            try
            {
                RunSystems(SystemPhase.Simulate, t.fixedDeltaTime);
                RunPhase(mFixedUpdate, Phase.Fixed);
                RunSystems(SystemPhase.AfterFixedStep, 0f);
            }
            finally { t.inFixedTimeStep = false; }
            steps++;
        }

        RunStarts();
        RunPhase(mUpdate, Phase.Update);
        Coroutines.RunFrame();
        RunDelayedDestroys();
        Stats.Add(FramePart.Simulation, mark);
        mark = FrameStats.Now();
        RunSystems(SystemPhase.Animate, t.deltaTime);
        Stats.Add(FramePart.Animation, mark);
        mark = FrameStats.Now();
        RunPhase(mLateUpdate, Phase.Late);
        // Objects destroyed earlier in the frame are gone before EndFrame and Render; anything
        // queued during those two phases waits for the next frame.
        ProcessDestroyQueue();
        RunSystems(SystemPhase.EndFrame, 0f);
        Stats.Add(FramePart.Simulation, mark);
        // the renderer adds its collect-and-sort part itself; the rest of its time is submission
        mark = FrameStats.Now();
        // Read before rendering so that only this frame's gain is subtracted: a 5 ms render phase
        // with 2 ms of collecting counts as 3 ms of submission.
        long collect = Stats.Ticks(FramePart.CollectAndSort);
        RunSystems(SystemPhase.Render, 0f);
        Stats.AddExcluding(FramePart.GpuSubmit, mark, FramePart.CollectAndSort, collect);
    }

    /// <summary>Per-part frame timing; off unless enabled (the app's --frame-stats).</summary>
    public FrameStats Stats { get; } = new();

    private enum SystemPhase { BeginFrame, Simulate, AfterFixedStep, Animate, EndFrame, Render }

    /// <summary>One phase of every system; a system that throws is logged and the others still run.</summary>
    private void RunSystems(SystemPhase phase, float delta)
    {
        // Count is read again on each pass, so a system added during a phase still runs in that
        // phase.
        for (int i = 0; i < mSystems.Count; i++)
        {
            var s = mSystems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.BeginFrame: s.BeginFrame(); break;
                    case SystemPhase.Simulate: s.Simulate(delta); break;
                    case SystemPhase.AfterFixedStep: s.AfterFixedStep(); break;
                    case SystemPhase.Animate: s.Animate(delta); break;
                    case SystemPhase.EndFrame: s.EndFrame(); break;
                    default: s.Render(); break;
                }
            }
            catch (Exception e) { EngineLog.Fault(e, s, phase.ToString()); }
        }
    }

    /// <summary>Sends the application pause (true) or resume (false) to every live component.</summary>
    public void RaisePause(bool paused)
    {
        MakeCurrent();
        Broadcast(c => c.OnApplicationPause(paused), nameof(Component.OnApplicationPause));
    }

    /// <summary>Sends the application quit to every live component; hosts call it before the window goes.</summary>
    public void RaiseQuit()
    {
        MakeCurrent();
        Broadcast(static c => c.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
    }

    /// <summary>
    /// Walks a copy because a hook may create components, which would change mAll during
    /// enumeration. Inactive or disabled components are skipped, but ones that have not started yet
    /// are called.
    /// </summary>
    private void Broadcast(Action<Component> call, string hook)
    {
        foreach (var c in mAll.ToArray())
        {
            if (!c.isActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { EngineLog.Fault(e, c, hook); }
        }
    }

    private enum Phase { Update, Late, Fixed }

    private static void RunPhase(List<Component> list, Phase phase)
    {
        // The count is fixed up front, so components added during the phase wait for its next run;
        // the second bound keeps the index valid if the list shrinks.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.isActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Update: c.Update(); break;
                    case Phase.Late: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e) { EngineLog.Fault(e, c, HookName(phase)); }
        }
    }

    private static string HookName(Phase phase) => phase switch
    {
        Phase.Update => nameof(Component.Update),
        Phase.Late => nameof(Component.LateUpdate),
        _ => nameof(Component.FixedUpdate),
    };

    private void RunStarts()
    {
        // a Start may create objects whose starts must wait for the next round
        while (mPendingStarts.Count > 0)
        {
            mStartBatch.AddRange(mPendingStarts);
            mPendingStarts.Clear();
            foreach (var c in mStartBatch)
            {
                // Cleared before the checks, so a component skipped as disabled can be queued
                // again.
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed || c.IsDestroyPending) continue;
                if (!c.isActiveAndEnabled) continue; // queued again when next enabled
                // Set before the call, so a Start that throws is not retried and the component
                // still gets its updates.
                c.Started = true;
                try { c.Start(); }
                catch (Exception e) { EngineLog.Fault(e, c, nameof(Component.Start)); }
            }
            mStartBatch.Clear();
        }
    }

    /// <summary>
    /// Does not look for duplicates; RunStarts ignores a second entry because Started is already
    /// set by then.
    /// </summary>
    internal void QueueStart(Component c)
    {
        c.StartQueued = true;
        mPendingStarts.Add(c);
    }

    /// <summary>Runs a component's creation hook and its first enable; called inside add or instantiate.</summary>
    internal void Awaken(Component c)
    {
        // The flag is set before Awake runs, so a nested or repeated call returns here and cannot
        // list the component twice.
        if (c.Awoken) return;
        c.Awoken = true;
        mAll.Add(c);
        if (c.Phases.Update) mUpdate.Add(c);
        if (c.Phases.LateUpdate) mLateUpdate.Add(c);
        if (c.Phases.FixedUpdate) mFixedUpdate.Add(c);
        try { c.Awake(); }
        catch (Exception e) { EngineLog.Fault(e, c, nameof(Component.Awake)); }
        // Awake may have destroyed its own object, in which case it must not be enabled. An Awake
        // that throws does not prevent enabling.
        if (!c.IsDestroyed && !c.IsDestroyPending) c.RefreshEnabledState();
    }

    internal void QueueDestroy(EngineObject obj) => mDestroyQueue.Add(obj);

    /// <summary>
    /// The due time is in scaled game time, so the delay stretches with timeScale and stands still
    /// at 0.
    /// </summary>
    internal void ScheduleDestroy(EngineObject obj, float delay) => mDelayedDestroys.Add((obj, Time.time + delay));

    private void RunDelayedDestroys()
    {
        // Going backwards lets RemoveAt drop an entry without skipping its neighbour; of several
        // due in one frame, the last scheduled is destroyed first.
        for (int i = mDelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = mDelayedDestroys[i];
            if (Time.time + 1e-6f < at) continue;
            mDelayedDestroys.RemoveAt(i);
            EngineObject.Destroy(obj);
        }
    }

    private void ProcessDestroyQueue()
    {
        if (mDestroyQueue.Count == 0) return;
        // OnDestroy may destroy more; keep going until the queue is empty
        for (int i = 0; i < mDestroyQueue.Count; i++)
        {
            try { mDestroyQueue[i].DestroyNow(); }
            catch (Exception e) { EngineLog.Exception(e, mDestroyQueue[i]); }
        }
        mDestroyQueue.Clear();
        // Runs once after the whole batch, so each list is swept a single time however many
        // objects went.
        Compact(mAll);
        Compact(mUpdate);
        Compact(mLateUpdate);
        Compact(mFixedUpdate);
    }

    /// <summary>
    /// RemoveAll keeps the remaining order, so hooks go on running in the order the components were
    /// awakened.
    /// </summary>
    private static void Compact(List<Component> list) => list.RemoveAll(static c => c.IsDestroyed);

    /// <summary>
    /// Includes disabled components, and destroyed ones until the queue is next processed.
    /// </summary>
    public int LiveComponentCount => mAll.Count;

    /// <summary>
    /// Disposes the systems in the order they were added and may be called twice. It does not
    /// destroy the scene's objects, and it clears the current loop only on the calling thread and
    /// only if that is this one.
    /// </summary>
    public void Dispose()
    {
        if (mDisposed) return;
        mDisposed = true;
        foreach (var s in mSystems)
        {
            try { s.Dispose(); }
            catch (Exception e) { EngineLog.Exception(e, s); }
        }
        mSystems.Clear();
        if (sCurrent == this) sCurrent = null;
    }
}
