using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Error lines about the player's saves. They go to the error log always, whatever the tagged log's
/// switches say: a lost or unreadable save must never pass unnoticed. They never carry keys or record text.
/// </summary>
internal static class SaveLog
{
    public static void Error(string message)
    {
        string line = DebugUtils.TAG_ERROR + message;
        EngineLog.Error(line);
        GameLogFile.Append(line);
    }
}
