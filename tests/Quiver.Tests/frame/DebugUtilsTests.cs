/*
 * Exercises the tagged debug log and the log file that receives its lines. The tests set the
 * static switches of DebugUtils, log through it, and read back either the level and text pairs
 * collected in Lines or the file that GameLogFile writes. Lines logged while no file is open are
 * held and go into the next file opened, so tests that check exact file contents first open and
 * close a throwaway directory. A file is read only after Close.
 */
using Quiver.Platform;

namespace Quiver.Tests.frame;

public sealed class DebugUtilsTests : FrameTest
{
    /// <summary>
    /// Closes the file here as well, so a test that fails between Open and Close does not leave its
    /// log open for the next test.
    /// </summary>
    public override void Dispose()
    {
        GameLogFile.Close();
        base.Dispose();
    }

    /// <summary>
    /// Columns are the operation, the general switch, the network switch, then the expected level
    /// and line, where null for both means that nothing is logged. Network lines need both
    /// switches; the other operations follow the general one alone, as the last row shows: an error
    /// still appears with the network switch off.
    /// </summary>
    public static IEnumerable<object?[]> Cases() => new[]
    {
        new object?[] { "log", true, true, EngineLogLevel.Info, "[QUIVR]x" },
        new object?[] { "color", true, true, EngineLogLevel.Info, "[QUIVR]<color=red>x</color>" },
        new object?[] { "warning", true, true, EngineLogLevel.Warning, "[QUIVR_WARNING]x" },
        new object?[] { "error", true, true, EngineLogLevel.Error, "[QUIVR_ERROR]x" },
        new object?[] { "network", true, true, EngineLogLevel.Info, "[QUIVR]==Net==:x" },
        new object?[] { "network", false, true, null, null },
        new object?[] { "network", true, false, null, null },
        new object?[] { "log", false, true, null, null },
        new object?[] { "color", false, true, null, null },
        new object?[] { "warning", false, false, null, null },
        new object?[] { "error", false, true, null, null },
        new object?[] { "error", true, false, EngineLogLevel.Error, "[QUIVR_ERROR]x" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TaggedLinesFollowTheSwitches(string op, bool logEnable, bool networkEnable, EngineLogLevel? level, string? line)
    {
        DebugUtils.LOG_ENABLE = logEnable;
        DebugUtils.LOG_NETWORK_ENABLE = networkEnable;
        switch (op)
        {
            case "log": DebugUtils.Log("x"); break;
            case "color": DebugUtils.Log("x", "red"); break;
            case "warning": DebugUtils.LogWarning("x"); break;
            case "error": DebugUtils.LogError("x"); break;
            default: DebugUtils.LogNetwork("x"); break;
        }
        // The cases set level and line to null together, so a non-null line guarantees that level
        // has a value. Comparing with a one-element array also rules out extra lines.
        if (line is null) Assert.Empty(Lines);
        else Assert.Equal(new[] { (level!.Value, line) }, Lines);
    }

    [Fact]
    public void CallStackListsTheCallersFrames()
    {
        string text = Outer();
        var entries = text.Split('\n');
        // The text starts with a newline, so the split yields an empty first entry. Inner and
        // Outer follow, innermost first, and the test method that called Outer is not listed.
        Assert.Equal("", entries[0]);
        Assert.Equal(3, entries.Length);
        Assert.EndsWith(" -- " + nameof(Inner), entries[1]);
        Assert.EndsWith(" -- " + nameof(Outer), entries[2]);
        Assert.Contains("DebugUtilsTests.cs -- ", entries[1]);
    }

    /// <summary>
    /// Inlining would merge this method into its caller and remove its frame from the stack, and
    /// the entry count above would no longer hold.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string Outer() => Inner();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string Inner() => DebugUtils.PrintCallStatck(1);

    [Fact]
    public void LogFileGetsEarlyLinesThenEveryLineWrittenFromManyThreads()
    {
        string dir = NewTempDir();
        GameLogFile.Open(NewTempDir()); // drains lines held from earlier tests
        GameLogFile.Close();
        DebugUtils.Log("before open");
        Assert.True(GameLogFile.Open(dir));
        // The file is already open here, so the missing "silent" line can only be due to the
        // switch.
        DebugUtils.LOG_ENABLE = false;
        DebugUtils.Log("silent");
        DebugUtils.LOG_ENABLE = true;

        const int threads = 4, perThread = 200;
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            // The lambda captures variables, not values, and a for loop shares one t between its
            // passes. Without this copy a worker could log under a later thread's number.
            int id = t;
            workers[t] = new Thread(() =>
            {
                for (int i = 0; i < perThread; i++) DebugUtils.LogWarning("w" + id + "-" + i);
            });
            workers[t].Start();
        }
        // All workers must end before Close, otherwise late lines would miss the file.
        foreach (var w in workers) w.Join();
        GameLogFile.Close();

        var lines = File.ReadAllLines(Path.Combine(dir, GameLogFile.FILE_NAME));
        Assert.Equal("[QUIVR]before open", lines[0]);
        // One early line plus 4 * 200 warnings makes 801. Together with the search for each text
        // below, the exact count shows that no line was lost, split or doubled.
        Assert.Equal(1 + threads * perThread, lines.Length);
        Assert.DoesNotContain(lines, l => l.Contains("silent"));
        for (int t = 0; t < threads; t++)
            for (int i = 0; i < perThread; i++)
                Assert.Contains("[QUIVR_WARNING]w" + t + "-" + i, lines);
    }

    [Fact]
    public void LogFileThatCannotBeMadeIsReportedAndTheGameLogsOn()
    {
        string dir = NewTempDir();
        string blocker = Path.Combine(dir, "file");
        // An ordinary file stands where Open expects a directory, so the log cannot be created
        // inside it.
        File.WriteAllText(blocker, "");
        Assert.False(GameLogFile.Open(blocker));
        Assert.Null(GameLogFile.Path);
        Assert.Contains(Lines, l => l.level == EngineLogLevel.Error && l.line.StartsWith("[QUIVR_ERROR]log file not opened in ", StringComparison.Ordinal));
        DebugUtils.Log("still here");
        Assert.Equal("[QUIVR]still here", Lines[^1].line);
    }

    [Fact]
    public void TheLastRunsLogIsKeptBesideThisRunsOne()
    {
        GameLogFile.Open(NewTempDir()); // drains lines held from earlier tests
        GameLogFile.Close();
        string dir = NewTempDir();
        string log = Path.Combine(dir, GameLogFile.FILE_NAME), previous = Path.Combine(dir, GameLogFile.PREVIOUS_FILE_NAME);
        File.WriteAllText(log, "[QUIVR_ERROR]what made the player restart\n");
        File.WriteAllText(previous, "a run before that\n");

        Assert.True(GameLogFile.Open(dir));
        DebugUtils.Log("this run");
        GameLogFile.Close();
        // a loop made again in the same run appends to its log and keeps the previous one
        Assert.True(GameLogFile.Open(dir));
        DebugUtils.Log("still this run");
        GameLogFile.Close();

        // The first Open moved the existing log over the previous one, which replaced "a run
        // before that". The second Open moved nothing, or "this run" would be found here instead.
        Assert.Equal(new[] { "[QUIVR_ERROR]what made the player restart" }, File.ReadAllLines(previous));
        Assert.Equal(new[] { "[QUIVR]this run", "[QUIVR]still this run" }, File.ReadAllLines(log));
    }
}
