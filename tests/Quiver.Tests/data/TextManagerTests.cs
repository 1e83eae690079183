/*
 * Covers how translated texts are loaded and looked up, using small header and language files
 * written to a fixture folder. The header gives keys to row numbers and a language file gives the
 * texts of the same rows, so a lookup by key needs both while a lookup by row needs the language
 * file. The manager is one object for the whole process, so its state is reset before and after
 * each test. Later tests damage or remove one of the two files and check what still works, up to
 * the fallback at boot.
 */
using Quiver.Platform;
using Quiver.Tests.frame;
using static Quiver.Tests.TableBytes;
using L = Quiver.TextManager.LANGUAGE;

namespace Quiver.Tests;

public sealed class TextManagerTests : IDisposable
{
    private readonly DataFixture F = new();
    private static TextManager T => TextManager.Instance;

    public TextManagerTests()
    {
        // The header's order gives the rows: A is row 0 and B is row 1 in both language files.
        F.Write("dat/TEXT_HEAD.bytes", Texts("A", "B"));
        F.Write("dat/EN.bytes", Texts("Apple", "Day {0}"));
        F.Write("dat/CN.bytes", Texts("苹果", "第{0}天"));
        Forget();
    }

    public void Dispose()
    {
        Forget();
        F.Dispose();
    }

    // the manager lives for the process; put it back to "nothing loaded" around each test
    private static void Forget() => T.ResetForTests();

    [Fact]
    public void LookupsByRowAndByKey()
    {
        Assert.True(T.LoadLanguage(L.EN));
        Assert.Equal("Apple", T.GetText(0));
        Assert.Equal("Day {0}", T.GetText("B"));
        Assert.Equal("Day {0}", T.GetText(Text.Unlock_Level));
        Assert.Equal("", T.GetText("C"));
        Assert.Equal("", T.GetText(""));
        Assert.Equal("", T.GetText((string?)null));
        Assert.Equal("", T.GetText(-1));
        // TextsCount is the first row past the end; like -1 and unknown keys it gives an empty
        // string, not an exception.
        Assert.Equal("", T.GetText(T.TextsCount));
        Assert.True(T.ContainText("A"));
        Assert.Equal(1, T.GetTextHeader()["B"]);
    }

    [Fact]
    public void NothingIsFoundBeforeALanguageIsLoaded()
    {
        Assert.Equal("", T.GetText(0));
        Assert.Equal("", T.GetText("A"));
    }

    [Fact]
    public void LoadingALanguageTwiceReadsItOnce()
    {
        Assert.True(T.LoadLanguage(L.EN));
        Assert.True(T.LoadLanguage(L.EN));
        Assert.Equal(1, F.LoadsOf("dat/EN"));
        // The header is kept along with the language, so the repeated load reads neither file
        // again.
        Assert.Equal(1, F.LoadsOf("dat/TEXT_HEAD"));
        Assert.True(T.LoadLanguage(L.CN));
        Assert.Equal("第{0}天", T.GetText("B"));
        Assert.Equal(L.CN, T.currentLanguage);
    }

    [Fact]
    public void NoLanguageChangesNothing()
    {
        T.LoadLanguage(L.EN);
        // NA reports success without loading anything, and the texts and the current language stay
        // as they were.
        Assert.True(T.LoadLanguage(L.NA));
        Assert.Equal("Apple", T.GetText(0));
        Assert.Equal(L.EN, T.currentLanguage);
    }

    [Fact]
    public void AnEmptyFileLeavesNoTexts()
    {
        F.Write("dat/FR.bytes", Texts());
        T.LoadLanguage(L.EN);
        // A file with no rows fails the load and also drops the English texts that were there
        // before.
        Assert.False(T.LoadLanguage(L.FR));
        Assert.Equal("", T.GetText(0));
        // straight to the engine's error log, without the game's tag
        Assert.Contains(F.Log.Lines, l => l.Level == EngineLogLevel.Error && l.Text == "Error reading tablesize  dat/FR");
    }

    [Fact]
    public void MissingOrDamagedFilesFailTheLoad()
    {
        // The fixture has no JP file, so this is the missing case; KR below is the damaged one.
        Assert.False(T.LoadLanguage(L.JP));
        Assert.Contains("[QUIVR_ERROR]Error reading tablesize  dat/JP", F.Log.All);
        F.Write("dat/KR.bytes", Texts("하나", "둘")[..^3]);
        Assert.False(T.LoadLanguage(L.KR));
        Assert.Contains("dat/KR", F.Log.All);
        Assert.Equal("", T.GetText(0));
    }

    [Fact]
    public void AMissingHeaderLeavesKeyLookupsEmptyButRowsWork()
    {
        File.Delete(Path.Combine(F.Root, "dat/TEXT_HEAD.bytes"));
        T.Clear();
        // A missing header does not fail the load, unlike the repeated key in the next test.
        Assert.True(T.LoadLanguage(L.EN));
        Assert.Equal("Apple", T.GetText(0));
        Assert.False(T.ContainText("Z"));
    }

    [Fact]
    public void ARepeatedHeaderKeyIsLoggedAndLoadsTheRowsWithoutKeys()
    {
        // Chinese is loaded first, so rows left over from it would show up in the checks after the
        // failed load.
        T.LoadLanguage(L.CN);
        F.Write("dat/TEXT_HEAD.bytes", Texts("A", "B", "A"));
        T.Clear();
        // False does not mean that there are no texts here: the rows are loaded and just the keys
        // are refused.
        Assert.False(T.LoadLanguage(L.EN));
        Assert.Contains("the key \"A\" is already row 0", F.Log.All);
        // the rows are there; no key finds them, and the header's rows never stand in for texts
        Assert.Equal("Apple", T.GetText(0));
        Assert.Equal("", T.GetText("B"));
        Assert.False(T.ContainText("A"));
    }

    [Fact]
    public void TheBootFallsBackToEnglishWhenTheLanguageFileIsDamaged()
    {
        F.Write("dat/CN.bytes", [5, 0, 0, 0, 2, 0x41]);
        StateInit.LoadTexts(L.CN);
        Assert.Equal("Apple", T.GetText(0));
        Assert.Contains("The texts of CN could not be loaded; the game falls back to English", F.Log.All);

        // a damaged header alone keeps the chosen language's rows
        Forget();
        F.Write("dat/CN.bytes", Texts("苹果", "第{0}天"));
        F.Write("dat/TEXT_HEAD.bytes", Texts("A", "A"));
        // LoadLanguage returns false for a bad header as well as for a bad language file, so the
        // boot must tell the two apart before it switches to English.
        StateInit.LoadTexts(L.CN);
        Assert.Equal("苹果", T.GetText(0));
    }

    [Theory]
    [InlineData(L.CN, true)]
    [InlineData(L.RU, true)]
    [InlineData(L.EN, false)]
    [InlineData(L.FR, false)]
    public void ReloadMarksEasternScripts(L lan, bool eastern)
    {
        // The fixture has no RU or FR file, so the flag has to follow from the chosen language and
        // not from a successful load.
        T.SetCurLanguage(lan);
        T.ReloadLanguage();
        Assert.Equal(eastern, TextManager.USE_EASTEN_CHARACTER);
    }

    /// <summary>
    /// A tag is removed when it has six hex digits in brackets. The closing [-] and the three-digit
    /// [abc] stay in the text, and null becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("[ff0000]Red[-] text", "Red[-] text")]
    [InlineData("a[00ff00]b[0000ff]c", "abc")]
    [InlineData("[ff0000]", "")]
    [InlineData("no tags", "no tags")]
    [InlineData("[abc]x", "[abc]x")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void RemoveColorDropsSixDigitTags(string? text, string expected) => Assert.Equal(expected, TextManager.RemoveColor(text));
}
