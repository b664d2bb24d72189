namespace Roadsketch.Engine.Tests.Scenes;

/// <summary>A property that refuses some values, as a component may.</summary>
public sealed class ProbeStrict : Component
{
    private int _positive = 1;

    public int Positive
    {
        get => _positive;
        set => _positive = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must be above 0");
    }
}
