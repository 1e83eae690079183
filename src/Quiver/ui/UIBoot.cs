using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Sits on "UI Root": when the UI roots come up it gives the game the screen stack and the fade, and the
/// loop's pointer routing the event camera.
/// </summary>
[TemplateComponent]
public sealed class UIBoot : Component
{
    protected override void Awake()
    {
        Install();
        Gameloop.widgets = UICameraPointer.Instance;
    }

    protected override void OnDestroy()
    {
        if (Gameloop.widgets == UICameraPointer.Instance) Gameloop.widgets = null;
    }

    /// <summary>The services the screen manager and the fade give the current game.</summary>
    public static void Install()
    {
        var game = GameRoot.Current.Services;
        game.Screens = MenuScreens.Instance;
        game.Fade = XFadeInOut.Service;
    }

    /// <summary>The screen manager's stack as the loop and the states use it.</summary>
    private sealed class MenuScreens : IScreenStack
    {
        public static readonly MenuScreens Instance = new();

        public void ClearScreens() => MenuManager.Instance.Clear();
        public void CloseAllScreens() => MenuManager.Instance.CloseAllMenu();

        /// <summary>Hides a screen a navigation call returned: its handler or its scene object.</summary>
        public void HideScreen(object screen)
        {
            switch (screen)
            {
                case UIWidgetHandler h when Exists(h):
                    h.OnShow(false);
                    break;
                case GameObject go:
                    UIHelper.SetActive(go, false);
                    break;
            }
        }
    }
}
