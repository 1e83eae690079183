using Quiver.Platform;

namespace Quiver;

/// <summary>The widget toolkit's event camera as the loop's pointer routing sees it.</summary>
public sealed class UICameraPointer : IWidgetPointer
{
    public static readonly UICameraPointer Instance = new();

    private UICameraPointer() { }

    public bool IsPointerOverWidget => UICamera.isOverUI;
    public GameObject? pressedObject => UICamera.pressedObject;
    public GameObject? hoveredObject => UICamera.hoveredObject;
    public bool processPointerEvents { set => UICamera.processPointerEvents = value; }
}
