using System.Diagnostics;
using System.Text;
using Quiver.Platform;

namespace Quiver;

/// <summary>The game's tagged log. Every line of the game's own code goes through it.</summary>
public static class DebugUtils
{
    public const string TAG = "[QUIVR]";
    public const string TAG_WARNING = "[QUIVR_WARNING]";
    public const string TAG_ERROR = "[QUIVR_ERROR]";
    public const string TAG_NETWORK = "==Net==:";

    // the current game's switches (GameRoot); a worker thread a game starts reads that game's
    private sealed class Switches
    {
        public volatile bool log = true;
        public volatile bool network = true;
    }

    /// <summary>All tagged output.</summary>
    public static bool LOG_ENABLE { get => GameRoot.Current.Own<Switches>().log; set => GameRoot.Current.Own<Switches>().log = value; }

    /// <summary>Network output; needs <see cref="LOG_ENABLE"/> as well.</summary>
    public static bool LOG_NETWORK_ENABLE { get => GameRoot.Current.Own<Switches>().network; set => GameRoot.Current.Own<Switches>().network = value; }

    public static void Log(string _log)
    {
        if (LOG_ENABLE) Write(EngineLogLevel.Info, TAG + _log);
    }

    public static void Log(string _log, string _col)
    {
        if (LOG_ENABLE) Write(EngineLogLevel.Info, TAG + "<color=" + _col + ">" + _log + "</color>");
    }

    public static void LogWarning(string _log)
    {
        if (LOG_ENABLE) Write(EngineLogLevel.Warning, TAG_WARNING + _log);
    }

    public static void LogError(string _log)
    {
        if (LOG_ENABLE) Write(EngineLogLevel.Error, TAG_ERROR + _log);
    }

    public static void LogNetwork(string _log)
    {
        if (LOG_NETWORK_ENABLE) Log(TAG_NETWORK + _log);
    }

    public static void Assert(bool condition) { }

    /// <summary>The caller's stack, one "\nfile -- line -- method" entry per frame; at most <paramref name="maxframe"/> + 1 frames when it is above 0.</summary>
    public static string PrintCallStatck(int maxframe)
    {
        var trace = new StackTrace(true);
        if (trace.FrameCount == 0) return "";
        var sb = new StringBuilder();
        for (int i = 1; i < trace.FrameCount; i++)
        {
            var f = trace.GetFrame(i);
            sb.Append('\n').Append(f?.GetFileName()).Append(" -- ").Append(f?.GetFileLineNumber() ?? 0)
              .Append(" -- ").Append(f?.GetMethod()?.Name);
            if (maxframe > 0 && i > maxframe) break;
        }
        return sb.ToString();
    }

    private static void Write(EngineLogLevel level, string line)
    {
        switch (level)
        {
            case EngineLogLevel.Info: EngineLog.Info(line); break;
            case EngineLogLevel.Warning: EngineLog.Warning(line); break;
            default: EngineLog.Error(line); break;
        }
        GameLogFile.Append(line);
    }
}
