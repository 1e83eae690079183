/*
 * Breaks one part of a good text fixture at a time and checks that the compiler reports it against
 * the right file and line. Each test makes its own ContentFixture, edits or deletes a file in it,
 * builds with one compiler, then reads the errors and outputs from the context that Build returns.
 * One test builds the tables instead, to check the keys they refer to, and the last reads the
 * compiled bytes back through TextManager.
 */
using Quiver.Content;

namespace Quiver.Content.Tests;

public sealed class TextCompilerTests
{
    /// <summary>
    /// A pattern that is not in the file leaves the text unchanged, so a row that no longer matches
    /// its fixture fails with "no error". The newlines in some patterns keep a key such as Menu
    /// from matching inside a longer one.
    /// </summary>
    private static Func<string, string> Replace(string from, string to) => s => s.Replace(from, to);

    // file, edit, words in the error, expected line (-1: any)
    public static TheoryData<string, Func<string, string>, string, int> Broken => new()
    {
        { "FR.txt", s => string.Join('\n', s.Split('\n').Where(l => !l.StartsWith("DayNum\t", StringComparison.Ordinal))), "\"DayNum\"", -1 },
        { "FR.txt", Replace("DayNum\tJour {0}", "DayNum\tJour {0"), "without its \"}\"", 110 },
        { "FR.txt", Replace("DayNum\tJour {0}", "DayNum\tJour {day}"), "not a placeholder", 110 },
        { "FR.txt", Replace("DayNum\tJour {0}", "DayNum\tJour {1}"), "{1}", 110 },
        { "FR.txt", Replace("DayNum\tJour {0}", "DayNum\tJour 0}"), "lone", 110 },
        { "EN.txt", Replace("Lv\tLv.{0}", "Lv\tLv.{0}}"), "lone", 15 },
        { "GM.txt", Replace("Menu\tMenü", "Menu\tMenü\\q"), "escape", 46 },
        { "JP.txt", Replace("Menu\tメニュー\n", "Menu\tメニュー\nMenu\tメニュー2\n"), "given twice", 47 },
        { "KR.txt", Replace("Menu\t메뉴\n", "Menu\t메뉴\nMenuX\t메뉴\n"), "not in keys.txt", 47 },
        { "RU.txt", Replace("Menu\tМеню", "Menu\t"), "no text", 46 },
        { "keys.txt", Replace("\nMenu\n", "\nMenu\nMenu\n"), "duplicate key", 47 },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenTextsAreRefusedWithFileAndLine(string file, Func<string, string> edit, string words, int line)
    {
        using var fx = new ContentFixture("text");
        fx.Edit("text/" + file, edit);
        var ctx = fx.Build(new TextCompiler());
        // Other errors may come with the expected one; only the first that holds the words is
        // checked for file and line.
        var hit = ctx.Errors.FirstOrDefault(e => e.Message.Contains(words));
        Assert.True(hit is not null, $"no error with \"{words}\"; got:\n{string.Join("\n", ctx.Errors)}");
        Assert.Equal("content/text/" + file, hit!.File);
        if (line >= 0) Assert.Equal(line, hit.Line);
        // A single bad file must hold back the output of the whole build.
        Assert.Empty(ctx.Outputs);
    }

    [Fact]
    public void AMissingLanguageIsNamed()
    {
        using var fx = new ContentFixture("text");
        File.Delete(fx.PathOf("text/TCN.txt"));
        var ctx = fx.Build(new TextCompiler());
        Assert.Contains(ctx.Errors, e => e.File == "content/text/TCN.txt" && e.Message.Contains("TCN"));
    }

    [Fact]
    public void TextKeysNamedByTablesMustExist()
    {
        using var fx = new ContentFixture("tables", "text");
        // Only keys.txt is renamed, so the reference in tDayInfo.csv is left dangling and the
        // error must point at that cell.
        fx.Edit("text/keys.txt", Replace("\nWinText2\n", "\nWinTextTwo\n"));
        var ctx = fx.Build(new TableCompiler());
        // Take(1) comes before Single, so this asks for at least one match, not exactly one.
        var e = Assert.Single(ctx.Errors.Where(x => x.Message.Contains("\"WinText2\"")).Take(1));
        Assert.Equal(("content/tables/tDayInfo.csv", 3, 2), (e.File, e.Line, e.Column));
    }

    [Fact]
    public void EscapesBecomeLineBreaksTabsAndBackslashes()
    {
        using var fx = new ContentFixture("text");
        // The C# literal doubles its backslashes: the file gets \n, \\ and \t as two characters
        // each.
        fx.Edit("text/EN.txt", Replace("Gameover\tGame over", "Gameover\tGame\\nover \\\\ \\tend"));
        var ctx = fx.Build(new TextCompiler());
        Assert.Empty(ctx.Errors);
        var rows = TextManager.ParseTextFile(File.ReadAllBytes(Path.Combine(fx.Output, "dat", "EN.bytes")), "EN");
        Assert.Equal("Game\nover \\ \tend", rows[Text.Gameover]);
    }
}
