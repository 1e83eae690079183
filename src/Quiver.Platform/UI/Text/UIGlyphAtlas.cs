namespace Quiver.Platform;

/// <summary>A glyph's place in the atlas and its bitmap's offset from the pen (pixels, y down from the baseline).</summary>
public readonly struct UIGlyph
{
    public readonly int x, y, width, height, offsetX, offsetY;

    public UIGlyph(int x, int y, int w, int h, int ox, int oy)
    {
        this.x = x; this.y = y; width = w; height = h; offsetX = ox; offsetY = oy;
    }

    public bool isEmpty => width == 0 || height == 0;
}

/// <summary>
/// Glyphs of every font and pixel size labels use, packed in rows into one texture (white, coverage in
/// alpha). Places are given out at once, headless too; the pixels are drawn by <see cref="Flush"/>, which the
/// renderer calls with its <see cref="IGlyphRasteriser"/> before it draws. When the texture is full it starts again (larger, up to 4096 square) and
/// bumps <see cref="Generation"/>, so labels lay themselves out anew.
/// </summary>
public sealed class UIGlyphAtlas
{
    private const int Padding = 2, MaxSize = 4096;

    private readonly UIFontSet mFonts;
    private readonly Dictionary<long, UIGlyph> mGlyphs = new();
    private readonly List<long> mPending = new();
    private int mCursorX = Padding, mCursorY = Padding, mRowHeight;

    internal UIGlyphAtlas(UIFontSet fonts)
    {
        mFonts = fonts;
        texture = NewTexture(1024);
    }

    public Texture2D texture { get; private set; }
    public int Generation { get; private set; }
    public int GlyphCount { get { lock (mGlyphs) return mGlyphs.Count; } }
    public int PendingCount { get { lock (mGlyphs) return mPending.Count; } }

    private static Texture2D NewTexture(int size)
    {
        var t = new Texture2D(size, size) { wrapMode = TextureWrap.Clamp, name = "UI glyphs" };
        return t;
    }

    private static long Key(int font, int size, int codepoint) => ((long)font << 40) | ((long)size << 24) | (uint)codepoint;

    /// <summary>The glyph of a character of a font at a pixel size, placing it in the atlas when new.</summary>
    public UIGlyph Get(int font, int size, int codepoint)
    {
        long key = Key(font, size, codepoint);
        lock (mGlyphs)
        {
            if (mGlyphs.TryGetValue(key, out var g)) return g;
            var f = mFonts.fonts[font];
            int glyph = f.GlyphIndex(codepoint);
            if (!f.PixelBox(glyph, size, out int x0, out int y0, out int x1, out int y1))
            {
                g = default;
                mGlyphs[key] = g;
                return g;
            }
            int w = x1 - x0, h = y1 - y0;
            if (!Place(w, h, out int px, out int py))
            {
                Reset(Math.Min(MaxSize, texture.width * 2));
                if (!Place(w, h, out px, out py)) { mGlyphs[key] = default; return default; }
            }
            g = new UIGlyph(px, py, w, h, x0, y0);
            mGlyphs[key] = g;
            mPending.Add(key);
            return g;
        }
    }

    private bool Place(int w, int h, out int x, out int y)
    {
        int size = texture.width;
        if (mCursorX + w + Padding > size)
        {
            mCursorX = Padding;
            mCursorY += mRowHeight + Padding;
            mRowHeight = 0;
        }
        if (mCursorY + h + Padding > size || w + 2 * Padding > size) { x = y = 0; return false; }
        x = mCursorX;
        y = mCursorY;
        mCursorX += w + Padding;
        mRowHeight = Math.Max(mRowHeight, h);
        return true;
    }

    private void Reset(int size)
    {
        mGlyphs.Clear();
        mPending.Clear();
        mCursorX = mCursorY = Padding;
        mRowHeight = 0;
        if (size != texture.width) texture = NewTexture(size);
        else Array.Clear(texture.Pixels);
        texture.Apply();
        Generation++;
    }

    /// <summary>Draws the pixels of every glyph placed since the last flush through <paramref name="rasteriser"/>; true when the texture changed.</summary>
    public bool Flush(IGlyphRasteriser rasteriser)
    {
        lock (mGlyphs)
        {
            if (mPending.Count == 0) return false;
            mPending.Sort();
            int start = 0;
            var codes = new List<int>();
            while (start < mPending.Count)
            {
                long group = mPending[start] >> 24;
                int end = start;
                codes.Clear();
                while (end < mPending.Count && mPending[end] >> 24 == group) codes.Add((int)(mPending[end++] & 0xFFFFFF));
                int font = (int)(group >> 16), size = (int)(group & 0xFFFF);
                Rasterise(rasteriser, mFonts.fonts[font], size, codes, font);
                start = end;
            }
            mPending.Clear();
            texture.Apply();
            return true;
        }
    }

    private void Rasterise(IGlyphRasteriser rasteriser, TrueTypeFont font, int size, List<int> codes, int fontIndex)
    {
        var cps = codes.ToArray();
        var pixels = texture.Pixels;
        int tw = texture.width;
        rasteriser.Rasterise(font.Data, size, cps, (i, bw, bh, coverage) =>
        {
            if (!mGlyphs.TryGetValue(Key(fontIndex, size, cps[i]), out var g) || g.isEmpty) return;
            int w = Math.Min(g.width, bw), h = Math.Min(g.height, bh);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int o = ((g.y + y) * tw + g.x + x) * 4;
                    pixels[o] = 255; pixels[o + 1] = 255; pixels[o + 2] = 255;
                    pixels[o + 3] = coverage[y * bw + x];
                }
        });
    }
}

/// <summary>Receives one glyph's coverage bitmap (one byte a pixel, rows top down) from a rasteriser.</summary>
public delegate void GlyphBitmap(int index, int width, int height, ReadOnlySpan<byte> coverage);

/// <summary>Turns a font's characters at a pixel size into coverage bitmaps; the render backend provides one.</summary>
public interface IGlyphRasteriser
{
    /// <summary>Calls <paramref name="sink"/> once for each of <paramref name="codepoints"/> that has a bitmap, with its index in the array.</summary>
    void Rasterise(byte[] fontData, int size, int[] codepoints, GlyphBitmap sink);
}
