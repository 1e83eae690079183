using System.Runtime.CompilerServices;
using Quiver.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quiver.Tests.frame;

/// <summary>Keeps every test of this assembly out of the user's real save folder.</summary>
internal static class TestSetup
{
    public static readonly string SaveRoot = Path.Combine(Path.GetTempPath(), "quiver-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void Init()
    {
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

/// <summary>Captures the engine log and puts the game's static switches back after each test.</summary>
public abstract class FrameTest : IDisposable
{
    protected readonly List<(EngineLogLevel level, string line)> Lines = new();
    private readonly Action<EngineLogLevel, string> mOldSink;

    protected FrameTest()
    {
        mOldSink = EngineLog.Sink;
        EngineLog.Sink = (l, s) => { lock (Lines) Lines.Add((l, s)); };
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
        EngineLog.Sink = mOldSink;
        DebugUtils.LOG_ENABLE = true;
        DebugUtils.LOG_NETWORK_ENABLE = true;
        GameTime.ResetForTests();
        GameTime.TextLookup = null;
        GC.SuppressFinalize(this);
    }
}
