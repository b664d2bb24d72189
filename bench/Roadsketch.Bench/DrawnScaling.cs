using System.Diagnostics;
using Raylib_cs;
using Roadsketch.Desktop;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// The window's side (run with --drawn, under a display or Xvfb), with the display effect on (--no-effect: off)
/// and the window made as the game makes it: first the autopilot's drive through level 1, 1,200 frames capped
/// at 60 fps as the game runs and then uncapped; then the scaling measure: level 1 with the car driving after
/// 100 to 50,000 segments ever laid by scribbling, drawn uncapped. Each line gives the mean time of the game's
/// frame (update and physics), of drawing (the world, the effect, the canvases, up to the buffer swap) and the
/// frame rate.
/// </summary>
internal static class DrawnScaling
{
    private static readonly int[] Counts = [100, 500, 2_000, 10_000, 50_000];

    public static int Run(string[] args)
    {
        bool effect = !args.Contains("--no-effect");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(GameWindow.WindowFlags(effect));
        Raylib.InitWindow(1280, 720, "bench");
        try
        {
            Console.WriteLine("| autopilot drive, 1,200 frames | frame (update, physics) | drawing | fps |");
            Console.WriteLine("| --- | ---: | ---: | ---: |");
            foreach (int cap in new[] { 60, 0 })
            {
                Raylib.SetTargetFPS(cap);
                BenchGame.UseFreshDataDirectory();
                if (effect) ScribbledLevel.SaveEffectSetting();
                var runtime = BenchGame.Level1();
                runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
                var (update, draw, fps) = Measure(runtime, 0, 1200, () => { }, realTime: true);
                Console.WriteLine($"| {(cap == 0 ? "uncapped" : $"capped at {cap}")} | {update:F3} ms | {draw:F2} ms | {fps:F1} |");
            }
            Console.WriteLine();
            Scaling(effect);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    // Mean ms of the game's frame and of drawing, and the frame rate, over `frames` after `settle` frames; the game
    // gets the real frame time, as in the window, or 1/60 s a frame.
    private static (double Update, double Draw, double Fps) Measure(Runtime runtime, int settle, int frames, Action onStart,
        bool realTime)
    {
        using var renderer = new FrameRenderer(runtime);
        double update = 0, draw = 0;
        var clock = Stopwatch.StartNew();
        double frameTime = 1.0 / 60;
        for (int i = -settle; i < frames; i++)
        {
            if (i == 0)
            {
                update = draw = 0;
                onStart();
                clock.Restart();
            }
            long t0 = Stopwatch.GetTimestamp();
            runtime.RunFrame(frameTime);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            runtime.EndFrame();
            update += t1 - t0;
            draw += t2 - t1;
            if (realTime) frameTime = Raylib.GetFrameTime();
        }
        double toMs = 1000.0 / Stopwatch.Frequency / frames;
        return (update * toMs, draw * toMs, frames / clock.Elapsed.TotalSeconds);
    }

    private static void Scaling(bool effect)
    {
        const int frames = 600;
        Raylib.SetTargetFPS(0);
        Console.WriteLine("| segments ever laid | frame (update, physics) | drawing | fps |");
        Console.WriteLine("| ---: | ---: | ---: | ---: |");
        {
            foreach (int laid in Counts)
            {
                var level = ScribbledLevel.Make(laid, effect);
                float startX = 0f;
                // Every frame 1/60 s of game time, so that all counts drive the same road.
                var (update, draw, fps) = Measure(level.Runtime, 120, frames, () => startX = level.CarX, realTime: false);
                level.CheckDrove(startX, frames * 0.03f, $"{laid} segments, drawn");
                Console.WriteLine($"| {laid:N0} | {update:F3} ms | {draw:F2} ms | {fps:F0} |");
            }
        }
    }
}
