/*
 * Drives the game's states through boot, menu and battle and compares the exact order of calls.
 * Hooks replace the game's links and, like FakeBattle, write into the same Calls list as the state
 * entries, so one list shows how they interleave. GotoState only requests a change; the old
 * state's Exit and the new state's Enter run in the next Frame. Tests therefore install their
 * hooks first, then add the loop and run one Frame to get through StateInit before asking for
 * another state.
 */
using Quiver.Platform;

namespace Quiver.Tests.frame;

public sealed class GameStatesTests : LoopTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so these two fields hold the values from
    /// before the fixture set anything up. Dispose puts them back.
    /// </summary>
    private readonly int mFrameRate = Application.targetFrameRate;
    private readonly int mSleep = Screen.sleepTimeout;

    public override void Dispose()
    {
        Application.targetFrameRate = mFrameRate;
        Screen.sleepTimeout = mSleep;
        base.Dispose();
    }

    /// <summary>
    /// The entries include the time scale and frame rate at the moment of the call, so the trace
    /// shows which boot step comes before or after those values are set.
    /// </summary>
    private void HookBoot(bool ads)
    {
        Hooks.LoadPlayer = () => Hook("LoadPlayer(" + GameTime.timeScale + ")");
        Hooks.OpenSplash = () => Hook("OpenSplash(" + GameTime.timeScale + "," + Application.targetFrameRate + ")");
        Hooks.RequestInterstitialAd = () => Hook("RequestInterstitialAd");
        Hooks.RequestRewardAds = () => Hook("RequestRewardAds");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BootRunsItsStepsInOrder(bool ads)
    {
        HookBoot(ads);
        // Starting from 10 means that the 60 recorded by OpenSplash must have been set by the
        // boot.
        Application.targetFrameRate = 10;
        AddLoop();
        Frame();
        // Values left over from play, which the second boot must undo. The trace shows when:
        // LoadPlayer still sees 0.5, while OpenSplash already sees 1.
        GameTime.timeScale = 0.5f;
        GameTime.gameSpeed = 3f;
        GameSetting.instance.option.enableAds = ads;
        Assert.True(GameSetting.instance.SaveOption());
        GameSetting.instance.option.enableAds = !ads; // the boot reads the saved options back
        Calls.Clear();
        // Goes from StateInit to StateInit, passing true as the last argument; both Exit and Enter
        // run although the state stays the same.
        GameState.GotoState(GameState.Init, null, true);
        Frame();
        var expected = new List<string>
        {
            "StateInit.Exit(StateInit)", "StateInit.Enter(StateInit,-)", "LoadPlayer(0.5)", "OpenSplash(1,60)",
        };
        // The option governs only the interstitial request; reward ads are requested in both
        // cases.
        if (ads) expected.Add("RequestInterstitialAd");
        expected.Add("RequestRewardAds");
        expected.Add("StateInit.LateUpdate");
        Assert.Equal(expected, Calls);
        Assert.Equal(1f, GameTime.gameSpeed);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
        Assert.Equal((TextManager.LANGUAGE)GameSetting.instance.GetCurLanguage(), TextManager.Instance.currentLanguage);
    }

    [Fact]
    public void FailingBootStepIsReportedAndTheBootGoesOn()
    {
        // The exception must be caught around this step alone: OpenSplash, a later step, still
        // runs, and the message reaches the log as an error.
        Hooks.LoadPlayer = () => throw new InvalidOperationException("player record unreadable");
        Hooks.OpenSplash = () => Hook("OpenSplash");
        AddLoop();
        Frame();
        Assert.Contains("OpenSplash", Calls);
        Assert.Contains(Lines, l => l.level == EngineLogLevel.Error && l.line.Contains("player record unreadable"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void DistributionBootSilencesTheLogAndCheats()
    {
        // Set before the loop is added, because the boot in the first frame acts on it.
        Constants.NETWORK_ENV = Constants.EEnviroment.eDist;
        AddLoop();
        Frame();
        Assert.False(DebugUtils.LOG_ENABLE);
        Assert.False(DebugUtils.LOG_NETWORK_ENABLE);
        Assert.False(Constants.ENABLE_CHEAT);
    }

    /// <summary>
    /// The first row meets both conditions, guide unfinished and highest day 1. Each of the others
    /// breaks just one of them, and the guide stays closed.
    /// </summary>
    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, 2, false)]
    public void MenuOpensTheGuideOnlyOnAnUnfinishedFirstDay(bool guideDone, int highestDay, bool guide)
    {
        Services.Battle = new FakeBattle(Calls);
        Hooks.OpenMainMenu = () => { Hook("OpenMainMenu"); return "menu"; };
        Hooks.PlayMusicById = (id, loop, vol) => Hook($"Music({id},{loop},{vol})");
        Hooks.IsGuideFinish = () => guideDone;
        Hooks.HighestDay = () => highestDay;
        Hooks.HideScreen = o => Hook("Hide(" + o + ")");
        Hooks.OpenGuide = () => Hook("OpenGuide");
        AddLoop();
        Frame();
        GameState.GotoState(GameState.Play);
        var expected = new List<string> { "StateInit.Exit(StatePlay)", "StatePlay.Enter(StateInit,-)", "OpenMainMenu", "MenuScene(True)", "Music(9,True,-1)" };
        // "Hide(menu)" shows that the object returned by OpenMainMenu is the one hidden before the
        // guide opens.
        if (guide) expected.AddRange(new[] { "Hide(menu)", "OpenGuide", "StartRain" });
        expected.Add("StatePlay.LateUpdate");
        Assert.Equal(expected, During(Frame));
    }

    [Fact]
    public void BattleRoundTripOpensItsScreensAndTicksTheBattle()
    {
        Services.Battle = new FakeBattle(Calls);
        Hooks.OpenBattlePage = () => { Hook("OpenBattlePage"); return "page"; };
        Hooks.CloseAllScreens = () => Hook("CloseAllScreens");
        // Gives the return to the menu a component on which to start releasing assets; the last
        // assertion sees that work still pending.
        var unload = new GameObject("unload").AddComponent<ResourceUnload>();
        AddLoop();
        Frame();
        GameState.GotoState(GameState.Play);
        Frame();
        GameState.GotoState(GameState.Battle);
        // Imitates a game left frozen. Entering the battle has to bring the scale back to 1, and
        // so does the return to the menu further down.
        GameTime.timeScale = 0f;
        Assert.Equal(new[]
        {
            "StatePlay.Exit(StateBattle)", "CloseAllScreens", "MenuScene(False)", "StateBattle.Enter(StatePlay,-)",
            "OpenBattlePage", "BattleScene(True)", "OnStart(page)", "StateBattle.LateUpdate",
        }, During(Frame));
        Assert.Equal(1f, GameTime.timeScale);
        // Ticking starts in the frame after the entry: the state's Update comes first, then the
        // battle's OnUpdate.
        Assert.Equal(new[] { "StateBattle.Update", "OnUpdate", "StateBattle.LateUpdate" }, During(Frame));

        GameTime.timeScale = 0f;
        GameState.GotoState(GameState.Play);
        var back = During(Frame);
        // Only the first four entries are compared, since the menu's own entries follow them.
        Assert.Equal(new[] { "StateBattle.Exit(StatePlay)", "CloseAllScreens", "BattleScene(False)", "StatePlay.Enter(StateBattle,-)" }, back[..4]);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.False(unload.IsDone()); // the release of unused assets was started
    }

    [Fact]
    public void BattleWithoutControllerOrScreenStillStarts()
    {
        // No battle or page hook is set here, so the defaults have to do. The first Frame after
        // GotoState enters the battle and the second one updates it.
        AddLoop();
        Frame();
        GameState.GotoState(GameState.Battle);
        Frame();
        Frame();
        Assert.Equal("StateBattle", GameState.CurrentStateName);
    }

    [Fact]
    public void OfflineIncomeDuringBattleTicksPausesThenOpensThePopup()
    {
        // Stands for the pending income. The hooks capture this variable, so the test can raise it
        // between frames and ClearOfflineGain can reset it.
        long gain = 0;
        var battle = new FakeBattle(Calls);
        Services.Battle = battle;
        Hooks.GetOfflineGain = () => gain;
        Hooks.ClearOfflineGain = () => { Hook("ClearOfflineGain"); gain = 0; };
        Hooks.OpenOfflinePopup = g => { Hook("OpenOfflinePopup(" + g + ")"); return true; };
        Hooks.PressBattlePause = () => { Hook("PressBattlePause"); battle.isPause = true; };
        AddLoop();
        Frame();
        GameState.GotoState(GameState.Battle);
        Frame();

        // Raised only once the battle is running. The battle ticks first, then it is paused, the
        // popup opens with 250, and the income is cleared.
        gain = 250;
        Assert.Equal(new[]
        {
            "StateBattle.Update", "OnUpdate", "PressBattlePause", "OpenOfflinePopup(250)", "ClearOfflineGain", "StateBattle.LateUpdate",
        }, During(Frame));
        // With the income back at 0 the popup does not open again, while OnUpdate is still called
        // although isPause is now true.
        Assert.Equal(new[] { "StateBattle.Update", "OnUpdate", "StateBattle.LateUpdate" }, During(Frame));
    }

    [Fact]
    public void OfflineIncomeIsClearedEvenWhenThePopupIsNotMade()
    {
        long gain = 3;
        Hooks.GetOfflineGain = () => gain;
        Hooks.ClearOfflineGain = () => { Hook("ClearOfflineGain"); gain = 0; };
        // Returning false reports that no popup was made. The income of 3 is cleared all the same;
        // if it stayed, the next frame would find it again.
        Hooks.OpenOfflinePopup = g => { Hook("OpenOfflinePopup(" + g + ")"); return false; };
        AddLoop();
        Frame();
        GameState.GotoState(GameState.Play);
        Frame();
        Assert.Equal(new[] { "StatePlay.Update", "OpenOfflinePopup(3)", "ClearOfflineGain", "StatePlay.LateUpdate" }, During(Frame));
        Assert.Equal(0, gain);
    }
}
