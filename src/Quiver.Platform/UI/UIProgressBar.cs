namespace Quiver.Platform;

/// <summary>
/// A bar filled to <see cref="value"/> (0 to 1). A filled foreground sprite gets the value as its fill
/// amount; any other foreground widget is drawn over that share of its rectangle in the fill direction.
/// </summary>
[TemplateComponent]
public class UIProgressBar : Component
{
    public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    /// <summary>The bar whose callbacks are running.</summary>
    public static UIProgressBar? current => UILoopState.Current?.CurrentBar;

    /// <summary>The widget the value fills.</summary>
    public UIWidget? foregroundWidget;
    /// <summary>The track behind it (optional).</summary>
    public UIWidget? backgroundWidget;
    /// <summary>An optional thumb moved to the fill's end.</summary>
    public Transform? thumb;
    public FillDirection fillDirection = FillDirection.LeftToRight;
    /// <summary>When 2 or more, the value snaps to that many evenly spaced steps.</summary>
    public int numberOfSteps;

    public readonly List<Action> onChange = new();

    private float mValue = 1f;

    public float value
    {
        get => numberOfSteps > 1 ? MathF.Round(mValue * (numberOfSteps - 1)) / (numberOfSteps - 1) : mValue;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == mValue) return;
            float before = this.value;
            mValue = v;
            ForceUpdate();
            if (before != this.value && onChange.Count > 0 && UILoopState.Of(this) is var state && state?.CurrentBar is null)
            {
                if (state is not null) state.CurrentBar = this;
                try { for (int i = 0; i < onChange.Count; i++) onChange[i](); }
                finally { if (state is not null) state.CurrentBar = null; }
            }
        }
    }

    public float alpha
    {
        get => foregroundWidget?.alpha ?? 1f;
        set
        {
            if (foregroundWidget is not null) foregroundWidget.alpha = value;
            if (backgroundWidget is not null) backgroundWidget.alpha = value;
        }
    }

    protected internal override void Start() => ForceUpdate();
    protected internal override void OnEnable() => ForceUpdate();

    /// <summary>Writes the value into the foreground now.</summary>
    public void ForceUpdate()
    {
        float v = value;
        var fg = foregroundWidget;
        if (fg is null) return;
        if (fg is UISprite { type: UISprite.Type.Filled } sprite)
        {
            sprite.fillAmount = v;
            sprite.invert = fillDirection is FillDirection.RightToLeft or FillDirection.TopToBottom;
        }
        else
        {
            fg.drawRegion = fillDirection switch
            {
                FillDirection.LeftToRight => new(0, 0, v, 1),
                FillDirection.RightToLeft => new(1 - v, 0, 1, 1),
                FillDirection.BottomToTop => new(0, 0, 1, v),
                _ => new(0, 1 - v, 1, 1),
            };
        }
        if (thumb is not null)
        {
            var c = fg.localCorners;
            float x = fillDirection switch
            {
                FillDirection.LeftToRight => c[0].X + (c[2].X - c[0].X) * v,
                FillDirection.RightToLeft => c[2].X - (c[2].X - c[0].X) * v,
                _ => (c[0].X + c[2].X) * 0.5f,
            };
            float y = fillDirection switch
            {
                FillDirection.BottomToTop => c[0].Y + (c[2].Y - c[0].Y) * v,
                FillDirection.TopToBottom => c[2].Y - (c[2].Y - c[0].Y) * v,
                _ => (c[0].Y + c[2].Y) * 0.5f,
            };
            var world = fg.transform.TransformPoint(new System.Numerics.Vector3(x, y, 0));
            thumb.position = new System.Numerics.Vector3(world.X, world.Y, thumb.position.Z);
        }
    }

    /// <summary>The value under a window point (pixels, origin bottom left), along the fill direction.</summary>
    protected float ValueAt(System.Numerics.Vector2 screen)
    {
        var w = backgroundWidget ?? foregroundWidget;
        if (w is null) return value;
        var root = w.root;
        if (root is null) return value;
        var world = root.ScreenToWorldPoint(new System.Numerics.Vector3(screen, 0));
        var local = w.transform.InverseTransformPoint(world);
        var c = w.localCorners;
        float fx = (local.X - c[0].X) / MathF.Max(1e-4f, c[2].X - c[0].X);
        float fy = (local.Y - c[0].Y) / MathF.Max(1e-4f, c[2].Y - c[0].Y);
        return fillDirection switch
        {
            FillDirection.LeftToRight => fx,
            FillDirection.RightToLeft => 1 - fx,
            FillDirection.BottomToTop => fy,
            _ => 1 - fy,
        };
    }
}

/// <summary>A progress bar the player sets by pressing or dragging on it.</summary>
[TemplateComponent]
public sealed class UISlider : UIProgressBar, IUIPressHandler, IUIDragHandler
{
    protected internal override void Awake()
    {
        UITools.MakeHitTarget(gameObject);
        if (backgroundWidget is not null) UITools.MakeHitTarget(backgroundWidget.gameObject);
    }

    void IUIPressHandler.OnPress(bool down)
    {
        if (down) value = ValueAt(UICamera.lastEventPosition);
    }

    void IUIDragHandler.OnDrag(System.Numerics.Vector2 delta) => value = ValueAt(UICamera.lastEventPosition);
}
