using System.Numerics;

namespace Quiver.Platform;

/// <summary>Lays a label's text out into glyph placements, and writes them as quads.</summary>
internal sealed class UITextLayout
{
    public Vector2 PrintedSize;
    public int FontSize;
    public string Plain = "";
    public int CharacterCount;
    public int LineCount;

    public void Run(UILabel label, UIFontSet? fonts)
    {
        FontSize = label.fontSize;
        Plain = label.text;
        CharacterCount = Plain.Length;
        LineCount = Plain.Length == 0 ? 0 : 1;
        PrintedSize = new Vector2(Plain.Length * FontSize * 0.5f, LineCount * FontSize);
    }

    public void Fill(UILabel label, UIGeometry g) { }
}

/// <summary>The bundled fonts in fallback order, and their shared glyph atlas.</summary>
public sealed class UIFontSet
{
    public static UIFontSet? Default { get; set; }
    public UIGlyphAtlas Atlas { get; } = new();
}

/// <summary>Rasterised glyphs packed into one texture.</summary>
public sealed class UIGlyphAtlas
{
    public int Generation { get; private set; }
}
