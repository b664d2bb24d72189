using Raylib_cs;
using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>
/// The window's mouse and keyboard: the left button is the finger, its position in window pixels from the
/// top-left corner; Escape (the back key), P, Space, Enter and Backspace report the frame they went down.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey From, KeyCode To)[] Keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.P, KeyCode.P),
        (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.KpEnter, KeyCode.Return),
        (KeyboardKey.Backspace, KeyCode.Backspace),
    };

    public void Poll(InputState input, int frame)
    {
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var (from, to) in Keys)
            if (Raylib.IsKeyPressed(from)) input.PressKey(to);
    }
}
