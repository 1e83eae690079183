/*
 * Opens the smaller pages from the menu or from a battle and checks what each one changes in the
 * account or the options, and which screen it returns to. The video tests drive the scripted ad
 * service, either in one go with WatchVideo or step by step when the order of events matters.
 * Other tests count frames to pin down timers: the guide's texts, the menu's speech bubble and the
 * splash.
 */
using Quiver.Platform;

namespace Quiver.Tests.screens;

/// <summary>Settings, coins-for-video and offline pages, the menu's hand-overs and the day texts.</summary>
public sealed class PageTests : ScreenTest
{
    /// <summary>
    /// A button is named for the state it shows: btnMusicOn is visible while music is on, and
    /// clicking it turns music off. Sound acts on the volume at once, while the music switch is
    /// also followed through a restart.
    /// </summary>
    [Fact]
    public void SettingsSwitchInMemoryAndTheBackButtonSavesAndReturnsToTheMenu()
    {
        var menu = BootToMenu();
        var options = GameSetting.instance.option;
        // Set before the page opens, so that its buttons start from a known state.
        options.enableMusic = true;
        Click(menu.btnSetting);
        Assert.False(Shown(menu.gameObject));
        var page = Open<SettingPageHandler>()!;
        Frame();
        Assert.True(Shown(page.btnMusicOn) && !Shown(page.btnMusicOff));
        Click(page.btnMusicOn);
        Assert.False(options.enableMusic);
        Assert.True(Shown(page.btnMusicOff) && !Shown(page.btnMusicOn));
        Click(page.btnSoundOn);
        Assert.Equal(0f, UITools.soundVolume);
        Click(page.btnSoundOff);
        Assert.Equal(1f, UITools.soundVolume);
        Click(page.btnBack);
        Assert.Null(Open<SettingPageHandler>());
        Assert.True(Shown(menu.gameObject));

        Quit(); // the file holds the switch
        Boot();
        Assert.False(GameSetting.instance.option.enableMusic);
    }

    /// <summary>
    /// The way back depends on where the page was opened: here the pause menu returns and the
    /// battle stays paused until resume is clicked.
    /// </summary>
    [Fact]
    public void SettingsOpenedFromThePauseMenuGoBackToIt()
    {
        var page = PlayDay(3, 3);
        Click(page.btnPause);
        Click(page.btnSetting);
        Assert.False(Shown(page.ingameMenu));
        var settings = Open<SettingPageHandler>()!;
        Frame();
        // Clicks whichever of the two music buttons is visible, as the test does not set the
        // option first.
        Click(Shown(settings.btnMusicOff) ? settings.btnMusicOff : settings.btnMusicOn);
        Click(settings.btnBack);
        Assert.True(Shown(page.ingameMenu));
        Assert.True(Demo.isPause);
        Click(page.btnResume);
        Assert.False(Demo.isPause);
    }

    [Fact]
    public void TheCoinsPagePaysPerVideoFollowsTheReadinessAndGoesBackToTheMenu()
    {
        var menu = BootToMenu();
        Click(menu.btnShop);
        var page = Open<CoinPageHandler>()!;
        Frame();
        // The reward is the coin value in the current day's row, or the configured amount when the
        // day has no row.
        int reward = ScreenUtil.DayRow(Account.mDay)?.mCoin ?? ScreenUtil.ConfigInt("iAddMoreCoin");
        Assert.Equal("+" + reward, page.labelMovieCoinAndroid!.text);
        Assert.False(Shown(page.movieNotValid));
        int start = Account.mCoin;
        Click(page.btnMovieAndroid);
        WatchVideo();
        Assert.Equal(start + reward, Account.mCoin);
        // The account is paid at once; the label is given 40 frames to reach the new sum.
        Frames(40);
        Assert.Equal(ScreenUtil.Num(start + reward), page.labelCoin!.text);

        Sdk.SetRewardVideoReadiness(AdReadiness.Never);
        // The page takes up the changed readiness with a delay, so a little over two seconds pass
        // before the notice is checked.
        Frames(2 * 60 + 5);
        Assert.True(Shown(page.movieNotValid));
        Click(page.btnMovieAndroid);
        Assert.Null(Sdk.video);

        Click(page.btnBack);
        Assert.Null(Open<CoinPageHandler>());
        Assert.True(Shown(menu.gameObject));
        Assert.Equal(ScreenUtil.Num(Account.mCoin), menu.labelCoin!.text);
    }

    /// <summary>
    /// The gain is put in after the boot and before the menu opens. Once the popup is up the
    /// account's gain is already zero: the popup holds the amount, so it cannot be offered a second
    /// time.
    /// </summary>
    private OfflineWidgetHandler OfflinePopup(int gain)
    {
        Boot();
        Account.isGuideFinish = true;
        Account.mOfflineGain = gain;
        Until(() => Open<OfflineWidgetHandler>() is { inited: true }, 300, "the menu opens the offline popup");
        Assert.Equal(0, Account.GetOfflineGain());
        return Open<OfflineWidgetHandler>()!;
    }

    [Fact]
    public void OfflineIncomeIsCollectedOnce()
    {
        var popup = OfflinePopup(120);
        int start = Account.mCoin;
        Assert.Equal("120", popup.labelCoin!.text);
        Click(popup.btnCollect);
        Assert.Equal(start + 120, Account.mCoin);
        Assert.Null(Open<OfflineWidgetHandler>());
    }

    /// <summary>
    /// The video pays 240 in place of the plain 120, not on top of it.
    /// </summary>
    [Fact]
    public void TheOfflineVideoPaysTwiceTheIncomeInItsPlace()
    {
        var popup = OfflinePopup(120);
        int start = Account.mCoin;
        Click(popup.btnMovie);
        WatchVideo();
        Assert.Equal(start + 240, Account.mCoin);
        Assert.Null(Open<OfflineWidgetHandler>());
    }

    /// <summary>
    /// Splits WatchVideo into its steps: the video ends, the popup is closed, and only then is the
    /// award delivered. Closing pays the plain 120, so the late award must add nothing.
    /// </summary>
    [Fact]
    public void AVideoEndingAfterThePlainIncomeWasCollectedPaysNothing()
    {
        var popup = OfflinePopup(120);
        int start = Account.mCoin;
        Click(popup.btnMovie);
        Sdk.Finish();
        Click(popup.btnClose); // the player took the coins while the video ran
        Sdk.DeliverNotifications();
        Frames(2);
        Assert.Equal(start + 120, Account.mCoin);
        Assert.Equal(0, popup.mExtraGain);
    }

    /// <summary>
    /// The popup also comes up in a running battle, which it pauses. The coins go straight to the
    /// account and the battle's coin label follows.
    /// </summary>
    [Fact]
    public void InTheBattleTheOfflinePopupComesOverThePauseMenu()
    {
        var page = PlayDay(3, 3);
        Account.mOfflineGain = 50;
        Until(() => Open<OfflineWidgetHandler>() is { inited: true }, 5, "the battle state opens the popup");
        Assert.True(Demo.isPause && Shown(page.ingameMenu));
        int start = Account.mCoin;
        Click(Open<OfflineWidgetHandler>()!.btnCollect);
        Assert.Equal(start + 50, Account.mCoin);
        Assert.Equal(ScreenUtil.Num(start + 50), page.labelCoinNum!.text);
    }

    [Fact]
    public void TheArrowButtonWithoutAnArrowScreenKeepsTheMenu()
    {
        var menu = BootToMenu();
        Click(menu.btnBall);
        Assert.True(Shown(menu.gameObject));
        Assert.Equal(GameState.Play, GameState.CurrentStateName);
    }

    /// <summary>
    /// The day is filled in only when the whole text is a valid format. In the second row a stray
    /// brace spoils it, so even the proper {0} stays as written.
    /// </summary>
    [Theory]
    [InlineData("Day {0} is done", 3, "Day 3 is done")]
    [InlineData("Day {0} is {done", 3, "Day {0} is {done")]
    [InlineData("All } clear", 3, "All } clear")]
    public void DayTextsWithStrayBracesAreShownAsTheyAre(string text, int day, string shown) =>
        Assert.Equal(shown, ScreenUtil.Format(text, day));

    /// <summary>
    /// Escape acts on the topmost screen and returns whether it did something: it pauses, leaves
    /// the settings, then resumes. On the revive offer it returns false and the page stays.
    /// </summary>
    [Fact]
    public void EscapePausesAndResumesABattleAndGoesBackFromThePages()
    {
        var page = PlayDay(3, 3);
        Assert.True(ScreenKeys.Escape());
        Assert.True(Demo.isPause && Shown(page.ingameMenu));
        Click(page.btnSetting);
        Frame();
        Assert.True(ScreenKeys.Escape()); // the settings' back: the pause menu again
        Assert.Null(Open<SettingPageHandler>());
        Assert.True(Shown(page.ingameMenu));
        Assert.True(ScreenKeys.Escape());
        Assert.False(Demo.isPause || Shown(page.ingameMenu));
        Demo.GameOver();
        Assert.False(ScreenKeys.Escape(), "the revive offer is answered with its buttons");
        Assert.True(Shown(page.addLifePage));
    }

    /// <summary>
    /// 360 frames are twice the splash's usual 3 seconds, so a visible enter button must be what
    /// holds it.
    /// </summary>
    [Fact]
    public void ASplashShowingItsEnterButtonWaitsForTheClick()
    {
        Boot();
        var splash = Open<SplashHandler>()!;
        splash.btn_enter!.SetActive(true);
        Frames(6 * 60);
        Assert.Equal(GameState.Init, GameState.CurrentStateName);
        Click(splash.btn_enter);
        Until(() => GameState.CurrentStateName == GameState.Play, 3, "the click hands over to the menu");
    }

    /// <summary>
    /// Each text stays for 600 frames; the two extra frames leave room for the switch to show.
    /// </summary>
    [Fact]
    public void WithoutClicksTheGuideEndsAfterItsTwoTexts()
    {
        Boot();
        Until(() => Open<GuidePageHandler>() is { inited: true }, 300, "the first start opens the guide");
        var guide = Open<GuidePageHandler>()!;
        Assert.Equal(ScreenUtil.GetText(Text.Guide1), guide.label!.text);
        Frames(10 * 60 + 2);
        Assert.Equal((2, ScreenUtil.GetText(Text.Guide2)), (guide.mStep, guide.label.text));
        Frames(10 * 60 + 2);
        Assert.Null(Open<GuidePageHandler>());
        Assert.True(Open<MainPageHandler>()!.isGuide);
    }

    /// <summary>
    /// The checks at 595 and 605 frames enclose the ten second mark, and 20 seconds later the
    /// bubble is gone. The second half draws lines directly and compares their frequencies.
    /// </summary>
    [Fact]
    public void TheMenuSpeaksForTheArrowTenSecondsInThenForTwentySecondsByItsWeights()
    {
        var menu = BootToMenu();
        Assert.False(menu.isShowTip);
        Frames(10 * 60 - 5);
        Assert.False(Shown(menu.bubbleContainer));
        Frames(10);
        Assert.True(Shown(menu.bubbleContainer));
        var shown = menu.bubbles.Single(b => b.activeSelf);
        Assert.Equal(menu.bubbleText, LabelOf(shown));
        Frames(20 * 60);
        Assert.False(Shown(menu.bubbleContainer));

        // the lines of arrow 1 weigh 4, 3, 2 and 1
        var counts = new Dictionary<string, int>();
        // The weights add up to 10, so 10000 draws should give about 4000, 3000, 2000 and 1000.
        for (int i = 0; i < 10000; i++)
        {
            string text = MainPageHandler.PickBubbleText(1, cn: false)!;
            counts[text] = counts.GetValueOrDefault(text) + 1;
        }
        var byWeight = counts.Values.OrderByDescending(n => n).ToArray();
        Assert.Equal(4, byWeight.Length);
        // Sorted counts are compared by rank, so the texts need not be known; for k = 0 the range
        // is 3850 to 4150.
        for (int k = 0; k < 4; k++) Assert.InRange(byWeight[k], (4 - k) * 1000 - 150, (4 - k) * 1000 + 150);
    }
}
