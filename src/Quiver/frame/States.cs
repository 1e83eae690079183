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
        BootStep.Run(GameFlow.LoadPlayer);
        BootStep.Run(static () => LoadTexts((TextManager.LANGUAGE)GameSetting.instance.GetCurLanguage()));
        GameTime.timeScale = 1f;
        GameTime.gameSpeed = 1f;
        Application.targetFrameRate = Constants.Frame_Limitation;
        Screen.sleepTimeout = Screen.NeverSleep;
        BootStep.Run(GameFlow.OpenSplash);
        if (GameSetting.instance.option.enableAds) BootStep.Run(GameFlow.RequestInterstitialAd);
        BootStep.Run(GameFlow.RequestRewardAds);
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

    public override void Exit(string? _nextState) => GameFlow.CloseAllScreens?.Invoke();
}

/// <summary>Main menu and menu scene; the first-day guide on the first run.</summary>
public sealed class StatePlay : GameState
{
    public const int MENU_MUSIC_ID = 9;

    public override void Enter(string? _lastState, string? _param)
    {
        object? menu = GameFlow.OpenMainMenu?.Invoke();
        GameFlow.Battle?.ShowMenuScene(true);
        GameFlow.PlayMusicById?.Invoke(MENU_MUSIC_ID, true, -1f);
        if (GameFlow.IsGuideFinish?.Invoke() ?? true) return;
        if ((GameFlow.HighestDay?.Invoke() ?? 0) != 1) return;
        if (menu is not null) GameFlow.HideScreen?.Invoke(menu);
        GameFlow.OpenGuide?.Invoke();
        GameFlow.Battle?.StartRain();
    }

    public override void Update() => OfflineIncome.PayOut();

    public override void Exit(string? _nextState)
    {
        GameFlow.CloseAllScreens?.Invoke();
        GameFlow.Battle?.ShowMenuScene(false);
    }
}

/// <summary>The battle screen and scene; drives the battle every frame.</summary>
public sealed class StateBattle : GameState
{
    public override void Enter(string? _lastState, string? _param)
    {
        GameTime.timeScale = 1f;
        object? page = GameFlow.OpenBattlePage?.Invoke();
        var battle = GameFlow.Battle;
        if (battle is null) return;
        battle.ShowBattleScene(true);
        battle.OnStart(page);
    }

    public override void Update()
    {
        GameFlow.Battle?.OnUpdate();
        if (OfflineIncome.Pending())
        {
            PauseGame();
            OfflineIncome.PayOut();
        }
    }

    /// <summary>Opens the pause menu unless the battle is already paused, over or won.</summary>
    public void PauseGame()
    {
        var battle = GameFlow.Battle;
        if (battle is null || battle.isPause || battle.IsGameOver || battle.IsWaveEnd) return;
        GameFlow.PressBattlePause?.Invoke();
    }

    public override void OnApplicationPause(bool _pause) => PauseGame();

    public override void Exit(string? _nextState)
    {
        GameFlow.CloseAllScreens?.Invoke();
        GameFlow.Battle?.ShowBattleScene(false);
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
    public override void Exit(string? _nextState) => GameFlow.CloseAllScreens?.Invoke();
}

/// <summary>Runs one boot step; an exception goes to the engine's error log (the tagged log may be off by then).</summary>
internal static class BootStep
{
    public static void Run(Action? step)
    {
        if (step is null) return;
        try { step(); }
        catch (Exception e) { EngineLog.Exception(e, "StateInit"); }
    }
}

/// <summary>The offline-income step shared by the menu and the battle states.</summary>
internal static class OfflineIncome
{
    public static bool Pending() => (GameFlow.GetOfflineGain?.Invoke() ?? 0) >= 1;

    /// <summary>Opens the popup with the pending income (when it opens) and clears the income either way.</summary>
    public static void PayOut()
    {
        if (!Pending()) return;
        GameFlow.OpenOfflinePopup?.Invoke(GameFlow.GetOfflineGain!.Invoke());
        GameFlow.ClearOfflineGain?.Invoke();
    }
}
