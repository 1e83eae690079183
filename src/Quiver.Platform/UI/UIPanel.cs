using System.Numerics;

namespace Quiver.Platform;

public enum UIClipping { None, SoftClip }

/// <summary>
/// Collects the widgets below it and draws them in depth order as a few batched draw calls. Panels draw
/// in the order of their <see cref="depth"/> (and their root's order); a clipping panel shows only what lies
/// inside its clip region, fading out over the soft edge.
/// </summary>
[TemplateComponent]
public sealed class UIPanel : UIRect
{
    private int mDepth;
    private UIClipping mClipping;
    private Vector4 mClipRegion = new(0, 0, 300, 200);
    private Vector2 mClipOffset, mClipSoftness = new(4, 4);

    internal readonly List<UIWidget> Widgets = new();
    internal readonly List<UIDrawCall> Calls = new();
    internal bool SortDirty = true;
    internal bool Rebuild = true;
    internal int Order;

    /// <summary>Panels draw in this order (higher on top) among the panels of their root's order.</summary>
    public int depth
    {
        get => mDepth;
        set
        {
            if (mDepth == value) return;
            mDepth = value;
            System?.PanelsMoved();
        }
    }

    /// <summary>The enabled panels of the running loop.</summary>
    public static IReadOnlyList<UIPanel> list => EngineLoop.Current is { } loop ? UISystem.For(loop).Panels : Array.Empty<UIPanel>();

    /// <summary>One above the highest depth of every panel that exists (0 when there is none).</summary>
    public static int nextUnusedDepth
    {
        get
        {
            var panels = list;
            if (panels.Count == 0) return 0;
            int max = int.MinValue;
            for (int i = 0; i < panels.Count; i++) max = Math.Max(max, panels[i].depth);
            return max == int.MaxValue ? max : max + 1;
        }
    }

    public UIClipping clipping
    {
        get => mClipping;
        set { if (mClipping != value) { mClipping = value; Rebuild = true; } }
    }

    /// <summary>The clip region in the panel's space: centre x, y and size width, height.</summary>
    public Vector4 baseClipRegion
    {
        get => mClipRegion;
        set { if (mClipRegion != value) { mClipRegion = value; OnClipChanged(); } }
    }

    /// <summary>Moves the clip region (scroll views move the panel and shift this the other way).</summary>
    public Vector2 clipOffset
    {
        get => mClipOffset;
        set { if (mClipOffset != value) { mClipOffset = value; OnClipChanged(); } }
    }

    /// <summary>Width of the fading edge in units, in x and y.</summary>
    public Vector2 clipSoftness
    {
        get => mClipSoftness;
        set { mClipSoftness = Vector2.Max(Vector2.Zero, value); Rebuild = true; }
    }

    public bool hasClipping => mClipping != UIClipping.None;

    /// <summary>The number of clipping panels from this one up.</summary>
    public int clipCount
    {
        get
        {
            int n = 0;
            for (var p = this; p is not null; p = p.parentPanel) if (p.hasClipping) n++;
            return n;
        }
    }

    /// <summary>The next panel above this one in the hierarchy.</summary>
    public UIPanel? parentPanel => transform.parent is { } t ? UITools.FindInParents<UIPanel>(t.gameObject) : null;

    /// <summary>The clip region moved by the offset (centre x, y, width, height), or the screen when not clipping.</summary>
    public Vector4 finalClipRegion
    {
        get
        {
            if (hasClipping) return new Vector4(mClipRegion.X + mClipOffset.X, mClipRegion.Y + mClipOffset.Y, mClipRegion.Z, mClipRegion.W);
            var size = viewSize;
            return new Vector4(mClipOffset.X, mClipOffset.Y, size.X, size.Y);
        }
    }

    /// <summary>The clip range the draw calls use: centre x, y and half sizes, in the panel's space.</summary>
    public Vector4 drawCallClipRange
    {
        get
        {
            var r = finalClipRegion;
            return new Vector4(r.X, r.Y, r.Z * 0.5f, r.W * 0.5f);
        }
    }

    /// <summary>The size of what the panel shows: the clip region, or the screen in this panel's root units.</summary>
    public Vector2 viewSize
    {
        get
        {
            if (hasClipping) return new Vector2(mClipRegion.Z, mClipRegion.W);
            return root is { } r ? r.visibleSize : new Vector2(Screen.width, Screen.height);
        }
    }

    /// <summary>Called whenever the clip region moves (scrolling).</summary>
    public Action<UIPanel>? onClipMove;

    private void OnClipChanged()
    {
        Rebuild = true;
        onClipMove?.Invoke(this);
    }

    public override Vector3[] localCorners
    {
        get
        {
            var r = finalClipRegion;
            float x0 = r.X - r.Z * 0.5f, y0 = r.Y - r.W * 0.5f, x1 = x0 + r.Z, y1 = y0 + r.W;
            return LocalCorners(x0, y0, x1, y1);
        }
    }

    /// <summary>Whether any part of the widget lies inside this panel's clip region (always for unclipped panels).</summary>
    public bool IsVisible(UIWidget w)
    {
        if (!hasClipping) return true;
        var inv = transform.worldToLocalMatrix;
        var c = w.worldCorners;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(c[i], inv);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        var r = finalClipRegion;
        float hx = r.Z * 0.5f, hy = r.W * 0.5f;
        return maxX >= r.X - hx && minX <= r.X + hx && maxY >= r.Y - hy && minY <= r.Y + hy;
    }

    /// <summary>Whether a world point lies inside the clip region (always for unclipped panels).</summary>
    public bool IsVisible(Vector3 worldPoint)
    {
        if (!hasClipping) return true;
        var p = Vector3.Transform(worldPoint, transform.worldToLocalMatrix);
        var r = finalClipRegion;
        return MathF.Abs(p.X - r.X) <= r.Z * 0.5f && MathF.Abs(p.Y - r.Y) <= r.W * 0.5f;
    }

    /// <summary>
    /// How far content spanning <paramref name="min"/>-<paramref name="max"/> (in this panel's space) must move
    /// to lie within the clip region: content larger than the region keeps its near edge at the region's edge.
    /// </summary>
    public Vector3 CalculateConstrainOffset(Vector2 min, Vector2 max)
    {
        var r = finalClipRegion;
        var soft = hasClipping ? mClipSoftness : Vector2.Zero;
        float hx = r.Z * 0.5f - soft.X, hy = r.W * 0.5f - soft.Y;
        return new Vector3(Constrain(min.X, max.X, r.X - hx, r.X + hx, true), Constrain(min.Y, max.Y, r.Y - hy, r.Y + hy, false), 0);
    }

    private static float Constrain(float min, float max, float lo, float hi, bool horizontal)
    {
        float size = max - min, view = hi - lo;
        if (size <= view)
        {
            // small content stays inside the view
            if (min < lo) return lo - min;
            if (max > hi) return hi - max;
            return 0f;
        }
        // large content: horizontal lists keep their left edge, vertical ones their top edge
        if (horizontal)
        {
            if (min > lo) return lo - min;
            if (max < hi) return hi - max;
        }
        else
        {
            if (max < hi) return hi - max;
            if (min > lo) return lo - min;
        }
        return 0f;
    }

    /// <summary>The draw calls built for this panel in the last frame.</summary>
    public IReadOnlyList<UIDrawCall> drawCalls => Calls;

    /// <summary>The widgets the panel draws, in depth order.</summary>
    public IReadOnlyList<UIWidget> widgets => Widgets;

    internal void AddWidget(UIWidget w)
    {
        Widgets.Add(w);
        SortDirty = true;
    }

    internal void RemoveWidget(UIWidget w)
    {
        Widgets.Remove(w);
        Rebuild = true;
    }

    internal void SortWidgets() => SortDirty = true;

    /// <summary>Builds every draw call of the panel again at the next frame's end.</summary>
    public void Refresh()
    {
        Rebuild = true;
        for (int i = 0; i < Widgets.Count; i++) Widgets[i].MarkAsChanged();
    }

    protected internal override void OnEnable() => System?.Register(this);

    protected internal override void OnDisable()
    {
        System?.Unregister(this);
        for (int i = Widgets.Count - 1; i >= 0; i--) Widgets[i].RefreshPanel();
        Widgets.Clear();
        Calls.Clear();
    }
}
