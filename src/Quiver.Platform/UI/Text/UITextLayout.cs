/*
 * Turns a label's text into positioned characters and then into textured quads. Run reads the tags
 * into parallel arrays, one entry per character, and places the entries on lines, placing them
 * again at smaller sizes or hiding whole lines as the overflow mode asks. Fill combines the stored
 * positions, line widths and PrintedSize with the label's pivot, alignment, colours and effects,
 * so Run has to come first. The arrays are reused from run to run, and entries from mCount on are
 * stale.
 */
using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// Lays a label's text out: colour tags read, each character's font chosen, lines broken at spaces (or
/// between CJK characters) where they pass the width, the font shrunk or lines cut as the overflow asks.
/// Keeps the placements so that the quads can be written again without laying out.
/// </summary>
internal sealed class UITextLayout
{
    public Vector2 PrintedSize;
    public int FontSize;
    public string Plain = "";
    public int CharacterCount;
    public int LineCount;

    // one entry per character of the plain text (tags removed)
    private int[] mCode = new int[32];
    /// <summary>
    /// -1 for a newline and for a character without a font; Fill skips both.
    /// </summary>
    private int[] mFont = new int[32];
    /// <summary>
    /// Index into mTagColors, or -1 for the label's own colour, which Fill looks up as it draws.
    /// </summary>
    private int[] mColor = new int[32];
    /// <summary>
    /// Pen position measured from the start of the character's own line, before alignment.
    /// </summary>
    private float[] mX = new float[32];
    private int[] mLine = new int[32];
    private bool[] mShown = new bool[32];
    private int mCount;
    private readonly List<Color> mTagColors = new();
    private readonly List<int> mStack = new();
    private readonly System.Text.StringBuilder mPlain = new();
    /// <summary>
    /// One width per line, in line order, leaving out spaces; Fill aligns each line by its entry.
    /// </summary>
    private readonly List<float> mLineWidth = new();
    private UIFontSet? mFonts;
    private float mAscent;

    public int Count => mCount;
    public int FontOf(int i) => mFont[i];
    public int CodeOf(int i) => mCode[i];
    public int LineOf(int i) => mLine[i];
    public bool Shown(int i) => mShown[i];

    public void Run(UILabel label, UIFontSet? fonts)
    {
        mFonts = fonts;
        Parse(label.text, label.supportEncoding);
        int size = label.fontSize;
        var overflow = label.overflowMethod;
        bool wrap = label.multiLine && overflow != UILabel.Overflow.ResizeFreely;
        float maxW = overflow == UILabel.Overflow.ResizeFreely ? float.MaxValue : label.width;
        bool shrink = overflow == UILabel.Overflow.ShrinkContent;
        // shrinking looks at every line: a line limit cuts only what still does not fit at the smallest size
        Place(label, size, wrap, maxW, !shrink);
        if (shrink)
        {
            // Each step places the whole text again, because a smaller size moves the line breaks.
            // PrintedSize.X is rounded up, so a line of 100.3 in a width of 100 counts as 101 and
            // shrinks. Size 1 ends the loop even if the text still does not fit.
            while (size > 1 && (PrintedSize.X > label.width + 0.01f || PrintedSize.Y > label.height + 0.01f || OverLineLimit(label)))
            {
                size--;
                Place(label, size, wrap, maxW, false);
            }
            if (OverLineLimit(label)) Cut(label.maxLineCount, size, label.spacingY);
        }
        else if (overflow == UILabel.Overflow.ClampContent)
        {
            int lineH = size + label.spacingY;
            // The last line has no spacing below it, so one spacing is added to the height first.
            // With height 50, size 20 and spacing 4, 54 / 24 gives 2 lines, which take 44. At
            // least one line stays, however low the label is.
            int fit = Math.Max(1, (int)MathF.Floor((label.height + label.spacingY + 0.01f) / Math.Max(1, lineH)));
            Cut(fit, size, label.spacingY);
        }
        FontSize = size;
    }

    private void Parse(string text, bool encoding)
    {
        mCount = 0;
        mTagColors.Clear();
        var stack = mStack;
        stack.Clear();
        stack.Add(-1);
        var plain = mPlain.Clear();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (encoding && ch == '[' && TryTag(text, i, stack, out int used))
            {
                i += used;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                plain.Append(ch).Append(text[i + 1]);
                i += 2;
            }
            else
            {
                cp = ch;
                plain.Append(ch);
                i++;
            }
            // A carriage return stays in Plain but gets no entry, and a surrogate pair is two
            // chars in Plain but one entry, so an index into Plain is not an index into the
            // arrays.
            if (cp == '\r') continue;
            Grow(mCount + 1);
            mCode[mCount] = cp;
            mColor[mCount] = stack[^1];
            mFont[mCount] = cp == '\n' ? -1 : mFonts?.FontFor(cp) ?? -1;
            mCount++;
        }
        Plain = plain.ToString();
        int visible = 0;
        for (int k = 0; k < mCount; k++) if (mCode[k] != '\n') visible++;
        CharacterCount = visible;
    }

    private static readonly string[] StyleTags = { "b", "/b", "i", "/i", "u", "/u", "s", "/s", "sub", "/sub", "sup", "/sup", "c", "/c", "/url" };

    /// <summary>Reads a tag at <paramref name="at"/>: [rrggbb], [rrggbbaa], [-] or a style tag (ignored).</summary>
    private bool TryTag(string text, int at, List<int> stack, out int used)
    {
        used = 0;
        int close = text.IndexOf(']', at + 1);
        // The closing bracket must come within 12 characters of the opening one; otherwise the
        // bracket is printed as ordinary text.
        if (close < 0 || close - at > 12) return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        used = close - at + 1;
        if (body.Length == 1 && body[0] == '-')
        {
            // The -1 at the bottom is never popped, so a surplus [-] is harmless and Parse can
            // read stack[^1] without a check.
            if (stack.Count > 1) stack.RemoveAt(stack.Count - 1);
            return true;
        }
        if ((body.Length == 6 || body.Length == 8) && IsHex(body))
        {
            float r = Hex(body, 0), g = Hex(body, 2), b = Hex(body, 4), a = body.Length == 8 ? Hex(body, 6) : 1f;
            mTagColors.Add(new Color(r, g, b, a));
            // The stack holds indices, and popping one leaves its colour in mTagColors, since
            // characters already read still refer to it.
            stack.Add(mTagColors.Count - 1);
            return true;
        }
        foreach (var s in StyleTags)
            if (body.SequenceEqual(s)) return true;
        if (body.StartsWith("url=")) return true;
        used = 0;
        return false;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char c in s)
            if (!((c >= '0' && c <= '9') || (c >= 'a' && c <= 'f') || (c >= 'A' && c <= 'F'))) return false;
        return true;
    }

    /// <summary>
    /// Expects a digit that IsHex has accepted. Setting bit 0x20 turns a capital into its small
    /// letter, so F and f both give 15.
    /// </summary>
    private static int Nibble(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
    private static float Hex(ReadOnlySpan<char> s, int at) => (Nibble(s[at]) * 16 + Nibble(s[at + 1])) / 255f;

    private static bool IsCjk(int cp) => cp >= 0x2E80 && cp < 0xA000 || cp >= 0xAC00 && cp < 0xD7B0 || cp >= 0xF900 && cp < 0xFB00 || cp >= 0xFF00 && cp < 0xFFF0 || cp >= 0x20000;

    private float AdvanceOf(int i, int size, int spacingX)
    {
        int f = mFont[i];
        // Without a font a character still takes half the font size, 10 at size 20, so text can be
        // measured when no fonts are loaded.
        if (f < 0 || mFonts is null) return mCode[i] == '\n' ? 0f : size * 0.5f;
        var font = mFonts.fonts[f];
        return font.Advance(font.GlyphIndex(mCode[i])) * font.Scale(size) + spacingX;
    }

    private bool OverLineLimit(UILabel label) => label.maxLineCount > 0 && LineCount > label.maxLineCount;

    private void Place(UILabel label, int size, bool wrap, float maxW, bool cut)
    {
        mLineWidth.Clear();
        int spacingX = label.spacingX;
        mAscent = mFonts is null ? size * 0.8f : mFonts.fonts[0].ascent * mFonts.fonts[0].Scale(size);
        // lastBreak is the index of the character that would open the next line if the line broke
        // at its latest opportunity; -1 means there is none yet.
        int line = 0, lineStart = 0, lastBreak = -1;
        float x = 0f;
        for (int i = 0; i < mCount; i++)
        {
            int cp = mCode[i];
            mShown[i] = true;
            if (cp == '\n')
            {
                mShown[i] = false;
                mX[i] = x;
                mLine[i] = line;
                // On a single-line label a newline is hidden and takes no width, and the text runs
                // on along the same line.
                if (label.multiLine)
                {
                    EndLine(lineStart, i, size);
                    line++;
                    x = 0f;
                    lineStart = i + 1;
                    lastBreak = -1;
                }
                continue;
            }
            float adv = AdvanceOf(i, size, spacingX);
            if (IsCjk(cp) && i > lineStart) lastBreak = i;
            // The spacing after the last character does not count towards the width. Requiring i >
            // lineStart leaves at least one character on each line, even one wider than the label.
            if (wrap && x + adv - spacingX > maxW + 0.01f && i > lineStart)
            {
                // Without a break opportunity the word is split before the current character. The
                // line is closed before the shift below, while its positions are still its own.
                int from = lastBreak > lineStart ? lastBreak : i;
                EndLine(lineStart, from, size);
                line++;
                lineStart = from;
                lastBreak = -1;
                // spaces that end the broken line do not start the next one
                while (lineStart < i && mCode[lineStart] == ' ') { mShown[lineStart] = false; lineStart++; }
                // With advances of 10 and a width of 45, "ab cd" overflows at d (x = 40). The
                // break is at c, whose x of 30 is the shift, so c moves to 0 and d lands at 10.
                float shift = lineStart < i ? mX[lineStart] : x;
                for (int k = lineStart; k < i; k++) { mX[k] -= shift; mLine[k] = line; }
                x -= shift;
                // A space that would open the new line is hidden, and the line starts at the next
                // character; x is already 0, because the shift was x itself.
                if (cp == ' ' && lineStart == i) { mShown[i] = false; mX[i] = 0; mLine[i] = line; lineStart = i + 1; continue; }
            }
            mX[i] = x;
            mLine[i] = line;
            x += adv;
            if (cp == ' ' || IsCjk(cp)) lastBreak = i + 1;
        }
        EndLine(lineStart, mCount, size);
        // Empty text has no lines, although EndLine has just added a width for one. A final
        // newline does count: "a\n" has two lines on a multi-line label.
        LineCount = mCount == 0 ? 0 : line + 1;
        if (cut && OverLineLimit(label)) Cut(label.maxLineCount, size, label.spacingY);
        else Measure(size, label.spacingY);
    }

    private void EndLine(int start, int end, int size)
    {
        float w = 0f;
        for (int k = start; k < end; k++)
        {
            if (!mShown[k] || mCode[k] == ' ' || mCode[k] == '\n') continue;
            // Passing 0 leaves out the letter spacing after the last character, which would
            // otherwise push centred and right-aligned lines off.
            w = MathF.Max(w, mX[k] + AdvanceOf(k, size, 0));
        }
        mLineWidth.Add(w);
    }

    private void Measure(int size, int spacingY)
    {
        float w = 0f;
        for (int i = 0; i < mLineWidth.Count; i++) w = MathF.Max(w, mLineWidth[i]);
        // Spacing lies between lines only: 3 lines of size 20 with spacing 4 are 3 * 24 - 4 = 68
        // high.
        PrintedSize = LineCount == 0 ? Vector2.Zero : new Vector2(MathF.Ceiling(w), LineCount * (size + spacingY) - spacingY);
    }

    private void Cut(int lines, int size, int spacingY)
    {
        if (LineCount > lines)
        {
            // Cut characters keep their entries and are merely hidden, so CharacterCount and the
            // count in Fill still include them.
            for (int i = 0; i < mCount; i++) if (mLine[i] >= lines) mShown[i] = false;
            LineCount = lines;
            if (mLineWidth.Count > lines) mLineWidth.RemoveRange(lines, mLineWidth.Count - lines);
        }
        Measure(size, spacingY);
    }

    private void Grow(int n)
    {
        // The six arrays share one index and must grow together; a new per-character array has to
        // be resized here too.
        if (mCode.Length >= n) return;
        int len = Math.Max(n, mCode.Length * 2);
        Array.Resize(ref mCode, len);
        Array.Resize(ref mFont, len);
        Array.Resize(ref mColor, len);
        Array.Resize(ref mX, len);
        Array.Resize(ref mLine, len);
        Array.Resize(ref mShown, len);
    }

    /// <summary>Writes the glyph quads (effect copies first) in the label's local space.</summary>
    public void Fill(UILabel label, UIGeometry g)
    {
        if (mFonts is null || mCount == 0) return;
        var atlas = mFonts.Atlas;
        var r = label.drawingDimensions;
        var pivot = label.pivotOffset;
        int size = FontSize;
        // glyphs are rasterised at the size they take on the window and drawn back at the label's size
        var root = label.root;
        float ps = root is { worldSpace: false } ? root.pixelScale : 1f;
        // At size 20 and scale 1.33 the glyph is rasterised at 27, and k = 20 / 27 brings it back
        // to label size. ps is then recomputed as 27 / 20 = 1.35, so that snapping follows the
        // rasterised pixels.
        int raster = Math.Clamp((int)MathF.Round(size * ps), 1, 512);
        float k = size / (float)raster;
        ps = raster / (float)size;
        float lineH = size + label.spacingY;
        float blockH = PrintedSize.Y;
        // Pivot 1 puts the block at the top edge, 0 at the bottom. A block of 40 in a height of
        // 100 with pivot 0.5 starts 30 below the top.
        float top = r.W - (r.W - r.Y - blockH) * (1f - pivot.Y);
        float align = label.alignment switch
        {
            UILabel.Alignment.Left => 0f,
            UILabel.Alignment.Center => 0.5f,
            UILabel.Alignment.Right => 1f,
            _ => pivot.X,
        };
        float tw = atlas.texture.width, th = atlas.texture.height;
        var baseColor = label.color;
        int visible = label.visibleCharacters;
        int passes = label.effectStyle switch { UILabel.Effect.Shadow => 1, UILabel.Effect.Outline => 4, UILabel.Effect.Outline8 => 8, _ => 0 };
        var ed = label.effectDistance;
        // The last pass is the text itself, so it lies over its effect copies.
        for (int pass = 0; pass <= passes; pass++)
        {
            bool main = pass == passes;
            Vector2 off = main ? Vector2.Zero : EffectOffset(label.effectStyle, pass, ed);
            int shown = 0;
            for (int i = 0; i < mCount; i++)
            {
                if (mCode[i] == '\n') continue;
                // A negative limit shows everything. Spaces and hidden characters use up the limit
                // too, which matches how CharacterCount counts.
                if (visible >= 0 && shown >= visible) break;
                shown++;
                if (!mShown[i] || mFont[i] < 0 || mCode[i] == ' ') continue;
                var glyph = atlas.Get(mFont[i], raster, mCode[i]);
                if (glyph.isEmpty) continue;
                int line = mLine[i];
                float lineW = line < mLineWidth.Count ? mLineWidth[line] : 0f;
                float lx = r.X + (r.Z - r.X - lineW) * align;
                // pen and baseline snap to window pixels so glyphs stay sharp
                float baseline = MathF.Round((top - line * lineH - mAscent) * ps) / ps;
                float x0 = MathF.Round((lx + mX[i]) * ps) / ps + glyph.offsetX * k + off.X;
                // Glyph offsets run down from the baseline while label space runs up, hence the
                // minus sign.
                float y1 = baseline - glyph.offsetY * k + off.Y;
                float y0 = y1 - glyph.height * k;
                float x1 = x0 + glyph.width * k;
                float u0 = glyph.x / tw, u1 = (glyph.x + glyph.width) / tw;
                // Atlas rows count from the top and v from the bottom: row 256 of 1024 is v =
                // 0.75.
                float vTop = 1f - glyph.y / th, vBottom = 1f - (glyph.y + glyph.height) / th;
                var c = mColor[i] >= 0 ? mTagColors[mColor[i]] : baseColor;
                // Multiplying by the label's alpha makes tagged text fade along with the rest.
                if (mColor[i] >= 0) c.a *= baseColor.a;
                // Copies take the effect's colour whatever the tag says, but fade with the
                // character's alpha.
                if (!main) { var e = label.effectColor; e.a *= c.a; c = e; }
                g.AddQuad(x0, y0, x1, y1, u0, vBottom, u1, vTop, c);
            }
        }
    }

    private static Vector2 EffectOffset(UILabel.Effect effect, int pass, Vector2 d)
    {
        // Y points up, so a positive distance drops the shadow below the text. Outline uses the
        // four diagonals (passes 0 to 3), and Outline8 goes on to the four sides.
        if (effect == UILabel.Effect.Shadow) return new Vector2(d.X, -d.Y);
        return pass switch
        {
            0 => new Vector2(d.X, d.Y),
            1 => new Vector2(-d.X, d.Y),
            2 => new Vector2(d.X, -d.Y),
            3 => new Vector2(-d.X, -d.Y),
            4 => new Vector2(d.X, 0),
            5 => new Vector2(-d.X, 0),
            6 => new Vector2(0, d.Y),
            _ => new Vector2(0, -d.Y),
        };
    }
}
