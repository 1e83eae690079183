namespace Quiver;

/// <summary>The time range a board screen shows.</summary>
public enum LeaderboardTimeScope { Today, Week, AllTime }

/// <summary>
/// The platform's leaderboard service as <see cref="GameCenterManager"/> uses it. Completions reach their
/// callbacks on the main thread, never inside the call that started them.
/// </summary>
public interface ILeaderboardService
{
    /// <summary>The service's own answer: is the local player signed in now.</summary>
    bool isAuthenticated { get; }

    /// <summary>The local player's friends, as the service knows them.</summary>
    IReadOnlyList<string> friends { get; }

    void Authenticate(Action<bool> done);
    void ReportScore(long score, string boardId, Action<bool> done);
    void ReportProgress(string achievementId, double progress, Action<bool> done);

    /// <summary>The board screen on one board and time range.</summary>
    void ShowLeaderboard(string boardId, LeaderboardTimeScope scope);

    /// <summary>The general board screen: every board, as the service lays them out.</summary>
    void ShowLeaderboard();

    void ShowAchievements();
}

/// <summary>What a board or achievement screen lists.</summary>
public sealed record LeaderboardScreen(bool achievements, string? boardId, LeaderboardTimeScope? scope, IReadOnlyList<KeyValuePair<string, double>> rows);

/// <summary>Shows the local leaderboard's screens over the game.</summary>
public interface ILeaderboardView
{
    void Show(LeaderboardScreen screen);
}

/// <summary>The view without a screen: it keeps what it was asked to show.</summary>
public sealed class HeadlessLeaderboardView : ILeaderboardView
{
    private readonly List<LeaderboardScreen> mShown = new();

    public IReadOnlyList<LeaderboardScreen> shown => mShown;

    public void Show(LeaderboardScreen screen) => mShown.Add(screen);
}
