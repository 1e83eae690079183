using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Sits on "UI Root": when the UI roots come up it links the screen manager into the game flow and the
/// event camera into the loop's pointer routing.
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

    /// <summary>The hooks the screen manager owns.</summary>
    public static void Install()
    {
        GameFlow.ClearScreens = static () => MenuManager.Instance.Clear();
        GameFlow.CloseAllScreens = static () => MenuManager.Instance.CloseAllMenu();
        GameFlow.HideScreen = HideScreen;
        XFadeInOut.InstallHooks();
    }

    /// <summary>Hides a screen returned by an open hook: its handler or its scene object.</summary>
    private static void HideScreen(object screen)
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
