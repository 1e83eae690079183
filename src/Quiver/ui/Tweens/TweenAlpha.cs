/*
 * Fades an object by writing one alpha per update to whichever target the first access finds: a
 * UIRect, or failing that a renderer's colour. Reads and writes both go through value, so Begin
 * can start a fade from the alpha showing now.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Tweens the alpha of the object's widget or panel (or its renderer's colour).</summary>
[TemplateComponent]
public sealed class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    private UIRect? mRect;
    private Renderer? mRenderer;
    private bool mCached;

    private void Cache()
    {
        mCached = true;
        mRect = UITools.RectOf(gameObject);
        // The renderer is looked up only when there is no rect; with neither, reads give 1 and
        // writes do nothing.
        if (mRect is null) mRenderer = GetComponent<Renderer>();
    }

    public float value
    {
        get
        {
            if (!mCached) Cache();
            if (mRect is not null) return mRect.alpha;
            return mRenderer?.color.a ?? 1f;
        }
        set
        {
            if (!mCached) Cache();
            if (mRect is not null)
            {
                mRect.alpha = value;
            }
            else if (mRenderer is not null)
            {
                var c = mRenderer.color;
                c.a = value;
                mRenderer.color = c;
            }
        }
    }

    /// <summary>
    /// factor is not clamped here: from 0 to 1, a factor of 1.1 writes 1.1.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public static TweenAlpha? Begin(GameObject go, float duration, float alpha)
    {
        var c = Begin<TweenAlpha>(go, duration);
        if (c is null) return null;
        c.from = c.value;
        c.to = alpha;
        return Ready(c, duration);
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
