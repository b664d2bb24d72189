using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// The input of this frame, taken once at its start. The pointer is the mouse's left button (the finger);
/// its position is in screen pixels with the origin at the top-left corner of the window.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keysDown = new bool[512];
    private readonly bool[] _keysHeld = new bool[512];
    private bool _wasHeld;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerPressed => PointerHeld && !_wasHeld;

    /// <summary>The pointer was released in this frame.</summary>
    public bool PointerReleased => !PointerHeld && _wasHeld;

    /// <summary>Mouse-wheel turn in this frame, in notches: positive away from the player (up), negative towards.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(KeyCode key) => _keysDown[(int)key];

    /// <summary>The key is held down in this frame (a key that went down in it counts).</summary>
    public bool GetKey(KeyCode key) => _keysHeld[(int)key];

    /// <summary>The gamepad's buttons, sticks and triggers in this frame (all at rest without a gamepad).</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>The secondary (right) mouse button is held: the editor pans its view with it.</summary>
    public bool SecondaryHeld { get; private set; }

    /// <summary>A Control key is held (Ctrl+Z, Ctrl+Y).</summary>
    public bool ControlHeld { get; private set; }

    /// <summary>The characters typed in this frame, in order (text fields); '\b' is a press of Backspace.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Files dropped on the window in this frame, by their paths (they also wait for
    /// <see cref="TakeDroppedFiles"/>).</summary>
    public IReadOnlyList<string> DroppedFiles { get; private set; } = [];

    public void SetSecondary(bool held, bool control)
    {
        SecondaryHeld = held;
        ControlHeld = control;
    }

    /// <summary>Adds typed text (at most 64 characters a frame): '\b' for each press of Backspace, no other
    /// control characters.</summary>
    public void Type(string text)
    {
        foreach (char ch in text)
            if ((ch == '\b' || !char.IsControl(ch)) && TypedText.Length < 64) TypedText += ch;
    }

    public void DropFiles(IReadOnlyList<string> paths)
    {
        DroppedFiles = paths.Take(MaxDropped).ToArray();
        foreach (var path in DroppedFiles)
        {
            if (_waiting.Count == MaxDropped) _waiting.RemoveAt(0);
            _waiting.Add(path);
        }
    }

    /// <summary>The most files a drop brings, and the most kept waiting for a screen that takes them.</summary>
    public const int MaxDropped = 16;

    private readonly List<string> _waiting = new();

    /// <summary>Files dropped on the window, on any screen, that no screen has taken yet.</summary>
    public bool HasDroppedFiles => _waiting.Count > 0;

    /// <summary>Takes the files dropped since the last take (the newest <see cref="MaxDropped"/>), in order.</summary>
    public IReadOnlyList<string> TakeDroppedFiles()
    {
        var files = _waiting.ToArray();
        _waiting.Clear();
        return files;
    }

    /// <summary>Input sources call these while the runtime takes the snapshot.</summary>
    public void SetPointer(Vector2 screenPosition, bool held)
    {
        PointerPosition = screenPosition;
        PointerHeld = held;
    }

    public void SetScroll(float notches) => ScrollDelta = float.IsFinite(notches) ? notches : 0f;

    /// <summary>The key went down in this frame (and so is held in it).</summary>
    public void PressKey(KeyCode key)
    {
        int code = (int)key;
        if (code < 0 || code >= _keysDown.Length) return;
        _keysDown[code] = true;
        _keysHeld[code] = true;
    }

    /// <summary>The key is held in this frame; sources that know it say so every frame it is.</summary>
    public void HoldKey(KeyCode key)
    {
        int code = (int)key;
        if (code >= 0 && code < _keysHeld.Length) _keysHeld[code] = true;
    }

    /// <summary>Takes this frame's pointer and keys away from the game (an advert covers the screen): the pointer
    /// counts as up, with no press or release in this frame, and no key went down.</summary>
    internal void Suppress()
    {
        PointerHeld = false;
        _wasHeld = false;
        Array.Clear(_keysDown);
        Array.Clear(_keysHeld);
        Gamepad.Suppress();
    }

    internal void BeginFrame()
    {
        _wasHeld = PointerHeld;
        ScrollDelta = 0f;
        Array.Clear(_keysDown);
        Array.Clear(_keysHeld);
        Gamepad.BeginFrame();
        TypedText = "";
        DroppedFiles = [];
    }
}

/// <summary>Keys the game reacts to, by their key codes.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Escape = 27,
    Space = 32,
    Left = 37,
    Up = 38,
    Right = 39,
    Down = 40,
    P = 80,
    R = 82,
    Delete = 46,
    Y = 89,
    Z = 90,
    Plus = 107,
    Minus = 109,
}

/// <summary>Something that feeds the input snapshot: the window's mouse and keyboard, or a script.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer and keys into <paramref name="input"/>.</summary>
    void Poll(InputState input, int frame);
}
