namespace Quiver.Platform;

/// <summary>A component that the animation system steps once per frame.</summary>
internal interface IAnimationPlayer
{
    /// <summary>Index in the system's list while registered, -1 otherwise.</summary>
    int PlayerIndex { get; set; }
    /// <summary>Advances playback by <paramref name="deltaTime"/> scaled seconds, writes the pose, fires events.</summary>
    void Step(float deltaTime);
}

/// <summary>
/// Samples every enabled <see cref="Animation"/> and <see cref="Animator"/> after the update phase and
/// before the late update, on scaled time (a time scale of 0 freezes playback). Players add the system to
/// their loop when it has none.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<IAnimationPlayer> mPlayers = new();
    private readonly List<IAnimationPlayer> mStepping = new();

    public int PlayerCount => mPlayers.Count;

    /// <summary>The clips and functions whose events found no receiver in this loop, warned about once.</summary>
    internal readonly HashSet<(AnimationClip, string)> Unreceived = new();

    internal static AnimationSystem For(EngineLoop loop) => loop.GetSystem<AnimationSystem>() ?? loop.AddSystem(new AnimationSystem());

    internal void Register(IAnimationPlayer p)
    {
        if (p.PlayerIndex >= 0) return;
        p.PlayerIndex = mPlayers.Count;
        mPlayers.Add(p);
    }

    internal void Unregister(IAnimationPlayer p)
    {
        int i = p.PlayerIndex;
        if (i < 0 || i >= mPlayers.Count || mPlayers[i] != p) return;
        int last = mPlayers.Count - 1;
        mPlayers[i] = mPlayers[last];
        mPlayers[i].PlayerIndex = i;
        mPlayers.RemoveAt(last);
        p.PlayerIndex = -1;
    }

    public override void Animate(float deltaTime)
    {
        // events may enable, disable or destroy players; step a snapshot and skip those gone meanwhile
        mStepping.Clear();
        mStepping.AddRange(mPlayers);
        foreach (var p in mStepping)
        {
            if (p.PlayerIndex < 0) continue;
            try { p.Step(deltaTime); }
            catch (Exception e) { EngineLog.Exception(e, p); }
        }
        mStepping.Clear();
    }
}
