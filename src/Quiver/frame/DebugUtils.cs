using Quiver.Platform;

namespace Quiver;

/// <summary>The game's tagged log. Every line of the game's own code goes through it.</summary>
public static class DebugUtils
{
    public const string TAG = "[QUIVR]";
    public const string TAG_WARNING = "[QUIVR_WARNING]";
    public const string TAG_ERROR = "[QUIVR_ERROR]";
    public const string TAG_NETWORK = "==Net==:";

    /// <summary>All tagged output.</summary>
    public static bool LOG_ENABLE = true;

    /// <summary>Network output; needs <see cref="LOG_ENABLE"/> as well.</summary>
    public static bool LOG_NETWORK_ENABLE = true;

    public static void Log(string _log)
    {
        if (LOG_ENABLE) EngineLog.Info(TAG + _log);
    }

    public static void Log(string _log, string _col)
    {
        if (LOG_ENABLE) EngineLog.Info(TAG + "<color=" + _col + ">" + _log + "</color>");
    }

    public static void LogWarning(string _log)
    {
        if (LOG_ENABLE) EngineLog.Warning(TAG_WARNING + _log);
    }

    public static void LogError(string _log)
    {
        if (LOG_ENABLE) EngineLog.Error(TAG_ERROR + _log);
    }

    public static void LogNetwork(string _log)
    {
        if (LOG_NETWORK_ENABLE) Log(TAG_NETWORK + _log);
    }

    public static void Assert(bool condition) { }
}
