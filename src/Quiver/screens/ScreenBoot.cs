using Quiver.Platform;

namespace Quiver;

/// <summary>Sits on the game scene: links the screens into the game flow when the scene comes up.</summary>
[TemplateComponent]
public sealed class ScreenBoot : Component
{
    protected override void Awake() => Install();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) ScreenKeys.Escape();
    }

    protected override void OnDestroy()
    {
        if (GameFlow.OpenSplash == sOpenSplash) Uninstall();
    }

    private static readonly Action sOpenSplash = static () => MenuManager.Instance.CreateMenu<SplashHandler>(false);

    /// <summary>The hooks the screens own.</summary>
    public static void Install()
    {
        GameFlow.OpenSplash = sOpenSplash;
        GameFlow.OpenMainMenu = static () => MenuManager.Instance.CreateMenu<MainPageHandler>(false);
        GameFlow.OpenGuide = static () => MenuManager.Instance.CreateMenu<GuidePageHandler>(false);
        GameFlow.OpenBattlePage = static () => MenuManager.Instance.CreateMenu<BattlePageHandler>(false);
        GameFlow.OpenOfflinePopup = OpenOfflinePopup;
        GameFlow.PressBattlePause = static () => MenuManager.Instance.FindMenu<BattlePageHandler>()?.btnPause_on_click(null);
        AccountManager.ShowCompensateBox = ShowCompensateBox;
        GameSetting.InterfaceSoundVolumeSink = static v => UITools.soundVolume = v;
    }

    private static void Uninstall()
    {
        GameFlow.OpenSplash = null;
        GameFlow.OpenMainMenu = null;
        GameFlow.OpenGuide = null;
        GameFlow.OpenBattlePage = null;
        GameFlow.OpenOfflinePopup = null;
        GameFlow.PressBattlePause = null;
        AccountManager.ShowCompensateBox = null;
        GameSetting.InterfaceSoundVolumeSink = null;
    }

    private static bool OpenOfflinePopup(long gain)
    {
        var popup = MenuManager.Instance.CreateMenu<OfflineWidgetHandler>(true);
        if (popup is null) return false;
        popup.SetOfflineGain(Saturating.ToInt(gain));
        return true;
    }

    private static void ShowCompensateBox(string title, string content) =>
        MenuManager.Instance.ShowMessageBox(title, content, static _ => MenuManager.Instance.FindMenu<MainPageHandler>()?.BackFromOther());
}
