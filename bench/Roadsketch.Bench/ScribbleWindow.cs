using System.Diagnostics;
using Raylib_cs;
using Roadsketch.Desktop;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// --scribble-window [--rounds N] [--shots FOLDER]: the window (display effect on, uncapped) while the player
/// scribbles densely with the finger down, against the plain drive, interleaved round by round in one process.
/// Plain: the autopilot's drive of level 1, 600 frames. Scribbling: level 1 with the car held still and 10,000
/// segments laid densely over one screenful, then 600 frames with the finger still down, so that a piece settles
/// into a tile on nearly every frame and a recycled one leaves another. Each round gives the whole drawn frame
/// (game frame, our drawing and the renderer's finish) of both and their ratio, the tile pictures made and the
/// pieces taken out of pictures while scribbling; the last line the min / median / max. With a folder, the last round's scribbling writes a screenshot every 100 frames.
/// </summary>
internal static class ScribbleWindow
{
    private const int Frames = 600;
    private const int Laid = 10_000;

    public static int Run(string[] args)
    {
        int rounds = Option(args, "--rounds", 5);
        int shotsAt = Array.IndexOf(args, "--shots");
        string? shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(GameWindow.WindowFlags(true));
        Raylib.InitWindow(1280, 720, "bench");
        Raylib.SetTargetFPS(0);
        try
        {
            Console.WriteLine("| round | plain drive, frame | scribbling, frame | ratio | pictures made while scribbling | pieces taken out of pictures | shapes drawn a frame |");
            Console.WriteLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
            var ratios = new List<double>();
            var plains = new List<double>();
            var scribbles = new List<double>();
            for (int r = 1; r <= rounds; r++)
            {
                BenchGame.UseFreshDataDirectory();
                ScribbledLevel.SaveEffectSetting();
                var drive = BenchGame.Level1();
                drive.InputSource = GameBoot.CreateAutopilot(drive, null);
                for (int i = 0; i < 300; i++) drive.Frame();
                var (plain, _, _, _) = Measure(drive, null, null);

                var level = ScribbledLevel.Make(0, displayEffect: true);
                level.Park();
                level.Scribbler.Dense = true;
                level.Scribble(Laid);
                level.Scribbler.Down = true;
                var (scribble, made, takenOut, shapes) = Measure(level.Runtime, r == rounds ? shots : null, level);
                level.Scribbler.Down = false;

                plains.Add(plain);
                scribbles.Add(scribble);
                ratios.Add(scribble / plain);
                Console.WriteLine($"| {r} | {plain:F2} ms | {scribble:F2} ms | {scribble / plain:F2} | {made} | {takenOut} | {shapes:F0} |");
            }
            Console.WriteLine($"| min / median / max | {Summary(plains, "F2")} ms | {Summary(scribbles, "F2")} ms | {Summary(ratios, "F2")} | | | |");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static string Summary(List<double> values, string format)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return $"{sorted[0].ToString(format)} / {sorted[sorted.Length / 2].ToString(format)} / {sorted[^1].ToString(format)}";
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) && v > 0 ? v : fallback;
    }

    // The mean whole frame over 600 frames after 60 to settle, each 1/60 s of game time.
    private static (double Ms, int Made, int TakenOut, double Shapes) Measure(Runtime runtime, string? shots, ScribbledLevel? level)
    {
        using var renderer = new FrameRenderer(runtime);
        var drawer = runtime.FindFirst<contoller>();
        var piece = drawer?.nowObject;
        int laid = 0, made = 0, takenOut = 0;
        long shapes = 0;
        var clock = new Stopwatch();
        for (int i = -60; i < Frames; i++)
        {
            if (i == 0)
            {
                clock.Restart();
                made = renderer.PicturesMade;
                takenOut = renderer.PicturesTakenOutOf;
            }
            runtime.RunFrame(1.0 / 60);
            Raylib.BeginDrawing();
            renderer.Draw();
            Raylib.EndDrawing();
            runtime.EndFrame();
            if (i >= 0) shapes += renderer.ShapesDrawn;
            if (drawer is not null && drawer.nowObject != piece)
            {
                piece = drawer.nowObject;
                if (i >= 0) laid++;
            }
            if (shots is not null && i >= 0 && i % 100 == 99)
            {
                Directory.CreateDirectory(shots);
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.Combine(shots, $"scribble-{i + 1}.png"));
                Raylib.UnloadImage(image);
            }
        }
        double ms = clock.Elapsed.TotalMilliseconds / Frames;
        if (level is not null && laid < Frames / 2)
            throw new InvalidOperationException($"the finger laid only {laid} segments in {Frames} frames");
        return (ms, renderer.PicturesMade - made, renderer.PicturesTakenOutOf - takenOut, (double)shapes / Frames);
    }
}
