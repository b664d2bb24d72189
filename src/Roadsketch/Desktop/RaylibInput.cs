using System.Numerics;
using Raylib_cs;
using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>
/// The window's mouse and keyboard: the left button is the finger, its position in window pixels from the
/// top-left corner; the wheel scrolls; Escape (the back key), P, Space, Enter, Backspace, Tab and the arrows report
/// the frame they went down, and the frames they are held (Enter not with Alt: Alt+Enter belongs to the window). When the window loses the focus and the game
/// wants to pause for it, the back key is pressed for the player. F11 (or Alt+Enter) and F12 are the window's:
/// fullscreen and a screenshot.
///
/// Nothing the player does between two frames is lost. Keys come from the window library's queue of presses, so
/// a key tapped and let go within one frame still counts (on every system: the library fills the queue from each
/// key event). The button's presses and releases are latched as they arrive (<see cref="ButtonLatch"/>) and
/// handed out one a frame: a click whose press and release came between two frames is a frame held at the press,
/// then a release at the release. Where the events cannot be hooked, the button's state is polled once a frame.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey From, KeyCode To)[] Keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.P, KeyCode.P),
        (KeyboardKey.R, KeyCode.R),
        (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.KpEnter, KeyCode.Return),
        (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.Up, KeyCode.Up),
        (KeyboardKey.Down, KeyCode.Down),
        (KeyboardKey.Left, KeyCode.Left),
        (KeyboardKey.Right, KeyCode.Right),
        // The editor's keys: undo and redo, removing a part, zooming.
        (KeyboardKey.Delete, KeyCode.Delete),
        (KeyboardKey.Y, KeyCode.Y),
        (KeyboardKey.Z, KeyCode.Z),
        (KeyboardKey.Equal, KeyCode.Plus),
        (KeyboardKey.KpAdd, KeyCode.Plus),
        (KeyboardKey.Minus, KeyCode.Minus),
        (KeyboardKey.KpSubtract, KeyCode.Minus),
    };

    private readonly PendingInput _pending = new();

    private readonly Func<bool> _pausesOnFocusLoss;
    private readonly bool _buttonEvents;
    private readonly bool _dropEvents;
    private readonly Action<string> _log;
    private bool _focused = true;
    private bool _held;

    /// <param name="pausesOnFocusLoss">Asked when the window loses the focus: whether to press the back key.</param>
    /// <param name="buttonEvents">The button's presses and releases come from <see cref="ButtonLatch"/>.</param>
    /// <param name="dropEvents">Dropped files come from <see cref="DroppedFiles"/>, each drop noted in
    /// <paramref name="log"/>.</param>
    public RaylibInput(Func<bool> pausesOnFocusLoss, bool buttonEvents, bool dropEvents = false, Action<string>? log = null)
    {
        _pausesOnFocusLoss = pausesOnFocusLoss;
        _buttonEvents = buttonEvents;
        _dropEvents = dropEvents;
        _log = log ?? (_ => { });
    }

    /// <summary>Alt+Enter or F11 went down since the last drawn frame: the player wants fullscreen (or back).</summary>
    public bool FullscreenPressed { get; private set; }

    /// <summary>F12 went down since the last drawn frame: the player wants a screenshot.</summary>
    public bool ScreenshotPressed { get; private set; }

    /// <summary>A key that is the game's (not the window's F11, F12, Alt+Enter or a lone modifier) went down since
    /// the last drawn frame.</summary>
    public bool AnyKeyPressed { get; private set; }

    /// <summary>Takes what the window library read since the last drawn frame: once per drawn frame, before the
    /// game's frames of it.</summary>
    public void BeginDrawnFrame()
    {
        // Keys, the wheel, typed text and dropped files wait for the next of the game's frames (PendingInput).
        FullscreenPressed = false;
        ScreenshotPressed = false;
        AnyKeyPressed = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        int backspaces = 0;
        // Ctrl tapped together with Z or Y (a quick chord) may have gone up again before the frame looks, in the same
        // batch of the window's events as its press or in the next one: either way it counts as held.
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ||
            Raylib.IsKeyReleased(KeyboardKey.LeftControl) || Raylib.IsKeyReleased(KeyboardKey.RightControl))
            _pending.HoldControl();
        // The queue ends with 0; it holds at most a few dozen keys, but a bound costs nothing.
        for (int i = 0; i < 64; i++)
        {
            var key = (KeyboardKey)Raylib.GetKeyPressed();
            if (key == KeyboardKey.Null) break;
            // Alt tapped together with Enter arrives in the same queue, just before it.
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            if (key is KeyboardKey.LeftControl or KeyboardKey.RightControl) _pending.HoldControl();
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                FullscreenPressed = true;
                continue;
            }
            if (key == KeyboardKey.F12) ScreenshotPressed = true;
            else if (!IsModifier(key)) AnyKeyPressed = true;
            // Each press of Backspace rubs out a typed character, however many came in one frame.
            if (key == KeyboardKey.Backspace) backspaces++;
            foreach (var (from, to) in Keys)
                if (key == from) _pending.Press(to);
        }
        _pending.Scroll(Raylib.GetMouseWheelMove());
        for (int i = 0; i < PendingInput.Most; i++)
        {
            int ch = Raylib.GetCharPressed();
            if (ch <= 0) break;
            if (ch < 0x10000) _pending.Type(((char)ch).ToString());
        }
        // A held Backspace repeats as the system's key repeat says.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) backspaces++;
        _pending.Type(new string('\b', Math.Min(backspaces, PendingInput.Most)));
        if (_dropEvents)
        {
            while (DroppedFiles.TryTake(out var drop))
            {
                if (drop.Refused is { } why) _log($"drop refused: {why}");
                if (drop.Refused is null || drop.Paths.Count > 0)
                    _log($"dropped: {drop.Paths.Count} file{(drop.Paths.Count == 1 ? "" : "s")}");
                _pending.Drop(drop.Paths);
            }
        }
        else if (Raylib.IsFileDropped()) _pending.Drop(Raylib.GetDroppedFiles());
    }

    private static bool IsModifier(KeyboardKey key) => key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt or
        KeyboardKey.LeftControl or KeyboardKey.RightControl or KeyboardKey.LeftShift or KeyboardKey.RightShift or
        KeyboardKey.LeftSuper or KeyboardKey.RightSuper;

    /// <summary>
    /// For a drawn frame that runs none of the game's frames while the game is held (a fly-over): takes the mouse
    /// buttons' presses and releases and the keys read in it, so that none of them reaches the game afterwards.
    /// True when a key or a mouse button went down. Dropped files still wait for the game.
    /// </summary>
    public bool Swallow()
    {
        bool pressed = AnyKeyPressed;
        if (_buttonEvents)
        {
            while (ButtonLatch.TryTake(out bool down, out _))
            {
                pressed |= down;
                _held = down;
            }
        }
        else
        {
            pressed |= Raylib.IsMouseButtonPressed(MouseButton.Left);
            _held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        pressed |= Raylib.IsMouseButtonPressed(MouseButton.Right);
        _pending.Forget();
        return pressed;
    }

    /// <summary>A mouse button or one of the game's keys is held down now.</summary>
    public bool AnythingHeld()
    {
        if (_held || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right)) return true;
        foreach (var (from, _) in Keys)
            if (Raylib.IsKeyDown(from)) return true;
        return false;
    }

    public void Poll(InputState input, int frame)
    {
        var position = Raylib.GetMousePosition();
        if (!_buttonEvents) _held = Raylib.IsMouseButtonDown(MouseButton.Left);
        else
        {
            // One press or release a frame, each where it happened; a repeat of the state it is in changes nothing.
            while (ButtonLatch.TryTake(out bool down, out var at))
            {
                if (down == _held) continue;
                _held = down;
                position = at;
                break;
            }
        }
        input.SetPointer(position, _held);
        // Held keys move and hold the keys' finger in a level.
        foreach (var (from, to) in Keys)
            if (Raylib.IsKeyDown(from)) input.HoldKey(to);
        input.SetSecondary(Raylib.IsMouseButtonDown(MouseButton.Right),
            _pending.ControlHeld || Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
        // Keys, the wheel, typed text and drops go to the first of the game's frames after they came.
        _pending.DeliverTo(input);

        bool focused = Raylib.IsWindowFocused();
        if (_focused && !focused && _pausesOnFocusLoss()) input.PressKey(KeyCode.Escape);
        _focused = focused;
    }
}
