/*
 * Advances an animation state by hand from real frame time, and can feed a widget's colour from
 * it. Play prepares the state and zeroes the clock; each Update then runs UpdateAnimation, which
 * adds the capped step, writes normalizedTime, and loops or finishes. _accumulatedTime is the
 * clock these methods share, and a value above 0 also tells Play that a paused run can resume.
 * WidgetAnimation builds on this by starting itself and copying colorTint to its UIWidget after a
 * step.
 */
using Quiver.Platform;
using Animation = Quiver.Platform.Animation;

namespace Quiver;

/// <summary>
/// Drives a state of the object's <see cref="Animation"/> on unscaled time (at most <see cref="MAX_STEP_TIME"/>
/// a step), so it plays on while the game is paused; raises begin, stop, finish and loop events.
/// </summary>
[TemplateComponent]
public class TimescaleIndependentAnimation : Component
{
    public delegate void EventHandler(TimescaleIndependentAnimation anim);

    public const float MAX_STEP_TIME = 0.1f;

    protected float _accumulatedTime;
    protected AnimationState? _currentState;
    protected bool _animating;
    protected bool _animationStart;
    protected bool _animationEnd;
    private int mLoopsRaised;

    public EventHandler? onStop, onBegin, onFinish, onLoop;

    public bool isPlaying => _animating;
    public AnimationState? currentState => _currentState;
    public string? currentClip => _currentState?.name;

    protected Animation? Player => GetComponent<Animation>();

    protected override void Update()
    {
        if (_animating) UpdateAnimation();
    }

    public void Play()
    {
        if (Player?.clip is { } c) Play(c.name);
    }

    /// <summary>
    /// Resumes the same state if it has progressed, else starts it from the beginning, first
    /// stopping a different state that was under way. An unknown name leaves no current state, and
    /// a running update then ends itself on its next step.
    /// </summary>
    public void Play(string state)
    {
        if (_currentState is not null)
        {
            if (_currentState.name == state)
            {
                if (_currentState.normalizedTime > 0f && _accumulatedTime > 0f)
                {
                    _animating = true; // a paused play resumes where it was
                    return;
                }
            }
            else if (_accumulatedTime > 0f) Stop();
        }
        var s = Player?[state];
        _currentState = s;
        if (s is null) return;
        s.weight = 1f;
        s.wrapMode = s.clip.wrapMode;
        s.layer = 1;
        s.blendMode = AnimationBlendMode.Blend;
        s.normalizedTime = 0f;
        s.speed = 0f; // this component moves the time
        s.enabled = true;
        _accumulatedTime = 0f;
        mLoopsRaised = 0;
        // Raised before _animating is set, so a Pause made in a begin handler does not last.
        OnAnimationBegin();
        _animating = true;
        _animationStart = true;
        _animationEnd = false;
    }

    public void Replay()
    {
        // Stop zeroes the clock, without which Play would resume instead of restarting; it raises
        // onStop even if nothing was playing.
        Stop();
        Play();
    }

    public void Replay(string state)
    {
        Stop();
        Play(state);
    }

    public void Stop()
    {
        if (_currentState is { } s)
        {
            s.enabled = false;
            s.weight = 0f;
            s.layer = 0;
            s.normalizedTime = 0f;
        }
        _accumulatedTime = 0f;
        mLoopsRaised = 0;
        _animating = false;
        OnAnimationStop();
    }

    public void Pause() => _animating = false;

    public void ManualTrack(bool b) => _animating = b;

    /// <summary>Shows a fixed pose of <paramref name="animState"/>.</summary>
    public void ManuallySetNormalizedTime(string animState, float normalizedTime)
    {
        // The clock and _animating are left alone, so the pose holds only while no play is
        // running; a running one takes over on its next step.
        if (_currentState is not null) _currentState.enabled = false;
        var s = Player?[animState];
        _currentState = s;
        if (s is null) return;
        s.enabled = true;
        s.weight = 1f;
        s.wrapMode = WrapMode.Once;
        s.layer = 1;
        s.blendMode = AnimationBlendMode.Blend;
        s.normalizedTime = normalizedTime;
    }

    protected virtual void UpdateAnimation()
    {
        var s = _currentState;
        if (s is null)
        {
            _animating = false;
            return;
        }
        // Reached one step after the end was noted, so the final pose stays enabled for a step
        // before the state is switched off and onFinish raised. The zeroed clock makes a later
        // Play restart.
        if (_animationEnd)
        {
            s.enabled = false;
            _animating = false;
            _accumulatedTime = 0f;
            OnAnimationComplete();
            return;
        }
        if (!s.enabled) s.enabled = true;
        // The first step adds no time, so play opens at 0 even if that frame was long.
        if (_animationStart) _animationStart = false;
        else _accumulatedTime += MathF.Min(GameTime.realDeltaTime, MAX_STEP_TIME);
        float length = s.length;
        if (_accumulatedTime < length)
        {
            s.normalizedTime = _accumulatedTime / length;
            return;
        }
        var wrap = s.wrapMode != WrapMode.Default ? s.wrapMode : Player?.wrapMode ?? WrapMode.Default;
        // A looping clip of zero length takes the finish path below, which avoids dividing by
        // zero.
        if (wrap is WrapMode.Loop or WrapMode.PingPong && length > 0f)
        {
            s.normalizedTime = _accumulatedTime / length;
            // once per wrap, not on every later step
            int wraps = (int)(_accumulatedTime / length);
            // With length 2, a clock at 4.1 gives 2 wraps and raises onLoop if only 1 was
            // reported; a step spanning several wraps of a short clip still raises it once.
            if (wraps > mLoopsRaised)
            {
                mLoopsRaised = wraps;
                OnLoop();
            }
            return;
        }
        s.normalizedTime = 1f;
        _animationEnd = true;
    }

    protected virtual void OnAnimationBegin() => onBegin?.Invoke(this);
    protected virtual void OnAnimationStop() => onStop?.Invoke(this);
    protected virtual void OnAnimationComplete() => onFinish?.Invoke(this);
    protected virtual void OnLoop() => onLoop?.Invoke(this);
}

/// <summary>
/// An unscaled-time animation that pushes its <see cref="colorTint"/> (which the playing clip animates) into the
/// widget on its object as colour and alpha.
/// </summary>
[TemplateComponent]
public sealed class WidgetAnimation : TimescaleIndependentAnimation
{
    public bool playAutomatically = true;
    public bool restoreAfterAnimationEnd;
    public bool animatedColor = true;
    public bool animatedAlpha = true;
    public Color colorTint = Color.white;

    private UIWidget? element;
    private Color firstColor;
    private bool mStarted;

    protected override void Awake()
    {
        element = GetComponent<UIWidget>();
        if (element is null)
        {
            enabled = false;
            return;
        }
        enabled = true;
        // Taken before a clip animates colorTint, so each automatic play can begin from the same
        // colour.
        firstColor = colorTint;
    }

    protected override void Start()
    {
        AutoPlay();
        mStarted = true;
    }

    protected override void OnEnable()
    {
        // Skips an enable that comes before Start, which does the first play itself; later ones
        // play again if nothing is animating.
        if (mStarted) AutoPlay();
    }

    private void AutoPlay()
    {
        if (!playAutomatically || _animating) return;
        Play();
        if (element is null) return;
        if (animatedAlpha) element.alpha = firstColor.a;
        if (animatedColor) element.color = firstColor;
    }

    protected override void Update()
    {
        if (!_animating) return;
        base.Update();
        // The base step may have finished the play, or a handler stopped it; the widget then keeps
        // its last colour.
        if (element is null || !_animating) return;
        if (animatedAlpha) element.alpha = colorTint.a;
        if (animatedColor) element.color = colorTint;
    }

    protected override void OnAnimationStop() => base.OnAnimationStop();
    protected override void OnAnimationComplete() => base.OnAnimationComplete();
}
