/*
 * Plays the booted game through button clicks, frames and a simulated ad video, then compares the
 * widgets on screen with the values in Account and the tables. A test that needs a page gets it
 * from PlayDay, BootToMenu or Boot and keeps that object while the game moves on beneath it. Days
 * are ended by calling Demo.WaveEnd or Demo.GameOver directly, so the fights need not be won. The
 * language and the resource loading hook are shared by the whole process, so the tests that change
 * them restore them in finally blocks, even when an assertion fails.
 */
using Quiver.Platform;

namespace Quiver.Tests.screens;

/// <summary>What a new player meets on the pages: the result pages, the revive offer, the coins video and its overlay, buttons that cannot act, the texts.</summary>
public sealed class NewPlayerPageTests : ScreenTest
{
    /// <summary>
    /// Resolved at the moment of the call, so the expected text follows whichever language is
    /// loaded then.
    /// </summary>
    private static string T(string key) => TextManager.Instance.GetText(key);

    /// <summary>
    /// Takes the last child of the top root whose name starts with "messagePopup", so a suffix on
    /// the name does not matter. Without such a popup, or without its content label, the result is
    /// null and the caller's comparison fails instead of throwing.
    /// </summary>
    private static string? Popup() =>
        MenuManager.Instance.UITopRoot!.Children.LastOrDefault(c => c.name.StartsWith("messagePopup", StringComparison.Ordinal))
            ?.transform.Find("content")?.GetComponent<UILabel>()?.text;

    [Fact]
    public void EachWonDayShowsItsOwnSceneOverTheMaskAndAMissingSceneIsAnError()
    {
        var page = PlayDay(1, 1);
        var signatures = new List<string>();
        for (int day = 1; day <= 3; day++)
        {
            Demo.WaveEnd();
            Frame();
            var scene = page.winScene;
            Assert.NotNull(scene);
            // The scene id is read from the day's table row because ids and days need not match:
            // day 4 uses scene 1 again.
            Assert.Equal("winScene" + ScreenUtil.DayRow(day)!.mWinSceneId, scene!.name);
            // drawn between the scene mask and the screens: the mask's root order, a higher panel depth
            var mask = GameObject.Find("Mask Root")!;
            Assert.Equal(mask.GetComponent<UIRoot>()!.order, scene.GetComponent<UIRoot>()!.order);
            Assert.True(scene.GetComponent<UIPanel>()!.depth > mask.transform.Find("MASK")!.GetComponent<UIPanel>()!.depth);
            Assert.True(scene.GetComponentsInChildren<UIWidget>().Length > 10, "the scene shows something");
            // One entry per widget, its name and its sprite; a widget that is no sprite leaves the
            // part after the colon empty. Comparing these strings shows that the scenes differ in
            // content and not only in the name of their root.
            signatures.Add(string.Join(",", scene.GetComponentsInChildren<UIWidget>().Select(w => w.name + ":" + (w as UISprite)?.spriteName)));
            // Starting the next day must drop the scene. The loop also relies on this click to
            // move on, so that the next WaveEnd ends day + 1.
            Click(page.btnStart);
            Assert.Null(page.winScene);
        }
        Assert.Equal(3, signatures.Distinct().Count());

        // day 4 asks for scene 1 again: without it the result still shows and the log says what is missing
        var old = ResourceUtil.instance.ExtraEditorLoadMethod;
        // Only the one path yields null, as a missing asset would; other requests still load, so
        // the logged error can be traced to this scene alone.
        ResourceUtil.instance.ExtraEditorLoadMethod = (path, prefix, suffix) => path == "scene/winScene1" ? null : Resources.Load(path);
        try
        {
            using var log = new LogCapture();
            // The loop has clicked start three times, so this ends day 4.
            Demo.WaveEnd();
            Assert.Null(page.winScene);
            Assert.True(Shown(page.waveEnd));
            Assert.Contains(log.Lines, l => l.Level == EngineLogLevel.Error && l.Text.Contains("\"scene/winScene1\"", StringComparison.Ordinal));
        }
        finally { ResourceUtil.instance.ExtraEditorLoadMethod = old; }
    }

    [Fact]
    public void AGivenUpDayHasItsOwnHeadAndTitleAndARevivedRunIsNoLongerGameOver()
    {
        var page = PlayDay(3, 3);
        Until(() => Demo.GetAllEnemies().Count > 0, 30 * 60, "a zombie comes");
        Demo.GameOver();
        // The same label is read through defeat, revival and second defeat, which shows that the
        // title is rewritten on each change.
        var title = page.addLifePage!.transform.Find("title")!.GetComponent<UILabel>()!;
        Assert.Equal(T("Gameover"), title.text);
        Click(page.btnSeeMovieAddLife);
        WatchVideo();
        Assert.Equal(T("Revived"), title.text);
        Click(page.btnResumeAfterAddLife);

        // A second defeat has to replace "Revived" again. This time btnRetry2 declines the offer,
        // which leads to the result page of a lost day.
        Demo.GameOver();
        Assert.Equal(T("Gameover"), title.text);
        Click(page.btnRetry2);
        var win = page.waveEnd!.transform.Find("winHead")!.gameObject;
        var fail = page.waveEnd.transform.Find("failHead")!.gameObject;
        Assert.True(Shown(fail) && !Shown(win), "the lost day wears its own head, not the won day's ribbon and trophy");
        Assert.Equal("Day 3 lost", fail.transform.Find("title")!.GetComponent<UILabel>()!.text);
        Assert.Equal("ribbon_red", fail.transform.Find("ribbon")!.GetComponent<UISprite>()!.spriteName);

        // The result page object is reused, so a win after a loss must hide the fail head as well
        // as show the win head.
        Click(page.btnPrevDay);
        Demo.WaveEnd();
        Assert.True(Shown(win) && !Shown(fail));
    }

    [Fact]
    public void TheFirstDaysPointingHandGoesWithTheBattlePageAndTheResultShowsTheToppedUpCoins()
    {
        var page = PlayDay(1, 1);
        // The balance starts at 10 and mAddCoin is later set to 5, so that the final figure must
        // come from the top-up: it has to equal the first price exactly, not a sum of earnings.
        Account.mCoin = 10;
        page.UpdateCoin();
        Until(() => Shown(page.guideForTouch), 60 * 60, "the hand points at the first zombie");
        Demo.GameOver();
        Assert.True(Shown(page.addLifePage));
        Assert.False(Shown(page.guideForTouch), "the hand stays over the revive offer");
        Click(page.btnSeeMovieAddLife);
        WatchVideo();
        Click(page.btnResumeAfterAddLife);

        // the end of the first day tops the coins up to the first upgrade: the label and the result say so
        page.mAddCoin = 5;
        Demo.WaveEnd();
        // The price comes from the first level row of arrow 1, so the test keeps holding when the
        // table is rebalanced.
        int cost = TableDataManager.instance.FindArrowLevelInfoById(1)![0].mCost;
        Assert.Equal(cost, Account.mCoin);
        Assert.Equal(ScreenUtil.Num(cost), page.labelCoinNum!.text);
        Assert.Contains(ScreenUtil.Format(T("CoinsToppedUp"), cost), page.labelCongr!.text);
    }

    [Fact]
    public void ACoinsVideoThatEndsAfterThePageClosedStillPays()
    {
        var menu = BootToMenu();
        Click(menu.btnShop);
        var coins = Open<CoinPageHandler>()!;
        Until(() => coins.inited, 5, "the coins page opens");
        int before = Account.mCoin;
        Click(coins.btnMovieAndroid);
        Assert.NotNull(Sdk.video);
        Assert.False(Shown(coins.movieNotValid), "a playing video is not a missing one");
        // The handler is called directly while Sdk.video is still running, so the page is gone
        // before the video reports its end.
        coins.btnBack_on_click(null);
        Assert.Null(Open<CoinPageHandler>());
        WatchVideo();
        // The reward is read from the closed page's object, whose field outlives the screen.
        // Account is checked first; the menu label then gets 40 frames to catch up.
        Assert.Equal(before + coins.rewardCoin, Account.mCoin);
        Frames(40);
        Assert.Equal(ScreenUtil.Num(Account.mCoin), menu.labelCoin!.text);
    }

    [Fact]
    public void ASkippedVideoSaysItWasSkipped()
    {
        var menu = BootToMenu();
        Click(menu.btnShop);
        var coins = Open<CoinPageHandler>()!;
        Until(() => coins.inited, 5, "the coins page opens");
        int before = Account.mCoin;
        Click(coins.btnMovieAndroid);
        Sdk.Skip();
        // Skipping only ends the video; the game hears of it when the notifications are delivered,
        // and the popup is read a frame later.
        Sdk.DeliverNotifications();
        Frame();
        Assert.Equal(before, Account.mCoin);
        Assert.Equal(T("MovieSkipped"), Popup());
        // Three seconds is longer than the two seconds and five frames after which PageTests
        // expects the notice for a missing video, so a wrong notice would be visible by now.
        Frames(3 * 60);
        Assert.False(Shown(coins.movieNotValid), "the next video is ready: nothing says there is none");
    }

    [Theory]
    [InlineData(TextManager.LANGUAGE.EN, "Advertisement", "Skip", "Finish", "Reward in 5")]
    [InlineData(TextManager.LANGUAGE.CN, "广告", "跳过", "完成", "5秒后可领取奖励")]
    public void TheVideoOverlaySpeaksTheGamesLanguage(TextManager.LANGUAGE language, string title, string skip, string finish, string countdown)
    {
        BootToMenu();
        try
        {
            TextManager.Instance.LoadLanguage(language);
            var overlay = new AdVideoOverlay();
            // A five second video with empty callbacks. No frame runs between Open and the reads,
            // so the countdown still stands at the full 5.
            var video = new LocalAdVideo("reward", true, 5f, (_, _) => { }, _ => { });
            overlay.Open(video);
            string Text(string path) => overlay.root!.transform.Find(path)!.GetComponent<UILabel>()!.text;
            Assert.Equal(title, Text("Video/Title"));
            Assert.Equal(skip, Text("Skip/Label"));
            Assert.Equal(finish, Text("Finish/Label"));
            Assert.Equal(countdown, Text("Video/Countdown"));
            overlay.Close(video);
        }
        finally { TextManager.Instance.LoadLanguage(TextManager.LANGUAGE.EN); }
    }

    [Fact]
    public void ButtonsThatCannotActLookDisabled()
    {
        // the first start's guided menu: only play works
        Boot();
        Until(() => Open<GuidePageHandler>() is { inited: true }, 300, "the story");
        var guide = Open<GuidePageHandler>()!;
        // Clicks on the mask carry the story forward at once; left alone, each of its texts stays
        // for ten seconds.
        for (int i = 0; i < 4; i++) Click(guide.mask);
        var menu = Open<MainPageHandler>()!;
        Frame();
        Assert.True(menu.isGuide);
        foreach (var b in new[] { menu.btnSetting, menu.btnAddCoin, menu.btnShop, menu.btnBall, menu.btnEndless })
        {
            var button = b!.GetComponent<UIButton>()!;
            // Both values matter: isEnabled decides whether the button reacts, state how it is
            // drawn.
            Assert.False(button.isEnabled, b.name + " looks live");
            Assert.Equal(UIButtonColor.State.Disabled, button.state);
        }
        Assert.True(menu.btnPlay!.GetComponent<UIButton>()!.isEnabled);
        Quit();

        // the arrow bought for 800 coins: with too few the buy button looks disabled, with enough it is live
        menu = BootToMenu();
        // 27 coins are below the price of 800, so the buy button must be off; later exactly 800
        // must be enough, which pins the boundary.
        Account.mCoin = 27;
        Click(menu.btnBall);
        var arrows = Open<BallPageHandler>()!;
        Until(() => arrows.inited, 5, "the arrow screen");
        Click(arrows.btnRight);
        Assert.Equal("800", LabelOf(arrows.btnUnlockByCoin, "num"));
        Assert.False(arrows.btnUnlockByCoin!.GetComponent<UIButton>()!.isEnabled);
        Account.mCoin = 800;
        // The balance was changed on Account directly, so the open page has to be told to look
        // again.
        arrows.Refresh();
        Assert.True(arrows.btnUnlockByCoin.GetComponent<UIButton>()!.isEnabled);
        Click(arrows.btnUnlockByCoin);
        // Buying also selects the arrow: the current id becomes 2 without a further click.
        Assert.Equal(2, Account.CurrentArrowId);
    }

    [Fact]
    public void EveryLanguageSpeaksOfTheMouseAndCountsBounces()
    {
        // words of a touch screen, per language (whole words where words are spaced)
        var touch = new System.Text.RegularExpressions.Regex(
            @"\b(tap|touch|finger|touchez|doigt|tippe|tippen|finger|tocca|dito|toca|dedo|toque|коснитесь|палец)\b|タップ|指を|손가락|탭|手指|手指");
        var keys = new[] { "Guide1", "Guide2", "Guide3", "FailText1", "TapToStart" };
        // Zero bounces, passed as both rows, is the case that tells a count from a multiplier:
        // "0次" is a count, "0x" is not.
        var row = new TableArrowLevelInfo.Data { mDamage = 10, mBounce = 0, mLauchInterval = 0.5f };
        try
        {
            foreach (TextManager.LANGUAGE lang in Enum.GetValues<TextManager.LANGUAGE>().Where(l => l != TextManager.LANGUAGE.NA))
            {
                Assert.True(TextManager.Instance.LoadLanguage(lang), lang + " loads");
                for (int id = 0; id < TextManager.Instance.TextsCount; id++)
                {
                    // The pattern is written in lower case, so the text is lowered before
                    // matching.
                    string text = TextManager.Instance.GetText(id).ToLowerInvariant();
                    // Words inside the \b group match only whole: "tap" fails a text, "tape" does
                    // not. The other entries match anywhere, since their scripts are written
                    // without such word limits.
                    Assert.False(touch.IsMatch(text), $"{lang} text {id} \"{text}\" speaks of touch");
                }
                foreach (var k in keys) Assert.NotEqual("", T(k));
                // Single throws when the bounce row is missing or appears twice, so this line is a
                // check too.
                var bounce = ArrowAttributes.Rows(1, row, row, TextManager.Instance.GetText).Single(r => r.nameText == Text.NameBounce);
                if (lang is TextManager.LANGUAGE.CN or TextManager.LANGUAGE.TCN) Assert.Equal("0次", bounce.value1);
                Assert.DoesNotContain("倍", bounce.value1);
                Assert.NotEqual("0x", bounce.value1);
            }
        }
        finally { TextManager.Instance.LoadLanguage(TextManager.LANGUAGE.EN); }
    }
}
