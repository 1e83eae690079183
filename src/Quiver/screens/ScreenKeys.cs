using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The desktop's Esc habit: in a running battle it opens the pause menu (and a second press resumes); on the
/// other pages it is their back or close button. <see cref="ScreenBoot"/> calls <see cref="Escape"/> in the frame the key goes down.
/// </summary>
public static class ScreenKeys
{
    /// <summary>Acts on the topmost page that Esc means something to; false when none did.</summary>
    public static bool Escape()
    {
        var mm = MenuManager.Instance;
        if (mm.IsShowingMessageBox())
        {
            mm.MessageBoxOnCancel(null);
            return true;
        }
        if (Shown(mm.FindMenu<OfflineWidgetHandler>()) is { } offline)
        {
            offline.btnClose_on_click(null);
            return true;
        }
        if (Shown(mm.FindMenu<SettingPageHandler>()) is { } settings)
        {
            settings.btnBack_on_click(null);
            return true;
        }
        if (Shown(mm.FindMenu<CoinPageHandler>()) is { } coins)
        {
            coins.btnBack_on_click(null);
            return true;
        }
        if (Shown(mm.FindMenu<BallPageHandler>()) is { } arrows)
        {
            arrows.btnBack_on_click(null);
            return true;
        }
        if (Shown(mm.FindMenu<BattlePageHandler>()) is { } battle && ArcherDemo.instance is { } demo)
        {
            if (battle.isPauseMenuShown)
            {
                battle.btnResume_on_click(null);
                return true;
            }
            if (demo.isPause || demo.IsGameOver || demo.IsWaveEnd || !ScreenUtil.Shown(battle.battlePage)) return false;
            battle.btnPause_on_click(null);
            return true;
        }
        return false;
    }

    private static T? Shown<T>(T? screen) where T : UIWidgetHandler =>
        screen is not null && ScreenUtil.Live(screen) && screen.inited && screen.gameObject.activeInHierarchy ? screen : null;
}
