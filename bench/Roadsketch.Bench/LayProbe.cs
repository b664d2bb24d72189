using System.Diagnostics;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// --lay: what one laid segment costs, on level 1, densely over one screenful with the car standing still and
/// along the way with the car driving over the line. Road is laid in blocks of 1,000 segments, each followed by
/// 300 frames with the finger up; a segment's cost is a laying frame's time less an idle frame's, times the
/// frames, over the segments laid. Blocks run until 14,000 segments were laid (the drawer keeps 10,000: past
/// that each one laid recycles the oldest). --dense or --along for one of the two; LAY_SEGMENTS for another end.
/// Each segment's cost is given three ways: in wall time, in the frame loop thread's own processor time (the same
/// less the time it waited for a processor, which on a loaded machine is most of the swing), and the wall time
/// inside the physics step alone (what the bodies cost the library). Each mode ends with a line for its first
/// block (cold: the process's first seconds, the JIT still at work) and the median of the blocks from 5,000
/// segments on (warm). The last column is the collider pairs touching in a laying frame, on average (the car's
/// wheels on the road: each pair is a contact the solver works on).
/// </summary>
internal static class LayProbe
{
    private const int Block = 1_000, IdleFrames = 300;

    private static readonly int Limit =
        int.TryParse(Environment.GetEnvironmentVariable("LAY_SEGMENTS"), out int n) ? Math.Clamp(n, Block, 100_000) : 14_000;

    private readonly record struct Cost(int Before, double Wall, double Cpu, double Step, double Pairs);

    public static int Run(string[] args)
    {
        var modes = args.Contains("--along") ? new[] { false } : args.Contains("--dense") ? new[] { true } : new[] { true, false };
        Console.WriteLine("| road | segments laid before | laying frame | idle frame | one segment | processor time | its physics step | pairs touching |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (bool dense in modes)
        {
            var level = ScribbledLevel.Make(0);
            if (dense) level.Park();
            level.Scribbler.Dense = dense;
            var drawer = level.Runtime.FindFirst<contoller>()!;
            float startX = level.CarX;
            string road = dense ? "dense" : "along the way";
            int laid = 0;
            var costs = new List<Cost>();
            long stepTicks = 0;
            level.Runtime.Physics.StepClock = (ticks, _) => stepTicks += ticks;
            while (laid < Limit)
            {
                level.Scribbler.Down = true;
                var current = drawer.nowObject;
                int frames = 0, before = laid;
                long pairs = 0;
                stepTicks = 0;
                double cpu0 = ThreadClock.NowUs();
                long t0 = Stopwatch.GetTimestamp();
                while (laid < before + Block)
                {
                    level.Runtime.Frame();
                    frames++;
                    pairs += level.Runtime.Physics.TouchingPairCount;
                    if (drawer.nowObject != current)
                    {
                        current = drawer.nowObject;
                        laid++;
                    }
                    if (frames > 4 * Block) throw new InvalidOperationException($"only {laid - before} segments laid in {frames} frames");
                }
                double laying = Us(Stopwatch.GetTimestamp() - t0), layingCpu = ThreadClock.NowUs() - cpu0, layingStep = Us(stepTicks);
                level.Scribbler.Down = false;
                stepTicks = 0;
                cpu0 = ThreadClock.NowUs();
                t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < IdleFrames; i++) level.Runtime.Frame();
                double idle = Us(Stopwatch.GetTimestamp() - t0), idleCpu = ThreadClock.NowUs() - cpu0, idleStep = Us(stepTicks);
                int segments = laid - before;
                double Less(double lay, double rest) => (lay - frames * rest / IdleFrames) / segments;
                var cost = new Cost(before, Less(laying, idle), Less(layingCpu, idleCpu), Less(layingStep, idleStep),
                    pairs / (double)frames);
                Console.WriteLine($"| {road} | {before:N0} | {laying / frames:F1} µs | {idle / IdleFrames:F1} µs | {cost.Wall:F1} µs | " +
                                  $"{cost.Cpu:F1} µs | {cost.Step:F1} µs | {cost.Pairs:F1} |");
                costs.Add(cost);
            }
            level.Runtime.Physics.StepClock = null;
            var warm = costs.Where(c => c.Before >= 5_000).ToArray();
            Console.WriteLine($"| {road}, cold (first block) | 0 | | | {costs[0].Wall:F1} µs | {costs[0].Cpu:F1} µs | {costs[0].Step:F1} µs | {costs[0].Pairs:F1} |");
            if (warm.Length > 0)
                Console.WriteLine($"| {road}, warm (median from 5,000) | 5,000+ | | | {Median(warm, c => c.Wall):F1} µs | " +
                                  $"{Median(warm, c => c.Cpu):F1} µs | {Median(warm, c => c.Step):F1} µs | {Median(warm, c => c.Pairs):F1} |");
            if (!dense) level.CheckDrove(startX, 100f, "the car along the laid road");
        }
        return 0;
    }

    private static double Median(Cost[] costs, Func<Cost, double> of)
    {
        var sorted = costs.Select(of).Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
