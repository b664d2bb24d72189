namespace Roadsketch.Game;

/// <summary>A line the player types into (the editor's NAME, the ONLINE page's fields): this frame's typed
/// characters applied to it, '\b' rubbing out, at most <c>max</c> characters kept.</summary>
public static class TypedLine
{
    /// <summary><paramref name="text"/> after this frame's <paramref name="typed"/> characters; a Backspace key
    /// that came without its character (a script's key alone) rubs out one more.</summary>
    public static string Edit(string text, string typed, bool backspaceKey, int max, bool upper)
    {
        foreach (char ch in typed)
        {
            if (ch == '\b') text = text.Length > 0 ? text[..^1] : text;
            else if (text.Length < max) text += upper ? char.ToUpperInvariant(ch) : ch;
        }
        if (backspaceKey && !typed.Contains('\b') && text.Length > 0) text = text[..^1];
        return text;
    }
}
