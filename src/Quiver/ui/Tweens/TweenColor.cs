/*
 * Blends one colour target between two colours, where the target is the first found of widget,
 * light and renderer. The choice is made on the first read or write of value and kept, a miss
 * included, so a component added later is not picked up.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Tweens the colour of the object's widget, light or renderer.</summary>
[TemplateComponent]
public sealed class TweenColor : UITweener
{
    public Color from = Color.white;
    public Color to = Color.white;

    private UIWidget? mWidget;
    private Light? mLight;
    private Renderer? mRenderer;
    private bool mCached;

    private void Cache()
    {
        mCached = true;
        mWidget = GetComponent<UIWidget>();
        // Stopping here leaves the light and renderer fields null; the accessors test in this same
        // order.
        if (mWidget is not null) return;
        mLight = GetComponent<Light>();
        if (mLight is null) mRenderer = GetComponent<Renderer>();
    }

    public Color value
    {
        get
        {
            if (!mCached) Cache();
            if (mWidget is not null) return mWidget.color;
            if (mLight is not null) return mLight.color;
            // With no target at all the colour reads as black, which Begin then takes as from.
            return mRenderer?.color ?? Color.black;
        }
        set
        {
            if (!mCached) Cache();
            if (mWidget is not null) mWidget.color = value;
            else if (mLight is not null) mLight.color = value;
            else if (mRenderer is not null) mRenderer.color = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);

    public static TweenColor? Begin(GameObject go, float duration, Color color)
    {
        var c = Begin<TweenColor>(go, duration);
        if (c is null) return null;
        c.from = c.value;
        c.to = color;
        return Ready(c, duration);
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
