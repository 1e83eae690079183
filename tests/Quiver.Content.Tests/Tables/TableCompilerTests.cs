/*
 * Damages CSV tables one edit at a time and checks that TableCompiler refuses them with the
 * expected file, row and column, writing nothing. OnLine and DropLines return edit functions, the
 * Broken rows pair such an edit with the error it should cause, and the theory applies it through
 * ContentFixture.Edit before building. Further tests cover culture independence, seeded random
 * damage, an undamaged build, a deleted table and the CSV parser on its own. The cases address
 * rows by line number, so the last test pins several of those lines in the repository's tables.
 */
using System.Text.RegularExpressions;
using Quiver.Content;

namespace Quiver.Content.Tests;

public sealed class TableCompilerTests
{
    /// <summary>
    /// Counts lines from 1, so n = 1 reads index 0; an n past the last line throws instead of
    /// returning an empty string.
    /// </summary>
    private static string Line(string text, int n) => text.Split('\n')[n - 1];

    /// <summary>Replaces the first match of a pattern on a 1-based line of the file.</summary>
    private static Func<string, string> OnLine(int line, string pattern, string replacement) => text =>
    {
        // Only '\n' separates lines, so a '\r' would stay at the end of a line and a pattern
        // ending in "$", like the tSound one, would not match.
        var lines = text.Split('\n');
        // The count of 1 limits the edit to the first match in the line. A pattern that matches
        // nothing leaves the table unchanged without complaint, and the case then fails later
        // because the expected error is absent.
        lines[line - 1] = new Regex(pattern).Replace(lines[line - 1], replacement, 1);
        return string.Join('\n', lines);
    };

    /// <summary>
    /// Removes each matching line entirely, so the rows below move up and their line numbers shrink
    /// by one per dropped line.
    /// </summary>
    private static Func<string, string> DropLines(string pattern) => text =>
        string.Join('\n', text.Split('\n').Where(l => !Regex.IsMatch(l, pattern)));

    // file, edit, expected line (0: the whole file), column, words in the message
    public static TheoryData<string, Func<string, string>, int, int, string> Broken => new()
    {
        { "tZombie", OnLine(3, "^2,", "1,"), 3, 1, "duplicate id 1" },
        { "tTool", OnLine(2, "^101,", "9,"), 2, 1, "also an arrow id" },
        { "tConfig", DropLines("^iMaxToolNum,"), 0, 0, "\"iMaxToolNum\" is missing" },
        { "tConfig", OnLine(14, "^fSpeedUp,.*", "fSpeedUp,fast"), 14, 2, "\"fSpeedUp\"" },
        { "tConfig", OnLine(11, "^iAddLifeTool,.*", "iAddLifeTool,555"), 11, 2, "tool 555" },
        { "tZombie", OnLine(2, "\"1,3\"", "1;3"), 2, 11, "coin range" },
        { "tEndless", OnLine(3, "\"\\d+,\\d+\"", "\"9,2\""), 3, 15, "coin range" },
        { "tArrow", OnLine(2, ";1400:33", ";"), 2, 11, "level-up list" },
        { "tArrow", OnLine(3, "120:9", "-120:9"), 3, 11, "negative cost" },
        { "tWave", OnLine(2, "1;1;2", "1;1;77"), 2, 5, "zombie 77" },
        { "tWave", OnLine(2, "1;1;2", "1;1:x"), 2, 5, "\"1:x\"" },
        { "tWave", OnLine(15, "50:2", "51:2"), 15, 5, "group 51" },
        { "tWave", OnLine(3, ",45,", ",200,"), 4, 3, "before the wave above it" },
        { "tEndless", OnLine(13, ",-1,", ",120,"), 13, 4, "run for ever" },
        { "tArrow", OnLine(2, "ArrowName_1", "ArrowName_99"), 2, 2, "\"ArrowName_99\"" },
        { "tDayInfo", OnLine(6, ",23,", ",99,"), 6, 4, "sound id 99" },
        { "tArrow", OnLine(2, "Arrow_Plain_Show,0,0,", "Arrow_Plain_Show,1,50,"), 0, 0, "no arrow is free" },
        { "tArrowLevel>tArrow", DropLines("^10,"), 6, 1, "arrow 10 has no rows" },
        { "tTool", OnLine(2, ",200,", ",-200,"), 2, 6, "negative" },
        { "tZombie", OnLine(2, "Small walker", "Small \"walker\""), 2, 2, "quote" },
        { "tZombie", OnLine(1, "iHp", "Hp"), 1, 8, "must be \"iHp\"" },
        { "tZombie", OnLine(2, ",20,", ",lots,"), 2, 8, "iHp" },
        { "tSound", OnLine(2, ",1,0.8$", ",9,0.8"), 2, 4, "category" },
        { "tZombie", OnLine(3, ",1,1,35,", ",1,"), 3, 10, "fields" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenContentIsRefusedWithFileRowAndColumn(string table, Func<string, string> edit, int line, int column, string words)
    {
        using var fx = new ContentFixture("tables", "text");
        // "edited>reported": the edit of one table shows as an error in another
        var names = table.Split('>');
        // Without a ">" the split gives one element, so names[0] and names[^1] are the same table.
        // "tArrowLevel>tArrow" edits tArrowLevel.csv but expects the error in tArrow.csv, at the
        // arrow left without rows.
        fx.Edit($"tables/{names[0]}.csv", edit);
        string file = $"tables/{names[^1]}.csv";
        var ctx = fx.Build(new TableCompiler());
        // One edit may set off several errors, so they are filtered by words first; only the first
        // match has its position checked, which makes the order of reporting matter.
        var hit = ctx.Errors.Where(e => e.Message.Contains(words)).ToList();
        Assert.True(hit.Count > 0, $"no error with \"{words}\"; got:\n{string.Join("\n", ctx.Errors)}");
        var e = hit[0];
        Assert.Equal($"content/{file}", e.File);
        Assert.Equal((line, column), (e.Line, e.Column));
        // A single bad cell must hold back the output of all tables, and the folder itself must
        // not appear, so a refused build leaves no partial set behind.
        Assert.Empty(ctx.Outputs);
        Assert.False(Directory.Exists(Path.Combine(fx.Output, "dat")));
    }

    [Fact]
    public void MessagesAndValuesDoNotDependOnTheMachineCulture()
    {
        using var fx = new ContentFixture("tables", "text");
        fx.Edit("tables/tArrow.csv", OnLine(3, "120:9", "-120:9"));
        // Kept for the finally block, so that a failed assertion cannot leave Swedish formatting
        // switched on for later tests.
        var old = System.Globalization.CultureInfo.CurrentCulture;
        // Swedish writes a minus sign that is not "-"
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
        try
        {
            // Checks the premise: if the culture data here used a plain "-", the assertions below
            // would pass without proving anything.
            Assert.NotEqual("-", System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NegativeSign);
            var ctx = fx.Build(new TableCompiler());
            Assert.Contains(ctx.Errors, e => e.Message.Contains("the negative cost -120"));
            // The build has to be culture-independent without leaving a different culture behind
            // for its caller.
            Assert.Equal("sv-SE", System.Globalization.CultureInfo.CurrentCulture.Name);
            // Takes the damage back, so the second build shows that good numbers are also read
            // correctly under this culture.
            fx.Edit("tables/tArrow.csv", OnLine(3, "-120:9", "120:9"));
            Assert.Empty(fx.Build(new TableCompiler()).Errors);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void SeededDamageToAuthoredFilesIsReportedNeverThrown()
    {
        using var fx = new ContentFixture("tables", "text");
        var files = new[] { "tables/tWave.csv", "tables/tArrow.csv", "tables/tConfig.csv", "tables/tEndless.csv", "text/FR.txt", "text/keys.txt", "text/EN.txt" };
        // Kept as bytes rather than text, because the damage may produce invalid UTF-8 and the
        // restore must be exact.
        var originals = files.ToDictionary(f => f, f => File.ReadAllBytes(fx.PathOf(f)));
        // The fixed seed makes the damage repeatable for the same files. Reordering the array or
        // adding a call to rng changes the cases that follow.
        var rng = new Random(4242);
        int refused = 0;
        for (int i = 0; i < 150; i++)
        {
            string f = files[rng.Next(files.Length)];
            // The byte replacements write in place, so they work on a clone; otherwise the saved
            // original would be damaged too.
            var b = (byte[])originals[f].Clone();
            switch (rng.Next(3))
            {
                // Overwrites one to five bytes, as the upper bound 6 is exclusive, with characters
                // that matter to the CSV and text syntax, a NUL, or 0xFF, which is never valid in
                // UTF-8.
                case 0:
                    const string Nasty = "\",\n\t;:{}-x9\0\xFF";
                    for (int k = rng.Next(1, 6); k > 0; k--) b[rng.Next(b.Length)] = (byte)Nasty[rng.Next(Nasty.Length)];
                    break;
                // Cuts the file anywhere from empty to one byte short.
                case 1: b = b[..rng.Next(b.Length)]; break;
                // Starting at Length - 8 at the latest keeps the eight random bytes inside the
                // array; a file shorter than that would make the call throw.
                default: rng.NextBytes(b.AsSpan(rng.Next(b.Length - 8), 8)); break;
            }
            File.WriteAllBytes(fx.PathOf(f), b);
            var ctx = fx.Build(new TableCompiler(), new TextCompiler());
            // Damage can still leave valid content, for instance when a digit becomes 9, so a
            // clean build is allowed here and only counted. An exception from Build fails the
            // test.
            if (ctx.Errors.Count > 0) refused++;
            Assert.All(ctx.Errors, e => Assert.StartsWith("content/", e.File));
            // Restores the file so that damage does not pile up and each round tests one broken
            // file.
            File.WriteAllBytes(fx.PathOf(f), originals[f]);
        }
        Assert.True(refused > 100, $"only {refused} of 150 damaged builds were refused");
    }

    [Fact]
    public void ShippedTablesBuildWithoutErrors()
    {
        using var fx = new ContentFixture("tables", "text");
        var ctx = fx.Build(new TableCompiler());
        Assert.Empty(ctx.Errors);
        // An exact count: adding or removing an output of the table build means changing this
        // number.
        Assert.Equal(10, ctx.Outputs.Count);
        Assert.Contains("dat/tWave.bytes", ctx.Outputs);
    }

    [Fact]
    public void AMissingTableIsNamed()
    {
        using var fx = new ContentFixture("tables", "text");
        File.Delete(fx.PathOf("tables/tTool.csv"));
        var ctx = fx.Build(new TableCompiler());
        Assert.Contains(ctx.Errors, e => e.File == "content/tables/tTool.csv" && e.Message.Contains("missing"));
    }

    [Fact]
    public void CsvFieldsFollowRfc4180()
    {
        var errors = new List<string>();
        var recs = Csv.Parse("a,\"b,c\",\"say \"\"hi\"\"\"\r\n\r\n1,\"two\nlines\",3\n", (l, c, m) => errors.Add($"{l},{c}: {m}"));
        Assert.Empty(errors);
        Assert.Equal(2, recs.Count);
        Assert.Equal(new[] { "a", "b,c", "say \"hi\"" }, recs[0].Fields);
        Assert.Equal(3, recs[1].Line);
        Assert.Equal(new[] { "1", "two\nlines", "3" }, recs[1].Fields);
        // The error says column 2 because the open quote begins the second field, although it is
        // the third character. The list was empty until here, so this is its only entry.
        Csv.Parse("a,\"open\n", (l, c, m) => errors.Add($"{l},{c}: {m}"));
        Assert.Equal(new[] { "1,2: a quoted field is not closed before the end of the file" }, errors);
    }

    /// <summary>
    /// Inserting a row in one of these tables shifts the lines below it; this test then fails at
    /// the moved line, which is easier to read than a wrong position in a Broken case.
    /// </summary>
    [Fact]
    public void LinesOfTheShippedFilesAreWhereTheCasesExpectThem()
    {
        // guards the line numbers the cases above rely on
        string T(string f) => File.ReadAllText(Path.Combine(ContentFixture.RepoContent, "tables", f + ".csv"));
        Assert.StartsWith("fSpeedUp,", Line(T("tConfig"), 14));
        Assert.StartsWith("iAddLifeTool,", Line(T("tConfig"), 11));
        Assert.Contains("50:2", Line(T("tWave"), 15));
        Assert.Contains(",23,", Line(T("tDayInfo"), 6));
        Assert.StartsWith("12,1,660,-1,", Line(T("tEndless"), 13));
        Assert.StartsWith("10,", Line(T("tArrow"), 6));
    }
}
