using Raylib_cs;
using Roadsketch.Desktop;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// --picture-check: the still road drawn from its tile pictures against the same road drawn piece by piece.
/// Level 1 with the car standing still and 2,000 segments scribbled densely in view; one frame is drawn as the
/// game draws it, then every road renderer is switched off and on (which takes it out of its tile until it has
/// stood still again) and the same frame is drawn shape by shape. Prints how many pixels differ, and writes both
/// pictures when given a folder after the option. With --past-bound, 10,000 segments are laid first and, once
/// their pictures are made, 1,500 more while every frame is drawn, so that as many old pieces leave their tiles'
/// pictures (each taken out of the picture it is in, the pixels it covered drawn again) before the two are compared.
/// </summary>
internal static class PictureCheck
{
    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--picture-check");
        string? folder = at + 1 < args.Length && !args[at + 1].StartsWith("--") ? args[at + 1] : null;
        bool pastBound = args.Contains("--past-bound");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(GameWindow.WindowFlags(false));
        Raylib.InitWindow(1280, 720, "bench");
        try
        {
            var level = ScribbledLevel.Make(0);
            level.Park();
            level.Scribbler.Dense = true;
            level.Scribble(pastBound ? 10_000 : 2_000);
            for (int i = 0; i < 60; i++) level.Runtime.Frame();
            using var renderer = new FrameRenderer(level.Runtime);
            if (pastBound)
            {
                Shoot(renderer);
                int made = renderer.PicturesMade;
                var drawer = level.Runtime.FindFirst<contoller>()!;
                var piece = drawer.nowObject;
                level.Scribbler.Down = true;
                for (int laid = 0, frames = 0; laid < 1_500 && frames < 6_000; frames++)
                {
                    level.Runtime.Frame();
                    Raylib.BeginDrawing();
                    renderer.Draw();
                    Raylib.EndDrawing();
                    if (drawer.nowObject != piece)
                    {
                        piece = drawer.nowObject;
                        laid++;
                    }
                }
                level.Scribbler.Down = false;
                // The last pieces settle into their tiles, drawn onto the pictures.
                for (int i = 0; i < SpriteIndex.SettleFrames + 10; i++)
                {
                    level.Runtime.Frame();
                    Raylib.BeginDrawing();
                    renderer.Draw();
                    Raylib.EndDrawing();
                }
                Console.WriteLine($"while laying past the bound: {renderer.PicturesMade - made} pictures made, " +
                    $"{renderer.PicturesTakenOutOf} pieces taken out of pictures, {renderer.PicturesAddedTo} drawn onto them");
            }
            var cached = Shoot(renderer);
            int pictures = renderer.PicturesDrawn;
            Console.WriteLine($"tiles {level.Runtime.Sprites.TileCount}, loose {level.Runtime.Sprites.LooseCount}, all {level.Runtime.Sprites.Count}, cached {level.Runtime.FindAll<SpriteRenderer>().Count(s => s.Cached)}, made {renderer.PicturesMade}");
            foreach (var s in level.Runtime.FindAll<SpriteRenderer>())
                if (s.Cached)
                {
                    s.Enabled = false;
                    s.Enabled = true;
                }
            var plain = Shoot(renderer, settle: false);
            int differ = 0;
            for (int i = 0; i < cached.Length; i++) if (cached[i] != plain[i]) differ++;
            Console.WriteLine($"{pictures} pictures drawn, then {renderer.PicturesDrawn}; {differ} of {cached.Length} pixels differ " +
                $"({100.0 * differ / cached.Length:F2} %)");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }

        uint[] Shoot(FrameRenderer renderer, bool settle = true)
        {
            // The index counts the frames it was asked for: long enough for the still road to settle in.
            uint[] pixels = [];
            for (int k = 0; k < (settle ? SpriteIndex.SettleFrames + 2 : 2); k++)
            {
                Raylib.BeginDrawing();
                renderer.Draw();
                Raylib.EndDrawing();
            }
            var image = Raylib.LoadImageFromScreen();
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
                Raylib.ExportImage(image, Path.Combine(folder, renderer.PicturesDrawn > 0 ? "pictures.png" : "shapes.png"));
            }
            pixels = new uint[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[y * image.Width + x] = (uint)(c.R << 16 | c.G << 8 | c.B);
            }
            Raylib.UnloadImage(image);
            return pixels;
        }
    }
}
