using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The local ad stand-in's video drawn over every screen: a dark cover that takes every press, a framed
/// "video" with its countdown, "Skip" at any time and "Finish" once the countdown has run out, in the game's language.
/// </summary>
public sealed class AdVideoOverlay : IAdVideoView
{
    /// <summary>
    /// May still refer to an object the engine has destroyed, so read it through the root property.
    /// </summary>
    private GameObject? mRoot;
    private UILabel? mCountdown;
    private UIButton? mFinish;

    /// <summary>The overlay's root while a video is open.</summary>
    public GameObject? root => mRoot is not null && EngineObject.Exists(mRoot) ? mRoot : null;

    public UIButton? finishButton => mFinish;
    public UIButton? skipButton { get; private set; }

    public void Open(LocalAdVideo video)
    {
        Close(video);
        if (EngineLoop.Current is null) return;
        var atlas = OverlayWidgets.Atlas();
        mRoot = OverlayWidgets.Root("Ad Video");
        OverlayWidgets.Cover(mRoot, atlas, 0.94f);
        var screen = OverlayWidgets.Box(mRoot, "Video", atlas, "white", new Color(0.12f, 0.2f, 0.38f, 1f), 760, 428, new Vector2(0, 50), 1).gameObject;
        OverlayWidgets.Label(screen, "Title", T("AdTitle"), 52, Color.white, 700, new Vector2(0, 150), 2);
        OverlayWidgets.Box(screen, "Icon", atlas, "icon_video", Color.white, 110, 110, new Vector2(0, 45), 2);
        OverlayWidgets.Label(screen, "Kind", T(video.rewarded ? "AdRewardKind" : "AdPlainKind"),
            26, new Color(0.85f, 0.88f, 1f, 1f), 700, new Vector2(0, -50), 2);
        mCountdown = OverlayWidgets.Label(screen, "Countdown", "", 34, new Color(1f, 0.86f, 0.3f, 1f), 700, new Vector2(0, -120), 2);
        skipButton = OverlayWidgets.Button(mRoot, "Skip", atlas, "btn_grey", T("AdSkip"), new Vector2(-150, -250), 3, video.Skip);
        var skipLabel = skipButton.transform.Find("Label")!.GetComponent<UILabel>()!;
        skipLabel.color = new Color(0.2f, 0.22f, 0.28f, 1f);
        skipLabel.effectStyle = UILabel.Effect.None;
        mFinish = OverlayWidgets.Button(mRoot, "Finish", atlas, "btn_green", T("AdFinish"), new Vector2(150, -250), 3, video.Finish);
        Update(video);
    }

    public void Update(LocalAdVideo video)
    {
        if (mCountdown is null || mFinish is null) return;
        int seconds = (int)MathF.Ceiling(video.secondsLeft);
        mCountdown.text = seconds > 0 ? ScreenUtil.Format(T(video.rewarded ? "AdRewardIn" : "AdFinishIn"), seconds)
            : T(video.rewarded ? "AdRewardReady" : "AdVideoOver");
        mFinish.isEnabled = video.canFinish;
    }

    // the overlay's texts in the game's language
    private static string T(string key) => TextManager.Instance.GetText(key);

    /// <summary>
    /// Closes whatever is open, whichever video is passed, and does no harm when nothing is.
    /// </summary>
    public void Close(LocalAdVideo video)
    {
        if (root is { } r) EngineObject.Destroy(r);
        mRoot = null;
        mCountdown = null;
        mFinish = null;
        skipButton = null;
    }
}
