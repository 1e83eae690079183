/*
 * Boots a Gameloop headless under the eDist environment and checks which state it reaches and what
 * it logs. Lines logged before the first frame reach both the engine log and the file; after
 * ticking, further calls add nothing to either.
 */
using Quiver.Platform;

namespace Quiver.Tests.frame;

/// <summary>The game scene booting headless, as the distribution build does.</summary>
public sealed class GameBootTests : LoopTest
{
    [Fact]
    public void BootsIntoStateInitLoggingTaggedLinesOnlyBeforeTheFirstFrame()
    {
        Constants.NETWORK_ENV = Constants.EEnviroment.eDist;
        PlatformUtils.ResetForTests();
        GameLogFile.Open(NewTempDir()); // drains lines held from earlier tests
        GameLogFile.Close();

        var game = new GameObject("Game");
        var loop = game.AddComponent<Gameloop>();
        // The second loop must report itself as a duplicate and leave the first one as
        // Gameloop.instance.
        new GameObject("Game copy").AddComponent<Gameloop>();
        Assert.Equal(new[] { "[QUIVR_ERROR]Duplicated gameloop." }, Texts());
        Assert.Equal(PlatformUtils.SAVE_PATH + "/" + GameLogFile.FILE_NAME, GameLogFile.Path);

        Engine.Tick(1f / 60f);
        Assert.Same(loop, Gameloop.instance);
        Assert.Equal("StateInit", GameState.CurrentStateName);
        for (int i = 0; i < 10; i++) Engine.Tick(1f / 60f);
        Assert.Equal("StateInit", GameState.CurrentStateName);

        // Neither an error nor a jump to StateNowhere may add a line now, so the duplicate report
        // stays the only one.
        DebugUtils.Log("after boot");
        DebugUtils.LogError("after boot");
        GameState.GotoState("StateNowhere");
        Assert.Equal(new[] { "[QUIVR_ERROR]Duplicated gameloop." }, Texts());

        string logPath = GameLogFile.Path!;
        GameLogFile.Close();
        Assert.Equal(new[] { "[QUIVR_ERROR]Duplicated gameloop." }, File.ReadAllLines(logPath));
        Assert.Equal(60, Application.targetFrameRate);
    }
}
