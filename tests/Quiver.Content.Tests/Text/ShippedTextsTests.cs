/*
 * Builds the shipped tables and texts and checks every language file for missing rows,
 * untranslated rows, broken placeholders and characters that no shipped font can draw. The
 * constructor compiles into a temp folder, and Rows reads one language back through the game's own
 * parser. Most tests compare those row arrays by index, because a row number means the same text
 * in every language. One test goes through the TextManager singleton instead and has to restore
 * its static state afterwards.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Quiver.Content;
using Xunit.Abstractions;
using L = Quiver.TextManager.LANGUAGE;

namespace Quiver.Content.Tests;

/// <summary>The shipped texts: every row in every language, real translations, placeholders that format, glyphs the fonts draw.</summary>
public sealed class ShippedTextsTests : IDisposable
{
    private readonly ContentFixture mFx = new("tables", "text");
    private readonly ITestOutputHelper mOut;

    public ShippedTextsTests(ITestOutputHelper output)
    {
        mOut = output;
        var ctx = mFx.Build(new TableCompiler(), new TextCompiler());
        Assert.Empty(ctx.Errors);
    }

    public void Dispose() => mFx.Dispose();

    /// <summary>
    /// The code is both the file name and the language handed to the parser; "TEXT_HEAD" is read
    /// the same way and gives the row keys.
    /// </summary>
    private string[] Rows(string code) => TextManager.ParseTextFile(File.ReadAllBytes(Path.Combine(mFx.Output, "dat", code + ".bytes")), code);

    [Fact]
    public void TheHeaderNamesEveryRowAfterItsConstant()
    {
        var keys = Rows("TEXT_HEAD");
        // The row count is fixed here and in two other tests; adding a text means changing all of
        // them.
        Assert.Equal(280, keys.Length);
        // Each constant's value is a row index, so a row inserted in the middle without
        // renumbering the constants shows up as a wrong name.
        foreach (var f in typeof(Text).GetFields(BindingFlags.Public | BindingFlags.Static))
            Assert.Equal(f.Name, keys[(int)f.GetRawConstantValue()!]);
    }

    [Fact]
    public void EveryLanguageHasEveryRowAndTheTextsAreTranslated()
    {
        var en = Rows("EN");
        foreach (var code in TextManager.FILENAME)
        {
            var rows = Rows(code);
            Assert.Equal(280, rows.Length);
            Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r)));
            if (code == "EN") continue;
            // short words (OK, Menu, h, x) may be the same; anything longer must be translated
            var same = Enumerable.Range(0, 280).Where(i => rows[i] == en[i] && en[i].Any(char.IsLetter)).ToList();
            // Only rows with at least one letter were counted, so pure numbers or symbols may
            // match English freely. Up to 12 short matches pass, but a single match longer than 6
            // characters fails below.
            Assert.True(same.Count <= 12, $"{code}: {same.Count} rows equal the English ones");
            Assert.All(same, i => Assert.True(en[i].Length <= 6, $"{code} row {i} \"{en[i]}\" is not translated"));
        }
    }

    [Fact]
    public void PlaceholdersFormatWithTheArgumentsTheGamePasses()
    {
        var en = Rows("EN");
        foreach (var code in TextManager.FILENAME)
        {
            var rows = Rows(code);
            for (int i = 0; i < rows.Length; i++)
            {
                // The count comes from the English row for every language, so a translation with a
                // placeholder that English lacks makes string.Format throw.
                int args = TextCompiler.Placeholders(en[i], out _, out _).Count;
                var values = Enumerable.Range(0, args).Select(n => (object)(n + 7)).ToArray();
                string s = string.Format(CultureInfo.InvariantCulture, rows[i], values);
                // A brace that survives formatting would be shown to the player.
                Assert.DoesNotContain("{", s);
            }
        }
        Assert.Equal("Day 12", string.Format(CultureInfo.InvariantCulture, en[Text.DayNum], 12));
    }

    [Fact]
    public void TheGameLooksTextsUpByRowAndByKey()
    {
        var old = Platform.Resources.Store;
        // The store is switched before the reset, so whatever the manager loads next comes from
        // the built output. The finally block resets again before it puts the old store back,
        // which leaves no test texts in the singleton.
        Platform.Resources.Store = new Platform.ContentStore(mFx.Output);
        var t = TextManager.Instance;
        t.ResetForTests();
        try
        {
            Assert.True(t.LoadLanguage(L.EN));
            Assert.Equal("Wooden Arrow", t.GetText("ArrowName_1"));
            Assert.Equal("Lv.{0}", t.GetText(Text.Lv));
            Assert.True(t.LoadLanguage(L.CN));
            Assert.Equal("第{0}天", t.GetText(Text.DayNum));
            // NA is the one enum value that is not expected to load.
            foreach (L lan in Enum.GetValues<L>())
                if (lan != L.NA) Assert.True(t.LoadLanguage(lan), lan.ToString());
            Assert.Equal(280, t.TextsCount);
        }
        finally
        {
            t.ResetForTests();
            Platform.Resources.Store = old;
        }
    }

    [Fact]
    public void TheShippedFontsDrawEveryGlyph()
    {
        var fonts = Fonts();
        // A set, so a character missing from many rows of one language is reported once.
        var missing = new SortedSet<string>();
        void Check(string where, string text)
        {
            // Goes by runes rather than chars, because a character above U+FFFF takes two chars
            // and neither half has a glyph of its own.
            foreach (var rune in text.EnumerateRunes())
            {
                // One font with the glyph is enough; control characters such as line breaks need
                // none.
                if (Rune.IsControl(rune) || fonts.Any(f => f.Cmap.Has(rune.Value))) continue;
                missing.Add($"{where}: U+{rune.Value:X4} {rune}");
            }
        }
        foreach (var code in TextManager.FILENAME)
            foreach (var row in Rows(code)) Check(code, row);
        // The bubble lines are kept in their table rather than in the language files, so the CSV
        // is checked as a whole.
        Check("tArrowBubble", File.ReadAllText(Path.Combine(ContentFixture.RepoContent, "tables", "tArrowBubble.csv"), Encoding.UTF8));
        Assert.True(missing.Count == 0, "no glyph for " + string.Join(", ", missing));

        // Guards the check itself: a reader that answered yes to everything would pass above but
        // fails here, since DejaVuSans must lack the CJK character U+4E00.
        var dejavu = fonts.First(f => f.Name == "DejaVuSans.ttf").Cmap;
        Assert.True(dejavu.Has('A') && dejavu.Has('Ж') && !dejavu.Has(0x4E00), "the cmap reader tells the fonts apart");
    }

    /// <summary>Every font in content/fonts; the two the renderer names are taken from this machine when that folder is missing.</summary>
    private List<(string Name, TrueTypeCmap Cmap)> Fonts()
    {
        string folder = Path.Combine(ContentFixture.RepoContent, "fonts");
        var names = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.ttf").Select(Path.GetFileName).ToList()
            : new List<string?> { "DejaVuSans.ttf", "DroidSansFallbackFull.ttf" };
        // If the folder exists but lacks one of these two fonts, the test fails here and does not
        // turn to the machine's fonts.
        Assert.Contains("DejaVuSans.ttf", names);
        Assert.Contains("DroidSansFallbackFull.ttf", names);
        return names.Select(n => (n!, new TrueTypeCmap(FontBytes(n!)))).ToList();
    }

    private byte[] FontBytes(string name)
    {
        string shipped = Path.Combine(ContentFixture.RepoContent, "fonts", name);
        if (File.Exists(shipped)) return File.ReadAllBytes(shipped);
        // Reached only when the shipped file is absent. The first match is used, and its path goes
        // to the test output so that a result can be traced to the font behind it.
        var system = Directory.GetFiles("/usr/share/fonts/truetype", name, SearchOption.AllDirectories);
        Assert.True(system.Length > 0, $"{name} is neither in content/fonts nor on this machine");
        mOut.WriteLine($"{name} taken from {system[0]}");
        return File.ReadAllBytes(system[0]);
    }
}
