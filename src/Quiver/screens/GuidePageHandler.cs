/*
 * Walks mStep through the story: 1 and 2 are the two typed texts and 3 means finished. The
 * countdown in Update and clicks on the mask both advance it, through NextStep and then Finish.
 * Finish closes the page and switches an open main menu to its guide form.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>The first-run story: two typed texts, each for 10 seconds or until clicked, then the menu's guide form.</summary>
[TemplateComponent]
[ScreenTemplate("ui/Guide_Page")]
public sealed class GuidePageHandler : UIWidgetHandler
{
    public const float STEP_TIME = 10f;

    public GameObject? mask;
    public UILabel? label;
    public int mStep;
    public float mStepTime;

    public override void OnInit()
    {
        ScreenUtil.Bind(mask, mask_on_click);
        mStep = 1;
        SetStepText(Text.Guide1);
    }

    private UITypewriter? Typewriter => ScreenUtil.Live(label) ? label!.GetComponent<UITypewriter>() : null;

    private void SetStepText(int textId)
    {
        mStepTime = STEP_TIME;
        ScreenUtil.SetText(label, ScreenUtil.GetText(textId));
        Typewriter?.ResetToBeginning();
    }

    protected override void Update()
    {
        // Step 3 stops the countdown, so Finish cannot run a second time from here.
        if (!logicEnabled || !inited || mStep == 3) return;
        mStepTime -= GameTime.deltaTime;
        if (mStepTime >= 0f) return;
        if (mStep == 1) NextStep();
        else Finish();
    }

    public void mask_on_click(GameObject? go)
    {
        if (mStep == 3) return;
        // A click during typing only completes the text; the step's countdown keeps running and
        // the next click moves on.
        if (Typewriter is { isActive: true } tw)
        {
            tw.Finish();
            return;
        }
        if (mStep == 1) NextStep();
        else Finish();
    }

    private void NextStep()
    {
        mStep = 2;
        SetStepText(Text.Guide2);
    }

    private void Finish()
    {
        mStep = 3;
        Close();
        var menu = MenuManager.Instance.FindMenu<MainPageHandler>();
        if (menu is null) return;
        menu.OnShow(true);
        menu.StartGuide();
    }
}
