using System.Text.Json;

namespace Quiver;

/// <summary>
/// The local stand-in for the leaderboard service: signing in succeeds (or, as set, fails or waits for the
/// test) one frame after it is asked; each board keeps the best score reported to it in "leaderboard.json"
/// in the save folder, written like the saves (temporary file, synced, renamed; a failed write keeps the
/// old file). A file that cannot be read is kept aside as "leaderboard.json.bad" and reported.
/// </summary>
public sealed class LocalLeaderboard : ILeaderboardService, ILocalService
{
    public const string FILE_NAME = "leaderboard.json";

    public enum SignIn { Accept, Refuse, Wait }

    private readonly string? mFolder;
    private readonly Queue<Action> mCompletions = new();
    private readonly Dictionary<string, long> mBest = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> mProgress = new(StringComparer.Ordinal);
    private Action<bool>? mSignInDone;
    private bool mLoaded;
    private bool mUnsaved;

    /// <param name="folder">Where the file lives; the save folder when null.</param>
    public LocalLeaderboard(string? folder = null, SignIn signIn = SignIn.Accept)
    {
        mFolder = folder;
        signInAnswer = signIn;
    }

    public SignIn signInAnswer { get; set; }

    /// <summary>Where the boards are shown: drawn over the screens unless replaced (tests keep them in a <see cref="HeadlessLeaderboardView"/>).</summary>
    public ILeaderboardView view { get; set; } = new LeaderboardOverlay();

    public bool isAuthenticated { get; private set; }

    public IReadOnlyList<string> friends { get; } = Array.Empty<string>();

    public string filePath => Path.Combine(mFolder ?? PlatformUtils.SAVE_PATH, FILE_NAME);

    /// <summary>The best score of a board, or null when none was kept.</summary>
    public long? Best(string boardId)
    {
        Load();
        return mBest.TryGetValue(boardId, out long v) ? v : null;
    }

    public void Authenticate(Action<bool> done)
    {
        Load();
        mSignInDone = done;
        if (signInAnswer != SignIn.Wait) Complete(() => CompleteSignIn(signInAnswer == SignIn.Accept));
        LocalServicesSystem.Join(this);
    }

    /// <summary>Ends a pending sign-in (the <see cref="SignIn.Wait"/> answer) and tells its caller at once.</summary>
    public void CompleteSignIn(bool success)
    {
        isAuthenticated = success;
        var done = mSignInDone;
        mSignInDone = null;
        done?.Invoke(success);
    }

    public void ReportScore(long score, string boardId, Action<bool> done)
    {
        Load();
        bool better = !mBest.TryGetValue(boardId, out long best) || score > best;
        if (better) mBest[boardId] = score;
        if (better || mUnsaved) mUnsaved = !Save(); // a failed write is tried again with the next report
        bool ok = !mUnsaved;
        Complete(() => done(ok));
        LocalServicesSystem.Join(this);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        mProgress[achievementId] = progress;
        Complete(() => done(true));
        LocalServicesSystem.Join(this);
    }

    public void ShowLeaderboard(string boardId, LeaderboardTimeScope scope) =>
        view.Show(new LeaderboardScreen(false, boardId, scope, Rows(mBest, boardId)));

    public void ShowLeaderboard() => view.Show(new LeaderboardScreen(false, null, null, Rows(mBest, null)));

    public void ShowAchievements()
    {
        var rows = new List<KeyValuePair<string, double>>();
        foreach (var p in mProgress) rows.Add(p);
        view.Show(new LeaderboardScreen(true, null, null, rows));
    }

    void ILocalService.EndFrame(float unscaledDelta)
    {
        int n = mCompletions.Count; // completions queued by a completion wait for the next frame
        for (int i = 0; i < n; i++) mCompletions.Dequeue()();
    }

    private void Complete(Action a) => mCompletions.Enqueue(a);

    private static List<KeyValuePair<string, double>> Rows(Dictionary<string, long> best, string? only)
    {
        var rows = new List<KeyValuePair<string, double>>();
        foreach (var b in best)
            if (only is null || b.Key == only) rows.Add(new(b.Key, b.Value));
        return rows;
    }

    // --- file ----------------------------------------------------------------------------------

    private void Load()
    {
        if (mLoaded) return;
        mLoaded = true;
        string path = filePath;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(path, "could not be read: " + e.Message);
            return;
        }
        if (!TryParse(bytes, mBest, out string reason)) KeepAside(path, reason);
    }

    /// <summary>Reads {"board id": best, ...}; false with a reason for anything else.</summary>
    internal static bool TryParse(byte[] bytes, Dictionary<string, long> into, out string reason)
    {
        var found = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "not a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt64(out long v))
                {
                    reason = "the score of \"" + p.Name + "\" is not a 64-bit integer";
                    return false;
                }
                found[p.Name] = v;
            }
        }
        catch (JsonException e)
        {
            reason = "not valid JSON: " + e.Message;
            return false;
        }
        foreach (var f in found) into[f.Key] = f.Value;
        reason = "";
        return true;
    }

    internal static byte[] Compose(Dictionary<string, long> best)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var b in best) w.WriteNumber(b.Key, b.Value);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private bool Save()
    {
        try
        {
            SaveFile.WriteAtomic(filePath, Compose(mBest));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            SaveLog.Error("Could not save " + FILE_NAME + ": " + e.Message + " The previous file is kept.");
            return false;
        }
    }

    private static void KeepAside(string path, string reason)
    {
        string bad = path + SaveFile.BAD_SUFFIX;
        for (int i = 1; i <= 9 && File.Exists(bad); i++) bad = path + SaveFile.BAD_SUFFIX + "." + i;
        try
        {
            File.Move(path, bad, overwrite: true);
            SaveLog.Error("The file " + FILE_NAME + " is damaged (" + reason + "); kept as " + Path.GetFileName(bad) + ", starting fresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveLog.Error("The file " + FILE_NAME + " is damaged (" + reason + ") and could not be kept aside (" + e.Message + "); starting fresh.");
        }
    }
}
