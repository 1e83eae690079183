/*
 * Runs a controller's layered states for one object and reports what each layer plays. Play and
 * CrossFade only change the per-layer run records; the animation system's Step call does the
 * playing. Step advances each layer's times, collects the events crossed and finishes fades, then
 * mixes the layers from highest to lowest into one pose, writes it, and only then delivers the
 * events. The run records are built on demand from the controller, so code must go through
 * Layers(), directly or by a lookup or index check that calls it, before reading mLayers. State
 * times are unwrapped seconds throughout; normalized times are converted at the public methods.
 */
namespace Quiver.Platform;

/// <summary>What a layer of an <see cref="Animator"/> plays: the state's name, times and loop flag.</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>
    /// Null only in a default value, which stands for no state; IsName then answers false for any
    /// name.
    /// </summary>
    private readonly string? mName;
    private readonly string? mLayer;

    internal AnimatorStateInfo(string name, string layer, float normalizedTime, float length, float speed, bool loop)
    {
        mName = name;
        mLayer = layer;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>Time over length, unwrapped: the whole part counts the loops played.</summary>
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }

    /// <summary>True for the state's name or "Layer.State".</summary>
    public bool IsName(string name)
    {
        if (mName is null || name is null) return false;
        if (name == mName) return true;
        var layer = mLayer!;
        // Compares piece by piece so that no joined string is built. With layer "Base" and state
        // "Run", "Base.Run" passes: its length is 4 + 1 + 3, it starts with the layer, has the dot
        // at index 4 and ends with the state.
        return name.Length == layer.Length + 1 + mName.Length && name.StartsWith(layer, StringComparison.Ordinal)
            && name[layer.Length] == '.' && name.EndsWith(mName, StringComparison.Ordinal);
    }
}

/// <summary>
/// The state-machine player: each layer of its <see cref="controller"/> plays one state at a time, moving to
/// another by <see cref="Play"/> or by a timed <see cref="CrossFade"/>. Higher layers override lower ones by
/// their weight. A state or layer that does not exist is logged once and ignored, never thrown.
/// </summary>
[TemplateComponent]
public sealed class Animator : Component, IAnimationPlayer
{
    /// <summary>
    /// A plain field that can be replaced at any time; Layers() notices the change on its next call
    /// and starts the new controller from its default states.
    /// </summary>
    public AnimatorController? controller;
    /// <summary>Multiplies the playback of every layer; 0 holds the pose.</summary>
    public float speed = 1f;
    /// <summary>When false, position and rotation curves on this object itself are not written.</summary>
    public bool applyRootMotion;

    private sealed class LayerRun
    {
        public float Weight;
        /// <summary>
        /// Indexes into the layer's state list, -1 for none. Next is 0 or more exactly while a
        /// cross-fade runs.
        /// </summary>
        public int Current = -1, Next = -1;
        public float CurrentTime, NextTime;
        /// <summary>
        /// True until the state's time first moves, so that an event exactly at the start time is
        /// counted once playback leaves it.
        /// </summary>
        public bool CurrentFresh, NextFresh;
        public float FadeElapsed, FadeDuration;
        public ClipBinding? CurrentBinding, NextBinding;

        /// <summary>
        /// Share of the pose that belongs to Next: 0 without a fade, 1 for a fade of no length,
        /// otherwise the elapsed part. A fade of 0.4 seconds is at 0.25 after 0.1 seconds.
        /// </summary>
        public float Progress => Next < 0 ? 0f : FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
    }

    private LayerRun[] mLayers = Array.Empty<LayerRun>();
    private AnimatorController? mBuiltFor;
    private PoseMixer? mMixer;
    private readonly List<PendingEvent> mEvents = new();
    /// <summary>
    /// Shared by all animators, hence the lock in Report. The key holds the controller, or the
    /// animator itself when it has none, so animators sharing a controller log the same mistake
    /// once between them.
    /// </summary>
    private static readonly HashSet<(object, string, string, int)> sReported = new();

    int IAnimationPlayer.PlayerIndex { get; set; } = -1;

    public int layerCount => Layers().Length;

    protected internal override void OnEnable()
    {
        if (Loop is { } loop) AnimationSystem.For(loop).Register(this);
    }

    /// <summary>A disabled animator forgets its states and layer weights; enabled again it starts from the defaults.</summary>
    protected internal override void OnDisable()
    {
        // Looks the system up without creating it, since there is nothing to unregister from a
        // loop that has none.
        if (Loop?.GetSystem<AnimationSystem>() is { } system) system.Unregister(this);
        mBuiltFor = null;
        mLayers = Array.Empty<LayerRun>();
    }

    private LayerRun[] Layers()
    {
        var c = controller;
        // The count is compared too, because layers can be added to a controller already in use.
        // In that case the existing runs keep their state and time and only the added layers get
        // new ones.
        if (c == mBuiltFor && (c is null || mLayers.Length == c.layers.Count)) return mLayers;
        if (c != mBuiltFor) mLayers = Array.Empty<LayerRun>();
        mBuiltFor = c;
        int old = mLayers.Length;
        int count = c?.layers.Count ?? 0;
        Array.Resize(ref mLayers, count);
        for (int i = old; i < count; i++)
        {
            var def = c!.layers[i];
            // The base layer ignores its default weight and weighs 1. Current becomes -1 when the
            // layer has no states or its default name matches none, and the layer then adds
            // nothing to the pose.
            mLayers[i] = new LayerRun { Weight = i == 0 ? 1f : def.defaultWeight, Current = def.DefaultIndex, CurrentFresh = true };
        }
        return mLayers;
    }

    // --- layers -------------------------------------------------------------------------------

    /// <summary>Index of the layer called <paramref name="layerName"/>, or -1.</summary>
    public int GetLayerIndex(string layerName) => controller?.GetLayerIndex(layerName) ?? -1;

    public string GetLayerName(int layerIndex) => ValidLayer(layerIndex, nameof(GetLayerName)) ? controller!.layers[layerIndex].name : "";

    public float GetLayerWeight(int layerIndex) => ValidLayer(layerIndex, nameof(GetLayerWeight)) ? Layers()[layerIndex].Weight : 0f;

    /// <summary>Sets a layer's weight (0 to 1); the base layer always weighs 1.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (!ValidLayer(layerIndex, nameof(SetLayerWeight))) return;
        // A call for layer 0 is ignored without a warning. A weight that is not finite counts as
        // 0, because clamping would let NaN through.
        if (layerIndex > 0) Layers()[layerIndex].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    private bool ValidLayer(int index, string caller)
    {
        // The cast turns a negative index into a huge number, so one comparison checks both ends.
        // Success also means that mLayers is current and the controller is not null, which callers
        // rely on.
        if ((uint)index < (uint)Layers().Length) return true;
        Report(caller, "", index, $"{gameObject.name} has no layer {index}");
        return false;
    }

    // --- states -------------------------------------------------------------------------------

    /// <summary>
    /// Switches a layer (-1: the first layer that has the state) to the state at once. A state already
    /// playing goes on unless <paramref name="normalizedTime"/> is given.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindOrReport(stateName, layer, nameof(Play), out int li, out int si)) return;
        var L = mLayers[li];
        // Any running fade is dropped, even when the requested state is already the current one
        // and simply goes on.
        L.Next = -1;
        L.NextBinding = null;
        if (L.Current != si) SetCurrent(L, si, 0f);
        if (float.IsFinite(normalizedTime)) SetCurrent(L, si, normalizedTime * State(li, si).Length);
    }

    /// <summary>
    /// Fades a layer (-1: the first layer that has the state) from its state to the named one over
    /// <paramref name="duration"/> seconds; the new state starts at <paramref name="normalizedTime"/> (0 unless given).
    /// </summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindOrReport(stateName, layer, nameof(CrossFade), out int li, out int si)) return;
        var L = mLayers[li];
        // Without a duration or a state to fade from, this is an immediate switch. Passing 0
        // rather than the unset time makes a state that is already playing restart.
        if (!float.IsFinite(duration) || duration <= 0f || L.Current < 0)
        {
            Play(stateName, li, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
            return;
        }
        // Already fading to this state: the running fade keeps its timing, and a given start time
        // is ignored.
        if (L.Next == si) return;
        // A layer holds at most two states, so a third request must drop one. In a 0.4 second fade
        // from A to B cut at 0.3 seconds, progress is 0.75 and B carries on as the current state;
        // cut at 0.1 seconds, A stays.
        if (L.Next >= 0)
        {
            // cut short: the state that dominates now becomes the one faded from
            if (L.Progress >= 0.5f) SetCurrent(L, L.Next, L.NextTime);
            L.Next = -1;
        }
        // The layer is back on the requested state, so cancelling the fade is enough. With an
        // explicit time, the state fades to itself from one time to another.
        if (L.Current == si && !float.IsFinite(normalizedTime)) return;
        L.Next = si;
        L.NextBinding = null;
        L.NextTime = float.IsFinite(normalizedTime) ? normalizedTime * State(li, si).Length : 0f;
        L.NextFresh = true;
        L.FadeElapsed = 0f;
        L.FadeDuration = duration;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!ValidLayer(layerIndex, nameof(GetCurrentAnimatorStateInfo))) return default;
        var L = mLayers[layerIndex];
        return Info(layerIndex, L.Current, L.CurrentTime);
    }

    /// <summary>The state a layer is fading to, or an empty info outside a cross-fade.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!ValidLayer(layerIndex, nameof(GetNextAnimatorStateInfo))) return default;
        var L = mLayers[layerIndex];
        return Info(layerIndex, L.Next, L.NextTime);
    }

    public bool IsInTransition(int layerIndex) => ValidLayer(layerIndex, nameof(IsInTransition)) && mLayers[layerIndex].Next >= 0;

    /// <summary>Resolves clip targets again, after children were added or renamed.</summary>
    public void Rebind() => mMixer?.Rebind();

    private AnimatorStateInfo Info(int li, int si, float time)
    {
        if (si < 0) return default;
        var st = State(li, si);
        // Length is never zero, because a state without a usable clip counts one second, so the
        // division is defined. Three seconds into a two-second clip gives 1.5.
        return new AnimatorStateInfo(st.name, controller!.layers[li].name, time / st.Length, st.Length, st.speed, st.loop);
    }

    private AnimatorState State(int li, int si) => controller!.layers[li].states[si];

    private static void SetCurrent(LayerRun L, int si, float time)
    {
        L.Current = si;
        L.CurrentTime = time;
        L.CurrentFresh = true;
        L.CurrentBinding = null;
    }

    private bool Find(string stateName, int layer, out int li, out int si)
    {
        var layers = Layers();
        li = si = -1;
        if (stateName is null || controller is null) return false;
        if (layer >= 0)
        {
            if (layer >= layers.Length) return false;
            li = layer;
            si = controller.layers[layer].IndexOf(stateName);
            // The plain name goes first, so a state whose own name contains a dot is still found.
            if (si < 0) si = IndexOfFullName(layer, stateName);
            return si >= 0;
        }
        for (int i = 0; i < layers.Length; i++)
        {
            si = controller.layers[i].IndexOf(stateName);
            if (si < 0) si = IndexOfFullName(i, stateName);
            if (si >= 0) { li = i; return true; }
        }
        return false;
    }

    /// <summary>Finds "Layer.State" in the given layer.</summary>
    private int IndexOfFullName(int li, string fullName)
    {
        var layerName = controller!.layers[li].name;
        // Something must follow the dot: "Base.Run" yields "Run", while "Base." is rejected.
        if (fullName.Length <= layerName.Length + 1 || !fullName.StartsWith(layerName, StringComparison.Ordinal) || fullName[layerName.Length] != '.')
            return -1;
        return controller.layers[li].IndexOf(fullName[(layerName.Length + 1)..]);
    }

    private bool FindOrReport(string stateName, int layer, string caller, out int li, out int si)
    {
        if (Find(stateName, layer, out li, out si)) return true;
        // Tested in this order because the later messages index the controller's layers, which
        // needs a controller and a layer in range.
        string why = controller is null ? $"{gameObject.name} has no controller"
            : layer >= mLayers.Length ? $"{gameObject.name} has no layer {layer}"
            : layer >= 0 ? $"layer \"{controller.layers[layer].name}\" of {gameObject.name} has no state \"{stateName}\""
            : $"{gameObject.name} has no state \"{stateName}\"";
        Report(caller, stateName ?? "", layer, why);
        return false;
    }

    private void Report(string caller, string name, int layer, string why)
    {
        lock (sReported)
        {
            if (sReported.Add(((object?)controller ?? this, caller, name, layer)))
                EngineLog.Warning($"{nameof(Animator)}.{caller}: {why}");
        }
    }

    // --- per frame ----------------------------------------------------------------------------

    void IAnimationPlayer.Step(float dt)
    {
        var layers = Layers();
        if (layers.Length == 0) return;
        var c = controller!;
        mMixer ??= new PoseMixer(transform);
        mMixer.SkipRootMotion = !applyRootMotion;
        // A speed that is not finite holds the pose instead of spoiling the stored times. This
        // scaled step also drives the fades, so at speed 2 a one-second fade takes half a second.
        float d = dt * (float.IsFinite(speed) ? speed : 0f);

        for (int li = 0; li < layers.Length; li++)
        {
            var L = layers[li];
            // A layer with zero weight keeps advancing, so it is in step when its weight is
            // raised, but it fires no events.
            bool fires = li == 0 || L.Weight > 0f;
            if (L.Current >= 0)
            {
                var st = State(li, L.Current);
                float from = L.CurrentTime;
                L.CurrentTime += d * st.speed;
                if (fires && st.clip is not null)
                    AnimationEvents.Collect(st.clip, st.loop ? WrapMode.Loop : WrapMode.ClampForever, from, L.CurrentTime, L.CurrentFresh, mEvents);
                if (from != L.CurrentTime) L.CurrentFresh = false;
                // The state has reached its end and nothing else is fading in. If the named state
                // does not exist, the last pose holds.
                if (!st.loop && st.next is not null && L.Next < 0 && L.CurrentTime >= st.Length)
                {
                    int ni = c.layers[li].IndexOf(st.next);
                    if (ni >= 0) CrossFadeAtEnd(L, ni, st.nextFade);
                }
            }
            // Tested after the block above, so a fade begun there already advances in this step
            // and one of zero length completes at once when time runs forward.
            if (L.Next >= 0)
            {
                var nx = State(li, L.Next);
                float from = L.NextTime;
                L.NextTime += d * nx.speed;
                if (fires && nx.clip is not null)
                    AnimationEvents.Collect(nx.clip, nx.loop ? WrapMode.Loop : WrapMode.ClampForever, from, L.NextTime, L.NextFresh, mEvents);
                if (from != L.NextTime) L.NextFresh = false;
                L.FadeElapsed += d;
                if (L.FadeElapsed >= L.FadeDuration - 1e-6f)
                {
                    L.Current = L.Next;
                    L.CurrentTime = L.NextTime;
                    // Carried over so that a start event not yet counted, because time stood
                    // still, is not lost.
                    L.CurrentFresh = L.NextFresh;
                    L.CurrentBinding = L.NextBinding;
                    L.Next = -1;
                    L.NextBinding = null;
                }
            }
        }

        for (int li = layers.Length - 1; li >= 0; li--)
        {
            var L = layers[li];
            float lw = li == 0 ? 1f : L.Weight;
            if (lw <= 0f || L.Current < 0) continue;
            float p = L.Progress;
            var cur = State(li, L.Current);
            var nxt = L.Next >= 0 ? State(li, L.Next) : null;
            // Both clips must be added before ResolveLayer, and sampled after it with the same
            // shares, which sum to 1.
            if (cur.clip is not null) mMixer.AddToLayer(L.CurrentBinding = mMixer.Bind(cur.clip), 1f - p);
            if (nxt?.clip is not null) mMixer.AddToLayer(L.NextBinding = mMixer.Bind(nxt.clip), p);
            mMixer.ResolveLayer(clipList: false, lw);
            if (cur.clip is not null) mMixer.Sample(L.CurrentBinding!, LocalTime(cur, L.CurrentTime), 1f - p);
            if (nxt?.clip is not null) mMixer.Sample(L.NextBinding!, LocalTime(nxt, L.NextTime), p);
            mMixer.EndLayer();
        }
        mMixer.Apply();

        for (int i = 0; i < mEvents.Count; i++)
        {
            // A receiver may destroy this object; the remaining events are then dropped.
            if (!EngineObject.Exists(gameObject)) break;
            AnimationEvents.Dispatch(gameObject, mEvents[i]);
        }
        mEvents.Clear();
    }

    private static void CrossFadeAtEnd(LayerRun L, int next, float fade)
    {
        L.Next = next;
        L.NextTime = 0f;
        L.NextFresh = true;
        L.NextBinding = null;
        L.FadeElapsed = 0f;
        // A negative fade counts as none, which makes Progress 1.
        L.FadeDuration = MathF.Max(0f, fade);
    }

    /// <summary>
    /// The clip must not be null; callers check it first. A state that does not loop stays on its
    /// last pose after the end.
    /// </summary>
    private static float LocalTime(AnimatorState st, float time) =>
        ClipTime.Wrap(time, st.clip!.length, st.loop ? WrapMode.Loop : WrapMode.ClampForever);
}
