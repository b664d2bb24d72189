namespace Roadsketch.Engine;

/// <summary>
/// The debug log: plain lines for the developer, never shown to the player. Keeps the most recent lines in
/// memory and hands each to an optional sink (the desktop host writes them to a file).
/// </summary>
public sealed class DebugLog
{
    private const int Kept = 256;
    private readonly Queue<string> _recent = new();

    public Action<string>? Sink { get; set; }
    public IReadOnlyCollection<string> Recent => _recent;

    public void Line(string text)
    {
        Keep(text);
        Sink?.Invoke(text);
    }

    public void Line(object? value) => Line(value?.ToString() ?? "null");

    /// <summary>A bare value a component writes as it goes (a flag, a count, a progress, every frame or every
    /// step): kept in memory with the other lines, but not handed to the sink, so the log file holds messages a
    /// person can read rather than hundreds of numbers.</summary>
    public void Value(object? value) => Keep(value?.ToString() ?? "null");

    private void Keep(string text)
    {
        if (_recent.Count == Kept) _recent.Dequeue();
        _recent.Enqueue(text);
    }
}
