using Quiver.Platform;

namespace Quiver;

/// <summary>A button of the message box template: a click closes the box with <see cref="result"/>.</summary>
[TemplateComponent]
public sealed class MessageBoxButton : Component, IUIClickHandler
{
    public MessageBox.Result result = MessageBox.Result.OK;

    void IUIClickHandler.OnClick()
    {
        var m = MenuManager.Instance;
        switch (result)
        {
            case MessageBox.Result.OK: m.MessageBoxOnConfirm(gameObject); break;
            case MessageBox.Result.Back: m.MessageBoxOnBack(gameObject); break;
            default: m.MessageBoxOnCancel(gameObject); break;
        }
    }
}
