/*
 * Runs three on/off options, each drawn as a pair of buttons of which one is shown at a time.
 * OnInit binds the clicks and sets the pairs from the shared option data. Each switch handler then
 * swaps its pair, changes that data in memory and applies any immediate effect, such as stopping
 * the music. Going back saves the options, closes the page and notifies the menu it finds.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Music, sound and vibration switches; the options are written when the page goes back.</summary>
[TemplateComponent]
[ScreenTemplate("ui/Setting_Page")]
public sealed class SettingPageHandler : UIWidgetHandler
{
    public GameObject? btnBack;
    public UIGrid? gridSettings;
    public GameObject? btnMusicOn, btnMusicOff, btnSoundOn, btnSoundOff, btnVibrateOn, btnVibrateOff;

    /// <summary>Vibrates the device once through the game's vibration (the desktop has none: <see cref="NoVibration"/>).</summary>
    public static void Vibrate() => GameRoot.Current.Services.Vibration.Vibrate();

    private static GameSetting.OptionData Option => GameSetting.instance.option;

    public override void OnInit()
    {
        ScreenUtil.Bind(btnBack, btnBack_on_click);
        ScreenUtil.Bind(btnMusicOn, btnMusicOn_on_click);
        ScreenUtil.Bind(btnMusicOff, btnMusicOff_on_click);
        ScreenUtil.Bind(btnSoundOn, btnSoundOn_on_click);
        ScreenUtil.Bind(btnSoundOff, btnSoundOff_on_click);
        ScreenUtil.Bind(btnVibrateOn, btnVibrateOn_on_click);
        ScreenUtil.Bind(btnVibrateOff, btnVibrateOff_on_click);
        var o = Option;
        ShowPair(btnMusicOn, btnMusicOff, o.enableMusic);
        ShowPair(btnSoundOn, btnSoundOff, o.enableSfx);
        ShowPair(btnVibrateOn, btnVibrateOff, o.enableVibrate);
        ScreenUtil.Reposition(gridSettings);
    }

    private void ShowPair(GameObject? on, GameObject? off, bool isOn)
    {
        ScreenUtil.Show(on, isOn);
        ScreenUtil.Show(off, !isOn);
    }

    /// <summary>
    /// Lays the grid out again after the swap; OnInit calls ShowPair directly instead, so three
    /// pairs cost one layout.
    /// </summary>
    private void Switch(GameObject? on, GameObject? off, bool isOn)
    {
        ShowPair(on, off, isOn);
        ScreenUtil.Reposition(gridSettings);
    }

    /// <summary>
    /// The "On" button is visible while music is on, so pressing it turns music off; the sound and
    /// vibration pairs work the same way.
    /// </summary>
    public void btnMusicOn_on_click(GameObject? go)
    {
        Switch(btnMusicOn, btnMusicOff, false);
        Option.enableMusic = false;
        ResourceLibrary.StopMusic(0f);
    }

    public void btnMusicOff_on_click(GameObject? go)
    {
        Switch(btnMusicOn, btnMusicOff, true);
        Option.enableMusic = true;
        // The page can be open during a battle, so the track follows the current state: battle
        // music in Battle, menu music in any other state.
        int id = GameState.CurrentStateName == GameState.Battle ? Sound.battlebgm : Sound.menubgm;
        ResourceLibrary.PlayMusicById(id, true, -1f);
    }

    public void btnSoundOn_on_click(GameObject? go)
    {
        Switch(btnSoundOn, btnSoundOff, false);
        Option.enableSfx = false;
        UITools.soundVolume = 0f;
    }

    public void btnSoundOff_on_click(GameObject? go)
    {
        Switch(btnSoundOn, btnSoundOff, true);
        Option.enableSfx = true;
        UITools.soundVolume = 1f;
        // Comes after the volume is back at 1; a null sender or one without a UIPlaySound plays
        // nothing.
        if (go is not null && go.GetComponent<UIPlaySound>() is { } sound) UITools.PlaySound(sound.audioClip, sound.volume);
    }

    public void btnVibrateOn_on_click(GameObject? go)
    {
        Switch(btnVibrateOn, btnVibrateOff, false);
        Option.enableVibrate = false;
    }

    public void btnVibrateOff_on_click(GameObject? go)
    {
        Switch(btnVibrateOn, btnVibrateOff, true);
        Option.enableVibrate = true;
        Vibrate();
    }

    public void btnBack_on_click(GameObject? go)
    {
        GameSetting.instance.SaveOption();
        Close();
        var mm = MenuManager.Instance;
        // The main page is tried first, so the battle page is told only when no main page is
        // found.
        if (mm.FindMenu<MainPageHandler>() is { } menu) menu.BackFromOther();
        else if (mm.FindMenu<BattlePageHandler>() is { } battle) battle.ShowPauseMenuAgain();
    }
}
