namespace Quiver.Platform;

/// <summary>The engine's own info log. Hosts and tests may redirect it; lines go to stdout by default.</summary>
public static class EngineLog
{
    private static readonly object Gate = new();

    /// <summary>Receives every line; replace to capture the log in tests.</summary>
    public static Action<EngineLogLevel, string> Sink { get; set; } = DefaultSink;

    public static void Info(string message) => Write(EngineLogLevel.Info, message);
    public static void Warning(string message) => Write(EngineLogLevel.Warning, message);
    public static void Error(string message) => Write(EngineLogLevel.Error, message);

    public static void Exception(Exception e, object? context = null) =>
        Write(EngineLogLevel.Error, context is null ? e.ToString() : $"{e}\n  (in {context})");

    private static void Write(EngineLogLevel level, string message)
    {
        var sink = Sink;
        lock (Gate) sink(level, message);
    }

    public static void DefaultSink(EngineLogLevel level, string message)
    {
        if (level == EngineLogLevel.Info) Console.Out.WriteLine(message);
        else Console.Error.WriteLine(message);
    }
}

public enum EngineLogLevel { Info, Warning, Error }
