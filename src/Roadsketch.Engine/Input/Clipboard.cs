namespace Roadsketch.Engine;

/// <summary>
/// The system clipboard's text, as the game sees it: the window connects the real one; headless (and in tests) it
/// is a text held in memory, so that copy and paste behave the same.
/// </summary>
public sealed class Clipboard
{
    /// <summary>The most text taken from the clipboard: whatever else is on it is not the game's.</summary>
    public const int MaxLength = 1 << 20;

    private readonly Func<string?>? _read;
    private readonly Action<string>? _write;
    private string _held = "";

    public Clipboard() { }

    public Clipboard(Func<string?> read, Action<string> write)
    {
        _read = read;
        _write = write;
    }

    /// <summary>
    /// The clipboard's text ("" when it holds none), cut one character past <see cref="MaxLength"/>: a reader that
    /// bounds its text at that length still sees that the clipboard held more, and refuses it rather than read a part.
    /// </summary>
    public string Text
    {
        get
        {
            string text = _read is null ? _held : _read() ?? "";
            return text.Length > MaxLength + 1 ? text[..(MaxLength + 1)] : text;
        }
        set
        {
            _held = value ?? "";
            _write?.Invoke(_held);
        }
    }
}
