using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The screen manager's overlays: the one message box, the counted topmost mask, popups, the loading circle
/// with the screen lock, and the scene mask. <see cref="MenuManager"/> owns one and hands its calls on.
/// </summary>
internal sealed class MenuManagerOverlays
{
    private readonly MenuManager o;
    private GameObject? mMessagebox;
    private MessageBox.Result mMessageboxResult;
    private MessageBox.OnReceiveMessageBoxResult? mFunctionCallback;
    private GameObject? mLoadingCircle;
    private bool mLocked;
    private GameObject? mMask;
    private GameObject? mTopestMask;
    private int mTopestMaskActived;
    // the box plays its closing tween; a second close then would raise the topmost mask again and lower it once
    private bool mBoxClosing;

    public MenuManagerOverlays(MenuManager owner) => o = owner;

    /// <summary>How the box closed last; kept by <see cref="Clear"/>.</summary>
    public MessageBox.Result lastMessageBoxResult => mMessageboxResult;

    public int topestMaskCount => mTopestMaskActived;

    /// <summary>Forgets every overlay without touching the scene; the last box result stays.</summary>
    public void Clear()
    {
        mMessagebox = null;
        mFunctionCallback = null;
        mLoadingCircle = null;
        mLocked = false;
        mMask = null;
        mTopestMask = null;
        mTopestMaskActived = 0;
        mBoxClosing = false;
    }

    // --- message box -----------------------------------------------------------------------------

    /// <summary>The short form: an empty (not missing) left caption is refused with "Invalid format!".</summary>
    public void ShowMessageBox(string? _title, string? _content, MessageBox.OnReceiveMessageBoxResult? _callback,
        string? _leftButton = null, string? _rightButton = null)
    {
        if (_leftButton is { Length: 0 })
        {
            DebugUtils.Log("Invalid format!");
            return;
        }
        ShowMessageBox(_title, _content, MessageBox.Style.OnlyOK, _callback, false, null, null);
    }

    /// <summary>Shows the one box; style, back button and captions are the template's whatever is passed.</summary>
    public void ShowMessageBox(string? _title, string? _content, MessageBox.Style _style, MessageBox.OnReceiveMessageBoxResult? _callback,
        bool _showBackButton, string? _leftButton, string? _rightButton)
    {
        if (!EngineObject.Exists(mMessagebox))
        {
            var parent = o.UITopRoot;
            var template = ResourceLibrary.instance.LoadAsset<Template>(MenuManager.MESSAGE_BOX);
            if (template is null || parent is null) return;
            mMessagebox = UIHelper.AddChild(parent, template);
        }
        var box = mMessagebox!;
        if (ScreenFade.IsFadeOut()) ScreenFade.FadeInByTime(0.1f);

        var container = box.transform.Find("Container");
        var mask = box.transform.Find("mask");
        if (mask is not null) UIHelper.SetOnClick(mask.gameObject, o.MessageBoxOnCancel);
        if (container is not null)
        {
            UIHelper.SetText(container.Find("content"), _content);
            UIHelper.SetText(container.Find("title"), _title);
        }
        mFunctionCallback = _callback;
        box.SetActive(true);
        container?.GetComponent<TweenScale>()?.PlayForward(true);
        UIHelper.BringPanelToFront(box);
    }

    public void CloseBox(MessageBox.Result result)
    {
        if (mBoxClosing) return;
        mMessageboxResult = result;
        var box = mMessagebox;
        if (!EngineObject.Exists(box)) return;
        var play = UIHelper.PlayTweenOf(box!);
        // a play-tween that plays none of the game's tweens would never report its end
        if (play is null || !UIHelper.PlaysAnyTween(play))
        {
            FinishBox();
            return;
        }
        mBoxClosing = true;
        ShowTopestMask(true);
        UIHelper.AddFinished(play, AfterCloseTween);
        UIHelper.PlayForward(play);
    }

    private void AfterCloseTween()
    {
        if (!mBoxClosing) return;
        mBoxClosing = false;
        ShowTopestMask(false);
        FinishBox();
    }

    private void FinishBox()
    {
        UIHelper.SetActive(mMessagebox, false);
        var cb = mFunctionCallback;
        if (cb is null) return;
        mFunctionCallback = null;
        cb(mMessageboxResult);
    }

    /// <summary>Hides the box at once and forgets its callback without calling it.</summary>
    public void CloseMessageBox()
    {
        if (mBoxClosing)
        {
            mBoxClosing = false;
            ShowTopestMask(false);
        }
        UIHelper.SetActive(mMessagebox, false);
        mFunctionCallback = null;
    }

    public bool IsShowingMessageBox() => EngineObject.Exists(mMessagebox) && mMessagebox!.activeInHierarchy;

    // --- topmost mask ----------------------------------------------------------------------------

    /// <summary>Counted: the mask shows while more shows than hides were asked for.</summary>
    public void ShowTopestMask(bool bShow)
    {
        if (bShow)
        {
            mTopestMaskActived++;
            if (EngineObject.Exists(mTopestMask))
            {
                mTopestMask!.SetActive(true);
                return;
            }
            var template = ResourceLibrary.instance.LoadAsset<Template>(MenuManager.TOPEST_MASK);
            var parent = o.UITopestRoot;
            if (template is null || parent is null) return;
            mTopestMask = UIHelper.AddChild(parent, template);
            UIHelper.BringPanelToFront(mTopestMask);
            return;
        }
        mTopestMaskActived--;
        if (mTopestMaskActived < 0) mTopestMaskActived = 0;
        if (mTopestMaskActived == 0) UIHelper.SetActive(mTopestMask, false);
    }

    // --- popups ----------------------------------------------------------------------------------

    /// <summary>A new toast at <paramref name="position"/> (world), above every open panel, that destroys itself when its longest tween ends.</summary>
    public void ShowMessagePopup(string? text, Vector3 position)
    {
        var template = ResourceLibrary.instance.LoadAsset<Template>(MenuManager.MESSAGE_POPUP);
        var parent = o.UITopRoot;
        if (template is null || parent is null) return;
        var popup = UIHelper.AddChild(parent, template);
        UIHelper.BringPanelToFront(popup); // above the screens open on the top root
        UIHelper.SetText(popup.transform.Find("content"), text);
        popup.transform.position = position;
        UITweener.PlayAllTweenerAutomaticDestory(popup, null);
    }

    // --- loading circle and lock -----------------------------------------------------------------

    public void ShowLoadingCircle(bool bShow)
    {
        if (!bShow)
        {
            UIHelper.SetActive(mLoadingCircle, false);
            mLocked = false;
            return;
        }
        if (EngineObject.Exists(mLoadingCircle))
        {
            mLoadingCircle!.SetActive(true);
        }
        else
        {
            var template = ResourceLibrary.instance.LoadAsset<Template>(MenuManager.LOADING_CIRCLE);
            if (template is null) return;
            var parent = o.UITopestRoot;
            if (parent is not null)
            {
                mLoadingCircle = UIHelper.AddChild(parent, template);
                UIHelper.BringPanelToFront(mLoadingCircle);
            }
        }
        mLocked = true;
    }

    public bool IsLocked() => mLocked;

    public void LockScreen()
    {
        if (!mLocked) ShowLoadingCircle(true);
    }

    public void UnlockScreen()
    {
        if (mLocked) ShowLoadingCircle(false);
    }

    // --- scene mask ------------------------------------------------------------------------------

    /// <summary>Shows or hides "Mask Root/MASK", remembered once found active.</summary>
    public void ShowMask(bool _show)
    {
        if (!EngineObject.Exists(mMask)) mMask = FindScenePath(MenuManager.SCENE_MASK);
        if (mMask is not null) mMask.SetActive(_show);
    }

    /// <summary>An active object by path, from a scene root or from the first object of that name.</summary>
    private static GameObject? FindScenePath(string path)
    {
        var hit = GameObject.Find(path);
        if (hit is not null) return hit;
        int slash = path.IndexOf('/');
        var first = GameObject.Find(path[..slash]);
        var t = first?.transform.Find(path[(slash + 1)..]);
        return t is not null && t.gameObject.activeInHierarchy ? t.gameObject : null;
    }
}
