namespace Quiver;

/// <summary>
/// The loop's and the states' view of the player's progress: boot loads the player (after the options), pause
/// and quit stamp the leave time, resume works out offline income, the menu state reads the guide flag, the
/// highest day and the pending income. The account is reached only when a call runs, so making this makes nothing.
/// </summary>
public sealed class GameDataFlow : IAccountFlow
{
    private readonly Func<AccountManager> mPlayer;

    public GameDataFlow(Func<AccountManager>? account = null) => mPlayer = account ?? (static () => AccountManager.instance);

    public void LoadPlayer() => mPlayer().Init();
    public void PauseOrQuit(bool paused) => mPlayer().OnApplicationPauseOrQuit(paused);
    public bool IsGuideFinish => mPlayer().IsGuideFinish;
    public int HighestDay => mPlayer().mHighestDay;
    public long GetOfflineGain() => mPlayer().GetOfflineGain();
    public void ClearOfflineGain() => mPlayer().ClearOfflineGain();
}
