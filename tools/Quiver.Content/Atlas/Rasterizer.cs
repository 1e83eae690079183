/*
 * Renders a linked SpriteRecipe to pixels. Render visits each pixel, maps its centre to view units
 * and has DrawLayers blend the layers, first to last, into one premultiplied colour; groups
 * recurse with the point moved into the child space. Distances are in view units until multiplied
 * by ppu, and Coverage turns the resulting pixel distance into an amount of paint. ToStraightBytes
 * then converts the whole image. Sprites must have been through RecipeReader.Read first, since a
 * "use" layer has no children until it is linked.
 */
using System.Numerics;

namespace Quiver.Content.Atlas;

/// <summary>
/// Draws a sprite's layers into premultiplied RGBA pixels. Edges are anti-aliased from the shapes' signed
/// distances, so no supersampling is needed; each pixel is sampled at its centre.
/// </summary>
internal static class Rasterizer
{
    /// <summary>The sprite as straight-alpha RGBA bytes, row by row from the top.</summary>
    public static byte[] Render(SpriteRecipe sprite)
    {
        int w = sprite.Width, h = sprite.Height;
        float ppu = sprite.PixelsPerUnit;
        var px = new Vector4[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var acc = Vector4.Zero;
                // At 2 pixels per unit the first pixel is sampled 0.25 units from the view's
                // corner.
                var p = sprite.ViewOrigin + new Vector2((x + 0.5f) / ppu, (y + 0.5f) / ppu);
                DrawLayers(sprite.Layers, p, ppu, ref acc, 1f);
                px[y * w + x] = acc;
            }
        return ToStraightBytes(px, w, h);
    }

    /// <summary>
    /// mul carries the opacity and clipping of the enclosing groups; children blend straight into
    /// acc, not into a picture of their own.
    /// </summary>
    private static void DrawLayers(List<Layer> layers, Vector2 p, float ppu, ref Vector4 acc, float mul)
    {
        // Starts at 1, so a clipped layer with nothing before it is drawn whole. Each group has
        // its own value, and a group leaves its parent's unchanged.
        float baseCov = 1f;
        foreach (var layer in layers)
        {
            float m = mul * layer.Opacity * (layer.Clip ? baseCov : 1f);
            if (layer.IsGroup)
            {
                // With Scale 2 a child unit spans twice as many pixels, so ppu grows with it and
                // edges keep their softness in pixels.
                if (m > 0) DrawLayers(layer.Children!, layer.ToChild(p), ppu * layer.Scale, ref acc, m);
                continue;
            }
            float soft = layer.Soft;
            float d = layer.Distance(p) * ppu;
            float covFill = Coverage(d, soft);
            // Set before the opacity test, so a layer with opacity 0 can still act as the mask for
            // clipped layers after it.
            if (!layer.Clip) baseCov = covFill;
            if (m <= 0) continue;

            if (layer.Shadow is { } sh)
            {
                // Sampling at p - Offset moves the shape by +Offset, and taking Spread off the
                // distance grows it.
                float ds = (layer.Distance(p - sh.Offset) - sh.Spread) * ppu;
                float blur = sh.Blur * ppu;
                // The blur is half strength at the edge and fades over blur pixels to either side.
                // Below half a pixel the plain edge is used, which also keeps SmoothStep from
                // dividing by zero.
                float a = blur > 0.5f ? 1f - SmoothStep(-blur, blur, ds) : Coverage(ds, 1f);
                Over(ref acc, sh.Color * (a * m));
            }
            var st = layer.Stroke;
            float sw = st is null ? 0 : st.Width * ppu;
            // Drawn as the whole grown shape before the fill, which then covers its inner part; a
            // translucent fill lets the stroke show through.
            if (st is { Align: StrokeAlign.Outside })
            {
                float c = Coverage(d - sw, soft);
                if (!layer.Clip && layer.Fill is null) baseCov = c;
                Over(ref acc, st.Paint.At(p) * (c * m));
            }
            if (layer.Fill is { } fill && covFill > 0) Over(ref acc, fill.At(p) * (covFill * m));
            if (layer.Bevel is { } bv && covFill > 0)
            {
                float bw = MathF.Max(bv.Width * ppu, 0.5f);
                // 1 at the edge, 0 from bw pixels inward.
                float t = 1f - SmoothStep(0f, bw, -d);
                if (t > 0)
                {
                    float e = 0.5f / ppu;
                    // Differences half a pixel to each side give the outward direction of the
                    // edge. As y grows downward, a negative n.Y faces up and gets light.
                    var n = new Vector2(layer.Distance(p + new Vector2(e, 0)) - layer.Distance(p - new Vector2(e, 0)),
                                        layer.Distance(p + new Vector2(0, e)) - layer.Distance(p - new Vector2(0, e)));
                    float len = n.Length();
                    // Where the distance is level, as at a circle's centre, there is no direction
                    // to divide by.
                    if (len > 1e-6f)
                    {
                        float up = -n.Y / len;
                        if (up > 0) Over(ref acc, bv.Light * (up * t * covFill * m));
                        else Over(ref acc, bv.Dark * (-up * t * covFill * m));
                    }
                }
            }
            // Centre and inside strokes go over the fill. The inside one uses max(d, -d - sw),
            // negative only within the band: for a width of 4, d = -1 gives -1 (painted) and d =
            // -6 gives 2 (not).
            if (st is { Align: StrokeAlign.Center })
            {
                float c = Coverage(MathF.Abs(d) - sw * 0.5f, soft);
                if (!layer.Clip && layer.Fill is null) baseCov = c;
                Over(ref acc, st.Paint.At(p) * (c * m));
            }
            else if (st is { Align: StrokeAlign.Inside })
                Over(ref acc, st.Paint.At(p) * (Coverage(MathF.Max(d, -d - sw), soft) * m));
        }
    }

    /// <summary>How much of a pixel a shape covers, from the pixel centre's distance to its edge (pixels).</summary>
    public static float Coverage(float d, float soft) => Math.Clamp(0.5f - d / MathF.Max(soft, 1e-3f), 0f, 1f);

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Works only on premultiplied colours, where source and destination add without a division.
    /// </summary>
    private static void Over(ref Vector4 dst, Vector4 src) => dst = src + dst * (1f - src.W);

    /// <summary>
    /// Un-premultiplies; fully transparent pixels take the colour of their nearest drawn neighbours so that
    /// filtering at a sprite's edge does not pull in black.
    /// </summary>
    private static byte[] ToStraightBytes(Vector4[] px, int w, int h)
    {
        var rgb = new Vector3[px.Length];
        var known = new bool[px.Length];
        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            if (c.W > 1e-4f)
            {
                rgb[i] = new Vector3(c.X, c.Y, c.Z) / c.W;
                known[i] = true;
            }
        }
        // Colour spreads one pixel per pass, so at most four pixels out; farther ones stay black
        // with no alpha. Each pass reads the old flags and sets the new ones, so the result
        // doesn't depend on scan order.
        for (int pass = 0; pass < 4; pass++)
        {
            var next = (bool[])known.Clone();
            bool any = false;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (known[i]) continue;
                    var sum = Vector3.Zero;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx, yy = y + dy;
                            if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                            int j = yy * w + xx;
                            if (!known[j]) continue;
                            sum += rgb[j];
                            n++;
                        }
                    if (n == 0) continue;
                    rgb[i] = sum / n;
                    next[i] = true;
                    any = true;
                }
            known = next;
            if (!any) break;
        }
        var bytes = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            float a = Math.Clamp(px[i].W, 0f, 1f);
            bytes[i * 4 + 0] = ToByte(rgb[i].X);
            bytes[i * 4 + 1] = ToByte(rgb[i].Y);
            bytes[i * 4 + 2] = ToByte(rgb[i].Z);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
