using System.Globalization;

namespace Roadsketch.Game;

/// <summary>
/// A won run of a level: the physics steps from the end of the countdown to the flag (1/60 s each), the coins
/// collected, the lives left, and the stars it earned (1 to 3).
/// </summary>
public readonly record struct BestRun(int Steps, int Coins, int Lives, int Stars)
{
    /// <summary>Physics steps in a second of game time.</summary>
    public const int StepsPerSecond = 60;

    public double Seconds => Steps / (double)StepsPerSecond;

    /// <summary>
    /// Whether this run beats <paramref name="other"/>: a shorter time wins; at the same time, more coins; then
    /// more lives left. An equal run is no better.
    /// </summary>
    public bool Beats(BestRun other) =>
        Steps != other.Steps ? Steps < other.Steps
        : Coins != other.Coins ? Coins > other.Coins
        : Lives > other.Lives;

    /// <summary>The time as the screens show it: "1:23.4" (minutes, seconds, tenths; tenths rounded down).</summary>
    public string TimeText => FormatTime(Steps);

    public static string FormatTime(int steps)
    {
        int tenths = (int)(steps * 10L / StepsPerSecond);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    /// <summary>Three characters: a filled star for each one earned, an empty one for the rest.</summary>
    public string StarText => StarsText(Stars);

    public static string StarsText(int stars)
    {
        stars = Math.Clamp(stars, 0, 3);
        return new string('★', stars) + new string('☆', 3 - stars);
    }
}
