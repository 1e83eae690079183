/*
 * Exercises text labels on a headless host: font fallback, colour tags, wrapping, overflow modes,
 * alignment, outlines, the typewriter and the glyph atlas. Tests that need a window build a
 * fixture, add a label through the Label helper, set its options and compare the laid-out text or
 * the generated quads. Layout results such as lineCount are also read without a step, whereas
 * geometry is read after one, because stepping is what brings the quads up to date. The font set
 * and its glyph atlas are static, so glyphs placed by one test are still there in the next.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.UI;

[Collection(UICollection.Name)]
public sealed class UILabelTests
{
    /// <summary>
    /// The label sits at the root's origin. With the default width of 400 it spans x -200 to 200,
    /// which the alignment test relies on.
    /// </summary>
    private static UILabel Label(UIFixture f, string text, int w = 400, int h = 100, int size = 20)
    {
        var l = f.Add<UILabel>(f.Root.gameObject, "label", w, h, Vector3.Zero);
        l.fontSize = size;
        l.text = text;
        return l;
    }

    [Theory]
    [InlineData('A', 0)]      // Latin: DejaVu Sans
    [InlineData('Ж', 0)]      // Cyrillic: DejaVu Sans
    [InlineData('中', 1)]     // CJK ideograph: Droid Sans Fallback
    [InlineData('こ', 1)]     // kana
    [InlineData('한', 2)]     // Hangul: not in Droid Sans Fallback, so NanumGothic
    public void EachCharacterTakesTheFirstFontThatHasIt(char c, int font)
    {
        // FontFor gives an index into fonts.fonts, the fallback order, or -1 when no font has the
        // character.
        var fonts = UIFixture.Fonts;
        Assert.Equal(font, fonts.FontFor(c));
        Assert.True(fonts.fonts[font].HasGlyph(c));
        Assert.Equal(-1, fonts.FontFor(0x10FFFD)); // a private-use character no font has
    }

    [Fact]
    public void OneLabelMixesScriptsAndDrawsEveryGlyph()
    {
        using var f = new UIFixture();
        var l = Label(f, "Hi Привет 你好 こんにちは 안녕");
        f.Host.Step();
        var layout = l.Layout;
        var used = new HashSet<int>();
        // Spaces are left out so that only characters with something to draw decide which fonts
        // count as used.
        for (int i = 0; i < layout.Count; i++) if (layout.CodeOf(i) != ' ') used.Add(layout.FontOf(i));
        Assert.Contains(0, used);
        Assert.Contains(1, used);
        Assert.Contains(2, used);
        Assert.DoesNotContain(-1, used);
        // one quad per visible character, no effect copies
        int visible = l.processedText.Count(ch => ch != ' ');
        Assert.Equal(visible * 4, l.geometry.count);
        Assert.Equal(1, l.lineCount);
    }

    [Fact]
    public void ColourTagsColourTheirCharactersAndPopBack()
    {
        using var f = new UIFixture();
        // Tags nest like a stack: b is red, c is green at alpha 80 hex, the first [-] returns d to
        // red and the second returns e to the label's own colour.
        var l = Label(f, "a[ff0000]b[00ff0080]c[-]d[-]e [zz]");
        l.color = new Color(1, 1, 1, 0.5f);
        f.Host.Step();
        Assert.Equal("abcde [zz]", l.processedText);    // a broken tag stays text
        var g = l.geometry;
        // Reads the first of a quad's four vertices. Quads 0 to 4 are a to e, since no space comes
        // before them.
        Color At(int quad) => g.cols[quad * 4];
        Assert.Equal(new Color(1, 1, 1, 0.5f), At(0));
        Assert.Equal(new Color(1, 0, 0, 0.5f), At(1));
        Assert.Equal(0f, At(2).r);
        Assert.Equal(1f, At(2).g);
        // The tag's alpha multiplies the label's: 128 / 255 * 0.5 is about 0.251. A six-digit tag,
        // as on b, leaves the label's 0.5 as it is.
        Assert.Equal(128 / 255f * 0.5f, At(2).a, 4);
        Assert.Equal(new Color(1, 0, 0, 0.5f), At(3));
        Assert.Equal(new Color(1, 1, 1, 0.5f), At(4));

        // With encoding off the tags are plain text. processedText is read without a step, so the
        // change has to show at once.
        l.supportEncoding = false;
        Assert.Equal("a[ff0000]b[00ff0080]c[-]d[-]e [zz]", l.processedText);
    }

    [Fact]
    public void LinesWrapAtSpacesAndBetweenCjkCharacters()
    {
        using var f = new UIFixture();
        var l = Label(f, "the quick brown fox jumps over the lazy dog", w: 120, h: 400);
        // Clamping keeps the font at 20, so only wrapping can meet the width of 120. The height of
        // 400 has room for 20 lines, so none is cut off.
        l.overflowMethod = UILabel.Overflow.ClampContent;
        f.Host.Step();
        Assert.True(l.lineCount >= 3);
        Assert.True(l.printedSize.X <= 120);
        var layout = l.Layout;
        // no word is split: every line starts right after a space
        for (int i = 1; i < layout.Count; i++)
            if (layout.LineOf(i) != layout.LineOf(i - 1) && layout.Shown(i)) Assert.Equal(' ', (char)layout.CodeOf(i - 1));

        var cjk = Label(f, "我们一起去射击僵尸吧今天天气很好", w: 100, h: 400);
        cjk.overflowMethod = UILabel.Overflow.ClampContent;
        // This text has no spaces, so its lines can only break between characters.
        Assert.True(cjk.lineCount >= 3);
        Assert.True(cjk.printedSize.X <= 100);
        // Lines stack at exactly the font size: four lines would print 80 units high.
        Assert.Equal(20 * cjk.lineCount, cjk.printedSize.Y);
    }

    [Fact]
    public void OverflowShrinksClampsOrResizes()
    {
        using var f = new UIFixture();
        const string text = "A long sentence that will not fit on one line";
        var shrink = Label(f, text, w: 200, h: 24, size: 20);
        shrink.overflowMethod = UILabel.Overflow.ShrinkContent;
        // At size 20 the height of 24 holds one line and the text is too long for one, so only a
        // smaller font fits it.
        Assert.True(shrink.finalFontSize < 20);
        Assert.True(shrink.printedSize.X <= 200 && shrink.printedSize.Y <= 24);

        var clamp = Label(f, text, w: 200, h: 45, size: 20);
        clamp.overflowMethod = UILabel.Overflow.ClampContent;
        // A height of 45 holds two lines of 20. A third would need 60, so it is dropped and the
        // font size stays.
        Assert.Equal(2, clamp.lineCount);
        Assert.Equal(20, clamp.finalFontSize);

        var free = Label(f, "Wide text", w: 10, h: 10, size: 30);
        free.overflowMethod = UILabel.Overflow.ResizeFreely;
        // Resizing freely ignores the 10 x 10 box: the text stays on one line and the widget takes
        // the printed size.
        Assert.Equal(1, free.lineCount);
        Assert.Equal((int)free.printedSize.X, free.width);
        Assert.Equal(30, free.height);

        var tall = Label(f, text, w: 150, h: 10, size: 20);
        tall.overflowMethod = UILabel.Overflow.ResizeHeight;
        // The width is fixed and wraps the text, and the height grows from 10 to 20 for each line.
        Assert.Equal(150, tall.width);
        Assert.Equal(tall.lineCount * 20, tall.height);
        Assert.True(tall.lineCount >= 2);
    }

    [Theory]
    [InlineData("Aim, let go, one arrow at a time and watch it fly", 0)]
    [InlineData("Aim, let go, one arrow at a time and watch it fly", 1)]
    [InlineData("瞄准，松手，一次一支箭，看着它飞出去吧", 1)]
    [InlineData("瞄准，松手，一次一支箭，看着它飞出去吧", 2)]
    public void ShrinkingPrintsEveryCharacterWithinTheLineLimit(string text, int maxLines)
    {
        using var f = new UIFixture();
        var l = Label(f, text, w: 200, h: 48, size: 28);
        l.overflowMethod = UILabel.Overflow.ShrinkContent;
        // Zero means no line limit, so the line count is checked only for positive limits.
        l.maxLineCount = maxLines;
        f.Host.Step();
        // every character is printed: one quad per visible character
        int visible = l.processedText.Count(ch => ch != ' ');
        Assert.Equal(visible * 4, l.geometry.count);
        var layout = l.Layout;
        // Checks the layout as well as the quads: shrinking must not hide characters to meet the
        // limit.
        for (int i = 0; i < layout.Count; i++) if (layout.CodeOf(i) != ' ') Assert.True(layout.Shown(i));
        if (maxLines > 0) Assert.InRange(l.lineCount, 1, maxLines);
        // Two lines at size 28 need 56 units and only 48 are there, so a smaller font is needed
        // even when two lines are allowed.
        Assert.True(l.finalFontSize < 28);
        Assert.True(l.printedSize.X <= 200 && l.printedSize.Y <= 48);
    }

    [Fact]
    public void AlignmentAndOutlineShapeTheQuads()
    {
        using var f = new UIFixture();
        var l = Label(f, "Hi", w: 400, h: 40);
        l.alignment = UILabel.Alignment.Right;
        f.Host.Step();
        // Only the first count vertices belong to the label's current geometry, so the search
        // stops there. The box ends at x 200, and the range leaves room for the blank margin
        // beside the last glyph.
        float right = l.geometry.verts.Take(l.geometry.count).Max(v => v.X);
        Assert.InRange(right, 190f, 201f);
        l.alignment = UILabel.Alignment.Left;
        l.effectStyle = UILabel.Effect.Outline;
        f.Host.Step();
        Assert.Equal(2 * 4 * 5, l.geometry.count);  // four outline copies under the text
        float left = l.geometry.verts.Take(l.geometry.count).Min(v => v.X);
        Assert.InRange(left, -202f, -195f);
        // The outline copies come first in the buffer and the text last, so that the text draws
        // over them. Hence vertex 0 has the effect colour and the final vertex the label's.
        Assert.Equal(l.effectColor.r, l.geometry.cols[0].r);
        Assert.Equal(l.color, l.geometry.cols[l.geometry.count - 1]);
    }

    [Fact]
    public void TheTypewriterRevealsRestartsAndFinishes()
    {
        using var f = new UIFixture();
        var l = Label(f, "Hello there");
        var tw = l.gameObject.AddComponent<UITypewriter>();
        tw.charsPerSecond = 60;   // one character a frame
        f.Host.Step(4);
        Assert.True(tw.isActive);
        // The range allows for the frame in which the typewriter starts. The first five characters
        // contain no space, so the quad count equals the visible count.
        Assert.InRange(l.visibleCharacters, 2, 5);
        int quads = l.geometry.quadCount;
        Assert.Equal(l.visibleCharacters, quads);
        tw.ResetToBeginning();
        Assert.Equal(0, l.visibleCharacters);
        tw.Finish();
        Assert.False(tw.isActive);
        // -1 means no limit on visible characters. Reset and finish act at once, but the quads
        // follow only with the next step.
        Assert.Equal(-1, l.visibleCharacters);
        f.Host.Step();
        Assert.Equal(10, l.geometry.quadCount);  // every letter, no quad for the space
    }

    [Fact]
    public void GlyphsAreRasterisedAtTheSizeTheyTakeOnTheWindow()
    {
        // Measures the printed width in label units. Each call disposes its own host before the
        // next begins, because the window size is static.
        float Width(int w, int h)
        {
            using var f = new UIFixture(w, h);
            var l = Label(f, "Wide", size: 23);
            f.Host.Step();
            var xs = l.geometry.verts.Take(l.geometry.count).Select(v => v.X).ToArray();
            return xs.Max() - xs.Min();
        }
        float small = Width(1280, 720);
        float big = Width(2560, 1440);   // twice the pixels: glyphs made at 46 pixels, drawn at 23 units
        // The larger glyphs are scaled back down, so the width stays the same but for rounding to
        // whole pixels.
        Assert.InRange(big, small - 1.5f, small + 1.5f);
        var atlas = UIFixture.Fonts.Atlas;
        int before = atlas.GlyphCount;
        // Get places a glyph that is missing, so the count has to be taken before this call. An
        // unchanged count proves that the glyph was already there at 23 * 2 = 46 pixels.
        Assert.False(atlas.Get(0, 46, 'W').isEmpty);
        Assert.Equal(before, atlas.GlyphCount);   // the big window's label placed it already
    }

    [Fact]
    public void GlyphsGetAtlasPlacesHeadlessAndPixelsWhenFlushed()
    {
        var fonts = UIFixture.Fonts;
        var g = fonts.Atlas.Get(0, 31, 'Q');
        Assert.False(g.isEmpty);
        // Asking again for the same font, size and character returns the same place, and a space
        // takes none.
        Assert.Equal(g, fonts.Atlas.Get(0, 31, 'Q'));
        Assert.True(fonts.Atlas.Get(0, 31, ' ').isEmpty);
        // Places are handed out without drawing. Flush rasterises whatever is pending, including
        // glyphs that other tests left in the shared atlas.
        fonts.Atlas.Flush(new Quiver.Platform.RaylibBackend.RaylibGlyphRasteriser());
        Assert.Equal(0, fonts.Atlas.PendingCount);
        var tex = fonts.Atlas.texture;
        int ink = 0;
        for (int y = 0; y < g.height; y++)
            for (int x = 0; x < g.width; x++)
                if (tex.GetPixel(g.x + x, g.y + y).a > 0.5f) ink++;
        // More than an eighth of the glyph's box must be inked, which an undrawn place would fail.
        Assert.True(ink > g.width * g.height / 8, "the Q was drawn into its place");
    }
}
