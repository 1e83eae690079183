/*
 * Checks the leaderboard component against a file-backed LocalLeaderboard in a temporary folder.
 * Board installs the static service and must come before StartCenter, whose first frame starts the
 * component and its sign-in. Scores then pass from the component to the service, which keeps the
 * best per board and saves them. A second LocalLeaderboard on the same folder plays the part of a
 * later run and shows what reached the disk.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.services;

/// <summary>Sign-in, score reports and board screens through the leaderboard component and its local stand-in.</summary>
public sealed class GameCenterManagerTests : LoopTest
{
    /// <summary>
    /// Index 0 in ReportScore means BEST and index 1 means DAY, by the order given to scoreKeys in
    /// StartCenter.
    /// </summary>
    private const string BEST = "board.best", DAY = "board.day";
    private readonly string mFolder = NewTempDir();
    /// <summary>
    /// The platform is static and one test changes it, so its value is taken here and put back in
    /// Dispose.
    /// </summary>
    private readonly RuntimePlatform mPlatform = Application.platform;

    private LocalLeaderboard Board(LocalLeaderboard.SignIn signIn = LocalLeaderboard.SignIn.Accept)
    {
        // The headless view records the screens it is asked to show, which lets tests inspect them
        // without drawing.
        var b = new LocalLeaderboard(mFolder, signIn) { view = new HeadlessLeaderboardView() };
        GameCenterManager.service = b;
        return b;
    }

    private GameCenterManager StartCenter()
    {
        var c = new GameObject("Game").AddComponent<GameCenterManager>();
        // The keys are set before the first frame, so they are in place when the component starts.
        c.scoreKeys = new[] { BEST, DAY };
        Frame();
        Assert.Same(c, GameCenterManager.instance);
        return c;
    }

    private string Path_ => Path.Combine(mFolder, LocalLeaderboard.FILE_NAME);

    [Fact]
    public void AScoreReportedBeforeTheSignInCompletesIsDropped()
    {
        // Wait leaves the sign-in open until CompleteSignIn is called, which gives the test time
        // to report too early.
        var board = Board(LocalLeaderboard.SignIn.Wait);
        var center = StartCenter();
        Frame();
        center.ReportScore(0, 50);
        Frame();
        Assert.Null(board.Best(BEST));
        Assert.False(File.Exists(Path_));
        Assert.False(center.GameCenterState);

        board.CompleteSignIn(true);
        Assert.True(center.GameCenterState);
        center.ReportScore(0, 40);
        // 40 is lower than the earlier 50, so a best of 40 proves that the first score was dropped
        // and not held back for later.
        Assert.Equal(40, board.Best(BEST));
        Frame();
        Assert.Equal(new[] { "*** HandleAuthenticated: success = True", "*** HandleScoreReported: success = True" }, Texts());
    }

    [Fact]
    public void EachBoardKeepsItsBestScoreInTheSaveFolderAcrossRuns()
    {
        var board = Board();
        var center = StartCenter();
        Assert.True(center.GameCenterState);
        // Lower scores never replace the best: 900, 300 and -5 leave 900 on the first board, while
        // 7 then 8 leaves 8 on the second.
        center.ReportScore(0, 900);
        center.ReportScore(0, 300);
        center.ReportScore(1, 7);
        center.ReportScore(1, 8);
        center.ReportScore(0, -5);
        Assert.Equal(900, board.Best(BEST));
        Assert.Equal(8, board.Best(DAY));

        var next = new LocalLeaderboard(mFolder);
        Assert.Equal(900, next.Best(BEST));
        Assert.Equal(8, next.Best(DAY));
        Assert.False(File.Exists(Path_ + ".tmp"));
        Frame();
        // A report counts as successful even when it does not beat the best, so five reports give
        // five lines.
        Assert.Equal(5, Texts().Count(t => t == "*** HandleScoreReported: success = True"));
    }

    [Fact]
    public void ARefusedSignInSkipsReportsAndScreens()
    {
        var board = Board(LocalLeaderboard.SignIn.Refuse);
        var center = StartCenter();
        center.ReportScore(1, 3);
        center.ShowLeaderboard();
        center.ShowAchievements();
        Frame();
        Assert.False(center.GameCenterState);
        Assert.Null(board.Best(DAY));
        Assert.Empty(((HeadlessLeaderboardView)board.view).shown);
        // The sign-in line stands alone: the refused score is skipped without a report line of its
        // own.
        Assert.Equal(new[] { "*** HandleAuthenticated: success = False" }, Texts());
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFileAndReportsTheFailure()
    {
        var board = Board();
        var center = StartCenter();
        center.ReportScore(0, 100);
        // A folder with the temporary file's name blocks the write before the real file is
        // touched, so the stored 100 survives.
        Directory.CreateDirectory(Path_ + ".tmp"); // the temporary file cannot be made
        center.ReportScore(0, 200);
        Frame();

        Assert.Equal(100, new LocalLeaderboard(mFolder).Best(BEST));
        var lines = Texts();
        Assert.Contains("*** HandleScoreReported: success = False", lines);
        Assert.Contains(Lines, l => l.level == EngineLogLevel.Error && l.line.Contains("Could not save " + LocalLeaderboard.FILE_NAME));

        Directory.Delete(Path_ + ".tmp");
        // 150 does not beat the 200 held in memory since the failed write, yet reporting it saves
        // again, and it is 200 that reaches the disk.
        center.ReportScore(0, 150); // the best in memory is written once the folder allows it
        Assert.Equal(200, new LocalLeaderboard(mFolder).Best(BEST));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"board.best\": 12")]
    [InlineData("[1, 2]")]
    [InlineData("{\"board.best\": \"12\"}")]
    [InlineData("{\"board.best\": 1.5}")]
    [InlineData("{\"board.best\": 99999999999999999999}")]
    [InlineData("\u00ff\u00fe\u0000")]
    public void ADamagedFileIsKeptAsideAndTheBoardsStartFresh(string content)
    {
        // The damaged file has to exist before the board is made and started, so that it is met on
        // loading. The rows cover empty and cut-off text, a wrong root type, and values that are
        // text, a fraction or too large for a 64-bit integer.
        File.WriteAllText(Path_, content);
        var board = Board();
        var center = StartCenter();
        Assert.True(File.Exists(Path_ + ".bad"));
        Assert.Equal(content, File.ReadAllText(Path_ + ".bad"));
        Assert.Contains(Lines, l => l.level == EngineLogLevel.Error && l.line.Contains(LocalLeaderboard.FILE_NAME + " is damaged"));

        // Setting the file aside must leave the board usable: a new score is saved and can be read
        // by the next run.
        center.ReportScore(0, 5);
        Assert.Equal(5, new LocalLeaderboard(mFolder).Best(BEST));
        Assert.Equal(5, board.Best(BEST));
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, DAY, LeaderboardTimeScope.Week)]
    [InlineData(RuntimePlatform.LinuxPlayer, null, null)]
    [InlineData(RuntimePlatform.Android, null, null)]
    public void TheBoardScreenOpensOnTheDayBoardWeeklyOnlyOnIPhone(RuntimePlatform platform, string? boardId, LeaderboardTimeScope? scope)
    {
        var board = Board();
        var center = StartCenter();
        center.ReportScore(0, 10);
        center.ReportScore(1, 4);
        Application.platform = platform;
        center.ShowLeaderboard();

        var shown = Assert.Single(((HeadlessLeaderboardView)board.view).shown);
        Assert.False(shown.achievements);
        Assert.Equal(boardId, shown.boardId);
        Assert.Equal(scope, shown.scope);
        // A null board id stands for the screen with both boards, in key order; the iPhone row
        // lists the day board only.
        var expected = boardId is null
            ? new[] { new KeyValuePair<string, double>(BEST, 10), new KeyValuePair<string, double>(DAY, 4) }
            : new[] { new KeyValuePair<string, double>(DAY, 4) };
        Assert.Equal(expected, shown.rows);
    }

    [Fact]
    public void TheUnusedHandlersWriteTheirLinesWithTheTaggedLogOff()
    {
        Board();
        var center = StartCenter();
        // Clears the sign-in line so that the comparison below starts with the handlers' own
        // output.
        Lines.Clear();
        DebugUtils.LOG_ENABLE = false;
        center.ReportAchievementProgress(0, 50.0); // no achievement ids configured: reported, not thrown
        center.achievementKeys = new[] { "ach.first" };
        center.ReportAchievementProgress(0, 50.0);
        // The frame runs before the direct handler calls, which keeps the progress line first in
        // the expected order.
        Frame();
        center.HandleFriendsLoaded(true);
        center.HandleAchievementsLoaded(new object[] { "a1", 2 });
        center.HandleAchievementDescriptionsLoaded(new object[] { "d1" });
        Assert.Equal(new[]
        {
            "*** HandleProgressReported: success = True",
            "*** HandleFriendsLoaded: success = True",
            "* HandleAchievementsLoaded",
            "* achievement = a1",
            "* achievement = 2",
            "*** HandleAchievementDescriptionsLoaded",
            "* achievementDescription = d1",
        }, Texts());
    }

    public override void Dispose()
    {
        // Platform and service are static and would otherwise carry over into later tests.
        Application.platform = mPlatform;
        GameCenterManager.service = null!;
        base.Dispose();
    }
}
