namespace Roadsketch.Game;

/// <summary>
/// The times the game's levels give stars for, in physics steps from the end of the countdown to the flag. They
/// come from measured runs with the car of each level's place: the autopilot's, which draws a careful line and
/// never crashes, and on levels 1, 2, 3, 6 and 9 also runs drawn by hand. Three stars for a run within a tenth of the
/// autopilot's, two within 35 % (both rounded up to whole seconds), so that three stars ask for a good run and not a
/// perfect one. How the road is drawn changes the time a little while the car keeps going: drawn by hand, level 1
/// took 5006 steps to the autopilot's 4992, level 2 5411 to 5372, level 3 5198 to 5248 (long straight bridges over
/// its valleys), level 6 6231 to 5880 (straight lines over its canyons, slow up to a rock), level 9 5983 to 6066
/// (once its lines went down to the fuel cans: lines high over everything ran the tank dry). A crash costs far more:
/// the same hand on level 1 with a ramp too short for the step, stuck on it, a continue from the checkpoint before,
/// took 6214 steps, two stars. One star is for winning at all.
/// </summary>
internal static class StarTimes
{
    // level 1 to 11: (measured, three stars at or under, two stars at or under)
    private static readonly (int Measured, int Three, int Two)[] Levels =
    {
        (4992, 5520, 6780), // level 1: 83.2 s; three stars by 92 s, two by 113 s
        (5372, 5940, 7260), // level 2: 89.5 s; three stars by 99 s, two by 121 s
        (5248, 5820, 7140), // level 3: 87.5 s; three stars by 97 s, two by 119 s
        (5716, 6300, 7740), // level 4: 95.3 s; three stars by 105 s, two by 129 s
        (5481, 6060, 7440), // level 5: 91.3 s; three stars by 101 s, two by 124 s
        (5880, 6480, 7980), // level 6: 98.0 s; three stars by 108 s, two by 133 s
        (5783, 6420, 7860), // level 7: 96.4 s; three stars by 107 s, two by 131 s
        (6136, 6780, 8340), // level 8: 102.3 s; three stars by 113 s, two by 139 s
        (6066, 6720, 8220), // level 9: 101.1 s; three stars by 112 s, two by 137 s
        (6643, 7320, 9000), // level 10: 110.7 s; three stars by 122 s, two by 150 s
        (6886, 7620, 9300), // level 11: 114.8 s; three stars by 127 s, two by 155 s
    };

    /// <summary>The star times of level <paramref name="level"/> as the screens show them ("★★★ 1:32  ★★ 1:53"); empty
    /// for any other level.</summary>
    public static string Text(int level)
    {
        var (three, two) = Of(level);
        return three <= 0 ? "" : $"{BestRun.StarsText(3)} {Whole(three)}  {BestRun.StarsText(2)[..2]} {Whole(two)}";
    }

    // Steps as whole minutes and seconds ("1:32"); the thresholds are whole seconds.
    private static string Whole(int steps)
    {
        int seconds = steps / BestRun.StepsPerSecond;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
    }

    /// <summary>The thresholds of level <paramref name="level"/> (1 to 11); none (0, 0) for any other.</summary>
    public static (int Three, int Two) Of(int level) =>
        level >= 1 && level <= Levels.Length ? (Levels[level - 1].Three, Levels[level - 1].Two) : (0, 0);
}
