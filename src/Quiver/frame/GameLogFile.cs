using System.Text;

namespace Quiver;

/// <summary>
/// The copy of the tagged log kept in the save folder. Lines written before the file is opened are held
/// (up to <see cref="MaxEarlyLines"/>) and written first. The previous run's log is kept beside it as
/// <see cref="PREVIOUS_FILE_NAME"/>, so the error that made a player restart is still there. Each game
/// (<see cref="GameRoot"/>) has its own file and held lines. Safe to call from any thread.
/// </summary>
public static class GameLogFile
{
    public const string FILE_NAME = "quiver.log";
    public const string PREVIOUS_FILE_NAME = "quiver.previous.log";
    public const int MaxEarlyLines = 512;

    // logs this process has started: opening one again appends, so a run never pushes out its own log
    private static readonly HashSet<string> sStarted = new(StringComparer.Ordinal);

    private sealed class State
    {
        public readonly object gate = new();
        public readonly List<string> early = new();
        public StreamWriter? writer;
        public bool failed;
        public string? path;
    }

    private static State Game => GameRoot.Current.Own<State>();

    private static object sGate => Game.gate;
    private static List<string> sEarly => Game.early;
    private static StreamWriter? sWriter { get => Game.writer; set => Game.writer = value; }
    private static bool sFailed { get => Game.failed; set => Game.failed = value; }

    /// <summary>The current game's open log file's path, or null.</summary>
    public static string? Path { get => Game.path; private set => Game.path = value; }

    /// <summary>
    /// Starts this run's log file in <paramref name="folder"/>, keeping the previous run's one as
    /// <see cref="PREVIOUS_FILE_NAME"/>; a failure is reported on the engine log and the game runs on without the file.
    /// </summary>
    public static bool Open(string folder)
    {
        lock (sGate)
        {
            CloseLocked();
            try
            {
                Directory.CreateDirectory(folder);
                string path = System.IO.Path.Combine(folder, FILE_NAME);
                bool first;
                lock (sStarted) first = sStarted.Add(System.IO.Path.GetFullPath(path));
                if (first && File.Exists(path)) KeepPrevious(path, System.IO.Path.Combine(folder, PREVIOUS_FILE_NAME));
                var stream = new FileStream(path, first ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.Read);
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

    // one generation: the older previous log goes
    private static void KeepPrevious(string path, string previous)
    {
        try { File.Move(path, previous, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            sEarly.Insert(0, DebugUtils.TAG_ERROR + "the previous log was not kept as " + PREVIOUS_FILE_NAME + ": " + e.Message);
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
