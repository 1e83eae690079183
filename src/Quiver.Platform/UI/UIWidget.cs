using System.Numerics;

namespace Quiver.Platform;

/// <summary>One side of a widget's anchoring: a target, a point between its two edges and a pixel offset.</summary>
public sealed class UIAnchorPoint
{
    /// <summary>The rectangle anchored to: a widget, a panel (its clip region or the screen) or a root (the screen).</summary>
    public Transform? target;
    /// <summary>0 is the target's left (bottom) edge, 1 its right (top) edge, 0.5 its centre.</summary>
    public float relative;
    /// <summary>Offset in units from that point.</summary>
    public float absolute;

    public UIAnchorPoint() { }
    public UIAnchorPoint(float relative) => this.relative = relative;

    public bool isSet => target is not null;

    public void Set(Transform? t, float rel, float abs)
    {
        target = t;
        relative = rel;
        absolute = abs;
    }
}

/// <summary>
/// Base of everything drawn by the widget toolkit: a rectangle of <see cref="width"/> x <see cref="height"/>
/// around its <see cref="pivot"/>, with a colour, a depth inside its panel and optional anchors. A plain
/// widget draws nothing and serves as a sized container or a hit area.
/// </summary>
[TemplateComponent]
public class UIWidget : UIRect
{
    public enum Pivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

    private Color mColor = Color.white;
    private Pivot mPivot = Pivot.Center;
    private int mWidth = 100, mHeight = 100, mDepth;
    private bool mChanged = true;
    private UIPanel? mPanel;

    /// <summary>The quads of this widget in its local space, as last built.</summary>
    public UIGeometry geometry { get; } = new();

    public UIAnchorPoint leftAnchor = new(0f);
    public UIAnchorPoint rightAnchor = new(1f);
    public UIAnchorPoint bottomAnchor = new(0f);
    public UIAnchorPoint topAnchor = new(1f);

    /// <summary>Widgets that take pointer events: controls switch it on for the widget on their object.</summary>
    public bool raycastTarget { get; set; }

    /// <summary>
    /// A perspective centre (any component implementing <see cref="IUIPerspectiveCenter"/>): when set, vertices are
    /// pulled towards it by cameraDistance / ((z - centre z) + cameraDistance) in world space.
    /// </summary>
    public Component? perspectiveCenter { get; set; }

    public Color color
    {
        get => mColor;
        set { if (mColor != value) { mColor = value; MarkAsChanged(); } }
    }

    public override float alpha
    {
        get => mColor.a;
        set { float a = Math.Clamp(value, 0f, 1f); if (mColor.a != a) { mColor.a = a; MarkAsChanged(); } }
    }

    internal override float OwnAlpha => mColor.a;

    public Pivot pivot
    {
        get => mPivot;
        set { if (mPivot != value) { mPivot = value; MarkAsChanged(); } }
    }

    /// <summary>The pivot as a fraction of the size from the bottom-left corner.</summary>
    public Vector2 pivotOffset => PivotOffset(mPivot);

    public static Vector2 PivotOffset(Pivot p) => p switch
    {
        Pivot.TopLeft => new(0f, 1f),
        Pivot.Top => new(0.5f, 1f),
        Pivot.TopRight => new(1f, 1f),
        Pivot.Left => new(0f, 0.5f),
        Pivot.Center => new(0.5f, 0.5f),
        Pivot.Right => new(1f, 0.5f),
        Pivot.BottomLeft => new(0f, 0f),
        Pivot.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };

    public int width
    {
        get => mWidth;
        set { int v = Math.Max(minWidth, value); if (v != mWidth) { mWidth = v; MarkAsChanged(); } }
    }

    public int height
    {
        get => mHeight;
        set { int v = Math.Max(minHeight, value); if (v != mHeight) { mHeight = v; MarkAsChanged(); } }
    }

    public virtual int minWidth => 2;
    public virtual int minHeight => 2;

    /// <summary>Draw order inside the panel: higher draws later (on top) and is hit first.</summary>
    public int depth
    {
        get => mDepth;
        set
        {
            if (mDepth == value) return;
            mDepth = value;
            mPanel?.SortWidgets();
        }
    }

    /// <summary>The panel that draws this widget (the nearest one on this object or above it).</summary>
    public UIPanel? panel => mPanel;

    /// <summary>The texture the widget samples; null for text and for widgets that draw nothing.</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>True when the widget's quads sample the glyph atlas rather than <see cref="mainTexture"/>.</summary>
    public virtual bool drawsText => false;

    /// <summary>Whether the widget produces a draw call entry even without vertices (hosted effects).</summary>
    public virtual bool hasVertices => geometry.hasVertices;

    /// <summary>Gives the widget a draw call of its own, flagged as an effect call, kept even without vertices.</summary>
    public virtual bool isEffect => false;

    /// <summary>The draw call this widget is batched into, when it has one.</summary>
    public UIDrawCall? drawCall => mPanel is { } p && DrawCallIndex >= 0 && DrawCallIndex < p.Calls.Count ? p.Calls[DrawCallIndex] : null;

    /// <summary>Visible: enabled, in the hierarchy, not fully transparent and inside its panel's clip region.</summary>
    public bool isVisible => isActiveAndEnabled && finalAlpha > 0.001f && (mPanel?.IsVisible(this) ?? false);

    /// <summary>Asks for the vertices to be built again before the next draw.</summary>
    public void MarkAsChanged() => mChanged = true;

    internal bool Changed => mChanged;

    private Vector4 mDrawRegion = new(0, 0, 1, 1);

    /// <summary>The part of the rectangle drawn, as fractions: x left, y bottom, z right, w top (progress bars shrink it).</summary>
    public Vector4 drawRegion
    {
        get => mDrawRegion;
        set { if (mDrawRegion != value) { mDrawRegion = value; MarkAsChanged(); } }
    }

    /// <summary>The drawn rectangle's edges in local space: x left, y bottom, z right, w top.</summary>
    public virtual Vector4 drawingDimensions
    {
        get
        {
            var p = pivotOffset;
            float x0 = -p.X * mWidth, y0 = -p.Y * mHeight;
            var d = mDrawRegion;
            return new Vector4(x0 + d.X * mWidth, y0 + d.Y * mHeight, x0 + d.Z * mWidth, y0 + d.W * mHeight);
        }
    }

    public override Vector3[] localCorners
    {
        get
        {
            var p = pivotOffset;
            float x0 = -p.X * mWidth, y0 = -p.Y * mHeight, x1 = x0 + mWidth, y1 = y0 + mHeight;
            return LocalCorners(x0, y0, x1, y1);
        }
    }


    /// <summary>Anchors all four sides to <paramref name="t"/>, keeping each side's relative and absolute values.</summary>
    public void SetAnchor(Transform? t)
    {
        leftAnchor.target = t;
        rightAnchor.target = t;
        bottomAnchor.target = t;
        topAnchor.target = t;
    }

    /// <summary>Anchors all four sides to <paramref name="t"/> with the given relative points and offsets.</summary>
    public void SetAnchor(Transform? t, float left, float leftOffset, float bottom, float bottomOffset, float right, float rightOffset, float top, float topOffset)
    {
        leftAnchor.Set(t, left, leftOffset);
        bottomAnchor.Set(t, bottom, bottomOffset);
        rightAnchor.Set(t, right, rightOffset);
        topAnchor.Set(t, top, topOffset);
    }

    public bool isAnchored => leftAnchor.isSet || rightAnchor.isSet || bottomAnchor.isSet || topAnchor.isSet;

    /// <summary>Builds the widget's quads into <paramref name="g"/>, in local space, with the widget's own colour.</summary>
    public virtual void OnFill(UIGeometry g) { }

    /// <summary>Rebuilds the quads when something asked for it; true when they were rebuilt.</summary>
    internal bool UpdateGeometry()
    {
        if (!mChanged) return false;
        mChanged = false;
        geometry.Clear();
        OnFill(geometry);
        return true;
    }

    /// <summary>Places and sizes the widget by its anchors.</summary>
    internal void UpdateAnchors()
    {
        if (!isAnchored) return;
        var parent = transform.parent;
        var s = transform.localScale;
        var p = pivotOffset;
        var lp = transform.localPosition;
        float left = lp.X - p.X * mWidth * s.X, right = left + mWidth * s.X;
        float bottom = lp.Y - p.Y * mHeight * s.Y, top = bottom + mHeight * s.Y;
        float nl = left, nr = right, nb = bottom, nt = top;
        bool l = Side(leftAnchor, parent, true, ref nl), r = Side(rightAnchor, parent, true, ref nr);
        bool b = Side(bottomAnchor, parent, false, ref nb), t = Side(topAnchor, parent, false, ref nt);
        if (l && !r) nr = nl + (right - left);
        else if (r && !l) nl = nr - (right - left);
        if (b && !t) nt = nb + (top - bottom);
        else if (t && !b) nb = nt - (top - bottom);
        if (nl == left && nr == right && nb == bottom && nt == top) return;
        float sx = s.X == 0 ? 1 : s.X, sy = s.Y == 0 ? 1 : s.Y;
        int w = Math.Max(minWidth, (int)MathF.Round((nr - nl) / sx));
        int h = Math.Max(minHeight, (int)MathF.Round((nt - nb) / sy));
        width = w;
        height = h;
        transform.localPosition = new Vector3(nl + p.X * (nr - nl), nb + p.Y * (nt - nb), lp.Z);
    }

    private bool Side(UIAnchorPoint a, Transform? parent, bool horizontal, ref float value)
    {
        if (a.target is null || !EngineObject.Exists(a.target)) return false;
        if (!UITools.TargetEdges(a.target, parent, out var edges)) return false;
        float lo = horizontal ? edges.X : edges.Y, hi = horizontal ? edges.Z : edges.W;
        value = lo + (hi - lo) * a.relative + a.absolute;
        return true;
    }

    protected internal override void OnEnable()
    {
        mChanged = true;
        System?.Register(this);
    }

    protected internal override void OnDisable()
    {
        System?.Unregister(this);
        SetPanel(null);
    }

    /// <summary>Finds the panel again (the widget may have moved); the system calls this every frame.</summary>
    internal void RefreshPanel()
    {
        var p = UITools.FindInParents<UIPanel>(gameObject);
        if (p is not null && !p.isActiveAndEnabled) p = null;
        if (p != mPanel) SetPanel(p);
    }

    private void SetPanel(UIPanel? p)
    {
        mPanel?.RemoveWidget(this);
        mPanel = p;
        mPanel?.AddWidget(this);
        mChanged = true;
    }

    // --- what the panel caches to see changes ------------------------------------------------
    internal int CachedTransformVersion = -1;
    internal float CachedAlpha = -1f;
    internal Color CachedAdd;
    internal Texture? CachedTextureRef;
    internal Matrix4x4 CachedMatrix;
    internal Component? CachedCentre;
    internal Vector3 CachedCentrePosition;
    internal float CachedCentreDistance;
    internal int DrawCallIndex = -1;
}

/// <summary>A widget's perspective centre: vertices are pulled towards its world position.</summary>
public interface IUIPerspectiveCenter
{
    float cameraDistance { get; }
    Transform transform { get; }
}
