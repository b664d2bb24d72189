using System.Diagnostics;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// --lay-probe: level 1 with road laid 20,000 segments long, densely over one screenful with the car standing
/// still, then along the way with the car driving; prints the mean frame for every 2,000 segments laid.
/// </summary>
internal static class LayProbe
{
    private static readonly int Limit = int.TryParse(Environment.GetEnvironmentVariable("LAY_PROBE_SEGMENTS"), out int n) ? n : 20_000;

    public static int Run(string[] args)
    {
        foreach (bool dense in args.Contains("--along") ? new[] { false } : args.Contains("--dense") ? new[] { true } : new[] { true, false })
        {
            var level = ScribbledLevel.Make(0);
            if (dense) level.Park();
            level.Scribbler.Dense = dense;
            var drawer = level.Runtime.FindFirst<contoller>()!;
            level.Scribbler.Down = true;
            var current = drawer.nowObject;
            int laid = 0, frames = 0;
            long ticks = 0;
            while (laid < Limit)
            {
                long t0 = Stopwatch.GetTimestamp();
                level.Runtime.Frame();
                ticks += Stopwatch.GetTimestamp() - t0;
                frames++;
                if (drawer.nowObject != current)
                {
                    current = drawer.nowObject;
                    laid++;
                    if (laid % 2000 == 0)
                    {
                        Console.WriteLine($"{(dense ? "dense" : "along")} {laid,6}: {ticks * 1e6 / Stopwatch.Frequency / frames,8:F1} us a frame, {frames} frames");
                        ticks = 0;
                        frames = 0;
                    }
                }
            }
        }
        return 0;
    }
}
