namespace Quiver.Platform;

/// <summary>How a clip's time runs past its end.</summary>
public enum WrapMode
{
    /// <summary>Takes the player's wrap mode (<see cref="Animation.wrapMode"/>), which itself defaults to once.</summary>
    Default = 0,
    /// <summary>Plays to the end, writes the last pose, then stops and rewinds.</summary>
    Once = 1,
    Loop = 2,
    /// <summary>Forwards, then backwards, then forwards again.</summary>
    PingPong = 4,
    /// <summary>Plays to the end and keeps playing the last pose until stopped.</summary>
    ClampForever = 8,
}

/// <summary>A call made on the animated object's components when playback crosses <see cref="time"/>.</summary>
public sealed class AnimationEvent
{
    public float time;
    /// <summary>Name of the method called on every enabled component of the object that has one.</summary>
    public string functionName = "";
    public float floatParameter;
    public int intParameter;
    public string stringParameter = "";
    public object? objectReferenceParameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }
}

/// <summary>
/// Keyframe curves on the transforms of an object tree and on fields of its components, plus events.
/// Curves address their target by a path of child names relative to the animated object ("" is the object
/// itself, "Body/ArmL" a grandchild), a component type and a property:
/// <list type="bullet">
/// <item>on <see cref="Transform"/>: "localPosition.x|y|z", "localRotation.x|y|z|w" (quaternion),
/// "localEulerAngles.x|y|z" (degrees), "localScale.x|y|z";</item>
/// <item>on any other component: a chain of public or non-public fields and properties ending in a float
/// ("intensity") or in one channel of a colour or vector ("material.color.r", "offset.y").</item>
/// </list>
/// Build clips in code with <see cref="SetCurve(string, Type, string, AnimationCurve)"/> or load them from
/// ".anim" files (see <see cref="AnimationClipJson"/>).
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<ClipCurve> mCurves = new();
    private readonly List<AnimationEvent> mEvents = new();
    private float mLength = -1f;
    private ClipTrack[]? mTracks;

    public AnimationClip(string name = "")
    {
        this.name = name;
    }

    /// <summary>Frames per second the clip was authored at; sampling itself is continuous.</summary>
    public float frameRate { get; set; } = 30f;

    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    /// <summary>Changes whenever curves or events change, so players rebuild their bindings.</summary>
    internal int Version { get; private set; }

    /// <summary>Seconds; the time of the last key or event unless set explicitly.</summary>
    public float length
    {
        get
        {
            if (mLength >= 0f) return mLength;
            float end = 0f;
            foreach (var c in mCurves) end = MathF.Max(end, c.Curve.EndTime);
            foreach (var e in mEvents) end = MathF.Max(end, e.time);
            return end;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "a clip's length is a finite number of seconds, 0 or more");
            mLength = value;
            Version++;
        }
    }

    public bool empty => mCurves.Count == 0;

    /// <summary>Events in time order.</summary>
    public AnimationEvent[] events
    {
        get => mEvents.ToArray();
        set
        {
            mEvents.Clear();
            foreach (var e in value) AddEvent(e);
        }
    }

    internal List<AnimationEvent> EventList => mEvents;

    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!float.IsFinite(e.time) || e.time < 0f) throw new ArgumentException($"event \"{e.functionName}\" needs a time of 0 or more", nameof(e));
        if (string.IsNullOrEmpty(e.functionName)) throw new ArgumentException("an animation event needs a function name", nameof(e));
        int i = mEvents.Count;
        while (i > 0 && mEvents[i - 1].time > e.time) i--;
        mEvents.Insert(i, e);
        Version++;
    }

    /// <summary>Adds or replaces the curve of one property; a null curve removes it.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        SetCurve(relativePath, type.Name, type, propertyName, curve);
    }

    /// <summary>As above with the component type given by its class name (as clip files do).</summary>
    public void SetCurve(string relativePath, string typeName, string propertyName, AnimationCurve? curve) =>
        SetCurve(relativePath, string.IsNullOrEmpty(typeName) ? nameof(Transform) : typeName, null, propertyName, curve);

    private void SetCurve(string path, string typeName, Type? type, string property, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        var target = CurveTarget.Parse(typeName, property); // throws with a clear message on a bad property
        mCurves.RemoveAll(c => c.Path == path && c.TypeName == typeName && c.Property == property);
        if (curve is not null) mCurves.Add(new ClipCurve(path, typeName, type, property, target, curve));
        mTracks = null;
        Version++;
    }

    /// <summary>The curves grouped by target property (channels of one vector or rotation together).</summary>
    internal ClipTrack[] Tracks => mTracks ??= ClipTrack.Build(mCurves);

    /// <summary>Calls <paramref name="visit"/> for every curve (path, type name, property, curve).</summary>
    public void ForEachCurve(Action<string, string, string, AnimationCurve> visit)
    {
        foreach (var c in mCurves) visit(c.Path, c.TypeName, c.Property, c.Curve);
    }
}

internal sealed record ClipCurve(string Path, string TypeName, Type? Type, string Property, CurveTarget Target, AnimationCurve Curve);
