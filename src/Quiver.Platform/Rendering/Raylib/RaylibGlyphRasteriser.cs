/*
 * Has raylib rasterise all requested codepoints in one call, then passes each glyph's bitmap to
 * the sink and frees the native array even if the sink throws.
 */
using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>Rasterises glyphs with raylib's font loader (CPU only: it needs no window).</summary>
internal sealed unsafe class RaylibGlyphRasteriser : IGlyphRasteriser
{
    public void Rasterise(byte[] fontData, int size, int[] codepoints, GlyphBitmap sink)
    {
        GlyphInfo* infos;
        fixed (byte* d = fontData)
        fixed (int* c = codepoints)
            infos = Raylib.LoadFontData(d, fontData.Length, size, c, codepoints.Length, FontType.Default);
        if (infos == null) return;
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var img = infos[i].Image;
                // Glyphs without pixels never reach the sink, so its indices, which are positions
                // in codepoints, can have gaps.
                if (img.Data == null || img.Width <= 0 || img.Height <= 0) continue;
                // One byte per pixel, in native memory that is valid only until the unload below.
                sink(i, img.Width, img.Height, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height));
            }
        }
        finally { Raylib.UnloadFontData(infos, codepoints.Length); }
    }
}
