using System.Numerics;
using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>
/// Draws the immediate-mode GUI's boxes and texts over the window, last. Text takes its glyphs from the
/// widgets' glyph atlas, each character from the first font of the widgets' set that has it.
/// </summary>
internal sealed class ImmediatePainter
{
    private readonly RaylibGlyphRasteriser mRasteriser = new();

    /// <summary>Draws the last frame's list; returns the number of draws.</summary>
    public int Draw(ImmediateGUISystem gui, GpuResources gpu)
    {
        var list = gui.Draws;
        if (list.Count == 0) return 0;
        var set = UIFontSet.Default;
        // place every glyph first, so that one flush draws them all into the atlas
        if (set is not null)
            for (int i = 0; i < list.Count; i++)
                if (list[i].text is { } t)
                    foreach (var rune in t.EnumerateRunes())
                        if (set.FontFor(rune.Value) is int f and >= 0) set.Atlas.Get(f, list[i].fontSize, rune.Value);
        set?.Atlas.Flush(mRasteriser);
        Raylib_cs.Texture2D atlas = default;
        if (set is not null)
        {
            var tex = set.Atlas.texture;
            atlas = new Raylib_cs.Texture2D { Id = gpu.TextureId(tex), Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        int calls = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i];
            var c = RaylibRenderer.ToRaylib(d.color);
            if (d.text is null)
            {
                var r = new Rectangle(d.rect.x, d.rect.y, d.rect.width, d.rect.height);
                Raylib.DrawRectangleRounded(r, 0.25f, 6, c);
                calls++;
                continue;
            }
            if (set is null) continue;
            float width = GUI.CalcSize(d.text, d.fontSize).X;
            float x = d.centred ? d.rect.x + (d.rect.width - width) / 2f : d.rect.x;
            float top = d.rect.y + (d.rect.height - d.fontSize) / 2f;
            float baseline = top + set.fonts[0].ascent * set.fonts[0].Scale(d.fontSize);
            foreach (var rune in d.text.EnumerateRunes())
            {
                int cp = rune.Value;
                int f = set.FontFor(cp);
                if (f < 0)
                {
                    x += d.fontSize * 0.5f;
                    continue;
                }
                var font = set.fonts[f];
                var g = set.Atlas.Get(f, d.fontSize, cp);
                if (!g.isEmpty)
                    // the atlas is uploaded bottom row first: its rows are read from the bottom, upside down
                    Raylib.DrawTexturePro(atlas, new Rectangle(g.x, atlas.Height - g.y - g.height, g.width, -g.height),
                        new Rectangle(MathF.Round(x + g.offsetX), MathF.Round(baseline + g.offsetY), g.width, g.height), Vector2.Zero, 0f, c);
                x += font.Advance(font.GlyphIndex(cp)) * font.Scale(d.fontSize);
            }
            calls++;
        }
        Rlgl.DrawRenderBatchActive();
        return calls;
    }
}
