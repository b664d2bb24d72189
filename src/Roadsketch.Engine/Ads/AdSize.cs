namespace Roadsketch.Engine;

/// <summary>The size of a banner in density-independent points (a 480-point-high screen is 1 point a pixel).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner strip, 320 × 50 points.</summary>
    public static readonly AdSize Banner = new(320, 50);
}
