/*
 * Checks the game as a whole: that a boot fills the service slots and tearing down the scene
 * empties them, that an old account record is compensated, and that faded state switches keep
 * their order. The tests read the services through GameRoot and the screens through MenuManager,
 * then advance frames until the expected state is reached.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.screens;

public sealed class ScreenBootTests : ScreenTest
{
    [Fact]
    public void TheBootedGameWiresEverySubsystemTheStatesUse()
    {
        Boot();
        var game = GameRoot.Current.Services;
        // The game loop must hold the very same services object, or a slot filled in one would be
        // missing in the other.
        Assert.Same(game, Gameloop.instance!.services);
        // the desktop has no vibration motor, so that stand-in is the real thing here; every other slot is wired
        var absent = game.Slots()
            .Where(s => s.service is IAbsentService && s.slot != nameof(GameServices.Vibration))
            .Select(s => s.slot + ": " + s.service.GetType().Name).ToArray();
        Assert.Empty(absent);
        Assert.IsType<GameDataFlow>(game.Account);
        Assert.IsType<ArcherDemo>(game.Battle);
        Assert.Same(AdsManager.instance, game.Ads);
        Assert.Same(XFadeInOut.Service, game.Fade);
        Assert.NotNull(Gameloop.widgets);
        Assert.NotNull(Open<SplashHandler>());

        // the scene going takes its subsystems with it: the states would meet the stand-ins, not dead objects
        foreach (var root in Engine.Scene.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        Assert.IsType<NoBattle>(game.Battle);
        Assert.IsType<NoAds>(game.Ads);
        Assert.IsType<NoMusic>(game.Music);
        Assert.IsType<NoScreens>(game.Navigation);
    }

    [Fact]
    public void AFirstVersionRecordIsCompensatedInAMessageBoxThatBringsTheMenuBack()
    {
        Boot();
        Account.isGuideFinish = true;
        // The old version mark has to be in place before the menu opens, as the compensation box
        // comes with it.
        Account.mExeVersion = AccountManager.OLD_EXE_VERSION;
        Account.mCoin = 100;
        Until(() => MenuManager.Instance.IsShowingMessageBox(), 300, "the compensation box opens with the menu");
        // A lower bound: with 100 coins and a factor of 3, for example, at least 300 are expected.
        Assert.True(Account.mCoin >= 100 * ScreenUtil.ConfigInt("iCompensateTimes"), "coins " + Account.mCoin);
        Assert.Equal("2.0", Account.mExeVersion);
        var menu = Open<MainPageHandler>()!;
        // Hidden by hand, so that only the closing of the box can explain why the menu is visible
        // again.
        menu.OnShow(false);
        Click(GameObject.Find("UI Top Root")!.transform.Find("messagebox widget/Container/ok")!.gameObject);
        Until(() => !MenuManager.Instance.IsShowingMessageBox(), 60, "the box closes");
        Assert.True(Shown(menu.gameObject));
        Assert.Equal(ScreenUtil.Num(Account.mCoin), menu.labelCoin!.text);
    }

    [Fact]
    public void AFadedStateSwitchHappensOnBlackAndIsNotLostWhileAMessageBoxShows()
    {
        var menu = BootToMenu();
        string from = GameState.CurrentStateName;
        GameState.GotoStateCustomed(GameState.Map, null, false, true, false);
        Frame();
        // One frame after the request the old state still runs: the switch waits until the fade
        // has turned the screen black.
        Assert.Equal(from, GameState.CurrentStateName);
        Assert.True(XFadeInOut.IsFadeOut());
        Until(() => GameState.CurrentStateName == GameState.Map, 60, "the switch on black");
        var mask = GameObject.Find("UI Topest Root")!.transform.Find("fade_mask/bg")!.GetComponent<UISprite>()!;
        // Full alpha at the moment of the switch means the player does not see the screens change.
        Assert.Equal(1f, mask.alpha);

        // a box clears the dark screen with a short fade-in; a faded switch asked for then runs without the fade
        MenuManager.Instance.ShowMessageBox("t", "c", null);
        Until(() => !XFadeInOut.IsFading(), 30, "the box's fade-in ends");
        Assert.Equal(0f, mask.alpha);
        GameState.GotoStateCustomed(GameState.Play, null, false, true, false);
        // A single frame is enough this time, since no fade has to finish first; the box is still
        // open.
        Frame();
        Assert.Equal(GameState.Play, GameState.CurrentStateName);
        Assert.False(XFadeInOut.IsFadeOut());
    }
}
