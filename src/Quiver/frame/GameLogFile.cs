using System.Text;

namespace Quiver;

/// <summary>
/// The copy of the tagged log kept in the save folder. Lines written before the file is opened are held
/// (up to <see cref="MaxEarlyLines"/>) and written first. Safe to call from any thread.
/// </summary>
public static class GameLogFile
{
    public const string FILE_NAME = "quiver.log";
    public const int MaxEarlyLines = 512;

    private static readonly object sGate = new();
    private static readonly List<string> sEarly = new();
    private static StreamWriter? sWriter;
    private static bool sFailed;

    /// <summary>The open log file's path, or null.</summary>
    public static string? Path { get; private set; }

    /// <summary>Starts a fresh log file in <paramref name="folder"/>; a failure is reported on the engine log and the game runs on without the file.</summary>
    public static bool Open(string folder)
    {
        lock (sGate)
        {
            CloseLocked();
            try
            {
                Directory.CreateDirectory(folder);
                string path = System.IO.Path.Combine(folder, FILE_NAME);
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
                sWriter = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                Path = path;
                sFailed = false;
                foreach (var line in sEarly) sWriter.WriteLine(line);
                sEarly.Clear();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                sFailed = true;
                sEarly.Clear();
                Platform.EngineLog.Error(DebugUtils.TAG_ERROR + "log file not opened in " + folder + ": " + e.Message);
                return false;
            }
        }
    }

    public static void Close()
    {
        lock (sGate) CloseLocked();
    }

    internal static void Append(string line)
    {
        lock (sGate)
        {
            if (sWriter is null)
            {
                if (!sFailed && sEarly.Count < MaxEarlyLines) sEarly.Add(line);
                return;
            }
            try { sWriter.WriteLine(line); }
            catch (IOException) { CloseLocked(); sFailed = true; }
        }
    }

    private static void CloseLocked()
    {
        sWriter?.Dispose();
        sWriter = null;
        Path = null;
    }
}
