using Quiver.Platform;

namespace Quiver;

/// <summary>The pointer controller as the loop drives it.</summary>
public interface IPointerController
{
    /// <summary>Reads this frame's input; true when the controller used it.</summary>
    bool UpdateControl();

    /// <summary>Forgets the current press.</summary>
    void Clear();
}

/// <summary>What the loop asks of the widget toolkit's event camera each frame.</summary>
public interface IWidgetPointer
{
    bool IsPointerOverWidget { get; }
    GameObject? pressedObject { get; }
    GameObject? hoveredObject { get; }

    /// <summary>The per-frame switch: while off the event camera skips its touch and mouse processing.</summary>
    bool processPointerEvents { set; }
}

/// <summary>Marks widgets through which pointer input still reaches the game's pointer controller.</summary>
[TemplateComponent]
public sealed class UIForwardEvents : Component
{
}
