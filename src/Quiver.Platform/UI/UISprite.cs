/*
 * Turns one named atlas entry into vertices for a widget. The setters call MarkAsChanged only when
 * a value really differs, and OnFill then looks the sprite up and passes its texture rectangle and
 * the drawing rectangle, both as left, bottom, right, top, to the branch for the current type.
 * Simple, sliced, tiled and straight fills add whole quads. Radial fills go from FillFilled
 * through AddSweep to Put, which places each vertex by a normalised point shared by position and
 * texture.
 */
using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// A sprite from a <see cref="UIAtlas"/>: stretched (simple), nine-sliced by the sprite's border, tiled, or
/// filled part-way horizontally, vertically or radially (90, 180 or 360 degrees).
/// </summary>
[TemplateComponent]
public class UISprite : UIWidget
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillDirection { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    private UIAtlas? mAtlas;
    private string mSpriteName = "";
    private Type mType = Type.Simple;
    private FillDirection mFillDirection = FillDirection.Radial360;
    private float mFillAmount = 1f;
    private bool mInvert, mFillCenter = true;

    public UIAtlas? atlas
    {
        get => mAtlas;
        set { if (mAtlas != value) { mAtlas = value; MarkAsChanged(); } }
    }

    public string spriteName
    {
        get => mSpriteName;
        // Null is stored as an empty string, so the lookup by name never receives null.
        set { value ??= ""; if (mSpriteName != value) { mSpriteName = value; MarkAsChanged(); } }
    }

    public Type type
    {
        get => mType;
        set { if (mType != value) { mType = value; MarkAsChanged(); } }
    }

    public FillDirection fillDirection
    {
        get => mFillDirection;
        set { if (mFillDirection != value) { mFillDirection = value; MarkAsChanged(); } }
    }

    /// <summary>The filled share, 0 to 1 (filled sprites only).</summary>
    public float fillAmount
    {
        get => mFillAmount;
        // The value is clamped before it is compared, so setting 1.5 on a sprite already at 1
        // marks nothing as changed.
        set { float v = Math.Clamp(value, 0f, 1f); if (mFillAmount != v) { mFillAmount = v; MarkAsChanged(); } }
    }

    /// <summary>Fill from the other side (horizontal, vertical) or counter-clockwise (radial).</summary>
    public bool invert
    {
        get => mInvert;
        set { if (mInvert != value) { mInvert = value; MarkAsChanged(); } }
    }

    /// <summary>Whether a sliced sprite draws its middle.</summary>
    public bool fillCenter
    {
        get => mFillCenter;
        set { if (mFillCenter != value) { mFillCenter = value; MarkAsChanged(); } }
    }

    /// <summary>
    /// Looked up again on every read, so a new atlas or name needs no cached entry to be dropped;
    /// null without an atlas.
    /// </summary>
    public UISpriteData? sprite => mAtlas?.GetSprite(mSpriteName);

    public override Texture? mainTexture => mAtlas?.texture;

    /// <summary>Sizes the widget to its sprite's pixels.</summary>
    public void MakePixelPerfect()
    {
        // With no sprite found, the widget keeps the size it has.
        if (sprite is not { } s) return;
        width = s.width;
        height = s.height;
    }

    public override void OnFill(UIGeometry g)
    {
        if (mAtlas is null || sprite is not { } s) return;
        var uv = mAtlas.UvRect(s);
        var r = drawingDimensions;
        var c = color;
        switch (mType)
        {
            case Type.Simple: g.AddQuad(r.X, r.Y, r.Z, r.W, uv.X, uv.Y, uv.Z, uv.W, c); break;
            case Type.Sliced: FillSliced(g, s, r, uv, c); break;
            case Type.Tiled: FillTiled(g, s, r, uv, c); break;
            case Type.Filled: FillFilled(g, r, uv, c); break;
        }
    }

    private void FillSliced(UIGeometry g, UISpriteData s, Vector4 r, Vector4 uv, Color c)
    {
        // A sprite without a border becomes one stretched quad, and fillCenter has no effect on
        // it.
        if (!s.hasBorder) { g.AddQuad(r.X, r.Y, r.Z, r.W, uv.X, uv.Y, uv.Z, uv.W, c); return; }
        float w = r.Z - r.X, h = r.W - r.Y;
        float bl = s.borderLeft, br = s.borderRight, bb = s.borderBottom, bt = s.borderTop;
        // borders wider than the widget shrink in proportion
        if (bl + br > w && bl + br > 0) { float k = w / (bl + br); bl *= k; br *= k; }
        // For example, borders of 30 and 10 in a height of 20 give k = 0.5, so they become 15 and
        // 5 and just meet. The second test keeps a zero sum out of the division.
        if (bb + bt > h && bb + bt > 0) { float k = h / (bb + bt); bb *= k; bt *= k; }
        // Four cut lines per axis bound three columns and three rows: cell i runs from entry i to
        // entry i + 1.
        Span<float> xs = stackalloc float[] { r.X, r.X + bl, r.Z - br, r.Z };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bb, r.W - bt, r.W };
        float tw = mAtlas!.texture.width, th = mAtlas.texture.height;
        // These cuts use the sprite's own border sizes, not the shrunken ones, so a border
        // squeezed on screen still shows its whole image instead of a cropped part.
        Span<float> us = stackalloc float[] { uv.X, uv.X + s.borderLeft / tw, uv.Z - s.borderRight / tw, uv.Z };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y + s.borderBottom / th, uv.W - s.borderTop / th, uv.W };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !mFillCenter) continue;
                // A missing border, or shrunken borders that meet, leaves a cell with no area,
                // which needs no quad.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                g.AddQuad(xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1], c);
            }
    }

    private static void FillTiled(UIGeometry g, UISpriteData s, Vector4 r, Vector4 uv, Color c)
    {
        // At least 1, because these are the loop steps: a step of 0 would never reach the far
        // edge.
        float tw = Math.Max(1, s.width), th = Math.Max(1, s.height);
        // The 0.01 margin keeps rounding from adding a sliver of a tile at the far edge.
        for (float y = r.Y; y < r.W - 0.01f; y += th)
        {
            float y1 = MathF.Min(y + th, r.W);
            // The last row is cropped, not squashed. A 32 high sprite on a height of 80 gives rows
            // at 0, 32 and 64; the last is 16 high, so v1 stops halfway up the image.
            float v1 = uv.Y + (uv.W - uv.Y) * ((y1 - y) / th);
            for (float x = r.X; x < r.Z - 0.01f; x += tw)
            {
                float x1 = MathF.Min(x + tw, r.Z);
                float u1 = uv.X + (uv.Z - uv.X) * ((x1 - x) / tw);
                g.AddQuad(x, y, x1, y1, uv.X, uv.Y, u1, v1, c);
            }
        }
    }

    private void FillFilled(UIGeometry g, Vector4 r, Vector4 uv, Color c)
    {
        float f = mFillAmount;
        if (f <= 0.0005f) return;
        switch (mFillDirection)
        {
            case FillDirection.Horizontal:
            {
                // Position and texture are cut at the same share, so the image is uncovered rather
                // than stretched. At 0.25 on a width of 200 the quad covers 0 to 50, or 150 to 200
                // when inverted, with the matching quarter of the image.
                float cut = r.X + (r.Z - r.X) * f, ucut = uv.X + (uv.Z - uv.X) * f;
                if (!mInvert) g.AddQuad(r.X, r.Y, cut, r.W, uv.X, uv.Y, ucut, uv.W, c);
                else g.AddQuad(r.Z - (cut - r.X), r.Y, r.Z, r.W, uv.Z - (ucut - uv.X), uv.Y, uv.Z, uv.W, c);
                return;
            }
            case FillDirection.Vertical:
            {
                float cut = r.Y + (r.W - r.Y) * f, vcut = uv.Y + (uv.W - uv.Y) * f;
                if (!mInvert) g.AddQuad(r.X, r.Y, r.Z, cut, uv.X, uv.Y, uv.Z, vcut, c);
                else g.AddQuad(r.X, r.W - (cut - r.Y), r.Z, r.W, uv.X, uv.W - (vcut - uv.Y), uv.Z, uv.W, c);
                return;
            }
        }
        // radial: quadrants around a centre, each swept from its first edge towards its second, clockwise
        // (counter-clockwise when inverted); a quadrant is described in the rectangle's normalised space
        var centre = mFillDirection switch
        {
            FillDirection.Radial90 => new Vector2(0f, 0f),
            FillDirection.Radial180 => new Vector2(0.5f, 0f),
            _ => new Vector2(0.5f, 0.5f),
        };
        // Edges are offsets from the centre in normalised units, listed clockwise, so each
        // quadrant's end is the next one's start.
        Span<Vector2> starts = stackalloc Vector2[4];
        Span<Vector2> ends = stackalloc Vector2[4];
        int n;
        switch (mFillDirection)
        {
            case FillDirection.Radial90:
                starts[0] = new(0, 1); ends[0] = new(1, 0); n = 1; break;
            case FillDirection.Radial180:
                starts[0] = new(-0.5f, 0); ends[0] = new(0, 1);
                starts[1] = new(0, 1); ends[1] = new(0.5f, 0); n = 2; break;
            default:
                starts[0] = new(0, 0.5f); ends[0] = new(0.5f, 0);
                starts[1] = new(0.5f, 0); ends[1] = new(0, -0.5f);
                starts[2] = new(0, -0.5f); ends[2] = new(-0.5f, 0);
                starts[3] = new(-0.5f, 0); ends[3] = new(0, 0.5f); n = 4; break;
        }
        for (int q = 0; q < n; q++)
        {
            // Inverting walks the quadrants from last to first and also swaps each one's edges
            // below; both are needed for one unbroken sweep the other way.
            int k = mInvert ? n - 1 - q : q;
            // Each quadrant takes its part of the total: 0.6 over four gives 2.4, so the amounts
            // are 1, 1, 0.4 and 0. They only fall, so the first empty one ends the loop.
            float amount = Math.Clamp(f * n - q, 0f, 1f);
            if (amount <= 0f) break;
            var e1 = mInvert ? ends[k] : starts[k];
            var e2 = mInvert ? starts[k] : ends[k];
            AddSweep(g, r, uv, c, centre, e1, e2, amount);
        }
    }

    /// <summary>The part of the parallelogram centre + a e1 + b e2 (a, b in 0..1) within <paramref name="amount"/> x 90 degrees of e1.</summary>
    private static void AddSweep(UIGeometry g, Vector4 r, Vector4 uv, Color c, Vector2 centre, Vector2 e1, Vector2 e2, float amount)
    {
        // The angle is measured in the unit square of a and b, so in a rectangle that is not
        // square the cut is stretched along with it.
        float angle = amount * MathF.PI * 0.5f;
        Vector2 p0 = new(0, 0), p1 = new(1, 0), p2, p3;
        // Up to 45 degrees the cut leaves through the side a = 1, and p3 repeats p2 so that the
        // triangle still has four vertices. Beyond that it leaves through b = 1: an amount of 0.75
        // is 67.5 degrees, so p3 is (0.414, 1). A full quadrant skips the tangent.
        if (amount >= 0.9999f) { p2 = new(1, 1); p3 = new(0, 1); }
        else if (angle <= MathF.PI * 0.25f) { p2 = new(1, MathF.Tan(angle)); p3 = p2; }
        else { p2 = new(1, 1); p3 = new(MathF.Tan(MathF.PI * 0.5f - angle), 1); }
        g.Ensure(4);
        Put(g, r, uv, c, centre + e1 * p0.X + e2 * p0.Y);
        Put(g, r, uv, c, centre + e1 * p1.X + e2 * p1.Y);
        Put(g, r, uv, c, centre + e1 * p2.X + e2 * p2.Y);
        Put(g, r, uv, c, centre + e1 * p3.X + e2 * p3.Y);
    }

    /// <summary>
    /// One normalised point drives both position and texture, so each part of the image stays where
    /// the full sprite would show it.
    /// </summary>
    private static void Put(UIGeometry g, Vector4 r, Vector4 uv, Color c, Vector2 n) =>
        g.Add(new Vector3(r.X + (r.Z - r.X) * n.X, r.Y + (r.W - r.Y) * n.Y, 0),
              new Vector2(uv.X + (uv.Z - uv.X) * n.X, uv.Y + (uv.W - uv.Y) * n.Y), c);
}
