using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// What widgets and panels share: an alpha multiplied down the hierarchy and an additive tint summed down
/// it. Both are read by the widgets below when their vertices are built.
/// </summary>
public abstract class UIRect : Component
{
    private float mAlpha = 1f;
    private Color mAddColor = Color.clear;

    /// <summary>This rectangle's own alpha; everything below multiplies by it.</summary>
    public virtual float alpha
    {
        get => mAlpha;
        set => mAlpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The additive tint: its red, green and blue are added to the colour of this rectangle's vertices and of
    /// everything below it, summed over every rectangle on the way up.
    /// </summary>
    public Color addColor
    {
        get => mAddColor;
        set => mAddColor = value;
    }

    /// <summary>The alpha after every rectangle on this object and above has been multiplied in.</summary>
    public float finalAlpha => UITools.ProductAlpha(gameObject);

    /// <summary>The alpha this rectangle contributes to those below (a widget's colour alpha, a panel's alpha).</summary>
    internal virtual float OwnAlpha => mAlpha;

    /// <summary>The root this rectangle lies under, when any.</summary>
    public UIRoot? root => UITools.FindInParents<UIRoot>(gameObject);

    private readonly Vector3[] mCorners = new Vector3[4];
    private readonly Vector3[] mLocalCorners = new Vector3[4];

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            var local = localCorners;
            var m = transform.localToWorldMatrix;
            for (int i = 0; i < 4; i++) mCorners[i] = Vector3.Transform(local[i], m);
            return mCorners;
        }
    }

    /// <summary>The four corners in this object's local space, in the same order.</summary>
    public abstract Vector3[] localCorners { get; }

    /// <summary>The corners of the local rectangle from (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>, <paramref name="y1"/>), in corner order.</summary>
    protected Vector3[] LocalCorners(float x0, float y0, float x1, float y1)
    {
        mLocalCorners[0] = new Vector3(x0, y0, 0);
        mLocalCorners[1] = new Vector3(x0, y1, 0);
        mLocalCorners[2] = new Vector3(x1, y1, 0);
        mLocalCorners[3] = new Vector3(x1, y0, 0);
        return mLocalCorners;
    }

    internal UISystem? System => Loop is { } loop ? UISystem.For(loop) : null;
}
