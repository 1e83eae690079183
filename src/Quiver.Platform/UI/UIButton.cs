namespace Quiver.Platform;

/// <summary>
/// Colours a target widget by the pointer's state: normal, hover, pressed and disabled, blending over
/// <see cref="duration"/> seconds of unscaled time. In the additive mode it drives the target's additive tint
/// instead (through <see cref="addColorTween"/> when the game installs one).
/// </summary>
[TemplateComponent]
public class UIButtonColor : Component, IUIHoverHandler, IUIPressHandler, IUIDragOverHandler
{
    public enum State { Normal, Hover, Pressed, Disabled }

    /// <summary>The object whose widget is coloured; this object when unset.</summary>
    public GameObject? tweenTarget;
    public Color hover = new(0.88f, 0.88f, 0.88f, 1f);
    public Color pressed = new(0.72f, 0.72f, 0.72f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float duration = 0.2f;
    /// <summary>Tween the additive tint rather than the colour.</summary>
    public bool additive;

    /// <summary>Starts an additive-tint tween; installed by the game, else the toolkit blends the tint itself.</summary>
    public static UIAddColorTweenStarter? addColorTween { get; set; }

    private Color mDefault;
    private bool mInitDone;
    private UIWidget? mWidget;
    private Color mFrom, mTo;
    private float mT = 1f;
    protected State mState = State.Normal;

    public State state
    {
        get => mState;
        set => SetState(value, false);
    }

    /// <summary>The colour (or tint) of the normal state, taken from the target when first needed.</summary>
    public Color defaultColor
    {
        get { Init(); return mDefault; }
        set { Init(); mDefault = value; if (mState == State.Normal) SetState(State.Normal, true); }
    }

    protected internal override void Awake() => UITools.MakeHitTarget(gameObject);

    protected internal override void OnEnable()
    {
        Init();
        SetState(InitialState, true);
    }

    protected virtual State InitialState => State.Normal;

    private void Init()
    {
        if (mInitDone) return;
        mInitDone = true;
        var target = tweenTarget ?? gameObject;
        mWidget = target.GetComponent<UIWidget>();
        if (mWidget is not null) mDefault = additive ? mWidget.addColor : mWidget.color;
        else mDefault = additive ? Color.clear : Color.white;
    }

    private Color ColorOf(State s) => s switch
    {
        State.Hover => hover,
        State.Pressed => pressed,
        State.Disabled => disabledColor,
        _ => mDefault,
    };

    public void SetState(State s, bool instant)
    {
        Init();
        mState = s;
        var to = ColorOf(s);
        if (mWidget is null || !Exists(mWidget)) return;
        if (additive && addColorTween is { } start)
        {
            mT = 1f;
            start(mWidget.gameObject, instant ? 0f : duration, to);
            return;
        }
        mFrom = additive ? mWidget.addColor : mWidget.color;
        mTo = to;
        mT = instant || duration <= 0f ? 1f : 0f;
        Apply();
    }

    private void Apply()
    {
        if (mWidget is null) return;
        var c = Color.Lerp(mFrom, mTo, mT);
        if (additive) mWidget.addColor = c;
        else mWidget.color = c;
    }

    protected internal override void Update()
    {
        if (mT >= 1f) return;
        mT = duration <= 0f ? 1f : MathF.Min(1f, mT + Time.unscaledDeltaTime / duration);
        Apply();
    }

    protected virtual bool isInteractive => true;

    protected virtual void OnHover(bool over)
    {
        if (!isInteractive) return;
        if (mState != State.Pressed) SetState(over ? State.Hover : State.Normal, false);
    }

    protected virtual void OnPress(bool down)
    {
        if (!isInteractive) return;
        SetState(down ? State.Pressed : (UICamera.hoveredObject == gameObject ? State.Hover : State.Normal), false);
    }

    protected virtual void OnDragOver(GameObject? dragged)
    {
        if (isInteractive && dragged == gameObject) SetState(State.Pressed, false);
    }

    protected virtual void OnDragOut(GameObject? dragged)
    {
        if (isInteractive && dragged == gameObject) SetState(State.Normal, false);
    }

    void IUIHoverHandler.OnHover(bool over) => OnHover(over);
    void IUIPressHandler.OnPress(bool down) => OnPress(down);
    void IUIDragOverHandler.OnDragOver(GameObject? dragged) => OnDragOver(dragged);
    void IUIDragOverHandler.OnDragOut(GameObject? dragged) => OnDragOut(dragged);
}

/// <summary>
/// A button: the colour states of <see cref="UIButtonColor"/>, and <see cref="onClick"/> callbacks when it is
/// clicked while enabled. A disabled button shows its disabled colour and takes no pointer events.
/// </summary>
[TemplateComponent]
public sealed class UIButton : UIButtonColor, IUIClickHandler
{
    /// <summary>The button whose callbacks are running.</summary>
    public static UIButton? current => UILoopState.Current?.CurrentButton;

    public readonly List<Action> onClick = new();

    private bool mEnabled = true;

    public bool isEnabled
    {
        get => mEnabled && enabled;
        set
        {
            if (mEnabled == value) return;
            mEnabled = value;
            if (GetComponent<UIWidget>() is { } w) w.raycastTarget = value;
            SetState(value ? State.Normal : State.Disabled, false);
        }
    }

    protected override State InitialState => mEnabled ? State.Normal : State.Disabled;
    protected override bool isInteractive => isEnabled;

    void IUIClickHandler.OnClick()
    {
        if (!isEnabled || UILoopState.Of(this) is not { CurrentButton: null } state) return;
        state.CurrentButton = this;
        try
        {
            for (int i = 0; i < onClick.Count; i++) onClick[i]();
        }
        finally { state.CurrentButton = null; }
    }
}
