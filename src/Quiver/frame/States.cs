using Quiver.Platform;

namespace Quiver;

/// <summary>Boot: options, tables, player, texts, frame rate, splash screen, ad requests.</summary>
public sealed class StateInit : GameState
{
    public override void Enter(string? _lastState, string? _param)
    {
        if (Constants.NETWORK_ENV == Constants.EEnviroment.eDist)
        {
            DebugUtils.LOG_ENABLE = false;
            DebugUtils.LOG_NETWORK_ENABLE = false;
            Constants.ENABLE_CHEAT = false;
        }
        // a step that fails (a broken table, say) is reported and the boot goes on, so the splash still opens
        BootStep.Run(static () => GameSetting.instance.Init());
        BootStep.Run(static () => ResourceLibrary.instance.Clear());
        BootStep.Run(static () => TableDataManager.instance.Init());
        BootStep.Run(Services.Account.LoadPlayer);
        BootStep.Run(static () => LoadTexts((TextManager.LANGUAGE)GameSetting.instance.GetCurLanguage()));
        GameTime.timeScale = 1f;
        GameTime.gameSpeed = 1f;
        Application.targetFrameRate = Constants.Frame_Limitation;
        Screen.sleepTimeout = Screen.NeverSleep;
        BootStep.Run(Services.Navigation.OpenSplash);
        if (GameSetting.instance.option.enableAds) BootStep.Run(Services.Ads.RequestInterstitialAd);
        BootStep.Run(Services.Ads.RequestRewardAds);
    }

    /// <summary>The boot's texts: the chosen language, or English when its file cannot be read.</summary>
    internal static void LoadTexts(TextManager.LANGUAGE wanted)
    {
        var texts = TextManager.Instance;
        texts.Clear();
        if (texts.LoadLanguage(wanted)) return;
        // a damaged header costs the lookups by key, which is logged; the language's own rows are still read
        if (texts.TextsCount > 0 || wanted == TextManager.LANGUAGE.EN) return;
        DebugUtils.LogError("The texts of " + wanted + " could not be loaded; the game falls back to English");
        texts.LoadLanguage(TextManager.LANGUAGE.EN);
    }

    public override void Update() { }

    public override void Exit(string? _nextState) => Services.Screens.CloseAllScreens();
}

/// <summary>Main menu and menu scene; the first-day guide on the first run.</summary>
public sealed class StatePlay : GameState
{
    public const int MENU_MUSIC_ID = 9;

    public override void Enter(string? _lastState, string? _param)
    {
        var game = Services;
        object? menu = game.Navigation.OpenMainMenu();
        game.Battle.ShowMenuScene(true);
        game.Music.PlayMusicById(MENU_MUSIC_ID, true, -1f);
        if (game.Account.IsGuideFinish) return;
        if (game.Account.HighestDay != 1) return;
        if (menu is not null) game.Screens.HideScreen(menu);
        game.Navigation.OpenGuide();
        game.Battle.StartRain();
    }

    public override void Update() => OfflineIncome.PayOut(Services);

    public override void Exit(string? _nextState)
    {
        Services.Screens.CloseAllScreens();
        Services.Battle.ShowMenuScene(false);
    }
}

/// <summary>The battle screen and scene; drives the battle every frame.</summary>
public sealed class StateBattle : GameState
{
    public override void Enter(string? _lastState, string? _param)
    {
        GameTime.timeScale = 1f;
        object? page = Services.Navigation.OpenBattlePage();
        var battle = Services.Battle;
        battle.ShowBattleScene(true);
        battle.OnStart(page);
    }

    public override void Update()
    {
        Services.Battle.OnUpdate();
        if (OfflineIncome.Pending(Services))
        {
            PauseGame();
            OfflineIncome.PayOut(Services);
        }
    }

    /// <summary>Opens the pause menu unless the battle is already paused, over or won.</summary>
    public void PauseGame()
    {
        var battle = Services.Battle;
        if (battle.isPause || battle.IsGameOver || battle.IsWaveEnd) return;
        Services.Navigation.PressBattlePause();
    }

    public override void OnApplicationPause(bool _pause) => PauseGame();

    public override void Exit(string? _nextState)
    {
        Services.Screens.CloseAllScreens();
        Services.Battle.ShowBattleScene(false);
        GameTime.timeScale = 1f;
        ResourceUnload.instance?.ReleaseUnusedResource();
    }
}

/// <summary>Never entered; kept with its empty operations.</summary>
public sealed class StateLogin : GameState
{
    public void ShowTips(string _str) { }
    public void ShowVersion(string _str) { }
    public void BackToLogin() { }
}

/// <summary>Never entered.</summary>
public sealed class StateMap : GameState
{
    public override void Enter(string? _lastState, string? _param) { }
    public override void Update() { }
    public override void Exit(string? _nextState) => Services.Screens.CloseAllScreens();
}

/// <summary>Runs one boot step; an exception goes to the engine's error log (the tagged log may be off by then).</summary>
internal static class BootStep
{
    public static void Run(Action step)
    {
        try { step(); }
        catch (Exception e) { EngineLog.Exception(e, "StateInit"); }
    }
}

/// <summary>The offline-income step shared by the menu and the battle states.</summary>
internal static class OfflineIncome
{
    public static bool Pending(GameServices game) => game.Account.GetOfflineGain() >= 1;

    /// <summary>Opens the popup with the pending income (when it opens) and clears the income either way.</summary>
    public static void PayOut(GameServices game)
    {
        if (!Pending(game)) return;
        game.Navigation.OpenOfflinePopup(game.Account.GetOfflineGain());
        game.Account.ClearOfflineGain();
    }
}
