using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public sealed partial class MenuManager
{
    public const string MESSAGE_BOX = "ui/messagebox widget";
    public const string TOPEST_MASK = "ui/TopestMask";
    public const string MESSAGE_POPUP = "ui/messagePopup";
    public const string LOADING_CIRCLE = "ui/Waiting";
    public const string SCENE_MASK = "Mask Root/MASK";

    private readonly MenuManagerOverlays mOverlays;

    /// <summary>How the box closed last; kept by <see cref="Clear"/>.</summary>
    public MessageBox.Result lastMessageBoxResult => mOverlays.lastMessageBoxResult;

    public int topestMaskCount => mOverlays.topestMaskCount;

    // --- message box -----------------------------------------------------------------------------

    /// <summary>The short form: an empty (not missing) left caption is refused with "Invalid format!".</summary>
    public void ShowMessageBox(string? _title, string? _content, MessageBox.OnReceiveMessageBoxResult? _callback,
        string? _leftButton = null, string? _rightButton = null) =>
        mOverlays.ShowMessageBox(_title, _content, _callback, _leftButton, _rightButton);

    /// <summary>Shows the one box; style, back button and captions are the template's whatever is passed.</summary>
    public void ShowMessageBox(string? _title, string? _content, MessageBox.Style _style, MessageBox.OnReceiveMessageBoxResult? _callback,
        bool _showBackButton, string? _leftButton, string? _rightButton) =>
        mOverlays.ShowMessageBox(_title, _content, _style, _callback, _showBackButton, _leftButton, _rightButton);

    public void MessageBoxOnConfirm(GameObject? go) => mOverlays.CloseBox(MessageBox.Result.OK);
    public void MessageBoxOnCancel(GameObject? go) => mOverlays.CloseBox(MessageBox.Result.Cancel);
    public void MessageBoxOnBack(GameObject? go) => mOverlays.CloseBox(MessageBox.Result.Back);

    /// <summary>Hides the box at once and forgets its callback without calling it.</summary>
    public void CloseMessageBox() => mOverlays.CloseMessageBox();

    public bool IsShowingMessageBox() => mOverlays.IsShowingMessageBox();

    public void ShowMessageCloseGame() { }

    public void QuiteGame(int _resultCode) { }

    // --- masks, popups, loading circle and lock --------------------------------------------------

    /// <summary>Counted: the mask shows while more shows than hides were asked for.</summary>
    public void ShowTopestMask(bool bShow) => mOverlays.ShowTopestMask(bShow);

    public void ShowMessagePopup(string? text) => mOverlays.ShowMessagePopup(text, Vector3.Zero);

    /// <summary>A new toast at <paramref name="position"/> (world), above every open panel, that destroys itself when its longest tween ends.</summary>
    public void ShowMessagePopup(string? text, Vector3 position) => mOverlays.ShowMessagePopup(text, position);

    internal void ShowLoadingCircle(bool bShow) => mOverlays.ShowLoadingCircle(bShow);

    public bool IsLocked() => mOverlays.IsLocked();

    public void LockScreen() => mOverlays.LockScreen();

    public void UnlockScreen() => mOverlays.UnlockScreen();

    /// <summary>Shows or hides "Mask Root/MASK", remembered once found active.</summary>
    public void ShowMask(bool _show) => mOverlays.ShowMask(_show);
}
