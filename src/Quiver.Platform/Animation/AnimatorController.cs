namespace Quiver.Platform;

/// <summary>One state of an animator layer: a clip (none for an empty state), looping or not, a speed.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, bool loop, float speed)
    {
        this.name = name;
        this.clip = clip;
        this.loop = loop;
        this.speed = speed;
    }

    public string name { get; }
    public AnimationClip? clip { get; set; }
    public bool loop { get; set; }
    public float speed { get; set; }

    /// <summary>
    /// For a state that does not loop: the state the layer cross-fades to when this one reaches its end
    /// (null: the last pose holds), over <see cref="nextFade"/> seconds.
    /// </summary>
    public string? next { get; set; }
    public float nextFade { get; set; }

    /// <summary>Seconds that normalised time 1 stands for; an empty or zero-length state counts one second.</summary>
    internal float Length => clip is { length: > 0f } c ? c.length : 1f;
}

/// <summary>A named layer of states with a default weight; the first layer is the base and always weighs 1.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> mStates = new();

    internal AnimatorControllerLayer(string name, float defaultWeight)
    {
        this.name = name;
        this.defaultWeight = defaultWeight;
    }

    public string name { get; }
    public float defaultWeight { get; set; }

    /// <summary>The state entered at start; the first state when null.</summary>
    public string? defaultState { get; set; }

    public IReadOnlyList<AnimatorState> states => mStates;

    public AnimatorState AddState(string name, AnimationClip? clip, bool loop = true, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOf(name) >= 0) throw new ArgumentException($"layer \"{this.name}\" already has a state \"{name}\"", nameof(name));
        var s = new AnimatorState(name, clip, loop, speed);
        mStates.Add(s);
        return s;
    }

    public int IndexOf(string stateName)
    {
        for (int i = 0; i < mStates.Count; i++) if (mStates[i].name == stateName) return i;
        return -1;
    }

    internal int DefaultIndex => defaultState is null ? (mStates.Count > 0 ? 0 : -1) : IndexOf(defaultState);
}

/// <summary>
/// The states and layers an <see cref="Animator"/> runs. Built in code or loaded from a ".controller"
/// file (see <see cref="AnimatorControllerJson"/>).
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly List<AnimatorControllerLayer> mLayers = new();

    public IReadOnlyList<AnimatorControllerLayer> layers => mLayers;

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (GetLayerIndex(name) >= 0) throw new ArgumentException($"the controller already has a layer \"{name}\"", nameof(name));
        var l = new AnimatorControllerLayer(name, Math.Clamp(defaultWeight, 0f, 1f));
        mLayers.Add(l);
        return l;
    }

    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < mLayers.Count; i++) if (mLayers[i].name == name) return i;
        return -1;
    }
}
