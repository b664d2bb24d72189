using System.Globalization;

namespace Roadsketch.Tools;

/// <summary>
/// The `levels` verb: writes the scenes of levels 2 to 11 (content/scenes/06-level2.scene to 15-level11.scene), or
/// of the levels named, and then the looks of players' levels cut from them. Each level is a short list of
/// features over rolling hills from its own seed, and a look; the same plans always give the same files. Pickups,
/// checkpoints and the finish sit over the line the autopilot draws, and any stretch where that line climbs more
/// steeply than the car can drive (or falls more steeply than it can hold) is reported.
/// </summary>
internal static class LevelsVerb
{
    /// <summary>Steepest climb of the drawn line the car is known to manage, over 4 units.</summary>
    public const double MaxClimb = 0.40;

    /// <summary>Steepest fall the car holds, over 4 units.</summary>
    public const double MaxFall = 0.70;

    /// <summary>Writes the levels in <paramref name="levels"/> (all when empty) under <paramref name="content"/>;
    /// <paramref name="prefabs"/> is the game's prefab folder.</summary>
    public static void Run(IReadOnlyCollection<int> levels, string prefabs, string content, TextWriter log)
    {
        string scenes = Path.Combine(content, "scenes");
        Directory.CreateDirectory(scenes);
        foreach (var plan in LevelPlans.All)
        {
            if (levels.Count > 0 && !levels.Contains(plan.Level)) continue;
            string text = Write(plan, prefabs, out var steep);
            foreach (var (x, rise) in steep)
                log.WriteLine($"level {plan.Level}: the line climbs {Decimals.Short(Decimals.Round(rise, 2))} per unit at x={Decimals.Short(x)}");
            string path = Path.Combine(scenes, plan.FileName);
            File.WriteAllText(path, text);
            log.WriteLine($"wrote {path}");
            LooksFile.Write(plan, text, Path.Combine(content, "prefabs", "looks"), log);
        }
    }

    /// <summary>The level's scene; <paramref name="steep"/> lists where its drawn line is too steep.</summary>
    public static string Write(LevelPlan plan, string prefabs, out List<(double X, double Rise)> steep)
    {
        // The line is read off the level itself: first the level with its pickups anywhere, then with them over it.
        string draft = new LevelWriter(plan, _ => 0).Build();
        using var line = new LevelLine(prefabs, plan.BuildIndex, plan.FileName, draft);
        steep = Steep(plan, line.RoadAt);
        return new LevelWriter(plan, line.RoadAt).Build();
    }

    // Where the drawn line climbs more steeply than the car can drive (over 4 units), or falls more steeply than it
    // can hold: the level must be changed there.
    internal static List<(double X, double Rise)> Steep(LevelPlan plan, Func<double, double> road)
    {
        var bad = new List<(double X, double Rise)>();
        for (double x = -4.0; x < plan.Length; x += 1.0)
        {
            double rise = (road(x + 4) - road(x)) / 4;
            if (rise > MaxClimb || rise < -MaxFall) bad.Add((x, rise));
        }
        return bad;
    }

    /// <summary>The level numbers on the command line: 2 to 11, or an error.</summary>
    public static List<int>? Parse(IEnumerable<string> args, TextWriter stderr)
    {
        var levels = new List<int>();
        foreach (string a in args)
        {
            if (!int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || LevelPlans.Of(n) is null)
            {
                stderr.WriteLine($"levels: '{a}' is not a generated level (2 to 11; level 1 is kept by hand)");
                return null;
            }
            levels.Add(n);
        }
        return levels;
    }
}
