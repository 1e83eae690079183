using Quiver.Platform;

namespace Quiver;

/// <summary>The splash: hands over to the menu state on its enter button, or after 3 seconds while that button is hidden.</summary>
[TemplateComponent]
[ScreenTemplate("ui/splash widget")]
public sealed class SplashHandler : UIWidgetHandler
{
    public GameObject? btn_enter;
    public float autoCloseTime = 3f;

    public override void OnInit()
    {
        ScreenUtil.Bind(btn_enter, btn_enter_on_click);
        MenuManager.Instance.ShowMask(false);
    }

    // its own step, not the base's per-frame dispatch
    protected override void Update()
    {
        if (!logicEnabled || !inited) return;
        if (ScreenUtil.Shown(btn_enter)) return;
        autoCloseTime -= GameTime.deltaTime;
        if (autoCloseTime <= 0f) GameState.GotoState(GameState.Play);
    }

    public void btn_enter_on_click(GameObject? go) => GameState.GotoState(GameState.Play);
}
