using System.Diagnostics;
using Raylib_cs;
using Roadsketch.Desktop;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// The window's side (run with --drawn, under a display or Xvfb), with the display effect on (--no-effect: off)
/// and the window made as the game makes it: first the autopilot's drive through level 1, 1,200 frames capped
/// at 60 fps as the game runs and then uncapped; then level 1 with the car driving after 100 to 20,000
/// segments ever laid along its way by scribbling; then level 1 with the car standing still after 2,000 to
/// 20,000 segments ever laid densely over one screenful in view (<see cref="Scribbler.Dense"/>; 10,000 stay
/// live, the bound). Each line gives the mean time of the game's frame (update and physics), of the game's own
/// drawing (finding, sorting and turning shapes into triangles, handing them to the renderer, keeping the road's
/// pictures up to date: <see cref="FrameRenderer.Draw"/>), of the renderer finishing the frame (the buffer swap,
/// in which Mesa's software renderer fills the pixels), and the frame rate. With --drive-only, the two drives alone.
/// </summary>
internal static class DrawnScaling
{
    private static readonly int[] Along = [100, 2_000, 10_000, 20_000];
    private static readonly int[] Dense = [2_000, 10_000, 20_000];

    public static int Run(string[] args)
    {
        bool effect = !args.Contains("--no-effect");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(GameWindow.WindowFlags(effect));
        Raylib.InitWindow(1280, 720, "bench");
        try
        {
            Console.WriteLine("| autopilot drive, 1,200 frames | frame (update, physics) | our drawing | renderer | fps |");
            Console.WriteLine("| --- | ---: | ---: | ---: | ---: |");
            foreach (int cap in new[] { 60, 0 })
            {
                Raylib.SetTargetFPS(cap);
                BenchGame.UseFreshDataDirectory();
                if (effect) ScribbledLevel.SaveEffectSetting();
                var runtime = BenchGame.Level1();
                runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
                var m = Measure(runtime, 0, 1200, () => { }, realTime: true);
                Console.WriteLine($"| {(cap == 0 ? "uncapped" : $"capped at {cap}")} | {m}");
            }
            if (args.Contains("--drive-only")) return 0;
            Console.WriteLine();
            Scaling(effect);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private readonly record struct Means(double Update, double Draw, double Finish, double Fps, int Pictures, int Shapes)
    {
        public override string ToString() =>
            $"{Update:F3} ms | {Draw:F2} ms | {Finish:F2} ms | {Fps:F0} |";
    }

    // Means over `frames` after `settle` frames; the game gets the real frame time, as in the window, or 1/60 s a
    // frame.
    private static Means Measure(Runtime runtime, int settle, int frames, Action onStart, bool realTime)
    {
        using var renderer = new FrameRenderer(runtime);
        long update = 0, draw = 0, finish = 0;
        var clock = Stopwatch.StartNew();
        double frameTime = 1.0 / 60;
        for (int i = -settle; i < frames; i++)
        {
            if (i == 0)
            {
                update = draw = finish = 0;
                onStart();
                clock.Restart();
            }
            long t0 = Stopwatch.GetTimestamp();
            runtime.RunFrame(frameTime);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw();
            long t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            runtime.EndFrame();
            update += t1 - t0;
            draw += t2 - t1;
            finish += t3 - t2;
            if (realTime) frameTime = Raylib.GetFrameTime();
        }
        double toMs = 1000.0 / Stopwatch.Frequency / frames;
        return new Means(update * toMs, draw * toMs, finish * toMs, frames / clock.Elapsed.TotalSeconds,
            renderer.PicturesDrawn, renderer.ShapesDrawn);
    }

    private static void Scaling(bool effect)
    {
        const int frames = 600;
        Raylib.SetTargetFPS(0);
        Console.WriteLine("| segments ever laid | frame (update, physics) | our drawing | renderer | fps | pictures, shapes drawn |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: |");
        foreach (int laid in Along)
        {
            var level = ScribbledLevel.Make(laid, effect);
            float startX = 0f;
            // Every frame 1/60 s of game time, so that all counts drive the same road.
            var m = Measure(level.Runtime, 120, frames, () => startX = level.CarX, realTime: false);
            level.CheckDrove(startX, frames * 0.03f, $"{laid} segments, drawn");
            Console.WriteLine($"| {laid:N0} along the way, car driving | {m} {m.Pictures}, {m.Shapes} |");
        }
        foreach (int laid in Dense)
        {
            var level = ScribbledLevel.Make(0, effect);
            level.Park();
            level.Scribbler.Dense = true;
            level.Scribble(laid);
            var m = Measure(level.Runtime, 120, frames, () => { }, realTime: false);
            // The road is there to see: a picture of it in every frame, or its pieces one by one.
            if (m.Pictures == 0 && m.Shapes < 1000)
                throw new InvalidOperationException($"{laid} segments laid densely, but no road drawn");
            Console.WriteLine($"| {laid:N0} densely in view, car still | {m} {m.Pictures}, {m.Shapes} |");
        }
    }
}
