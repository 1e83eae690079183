using Quiver.Platform;

namespace Quiver;

/// <summary>Tweens the additive tint of the object's widget or panel.</summary>
[TemplateComponent]
public sealed class TweenAddColor : UITweener
{
    public Color from = Color.black;
    public Color to = Color.white;

    private bool mCached;
    private UIRect? mRect;

    /// <summary>The tint of the widget or panel looked up once; black when there is none.</summary>
    public Color value
    {
        get
        {
            if (!mCached) Cache();
            return mRect is not null ? mRect.addColor : Color.black;
        }
        set
        {
            if (!mCached) Cache();
            if (mRect is not null) mRect.addColor = value;
        }
    }

    private void Cache()
    {
        mCached = true;
        mRect = UITools.RectOf(gameObject);
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, Math.Clamp(factor, 0f, 1f));

    public static TweenAddColor? Begin(GameObject go, float duration, Color color)
    {
        var c = Begin<TweenAddColor>(go, duration);
        if (c is null) return null;
        c.from = c.value;
        c.to = color;
        return Ready(c, duration);
    }

    /// <summary>The button colour's additive mode: a tween of the tint, or at once when instant.</summary>
    public static void StartForButton(GameObject target, float duration, Color to)
    {
        var c = Begin(target, duration, to);
        if (c is null || duration > 0f) return;
        c.value = c.to;
        c.enabled = false;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;
}
