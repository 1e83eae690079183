using System.Runtime.CompilerServices;
using Quiver.Platform;

namespace Quiver.Tests.frame;

/// <summary>Keeps every test of this assembly out of the user's real save folder.</summary>
internal static class TestSetup
{
    /// <summary>
    /// The process id keeps simultaneous test runs apart.
    /// </summary>
    public static readonly string SaveRoot = Path.Combine(Path.GetTempPath(), "quiver-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void Init()
    {
        FlowLog.Install();
        PlatformUtils.defaultStorage = new FixedStorage(SaveRoot);
        AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
        {
            GameLogFile.Close();
            try { Directory.Delete(SaveRoot, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}

/// <summary>
/// The engine log's one sink hands each line to the capture of the test it comes from (the test's flow of
/// control, which its game's worker threads inherit), so tests running at once never see each other's lines.
/// </summary>
internal static class FlowLog
{
    private static readonly AsyncLocal<Action<EngineLogLevel, string>?> sCapture = new();
    private static Action<EngineLogLevel, string> sOuter = EngineLog.DefaultSink;

    internal static void Install()
    {
        sOuter = EngineLog.Sink;
        EngineLog.Sink = Dispatch;
    }

    /// <summary>This flow's capture; null sends its lines to the sink the process had.</summary>
    public static Action<EngineLogLevel, string>? Capture
    {
        get => sCapture.Value;
        set => sCapture.Value = value;
    }

    private static void Dispatch(EngineLogLevel level, string line)
    {
        if (sCapture.Value is { } capture) capture(level, line);
        else sOuter(level, line);
    }
}

/// <summary>Captures the engine log of this test and puts the game's switches back after it.</summary>
public abstract class FrameTest : IDisposable
{
    protected readonly List<(EngineLogLevel level, string line)> Lines = new();
    private readonly Action<EngineLogLevel, string>? mOldSink;

    protected FrameTest()
    {
        EngineState.Start(); // this test's own content store, screen, platform and lighting
        mOldSink = FlowLog.Capture;
        FlowLog.Capture = (l, s) => { lock (Lines) Lines.Add((l, s)); };
        DebugUtils.LOG_ENABLE = true;
        DebugUtils.LOG_NETWORK_ENABLE = true;
        GameTime.ResetForTests();
    }

    protected string[] Texts()
    {
        lock (Lines) return Lines.Select(l => l.line).ToArray();
    }

    protected static string NewTempDir()
    {
        string d = Path.Combine(TestSetup.SaveRoot, "t" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    public virtual void Dispose()
    {
        FlowLog.Capture = mOldSink;
        DebugUtils.LOG_ENABLE = true;
        DebugUtils.LOG_NETWORK_ENABLE = true;
        GameTime.ResetForTests();
        GameTime.TextLookup = null;
        GC.SuppressFinalize(this);
    }
}
