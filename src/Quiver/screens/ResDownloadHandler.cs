using Quiver.Platform;

namespace Quiver;

/// <summary>The resource-download page: a status text, a progress bar and a back button. Nothing opens it.</summary>
[TemplateComponent]
public sealed class ResDownloadHandler : UIWidgetHandler
{
    public const string TEMPLATE = "ResDownload_Page";

    public UILabel? label_content;
    public UIProgressBar? pgb_downloadprogress;
    public GameObject? btn_back;

    public override void OnInit()
    {
        // added beside any handler the template's button already has
        if (ScreenUtil.Live(btn_back)) UIEventListener.Get(btn_back!).onClick += btn_back_on_click;
    }

    public void UpdateContent(string content) => ScreenUtil.SetText(label_content, content);

    /// <summary>Sets the bar's value (0 to 1; the bar clamps it).</summary>
    public void UpdateProgress(float value)
    {
        if (ScreenUtil.Live(pgb_downloadprogress)) pgb_downloadprogress!.value = value;
    }

    public void btn_back_on_click(GameObject? go) => Close();
}
