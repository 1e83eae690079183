using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The game's wrapper over the platform's leaderboard service: signs the local player in when the scene
/// starts, reports scores to the boards named by <see cref="scoreKeys"/> (0 the best endless score, 1 the
/// highest day) and opens the board and achievement screens. Every call is skipped unless the service says
/// the player is signed in at that moment.
/// </summary>
[TemplateComponent]
public sealed class GameCenterManager : Component
{
    // the current game's (GameRoot), so two games in one process never share it
    private static GameCenterManager? sInstance { get => GameRoot.Current.Get<GameCenterManager>(); set => GameRoot.Current.Set(value); }
    // the current game's service (GameRoot)
    private sealed class Wiring
    {
        public ILeaderboardService? service;
    }

    public static GameCenterManager? instance => sInstance;

    /// <summary>The platform's service; the local stand-in unless a host or a test sets another.</summary>
    public static ILeaderboardService service
    {
        get
        {
            var w = GameRoot.Current.Own<Wiring>();
            return w.service ??= new LocalLeaderboard();
        }
        set => GameRoot.Current.Own<Wiring>().service = value;
    }

    /// <summary>The result of the last sign-in.</summary>
    public bool GameCenterState;

    /// <summary>Board ids: 0 the endless-mode best score, 1 the highest day.</summary>
    public string[] scoreKeys = Array.Empty<string>();

    public string[] achievementKeys = Array.Empty<string>();

    protected override void Start()
    {
        sInstance = this;
        service.Authenticate(HandleAuthenticated);
    }

    protected override void OnDestroy()
    {
        if (sInstance == this) sInstance = null;
    }

    public void ReportScore(int index, long score)
    {
        if (!service.isAuthenticated) return;
        if (Key(scoreKeys, index, nameof(scoreKeys)) is { } board) service.ReportScore(score, board, HandleScoreReported);
    }

    public void ShowLeaderboard()
    {
        if (!service.isAuthenticated) return;
        if (Application.platform == RuntimePlatform.IPhonePlayer)
        {
            if (Key(scoreKeys, 1, nameof(scoreKeys)) is { } board) service.ShowLeaderboard(board, LeaderboardTimeScope.Week);
        }
        else service.ShowLeaderboard();
    }

    public void ShowAchievements()
    {
        if (service.isAuthenticated) service.ShowAchievements();
    }

    public void ReportAchievementProgress(int index, double score)
    {
        if (!service.isAuthenticated) return;
        if (Key(achievementKeys, index, nameof(achievementKeys)) is { } id) service.ReportProgress(id, score, HandleProgressReported);
    }

    // A designer setting that lacks the entry is reported instead of throwing inside a screen's handler.
    private static string? Key(string[]? keys, int index, string what)
    {
        if (keys is not null && index >= 0 && index < keys.Length && !string.IsNullOrEmpty(keys[index])) return keys[index];
        DebugUtils.LogError(nameof(GameCenterManager) + "." + what + " has no entry " + index + "; set it on the scene's " + nameof(GameCenterManager) + ".");
        return null;
    }

    // --- handlers ------------------------------------------------------------------------------

    public void HandleAuthenticated(bool success)
    {
        GameCenterState = success;
        EngineLog.Info("*** HandleAuthenticated: success = " + Flag(success));
    }

    public void HandleScoreReported(bool success) => EngineLog.Info("*** HandleScoreReported: success = " + Flag(success));

    public void HandleProgressReported(bool success) => EngineLog.Info("*** HandleProgressReported: success = " + Flag(success));

    public void HandleFriendsLoaded(bool success)
    {
        EngineLog.Info("*** HandleFriendsLoaded: success = " + Flag(success));
        foreach (var friend in service.friends) EngineLog.Info("* friend = " + friend);
    }

    public void HandleAchievementsLoaded(IEnumerable<object> achievements)
    {
        EngineLog.Info("* HandleAchievementsLoaded");
        foreach (var a in achievements) EngineLog.Info("* achievement = " + a);
    }

    public void HandleAchievementDescriptionsLoaded(IEnumerable<object> achievementDescriptions)
    {
        EngineLog.Info("*** HandleAchievementDescriptionsLoaded");
        foreach (var d in achievementDescriptions) EngineLog.Info("* achievementDescription = " + d);
    }

    private static string Flag(bool b) => b ? "True" : "False";
}
