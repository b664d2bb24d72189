using System.Globalization;
using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// A control a player can use right now, as tools outside the game see it: its label (the text it shows, or its
/// object's name when it shows none) and its box in window pixels.
/// </summary>
public readonly record struct UiControl(string Label, string ObjectName, Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;

    /// <summary>The button, toggle or slider itself (for the focus; not part of what checks see).</summary>
    public Component? Target { get; init; }

    /// <summary>control "LABEL" x=X y=Y w=W h=H, whole window pixels.</summary>
    public override string ToString()
    {
        var size = Max - Min;
        return string.Create(CultureInfo.InvariantCulture,
            $"control \"{Label}\" x={MathF.Round(Min.X)} y={MathF.Round(Min.Y)} w={MathF.Round(size.X)} h={MathF.Round(size.Y)}");
    }
}
