namespace Roadsketch.Engine;

/// <summary>
/// The values a scene file may give a number member (each component of a vector, each item of a list): at least
/// <see cref="Min"/>, or above it when <see cref="AboveMin"/> is set, and at most <see cref="Max"/>. The loader
/// refuses anything else with the field named, so that a shape or a count that cannot work never reaches the
/// physics or the memory.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    /// <summary>The value must lie above <see cref="Min"/>, not on it (a size of 0 does not work).</summary>
    public bool AboveMin { get; init; }

    public bool Contains(double value) => (AboveMin ? value > Min : value >= Min) && value <= Max;

    public string Describe() => $"{(AboveMin ? "above" : "at least")} {Min:G} and at most {Max:G}";
}
