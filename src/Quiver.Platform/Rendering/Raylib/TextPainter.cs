/*
 * Loads the main font once in the constructor and turns each text into a raylib text draw. Draw
 * asks FontFor for a font per line; FontFor scans the characters and, when a new one from the CJK
 * range turns up, rebuilds the fallback atlas before returning it. The glyph set therefore only
 * grows, and the atlas is reloaded only for characters not seen before. Font loading uploads
 * textures, so the raylib window must exist first.
 */
using System.Numerics;
using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>
/// Draws <see cref="ScreenText"/> lines with the bundled fonts: the Latin, Greek and Cyrillic font for
/// most text, the fallback font for CJK text, whose glyph atlas grows with the characters it meets.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    private const int AtlasSize = 48;
    private const int FirstCjk = 0x2E80;

    private readonly byte[]? mMainBytes, mFallbackBytes;
    private Font mMain, mFallback;
    private readonly SortedSet<int> mFallbackGlyphs = new();
    /// <summary>
    /// True while mFallbackGlyphs holds characters the loaded atlas lacks.
    /// </summary>
    private bool mFallbackDirty;

    public TextPainter(ContentStore store)
    {
        mMainBytes = store.Load<FontAsset>(RenderAssets.FontPath)?.Bytes;
        mFallbackBytes = store.Load<FontAsset>(RenderAssets.FallbackFontPath)?.Bytes;
        if (mMainBytes is null) EngineLog.Warning($"font \"{RenderAssets.FontPath}.ttf\" is missing; texts use raylib's built-in font");
        mMain = mMainBytes is null ? Raylib.GetFontDefault() : Raylib.LoadFontFromMemory(".ttf", mMainBytes, AtlasSize, MainGlyphs(), MainGlyphs().Length);
        if (mMainBytes is not null) Raylib.SetTextureFilter(mMain.Texture, Raylib_cs.TextureFilter.Bilinear);
    }

    private static int[]? sMainGlyphs;

    /// <summary>
    /// Builds the 479 code points once and shares them between painters.
    /// </summary>
    private static int[] MainGlyphs()
    {
        if (sMainGlyphs is not null) return sMainGlyphs;
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);   // Latin-1 and Latin Extended-A
        for (int c = 0x391; c < 0x3CA; c++) list.Add(c); // Greek
        for (int c = 0x400; c < 0x460; c++) list.Add(c); // Cyrillic
        list.Add(0x2026); list.Add(0x2013); list.Add(0x2014); list.Add(0x2018); list.Add(0x2019); list.Add(0x201C); list.Add(0x201D);
        return sMainGlyphs = list.ToArray();
    }

    /// <summary>Draws the texts; returns the number of text draws.</summary>
    public int Draw(IReadOnlyList<ScreenText> texts)
    {
        int calls = 0;
        int h = Raylib.GetScreenHeight();
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.text)) continue;
            var font = FontFor(t.text);
            float size = MathF.Max(1f, t.fontSize);
            // ScreenText positions the bottom left of the line from the window's bottom left
            var pos = new Vector2(t.position.X, h - t.position.Y - size);
            // Letter spacing scales with size: 24 gives 2 pixels.
            Raylib.DrawTextEx(font, t.text, pos, size, size / 12f, RaylibRenderer.ToRaylib(t.color));
            calls++;
        }
        // Flushes raylib's batch so the queued text is drawn before any later direct GL work.
        Rlgl.DrawRenderBatchActive();
        return calls;
    }

    /// <summary>
    /// Picks one font for the whole line: a single character at or above FirstCjk sends all of it
    /// to the fallback font, provided its bytes were loaded.
    /// </summary>
    private Font FontFor(string text)
    {
        bool cjk = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < FirstCjk) continue;
            cjk = true;
            if (mFallbackGlyphs.Add(rune.Value)) mFallbackDirty = true;
        }
        if (!cjk || mFallbackBytes is null) return mMain;
        if (mFallbackDirty)
        {
            mFallbackDirty = false;
            if (mFallback.Texture.Id != 0) Raylib.UnloadFont(mFallback);
            // The extra 95 are printable ASCII, 32 to 126, so mixed lines keep their Latin
            // letters.
            var glyphs = new int[mFallbackGlyphs.Count + 95];
            int n = 0;
            for (int c = 32; c < 127; c++) glyphs[n++] = c;
            foreach (int g in mFallbackGlyphs) glyphs[n++] = g;
            mFallback = Raylib.LoadFontFromMemory(".ttf", mFallbackBytes, AtlasSize, glyphs, glyphs.Length);
            Raylib.SetTextureFilter(mFallback.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        return mFallback;
    }

    public void Dispose()
    {
        // Without main font bytes mMain is raylib's own default font, which is not ours to unload.
        if (mMainBytes is not null && mMain.Texture.Id != 0) Raylib.UnloadFont(mMain);
        if (mFallback.Texture.Id != 0) Raylib.UnloadFont(mFallback);
        mMain = default;
        mFallback = default;
    }
}
