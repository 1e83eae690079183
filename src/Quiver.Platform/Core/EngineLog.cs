using System.Runtime.CompilerServices;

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
        Write(EngineLogLevel.Error, context is null ? e.ToString() : $"{e}\n  (in {Describe(context)})");

    // the failures logged per object, so a call that fails the same way every frame is logged once
    private static readonly ConditionalWeakTable<object, HashSet<string>> Faults = new();

    /// <summary>
    /// Logs an exception that a lifecycle call (<paramref name="hook"/>) of a component or system threw and
    /// the loop caught. Later throws of the same exception type and message from the same hook of the same
    /// object are not logged again, so one broken component cannot flood the log.
    /// </summary>
    public static void Fault(Exception e, object context, string hook)
    {
        string key = hook + "\n" + e.GetType().FullName + "\n" + e.Message;
        lock (Gate)
        {
            if (!Faults.GetOrCreateValue(context).Add(key)) return;
        }
        Write(EngineLogLevel.Error, $"{e.GetType().Name} in {hook} of {Describe(context)}: {e.Message}\n{e}");
    }

    /// <summary>A component as its type and the path of its object ("Probe on \"Root/Arm/Hand\"").</summary>
    public static string Describe(object context)
    {
        switch (context)
        {
            case Component c:
                try { return $"{c.GetType().Name} on \"{c.transform.GetPath()}\""; }
                catch (InvalidOperationException) { return c.GetType().Name; }
            case GameObject g:
                return $"\"{g.transform.GetPath()}\"";
            case EngineSystem s:
                return s.GetType().Name;
            default:
                return context.ToString() ?? context.GetType().Name;
        }
    }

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
