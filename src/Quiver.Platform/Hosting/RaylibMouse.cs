using System.Numerics;
using Raylib_cs;

namespace Quiver.Platform;

/// <summary>The desktop mouse as the pointer (origin at the bottom left, left/right/middle buttons, wheel) and the Escape and F3 keys. No touches.</summary>
public sealed class RaylibMouse : IInputSource
{
    public PointerSample Poll(int frame, List<Touch> touches)
    {
        var p = Raylib.GetMousePosition();
        return new PointerSample
        {
            Position = new Vector2(p.X, Raylib.GetScreenHeight() - p.Y),
            Left = Raylib.IsMouseButtonDown(MouseButton.Left),
            Right = Raylib.IsMouseButtonDown(MouseButton.Right),
            Middle = Raylib.IsMouseButtonDown(MouseButton.Middle),
            Wheel = Raylib.GetMouseWheelMove(),
            Escape = Raylib.IsKeyDown(KeyboardKey.Escape),
            F3 = Raylib.IsKeyDown(KeyboardKey.F3),
        };
    }
}
