using Quiver.Platform;

namespace Quiver.App;

/// <summary>The screens a scripted tour can stop at.</summary>
public static class ScreenTourStops
{
    public static readonly string[] All = { "splash", "guide", "menu", "menu-bubble", "settings", "coins", "video", "offline", "battle", "pause", "revive",
        "result", "giveup", "gameover",
        "arrows-locked", "arrows-unlockable", "arrows-upgradable", "arrows-top", "shop", "download", "cheat", "blurred" };

    public static string List => string.Join(", ", All);

    public static bool IsKnown(string stop) => Array.IndexOf(All, stop) >= 0;
}

/// <summary>
/// Plays the game by script up to one screen and holds it there, for screenshots: a player on day 3 with
/// coins, a best score and a few tools (the guide stop keeps the first start). Runs through the screens'
/// own handlers; the game's saves go wherever the save folder points, so run it on a scratch folder.
/// </summary>
internal sealed class ScreenTour : Component
{
    public string stop = "menu";
    private int mFrame;

    private static MenuManager Menus => MenuManager.Instance;

    protected override void Update()
    {
        if (GameState.CurrentStateName == "") return;
        mFrame++;
        if (mFrame == 1) Boot();
        else Step();
    }

    /// <summary>
    /// The menu scene's figures first drop after 12 to 16 seconds and then every 2 to 6: for the pictures, an
    /// empty slot waits at most a moment (staggered by slot), so figures are falling or flying at any frame.
    /// </summary>
    private static void HurryMenuFigures(ArcherDemo? demo)
    {
        if (demo?.mainmenuScene is not { } scene || scene.GetComponentInChildren<OpenScene>() is not { } figures) return;
        for (int i = 0; i < figures.ragdolls.Length; i++)
            if (figures.ragdolls[i] is null) figures.zombieTimes[i] = MathF.Min(figures.zombieTimes[i], 0.2f + 0.3f * i);
    }

    private void Boot()
    {
        if (stop == "splash")
        {
            GameTime.timeScale = 0f; // the splash's 3 seconds run on game time: hold it
            return;
        }
        var a = AccountManager.instance;
        if (stop != "guide")
        {
            a.isGuideFinish = true;
            a.mDay = 3;
            a.mHighestDay = 4;
            a.mCoin = 1250;
            a.mScore = 86;
            a.GainTool(101, 3);
            a.GainTool(104, 2);
            a.GainTool(106, 1);
        }
        if (stop == "offline") a.mOfflineGain = 120;
        if (stop == "arrows-unlockable") a.mTotalKilled = 450;
        if (stop is "arrows-upgradable" or "arrows-top" && a.GetArrowDataById(1) is { } plain)
            plain.damage_level = stop == "arrows-top" ? 8 : 3;
        GameState.GotoState(GameState.Play);
    }

    private void Step()
    {
        var menu = Menus.FindMenu<MainPageHandler>();
        var page = Menus.FindMenu<BattlePageHandler>();
        var demo = ArcherDemo.instance;
        switch (stop)
        {
            case "settings" when mFrame == 10:
                menu?.btnSetting_on_click(null);
                break;
            case "blurred" when mFrame == 10:
                // the menu page blurred through the UI camera behind a message box on the top root
                Menus.BlurUI(true, 160);
                Menus.ShowMessageBox("Quiver", "The page behind this box is blurred.", null);
                break;
            case "coins" or "video" when mFrame == 10:
                menu?.btnShop_on_click(null);
                break;
            case "video" when mFrame == 20:
                // the coins page's reward video: the stand-in's overlay with its countdown
                Menus.FindMenu<CoinPageHandler>()?.btnMovieAndroid_on_click(null);
                break;
            case "menu-bubble" when mFrame == 10 && menu is not null:
                // the current arrow's longest line in a speech bubble, the level-up bubble gone
                menu.bubbleLevelUpTimer = 0.001f;
                var lines = TableDataManager.instance.FindArrowBubbleInfo()?.mData.GetValueOrDefault(AccountManager.instance.CurrentArrowId);
                bool cn = GameSetting.instance.GetCurLanguage() == TextManager.LANGUAGE.CN;
                menu.ShowBubble(lines?.Select(r => cn ? r.mText : r.mTextEN).MaxBy(t => t.Length));
                break;
            case "menu-bubble" when mFrame == 60 && menu is not null:
                LogBubble(menu);
                break;
            case "battle" or "pause" or "revive" or "result" or "giveup" when mFrame == 10:
                menu?.btnPlay_on_click(null);
                break;
            case "gameover" when mFrame == 10:
                menu?.btnEndless_on_click(null);
                break;
            case "arrows-locked" or "arrows-unlockable" or "arrows-upgradable" or "arrows-top" when mFrame == 10:
                menu?.btnBall_on_click(null);
                break;
            case "shop" when mFrame == 10:
                // nothing in the game opens the tool shop: the tour does, over the hidden menu, with the bomb's quantity at 3
                menu?.OnShow(false);
                Menus.CreateMenu<ShopPageHandler>(false);
                break;
            case "shop" when mFrame == 12 && Menus.FindMenu<ShopPageHandler>() is { inited: true } shop:
                shop.toolAddNums[101] = 3;
                shop.Refresh();
                break;
            case "cheat" when mFrame == 10:
                menu?.OnShow(false);
                Menus.CreateMenu<CheatWidgetHandler>(CheatWidgetHandler.TEMPLATE, false);
                break;
            case "download" when mFrame == 10:
                menu?.OnShow(false);
                Menus.CreateMenu<ResDownloadHandler>(ResDownloadHandler.TEMPLATE, false);
                break;
            case "download" when mFrame == 12 && Menus.FindMenu<ResDownloadHandler>() is { } download:
                download.UpdateContent(string.Format(System.Globalization.CultureInfo.InvariantCulture, TextManager.Instance.GetText(Text.Download_progress), 40));
                download.UpdateProgress(0.4f);
                break;
            case "arrows-locked" or "arrows-unlockable" when mFrame == 15:
                // the dinosaur waits for day 8; the friendship arrow's kills are reached
                var arrows = Menus.FindMenu<BallPageHandler>();
                for (int i = 0; i < (stop == "arrows-locked" ? 3 : 2); i++) arrows?.btnRight_on_click(null);
                break;
        }
        if (stop == "menu" && mFrame >= 30) HurryMenuFigures(demo);
        if (page is null || demo is null) return;
        if (mFrame == 30) demo.UseTool(101);
        if (mFrame == 40 && demo.GetAllEnemies().Count > 0)
            for (int i = 0; i < 3; i++) page.ShowDropCoin(5, demo.GetAllEnemies()[i % demo.GetAllEnemies().Count]);
        if (mFrame != 60) return;
        switch (stop)
        {
            case "pause":
                page.btnPause_on_click(null);
                break;
            case "revive":
                demo.GameOver();
                break;
            case "result":
                page.mAddCoin += 42;
                demo.WaveEnd();
                break;
            case "gameover" or "giveup":
                demo.GameOver();
                page.btnRetry2_on_click(null);
                break;
        }
    }

    // the screenshot check reads this line: every character of the bubble's text is printed
    private static void LogBubble(MainPageHandler menu)
    {
        var bubble = menu.bubbles.FirstOrDefault(b => b.activeInHierarchy);
        var label = bubble?.transform.Find("Label")?.GetComponent<UILabel>();
        if (label is null)
        {
            EngineLog.Info("tour: no speech bubble shows");
            return;
        }
        int chars = label.text.Count(c => c != ' ' && c != '\n');
        EngineLog.Info($"tour: bubble \"{label.text}\" prints {label.geometry.count / 4} of {chars} characters on {label.lineCount} lines");
    }
}
