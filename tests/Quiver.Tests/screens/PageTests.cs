/*
 * Walks the side pages and the menu by clicks and frames, and checks where each page returns to,
 * what it pays and what it shows. A page opened from the menu or from the pause menu hides its
 * caller and shows it again on the way back. Video rewards go through Sdk, where the end of a
 * video and its delivery to the game are separate steps, so a test can let the player act between
 * them. Times are counted in frames, 60 to the second.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.screens;

/// <summary>Settings, coins-for-video and offline pages, the menu's hand-overs and the day texts.</summary>
public sealed class PageTests : ScreenTest
{
    [Fact]
    public void SettingsSwitchInMemoryAndTheBackButtonSavesAndReturnsToTheMenu()
    {
        var menu = BootToMenu();
        var options = GameSetting.instance.option;
        // Set to on so that the first click is known to switch it off, whatever the stored setting
        // was.
        options.enableMusic = true;
        Click(menu.btnSetting);
        Assert.False(Shown(menu.gameObject));
        var page = Open<SettingPageHandler>()!;
        Frame();
        Assert.True(Shown(page.btnMusicOn) && !Shown(page.btnMusicOff));
        // The visible button tells the present state, and clicking it reverses that state: with
        // music on, btnMusicOn shows, its click sets enableMusic to false, and btnMusicOff takes
        // its place.
        Click(page.btnMusicOn);
        Assert.False(options.enableMusic);
        Assert.True(Shown(page.btnMusicOff) && !Shown(page.btnMusicOn));
        Click(page.btnSoundOn);
        // The volume changes with the click itself, before anything is saved by the back button.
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

    [Fact]
    public void SettingsOpenedFromThePauseMenuGoBackToIt()
    {
        var page = PlayDay(3, 3);
        Click(page.btnPause);
        Click(page.btnSetting);
        Assert.False(Shown(page.ingameMenu));
        var settings = Open<SettingPageHandler>()!;
        Frame();
        // The starting state is not fixed here, so the visible button is clicked; either direction
        // will do, as only the way back is tested.
        Click(Shown(settings.btnMusicOff) ? settings.btnMusicOff : settings.btnMusicOn);
        Click(settings.btnBack);
        Assert.True(Shown(page.ingameMenu));
        // Returning from the settings must not resume the battle; only btnResume does that.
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
        // The reward follows the current day's row and falls back to iAddMoreCoin when that day
        // has no row.
        int reward = ScreenUtil.DayRow(Account.mDay)?.mCoin ?? ScreenUtil.ConfigInt("iAddMoreCoin");
        Assert.Equal("+" + reward, page.labelMovieCoinAndroid!.text);
        Assert.False(Shown(page.movieNotValid));
        int start = Account.mCoin;
        Click(page.btnMovieAndroid);
        WatchVideo();
        Assert.Equal(start + reward, Account.mCoin);
        Frames(40);
        Assert.Equal(ScreenUtil.Num(start + reward), page.labelCoin!.text);

        Sdk.SetRewardVideoReadiness(AdReadiness.Never);
        // The page does not react in the same frame; a little over two seconds lets it notice that
        // no video is coming.
        Frames(2 * 60 + 5);
        Assert.True(Shown(page.movieNotValid));
        Click(page.btnMovieAndroid);
        // The click on the button must start nothing while no video is ready.
        Assert.Null(Sdk.video);

        Click(page.btnBack);
        Assert.Null(Open<CoinPageHandler>());
        Assert.True(Shown(menu.gameObject));
        Assert.Equal(ScreenUtil.Num(Account.mCoin), menu.labelCoin!.text);
    }

    /// <summary>
    /// Opens the popup from the menu with the given income. The guide is marked finished first,
    /// because a first start would lead into the story instead. Once the popup is open the
    /// account's gain must be 0: the amount now belongs to the popup alone and cannot be offered a
    /// second time.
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

    [Fact]
    public void TheOfflineVideoPaysTwiceTheIncomeInItsPlace()
    {
        var popup = OfflinePopup(120);
        int start = Account.mCoin;
        Click(popup.btnMovie);
        WatchVideo();
        // 240 is twice 120 and replaces the plain income; paying both would give 360.
        Assert.Equal(start + 240, Account.mCoin);
        Assert.Null(Open<OfflineWidgetHandler>());
    }

    [Fact]
    public void AVideoEndingAfterThePlainIncomeWasCollectedPaysNothing()
    {
        var popup = OfflinePopup(120);
        int start = Account.mCoin;
        Click(popup.btnMovie);
        // Finish ends the video but its result waits for DeliverNotifications. The close click
        // falls in between and pays the plain 120, so the late result must add nothing: 240 or 360
        // here would mean a double payment.
        Sdk.Finish();
        Click(popup.btnClose); // the player took the coins while the video ran
        Sdk.DeliverNotifications();
        Frames(2);
        Assert.Equal(start + 120, Account.mCoin);
        Assert.Equal(0, popup.mExtraGain);
    }

    [Fact]
    public void InTheBattleTheOfflinePopupComesOverThePauseMenu()
    {
        var page = PlayDay(3, 3);
        Account.mOfflineGain = 50;
        Until(() => Open<OfflineWidgetHandler>() is { inited: true }, 5, "the battle state opens the popup");
        // The popup must not lie over a running fight, so the battle is paused and its pause menu
        // stands beneath.
        Assert.True(Demo.isPause && Shown(page.ingameMenu));
        int start = Account.mCoin;
        Click(Open<OfflineWidgetHandler>()!.btnCollect);
        Assert.Equal(start + 50, Account.mCoin);
        Assert.Equal(ScreenUtil.Num(start + 50), page.labelCoinNum!.text);
    }

    /// <summary>
    /// The first row is a valid format and gets its number. The other two have an unmatched brace,
    /// which string.Format rejects with an exception, so the text must come back untouched, even
    /// with its {0} unfilled.
    /// </summary>
    [Theory]
    [InlineData("Day {0} is done", 3, "Day 3 is done")]
    [InlineData("Day {0} is {done", 3, "Day {0} is {done")]
    [InlineData("All } clear", 3, "All } clear")]
    public void DayTextsWithStrayBracesAreShownAsTheyAre(string text, int day, string shown) =>
        Assert.Equal(shown, ScreenUtil.Format(text, day));

    [Fact]
    public void EscapePausesAndResumesABattleAndGoesBackFromThePages()
    {
        var page = PlayDay(3, 3);
        PressEscape();
        Assert.True(Demo.isPause && Shown(page.ingameMenu));
        Click(page.btnSetting);
        Frame();
        PressEscape(); // the settings' back: the pause menu again
        Assert.Null(Open<SettingPageHandler>());
        Assert.True(Shown(page.ingameMenu));
        PressEscape();
        Assert.False(Demo.isPause || Shown(page.ingameMenu));
        Demo.GameOver();
        // Called directly, not through the input poll, because the return value is wanted: false
        // says that the key did nothing here.
        Assert.False(ScreenKeys.Escape(), "the revive offer is answered with its buttons");
        Assert.True(Shown(page.addLifePage));
    }

    /// <summary>Esc down for one frame and up the next, through the input poll.</summary>
    private void PressEscape()
    {
        Input.SetEscape(true);
        Frame();
        Input.SetEscape(false);
        Frame();
    }

    [Fact]
    public void ASplashShowingItsEnterButtonWaitsForTheClick()
    {
        Boot();
        var splash = Open<SplashHandler>()!;
        // Activated by hand before the wait. Six seconds then pass without a state change, so only
        // the click can end the splash.
        splash.btn_enter!.SetActive(true);
        Frames(6 * 60);
        Assert.Equal(GameState.Init, GameState.CurrentStateName);
        Click(splash.btn_enter);
        Until(() => GameState.CurrentStateName == GameState.Play, 3, "the click hands over to the menu");
    }

    [Fact]
    public void WithoutClicksTheGuideEndsAfterItsTwoTexts()
    {
        Boot();
        Until(() => Open<GuidePageHandler>() is { inited: true }, 300, "the first start opens the guide");
        var guide = Open<GuidePageHandler>()!;
        Assert.Equal(ScreenUtil.GetText(Text.Guide1), guide.label!.text);
        // Ten seconds for one text and two frames to spare; a second wait of the same length uses
        // up the other text and closes the guide.
        Frames(10 * 60 + 2);
        Assert.Equal((2, ScreenUtil.GetText(Text.Guide2)), (guide.mStep, guide.label.text));
        Frames(10 * 60 + 2);
        Assert.Null(Open<GuidePageHandler>());
        Assert.True(Open<MainPageHandler>()!.isGuide);
    }

    [Fact]
    public void TheMenuSpeaksForTheArrowTenSecondsInThenForTwentySecondsByItsWeights()
    {
        var menu = BootToMenu();
        Assert.False(menu.isShowTip);
        // The two waits lie on either side of the ten second mark: five frames short of it the
        // bubble is still hidden, five frames past it the bubble shows.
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
        // The weights add up to 10, so 10000 picks should give about 4000, 3000, 2000 and 1000.
        // The margin of 150 is some three standard deviations for the largest group, wide enough
        // for chance and far too narrow to mix up two weights.
        for (int i = 0; i < 10000; i++)
        {
            string text = MainPageHandler.PickBubbleText(1, cn: false)!;
            counts[text] = counts.GetValueOrDefault(text) + 1;
        }
        // Sorted by count, the lines pair up with the weights without the test knowing their
        // texts.
        var byWeight = counts.Values.OrderByDescending(n => n).ToArray();
        Assert.Equal(4, byWeight.Length);
        for (int k = 0; k < 4; k++) Assert.InRange(byWeight[k], (4 - k) * 1000 - 150, (4 - k) * 1000 + 150);
    }
    [Fact]
    public void EveryBubbleLinePrintsWholeInItsBubbleApartFromTheStartHint()
    {
        var menu = BootToMenu();
        var hint = menu.btnPlay!.transform.Find("guide/bubble")!.GetComponent<UIWidget>()!;
        var hintRect = Rect(hint);
        // Both languages of every arrow's rows go into one list, so each text is measured
        // whichever language is loaded.
        var lines = TableDataManager.instance.FindArrowBubbleInfo()!.mData.Values.SelectMany(rows => rows)
            .SelectMany(r => new[] { r.mText, r.mTextEN }).ToList();
        Assert.NotEmpty(lines);
        foreach (var text in lines)
        {
            menu.ShowBubble(text);
            Frame();
            var bubble = menu.bubbles.Single(b => b.activeSelf);
            var label = bubble.transform.Find("Label")!.GetComponent<UILabel>()!;
            // every character is printed: one quad per character that is not a space
            Assert.True(label.text.Count(c => c != ' ') * 4 == label.geometry.count, $"\"{text}\" prints {label.geometry.count / 4} glyphs");
            // A quad for each character does not prove that it lies inside the label, so the
            // printed size is compared as well.
            Assert.True(label.printedSize.X <= label.width && label.printedSize.Y <= label.height, text);
            var b = Rect(bubble.GetComponent<UIWidget>()!);
            var l = Rect(label);
            Assert.True(l.x0 >= b.x0 && l.x1 <= b.x1 && l.y0 >= b.y0 && l.y1 <= b.y1, $"\"{text}\" sticks out of its bubble");
            // Two boxes are apart as soon as one axis separates them; touching edges count as
            // apart.
            Assert.True(b.x1 <= hintRect.x0 || b.x0 >= hintRect.x1 || b.y1 <= hintRect.y0 || b.y0 >= hintRect.y1,
                $"the bubble of \"{text}\" overlaps the start hint");
        }
        var levelUp = Rect(menu.bubbleLevelUp!.GetComponent<UIWidget>()!);
        Assert.True(levelUp.y0 >= hintRect.y1 || levelUp.x0 >= hintRect.x1, "the level-up bubble overlaps the start hint");
    }

    // the printed text's box for a label, the widget's box otherwise, in world units
    private static (float x0, float y0, float x1, float y1) Rect(UIWidget w)
    {
        // Corners 0 and 2 are diagonal, lower left and upper right, so these two give the whole
        // box.
        var c = w.worldCorners;
        if (w is UILabel l)
        {
            // The printed text is taken as centred in its widget: a centre of (100, 50) with a
            // printed size of 40 by 20 gives 80 to 120 across and 40 to 60 up.
            var mid = (c[0] + c[2]) / 2;
            return (mid.X - l.printedSize.X / 2, mid.Y - l.printedSize.Y / 2, mid.X + l.printedSize.X / 2, mid.Y + l.printedSize.Y / 2);
        }
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}
