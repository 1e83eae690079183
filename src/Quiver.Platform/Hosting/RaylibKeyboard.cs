using Raylib_cs;

namespace Quiver.Platform;

/// <summary>The window's typed characters for text inputs: raylib's character queue, backspace and enter.</summary>
internal sealed class RaylibKeyboard : IUIKeyboard
{
    public void Poll(List<int> typed)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Add('\b');
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) typed.Add(c);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) typed.Add('\n');
    }
}
