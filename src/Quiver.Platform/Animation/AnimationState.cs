namespace Quiver.Platform;

public enum AnimationBlendMode { Blend }

/// <summary>The playback state of one clip in an <see cref="Animation"/>: time, speed, weight, wrap, layer.</summary>
public sealed class AnimationState
{
    private readonly Animation mOwner;
    private float mTime;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        mOwner = owner;
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
        FromStart = true;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    public float length => clip.length;

    /// <summary>Seconds played, unwrapped: a looping clip's time keeps growing past its length.</summary>
    public float time
    {
        get => mTime;
        set
        {
            mTime = float.IsFinite(value) ? value : 0f;
            FromStart = true;
        }
    }

    /// <summary>Time as a fraction of the length; 1 is the end of the first pass.</summary>
    public float normalizedTime
    {
        get => length > 0f ? mTime / length : 0f;
        set => time = value * length;
    }

    public float speed { get; set; } = 1f;
    public float weight { get; set; }

    /// <summary>Default takes the player's wrap mode.</summary>
    public WrapMode wrapMode { get; set; }

    /// <summary>States of a higher layer take their weight first; a cross-fade or play touches only its own layer.</summary>
    public int layer { get; set; }

    public AnimationBlendMode blendMode { get; set; } = AnimationBlendMode.Blend;

    /// <summary>Only enabled states advance and are sampled.</summary>
    public bool enabled { get; set; }

    internal WrapMode EffectiveWrap => wrapMode != WrapMode.Default ? wrapMode
        : mOwner.wrapMode != WrapMode.Default ? mOwner.wrapMode : WrapMode.Once;

    /// <summary>The next step counts an event exactly at the current time (set by a start or a jump).</summary>
    internal bool FromStart;
    internal bool Fading;
    internal float FadeTarget;
    internal float FadeLeft;
    internal bool StopWhenFaded;
    internal ClipBinding? Binding;

    /// <summary>Advances without touching <see cref="FromStart"/>.</summary>
    internal void Advance(float seconds) => mTime += seconds;

    internal void Rewind()
    {
        mTime = 0f;
        FromStart = true;
    }

    internal void StartFade(float target, float seconds, bool stopWhenFaded)
    {
        StopWhenFaded = stopWhenFaded;
        FadeTarget = target;
        if (seconds <= 0f || weight == target)
        {
            weight = target;
            Fading = false;
            return;
        }
        Fading = true;
        FadeLeft = seconds;
    }

    /// <summary>Moves the weight linearly to the fade's target, reaching it when the fade time is used up.</summary>
    internal void StepFade(float dt)
    {
        if (dt >= FadeLeft - 1e-6f)
        {
            weight = FadeTarget;
            Fading = false;
            return;
        }
        weight += (FadeTarget - weight) * (dt / FadeLeft);
        FadeLeft -= dt;
    }
}
