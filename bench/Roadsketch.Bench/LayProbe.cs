using System.Diagnostics;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// --lay: what one laid segment costs, on level 1, densely over one screenful with the car standing still and
/// along the way with the car driving over the line. Road is laid in blocks of 1,000 segments, each followed by
/// 300 frames with the finger up; a segment's cost is a laying frame's time less an idle frame's, times the
/// frames, over the segments laid. Blocks run until 14,000 segments were laid (the drawer keeps 10,000: past
/// that each one laid recycles the oldest). --dense or --along for one of the two; LAY_SEGMENTS for another end.
/// Each mode ends with a line for its first block (cold: the process's first seconds, the JIT still at work) and
/// the median of the blocks from 5,000 segments on (warm).
/// </summary>
internal static class LayProbe
{
    private const int Block = 1_000, IdleFrames = 300;

    private static readonly int Limit =
        int.TryParse(Environment.GetEnvironmentVariable("LAY_SEGMENTS"), out int n) ? Math.Clamp(n, Block, 100_000) : 14_000;

    public static int Run(string[] args)
    {
        var modes = args.Contains("--along") ? new[] { false } : args.Contains("--dense") ? new[] { true } : new[] { true, false };
        Console.WriteLine("| road | segments laid before | laying frame | idle frame | one segment |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: |");
        foreach (bool dense in modes)
        {
            var level = ScribbledLevel.Make(0);
            if (dense) level.Park();
            level.Scribbler.Dense = dense;
            var drawer = level.Runtime.FindFirst<contoller>()!;
            float startX = level.CarX;
            int laid = 0;
            var costs = new List<(int Before, double Segment)>();
            while (laid < Limit)
            {
                level.Scribbler.Down = true;
                var current = drawer.nowObject;
                int frames = 0, before = laid;
                long t0 = Stopwatch.GetTimestamp();
                while (laid < before + Block)
                {
                    level.Runtime.Frame();
                    frames++;
                    if (drawer.nowObject != current)
                    {
                        current = drawer.nowObject;
                        laid++;
                    }
                    if (frames > 4 * Block) throw new InvalidOperationException($"only {laid - before} segments laid in {frames} frames");
                }
                long laying = Stopwatch.GetTimestamp() - t0;
                level.Scribbler.Down = false;
                t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < IdleFrames; i++) level.Runtime.Frame();
                long idle = Stopwatch.GetTimestamp() - t0;
                double layFrame = Us(laying) / frames, idleFrame = Us(idle) / IdleFrames;
                double segment = (Us(laying) - frames * idleFrame) / (laid - before);
                Console.WriteLine($"| {(dense ? "dense" : "along the way")} | {before:N0} | {layFrame:F1} µs | {idleFrame:F1} µs | {segment:F1} µs |");
                costs.Add((before, segment));
            }
            var warm = costs.Where(c => c.Before >= 5_000).Select(c => c.Segment).Order().ToArray();
            Console.WriteLine($"| {(dense ? "dense" : "along the way")}, cold (first block) | 0 | | | {costs[0].Segment:F1} µs |");
            if (warm.Length > 0)
                Console.WriteLine($"| {(dense ? "dense" : "along the way")}, warm (median from 5,000) | 5,000+ | | | {warm[warm.Length / 2]:F1} µs |");
            if (!dense) level.CheckDrove(startX, 100f, "the car along the laid road");
        }
        return 0;
    }

    private static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
