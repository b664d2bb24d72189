using System.Diagnostics;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// --components [--scene N] [--rounds R]: where the game's own frame goes. The autopilot drives the level (level
/// 1, scene 3, unless told) for 1,200 frames, R times (3) in one process; every component hook is timed, and the
/// last round's table gives each component type's time a frame (FixedUpdate and Update together), the whole
/// frame's and the physics step's, in microseconds, the largest first. The earlier rounds warm the JIT.
/// </summary>
internal static class ComponentTimes
{
    private const int Frames = 1200;

    public static int Run(string[] args)
    {
        int scene = Option(args, "--scene", 3);
        int rounds = Option(args, "--rounds", 3);
        var times = new Dictionary<Type, long>();
        var allocated = new Dictionary<Type, long>();
        long frameTicks = 0, stepTicks = 0, stepBytes = 0;
        for (int round = 1; round <= rounds; round++)
        {
            times.Clear();
            BenchGame.UseFreshDataDirectory();
            var runtime = BenchGame.Level1();
            if (scene != 3)
            {
                runtime.Scenes.LoadScene(scene);
                runtime.EndFrame();
                CarMoveIn.BringCarIntoDirectStart(runtime);
            }
            runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
            for (int i = 0; i < 120; i++) runtime.Frame();
            allocated.Clear();
            runtime.ComponentClock = (c, hook, ticks, bytes) =>
            {
                var type = c.GetType();
                times[type] = times.GetValueOrDefault(type) + ticks;
                if (bytes > 0) allocated[type] = allocated.GetValueOrDefault(type) + bytes;
            };
            frameTicks = stepTicks = stepBytes = 0;
            runtime.Physics.StepClock = (ticks, bytes) =>
            {
                stepTicks += ticks;
                stepBytes += bytes;
            };
            for (int i = 0; i < Frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                runtime.Frame();
                frameTicks += Stopwatch.GetTimestamp() - start;
            }
            runtime.ComponentClock = null;
            runtime.Physics.StepClock = null;
        }
        double us = 1e6 / Stopwatch.Frequency / Frames;
        Console.WriteLine($"scene {scene}, {Frames} frames of the autopilot's drive, round {rounds} of {rounds}");
        Console.WriteLine("| part | µs a frame |");
        Console.WriteLine("| --- | ---: |");
        Console.WriteLine($"| whole frame | {frameTicks * us:F1} |");
        Console.WriteLine($"| physics step | {stepTicks * us:F1} |");
        Console.WriteLine($"allocated by the physics step: {stepBytes:N0} B over {Frames:N0} frames");
        Console.WriteLine($"| all components | {times.Values.Sum() * us:F1} |");
        foreach (var (type, ticks) in times.OrderByDescending(p => p.Value).Take(15))
            Console.WriteLine($"| {type.Name} | {ticks * us:F2} |");
        // The component hooks' own allocation (the measuring allocates a little in the first round only).
        foreach (var (type, bytes) in allocated.OrderByDescending(p => p.Value))
            Console.WriteLine($"allocated by {type.Name}: {bytes:N0} B over {Frames:N0} frames");
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) && v > 0 ? v : fallback;
    }
}
