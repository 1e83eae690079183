namespace Quiver.Platform;

/// <summary>
/// The fonts labels draw with, in fallback order: each character comes from the first font that has it
/// (DejaVu Sans for Latin, Greek and Cyrillic, Droid Sans Fallback for CJK, NanumGothic for what is left).
/// All share one glyph atlas.
/// </summary>
public sealed class UIFontSet
{
    public static readonly string[] BundledFonts = { "fonts/DejaVuSans", "fonts/DroidSansFallbackFull", "fonts/NanumGothic" };

    private static UIFontSet? sDefault;
    private static bool sTried;
    private static readonly object sLock = new();
    private readonly Dictionary<int, int> mFontFor = new();

    public UIFontSet(IReadOnlyList<TrueTypeFont> fonts)
    {
        if (fonts.Count == 0) throw new ArgumentException("a font set needs a font", nameof(fonts));
        this.fonts = fonts;
        Atlas = new UIGlyphAtlas(this);
    }

    public IReadOnlyList<TrueTypeFont> fonts { get; }
    public UIGlyphAtlas Atlas { get; }

    /// <summary>The set labels use: the bundled fonts of the running game's content, loaded on first use.</summary>
    public static UIFontSet? Default
    {
        get
        {
            lock (sLock)
            {
                if (sDefault is null && !sTried)
                {
                    sTried = true;
                    sDefault = Load(Resources.Store.Root);
                }
                return sDefault;
            }
        }
        set { lock (sLock) { sDefault = value; sTried = true; } }
    }

    /// <summary>The bundled fonts below a content root; null (with a warning) when none can be read.</summary>
    public static UIFontSet? Load(string contentRoot)
    {
        var list = new List<TrueTypeFont>();
        foreach (var path in BundledFonts)
        {
            var file = Path.Combine(contentRoot, path + ".ttf");
            try
            {
                if (File.Exists(file)) list.Add(new TrueTypeFont(File.ReadAllBytes(file), path));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"font \"{path}.ttf\" cannot be read: {e.Message}");
            }
        }
        if (list.Count == 0)
        {
            EngineLog.Warning($"no font under {Path.Combine(contentRoot, "fonts")}; labels draw nothing");
            return null;
        }
        return new UIFontSet(list);
    }

    /// <summary>The index of the first font with a glyph for the character; -1 when none has it.</summary>
    public int FontFor(int codepoint)
    {
        lock (mFontFor)
        {
            if (mFontFor.TryGetValue(codepoint, out int i)) return i;
            i = -1;
            for (int f = 0; f < fonts.Count; f++)
                if (fonts[f].HasGlyph(codepoint)) { i = f; break; }
            mFontFor[codepoint] = i;
            return i;
        }
    }
}
