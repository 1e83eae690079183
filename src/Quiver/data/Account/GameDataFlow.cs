namespace Quiver;

/// <summary>Connects the loop and the states to the options and the player's progress.</summary>
public static class GameDataFlow
{
    /// <summary>
    /// Sets the frame's data hooks: boot loads the options then the player, pause and quit stamp the leave
    /// time, resume works out offline income, the menu state reads the guide flag, the highest day and the
    /// pending income. The managers are reached only when a hook runs, so installing makes nothing.
    /// </summary>
    public static void Install(Func<GameSetting>? setting = null, Func<AccountManager>? account = null)
    {
        Func<GameSetting> options = setting ?? (static () => GameSetting.instance);
        Func<AccountManager> player = account ?? (static () => AccountManager.instance);
        GameFlow.LoadOptions = () => options().Init();
        GameFlow.AdsEnabled = () => options().option.enableAds;
        GameFlow.LoadPlayer = () => player().Init();
        GameFlow.AccountPauseOrQuit = pause => player().OnApplicationPauseOrQuit(pause);
        GameFlow.IsGuideFinish = () => player().IsGuideFinish;
        GameFlow.HighestDay = () => player().mHighestDay;
        GameFlow.GetOfflineGain = () => player().GetOfflineGain();
        GameFlow.ClearOfflineGain = () => player().ClearOfflineGain();
    }
}
