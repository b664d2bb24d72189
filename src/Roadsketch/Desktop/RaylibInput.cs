using Raylib_cs;
using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>
/// The window's mouse and keyboard: the left button is the finger, its position in window pixels from the
/// top-left corner; the wheel scrolls; Escape (the back key), P, Space, Enter and Backspace report the frame they
/// went down (Enter not while Alt is held: Alt+Enter belongs to the window). When the window loses the focus and
/// the game wants to pause for it, the back key is pressed for the player.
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

    private readonly Func<bool> _pausesOnFocusLoss;
    private bool _focused = true;

    /// <param name="pausesOnFocusLoss">Asked when the window loses the focus: whether to press the back key.</param>
    public RaylibInput(Func<bool> pausesOnFocusLoss) => _pausesOnFocusLoss = pausesOnFocusLoss;

    /// <summary>Alt+Enter or F11 went down this frame: the player wants fullscreen (or back).</summary>
    public static bool FullscreenPressed()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return Raylib.IsKeyPressed(KeyboardKey.F11) ||
               (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));
    }

    public void Poll(InputState input, int frame)
    {
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetScroll(Raylib.GetMouseWheelMove());
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (from, to) in Keys)
            if (Raylib.IsKeyPressed(from) && !(alt && to == KeyCode.Return)) input.PressKey(to);

        bool focused = Raylib.IsWindowFocused();
        if (_focused && !focused && _pausesOnFocusLoss()) input.PressKey(KeyCode.Escape);
        _focused = focused;
    }
}
