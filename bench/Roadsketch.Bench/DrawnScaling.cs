using System.Diagnostics;
using Raylib_cs;
using Roadsketch.Desktop;

namespace Roadsketch.Bench;

/// <summary>
/// The window's side of the scaling measure (run with --drawn, under a display or Xvfb): level 1 with the car
/// driving after 100 to 50,000 segments ever laid by scribbling, drawn uncapped with the display effect on.
/// For each count it prints the mean time of the game's frame (update and physics), of drawing (the world, the
/// effect, the canvases, up to the buffer swap) and the frame rate, over 600 frames after 120 to settle.
/// </summary>
internal static class DrawnScaling
{
    private static readonly int[] Counts = [100, 500, 2_000, 10_000, 50_000];

    public static int Run(string[] args)
    {
        int frames = 600;
        bool effect = !args.Contains("--no-effect");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bench");
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"| segments ever laid | frame (update, physics) | drawing | fps | shapes drawn | culled |");
        Console.WriteLine("| ---: | ---: | ---: | ---: | ---: | ---: |");
        try
        {
            foreach (int laid in Counts)
            {
                var level = ScribbledLevel.Make(laid, effect);
                var runtime = level.Runtime;
                using var renderer = new FrameRenderer(runtime);
                double update = 0, draw = 0;
                var clock = Stopwatch.StartNew();
                float startX = 0;
                for (int i = -120; i < frames; i++)
                {
                    if (i == 0)
                    {
                        update = draw = 0;
                        startX = level.CarX;
                        clock.Restart();
                    }
                    long t0 = Stopwatch.GetTimestamp();
                    runtime.RunFrame(1.0 / 60);
                    long t1 = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    renderer.Draw();
                    Raylib.EndDrawing();
                    long t2 = Stopwatch.GetTimestamp();
                    runtime.EndFrame();
                    update += t1 - t0;
                    draw += t2 - t1;
                }
                double seconds = clock.Elapsed.TotalSeconds;
                level.CheckDrove(startX, frames * 0.03f, $"{laid} segments, drawn");
                double toMs = 1000.0 / Stopwatch.Frequency / frames;
                Console.WriteLine($"| {laid:N0} | {update * toMs:F3} ms | {draw * toMs:F2} ms | {frames / seconds:F0} | " +
                                  $"{renderer.ShapesDrawn} | {renderer.ShapesCulled} |");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }
}
