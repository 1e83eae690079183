namespace Quiver;

/// <summary>The message box's types; the box itself is run by <see cref="MenuManager"/>.</summary>
public static class MessageBox
{
    public enum Style { OnlyOK = 0, OKAndCancel = 1 }

    public enum Result { OK = 0, Cancel = 1, Back = 2 }

    public delegate void OnReceiveMessageBoxResult(Result result);
}
