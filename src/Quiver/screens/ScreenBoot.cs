/*
 * Connects the game's services to the screens for as long as this component lives. Awake installs
 * the shared Navigation object, Update passes the Esc key to ScreenKeys, and OnDestroy releases
 * the navigation again. Navigation turns each request into a MenuManager call on a concrete page
 * class.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Sits on the game scene: gives the game its screen navigation when the scene comes up.</summary>
[TemplateComponent]
public sealed class ScreenBoot : Component
{
    /// <summary>
    /// Kept from Awake so that OnDestroy releases the same services it installed into; null if
    /// Awake never ran.
    /// </summary>
    private GameServices? mGame;

    protected override void Awake()
    {
        mGame = GameRoot.Current.Services;
        Install(mGame);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) ScreenKeys.Escape();
    }

    protected override void OnDestroy()
    {
        mGame?.Release(Navigation.Instance);
    }

    /// <summary>Gives <paramref name="game"/> the screens' navigation.</summary>
    public static void Install(GameServices game) => game.Navigation = Navigation.Instance;

    /// <summary>The screens the states open, over the screen manager.</summary>
    private sealed class Navigation : IScreenNavigation
    {
        /// <summary>
        /// One shared object without state, so Release receives the very reference that Install
        /// handed over.
        /// </summary>
        public static readonly Navigation Instance = new();

        public void OpenSplash() => MenuManager.Instance.CreateMenu<SplashHandler>(false);
        public object? OpenMainMenu() => MenuManager.Instance.CreateMenu<MainPageHandler>(false);
        public void OpenGuide() => MenuManager.Instance.CreateMenu<GuidePageHandler>(false);
        public object? OpenBattlePage() => MenuManager.Instance.CreateMenu<BattlePageHandler>(false);
        public void PressBattlePause() => MenuManager.Instance.FindMenu<BattlePageHandler>()?.btnPause_on_click(null);
        public void SetInterfaceSoundVolume(float volume) => UITools.soundVolume = volume;

        /// <summary>
        /// Returns false when the popup could not be created, in which case no gain was handed
        /// over. The long gain is brought to the int the popup stores.
        /// </summary>
        public bool OpenOfflinePopup(long gain)
        {
            var popup = MenuManager.Instance.CreateMenu<OfflineWidgetHandler>(true);
            if (popup is null) return false;
            popup.SetOfflineGain(Saturating.ToInt(gain));
            return true;
        }

        /// <summary>
        /// Whatever the answer, closing the box refreshes the main menu's coins, showcase and tips
        /// if that menu is open.
        /// </summary>
        public void ShowCompensateBox(string title, string content) =>
            MenuManager.Instance.ShowMessageBox(title, content, static _ => MenuManager.Instance.FindMenu<MainPageHandler>()?.BackFromOther());
    }
}
