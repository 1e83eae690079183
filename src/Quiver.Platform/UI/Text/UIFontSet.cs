namespace Quiver.Platform;

/// <summary>
/// The fonts labels draw with, in fallback order: each character comes from the first font that has it
/// (DejaVu Sans for Latin, Greek and Cyrillic, Droid Sans Fallback for CJK, NanumGothic for what is left).
/// All share one glyph atlas.
/// </summary>
public sealed class UIFontSet
{
    public static readonly string[] BundledFonts = { RenderAssets.FontPath, RenderAssets.FallbackFontPath, RenderAssets.HangulFontPath };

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
                    sDefault = Load(Resources.Store);
                }
                return sDefault;
            }
        }
        set { lock (sLock) { sDefault = value; sTried = true; } }
    }

    /// <summary>The default set if it was loaded already (no load, no lock).</summary>
    internal static UIFontSet? Current => Volatile.Read(ref sDefault);

    /// <summary>The bundled fonts of a store (its ".ttf" font assets, the renderer's too); null (with a warning) when none can be read.</summary>
    public static UIFontSet? Load(ContentStore store)
    {
        var list = new List<TrueTypeFont>();
        foreach (var path in BundledFonts)
        {
            try
            {
                var bytes = store.Load<FontAsset>(path)?.Bytes;
                var file = Path.Combine(store.Root, path + ".ttf");
                // a store without the renderer's font kind still has the files
                if (bytes is null && File.Exists(file)) bytes = File.ReadAllBytes(file);
                if (bytes is not null) list.Add(new TrueTypeFont(bytes, path));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"font \"{path}.ttf\" cannot be read: {e.Message}");
            }
        }
        if (list.Count == 0)
        {
            EngineLog.Warning($"no font under {Path.Combine(store.Root, "fonts")}; labels draw nothing");
            return null;
        }
        return new UIFontSet(list);
    }

    /// <summary>The bundled fonts below a content root.</summary>
    public static UIFontSet? Load(string contentRoot)
    {
        var store = new ContentStore(contentRoot);
        RenderAssets.Register(store);
        return Load(store);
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
