namespace Quiver;

/// <summary>Connects the loop and the states to the player's progress.</summary>
public static class GameDataFlow
{
    /// <summary>
    /// Sets the frame's account hooks: boot loads the player (after the options), pause and quit stamp the
    /// leave time, resume works out offline income, the menu state reads the guide flag, the highest day and
    /// the pending income. The account is reached only when a hook runs, so installing makes nothing.
    /// </summary>
    public static void Install(Func<AccountManager>? account = null)
    {
        Func<AccountManager> player = account ?? (static () => AccountManager.instance);
        GameFlow.LoadPlayer = () => player().Init();
        GameFlow.AccountPauseOrQuit = pause => player().OnApplicationPauseOrQuit(pause);
        GameFlow.IsGuideFinish = () => player().IsGuideFinish;
        GameFlow.HighestDay = () => player().mHighestDay;
        GameFlow.GetOfflineGain = () => player().GetOfflineGain();
        GameFlow.ClearOfflineGain = () => player().ClearOfflineGain();
    }
}
