namespace Quiver.Platform;

/// <summary>
/// The clip-list player: one <see cref="AnimationState"/> per clip, played, cross-faded and stopped by name.
/// <see cref="Play(string)"/> and <see cref="CrossFade"/> stop or fade out only the states of the named
/// state's layer. Fades, times and poses advance on scaled time before the late update.
/// </summary>
[TemplateComponent]
public sealed class Animation : Component, IAnimationPlayer
{
    /// <summary>The default clip, played on enable when <see cref="playAutomatically"/> is set.</summary>
    public AnimationClip? clip;
    /// <summary>Every clip of the player, each as a state named after the clip.</summary>
    public AnimationClip[] clips = Array.Empty<AnimationClip>();
    public bool playAutomatically = true;
    /// <summary>Used by states whose clip has no wrap mode of its own; once when left at default.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    private readonly List<AnimationState> mStates = new();
    private readonly List<AnimationState> mMix = new();
    private readonly List<AnimationState> mEnded = new();
    private readonly List<PendingEvent> mEvents = new();
    private static readonly HashSet<(string, string)> sReportedNames = new();
    private PoseMixer? mMixer;
    private bool mBuilt;

    int IAnimationPlayer.PlayerIndex { get; set; } = -1;

    public IReadOnlyList<AnimationState> states
    {
        get { EnsureStates(); return mStates; }
    }

    /// <summary>True while any state plays.</summary>
    public bool isPlaying
    {
        get
        {
            EnsureStates();
            foreach (var s in mStates) if (s.enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => this[name] is { enabled: true };

    /// <summary>The state of the clip called <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            EnsureStates();
            foreach (var s in mStates) if (s.name == name) return s;
            return null;
        }
    }

    public void AddClip(AnimationClip newClip, string newName)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        EnsureStates();
        for (int i = 0; i < mStates.Count; i++)
        {
            if (mStates[i].name != newName) continue;
            if (mStates[i].clip == newClip) return;
            mStates.RemoveAt(i);
            break;
        }
        mStates.Add(new AnimationState(this, newName, newClip));
    }

    protected internal override void Awake() => EnsureStates();

    protected internal override void OnEnable()
    {
        if (Loop is { } loop) AnimationSystem.For(loop).Register(this);
        if (playAutomatically && clip is not null && !isPlaying) Play();
    }

    protected internal override void OnDisable()
    {
        if (Loop?.GetSystem<AnimationSystem>() is { } system) system.Unregister(this);
    }

    private void EnsureStates()
    {
        if (mBuilt) return;
        mBuilt = true;
        if (clip is not null) AddClip(clip, clip.name);
        foreach (var c in clips)
            if (c is not null && this[c.name] is null) AddClip(c, c.name);
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play() => clip is not null && Play(clip.name);

    /// <summary>
    /// Plays the state at full weight at once and stops the other states of its layer. A state that is
    /// already playing goes on from where it is.
    /// </summary>
    public bool Play(string name)
    {
        var state = Find(name, nameof(Play));
        if (state is null) return false;
        foreach (var s in mStates)
            if (s != state && s.layer == state.layer) StopState(s);
        if (!state.enabled) Enable(state);
        state.Fading = false;
        state.weight = 1f;
        return true;
    }

    /// <summary>
    /// Fades the state in to full weight over <paramref name="fadeLength"/> seconds and the other states of its
    /// layer out, stopping each as it reaches zero.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = Find(name, nameof(CrossFade));
        if (state is null) return false;
        if (!float.IsFinite(fadeLength) || fadeLength < 0f) fadeLength = 0f;
        foreach (var s in mStates)
            if (s != state && s.layer == state.layer && s.enabled) s.StartFade(0f, fadeLength, stopWhenFaded: true);
        if (!state.enabled)
        {
            Enable(state);
            state.weight = 0f;
        }
        state.StartFade(1f, fadeLength, stopWhenFaded: false);
        if (fadeLength <= 0f)
            foreach (var s in mStates)
                if (s != state && s.layer == state.layer) StopState(s);
        return true;
    }

    /// <summary>Stops and rewinds every state.</summary>
    public void Stop()
    {
        EnsureStates();
        foreach (var s in mStates) StopState(s);
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) StopState(s);
    }

    public void Rewind(string name) => this[name]?.Rewind();

    public void Rewind()
    {
        EnsureStates();
        foreach (var s in mStates) s.Rewind();
    }

    /// <summary>Resolves clip targets again, after children were added or renamed.</summary>
    public void Rebind() => mMixer?.Rebind();

    /// <summary>A stopped state starts from its current time, counting an event exactly there.</summary>
    private static void Enable(AnimationState s)
    {
        s.enabled = true;
        s.FromStart = true;
    }

    private static void StopState(AnimationState s)
    {
        s.enabled = false;
        s.Fading = false;
        s.weight = 0f;
        s.Rewind();
    }

    private AnimationState? Find(string name, string caller)
    {
        var state = this[name];
        if (state is not null) return state;
        // once per object name and clip name, so a pool of equal objects reports a content fault once
        lock (sReportedNames)
        {
            if (sReportedNames.Add((gameObject.name, name ?? "")))
                EngineLog.Warning($"{nameof(Animation)}.{caller}: {gameObject.name} has no clip \"{name}\"");
        }
        return null;
    }

    void IAnimationPlayer.Step(float dt)
    {
        EnsureStates();
        mMixer ??= new PoseMixer(transform);

        // fades, then time; states that reach zero weight by a fade stop
        foreach (var s in mStates)
        {
            if (!s.enabled) continue;
            if (s.Fading)
            {
                s.StepFade(dt);
                if (!s.Fading && s.StopWhenFaded && s.weight <= 0f) { StopState(s); continue; }
            }
            float step = dt * s.speed;
            if (step == 0f) continue;
            float from = s.time;
            s.Advance(step);
            var wrap = s.EffectiveWrap;
            if (s.weight > 0f) AnimationEvents.Collect(s.clip, wrap, from, s.time, s.FromStart, mEvents);
            s.FromStart = false;
            if (wrap == WrapMode.Once && (step > 0f ? s.time >= s.length : s.time <= 0f)) mEnded.Add(s);
        }

        // mix by layer, highest first
        mMix.Clear();
        foreach (var s in mStates)
            if (s.enabled && s.weight > 0f) InsertByLayer(s);
        for (int i = 0; i < mMix.Count;)
        {
            int layer = mMix[i].layer, end = i;
            while (end < mMix.Count && mMix[end].layer == layer) end++;
            for (int j = i; j < end; j++)
            {
                var s = mMix[j];
                s.Binding = mMixer.Bind(s.clip);
                mMixer.AddToLayer(s.Binding, s.weight);
            }
            mMixer.ResolveLayer(clipList: true, 1f);
            for (int j = i; j < end; j++)
                mMixer.Sample(mMix[j].Binding!, ClipTime.Wrap(mMix[j].time, mMix[j].length, mMix[j].EffectiveWrap), mMix[j].weight);
            mMixer.EndLayer();
            i = end;
        }
        mMixer.Apply();
        mMix.Clear();

        foreach (var s in mEnded) StopState(s);
        mEnded.Clear();
        for (int i = 0; i < mEvents.Count; i++)
        {
            if (!EngineObject.Exists(gameObject)) break;
            AnimationEvents.Dispatch(gameObject, mEvents[i]);
        }
        mEvents.Clear();
    }

    private void InsertByLayer(AnimationState s)
    {
        int i = mMix.Count;
        while (i > 0 && mMix[i - 1].layer < s.layer) i--;
        mMix.Insert(i, s);
    }
}

internal static class ClipTime
{
    /// <summary>The time inside a clip of <paramref name="length"/> seconds that an unwrapped time shows.</summary>
    public static float Wrap(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                float t = time % length;
                return t < 0f ? t + length : t;
            case WrapMode.PingPong:
                float p = time % (2f * length);
                if (p < 0f) p += 2f * length;
                return p <= length ? p : 2f * length - p;
            default:
                return Math.Clamp(time, 0f, length);
        }
    }
}
