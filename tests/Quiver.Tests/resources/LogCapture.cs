using Quiver.Platform;

namespace Quiver.Tests;

/// <summary>Tests that swap the process-wide log sink or the log switches run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class GlobalLogCollection
{
    public const string NAME = "Global log";
}

/// <summary>Records every engine log line until disposed, then restores the sink and the log switch.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<EngineLogLevel, string>? mOldSink;
    private readonly bool mOldEnable;
    public readonly List<(EngineLogLevel Level, string Text)> Lines = new();

    public LogCapture(bool logEnable = true)
    {
        mOldSink = Quiver.Tests.frame.FlowLog.Capture;
        mOldEnable = DebugUtils.LOG_ENABLE;
        DebugUtils.LOG_ENABLE = logEnable;
        Quiver.Tests.frame.FlowLog.Capture = (level, text) => { lock (Lines) Lines.Add((level, text)); };
    }

    public string All => string.Join("\n", Lines.Select(l => l.Text));

    public int Errors => Lines.Count(l => l.Level == EngineLogLevel.Error);

    public void Dispose()
    {
        Quiver.Tests.frame.FlowLog.Capture = mOldSink;
        DebugUtils.LOG_ENABLE = mOldEnable;
    }
}
