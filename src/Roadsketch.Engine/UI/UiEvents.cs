namespace Roadsketch.Engine;

/// <summary>Delivers pointer clicks to UI buttons (placeholder until the UI layer lands).</summary>
public sealed class UiEvents
{
    private readonly Runtime _runtime;

    internal UiEvents(Runtime runtime) => _runtime = runtime;

    internal Runtime Runtime => _runtime;

    internal void Dispatch() { }
}
