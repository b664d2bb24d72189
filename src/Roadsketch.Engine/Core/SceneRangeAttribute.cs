namespace Roadsketch.Engine;

/// <summary>
/// The values a scene file may give a number member (each component of a vector, each item of a list): at least
/// <see cref="Min"/>, or above it when <see cref="AboveMin"/> is set, and at most <see cref="Max"/>; 0 as well when
/// <see cref="OrZero"/> is set (a mass of 0 that means "from the colliders"). The loader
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

    /// <summary>0 is taken too, below <see cref="Min"/>: it stands for "not set".</summary>
    public bool OrZero { get; init; }

    // Compared as the float the member keeps: "0.01" in a file is the float nearest 0.01, a hair below the double.
    public bool Contains(double value)
    {
        float v = (float)value, min = (float)Min;
        return (OrZero && v == 0f) || ((AboveMin ? v > min : v >= min) && v <= (float)Max);
    }

    public string Describe() => $"{(OrZero ? "0 or " : "")}{(AboveMin ? "above" : "at least")} {Min:G} and at most {Max:G}";
}
