using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>
/// What the window read in its drawn frames and the game has not yet had: key presses, typed text, the wheel, the
/// held Control key and dropped files. The window draws at its own rate and the game runs 60 frames a second of its
/// own, so above 60 drawn frames a second some drawn frames run none of the game's frames: what came in them waits
/// here and goes, whole and once, to the next of the game's frames.
/// </summary>
internal sealed class PendingInput
{
    /// <summary>The most key presses and typed characters kept waiting; older ones go first.</summary>
    public const int Most = 64;

    private readonly List<KeyCode> _keys = new();
    private string _typed = "";
    private float _scroll;
    private bool _control;
    private string[] _dropped = [];

    public void Press(KeyCode key)
    {
        if (_keys.Count == Most) _keys.RemoveAt(0);
        _keys.Add(key);
    }

    public void Type(string text)
    {
        foreach (char c in text)
            if (_typed.Length < Most) _typed += c;
    }

    public void Scroll(float notches)
    {
        if (float.IsFinite(notches)) _scroll += notches;
    }

    /// <summary>Control was held or tapped in a drawn frame since the last of the game's frames.</summary>
    public void HoldControl() => _control = true;

    public bool ControlHeld => _control;

    public void Drop(IEnumerable<string> paths) => _dropped = [.. _dropped.Concat(paths).TakeLast(InputState.MaxDropped)];

    /// <summary>Forgets the keys, typed text, wheel and Control waiting (a held game's frames never came); dropped
    /// files stay.</summary>
    public void Forget()
    {
        _keys.Clear();
        _typed = "";
        _scroll = 0f;
        _control = false;
    }

    /// <summary>Hands everything waiting to <paramref name="input"/>, the game's frame being polled, and forgets it.</summary>
    public void DeliverTo(InputState input)
    {
        input.SetScroll(_scroll);
        _scroll = 0f;
        foreach (var key in _keys) input.PressKey(key);
        _keys.Clear();
        input.Type(_typed);
        _typed = "";
        if (_dropped.Length > 0) input.DropFiles(_dropped);
        _dropped = [];
        _control = false;
    }
}
