using System.Numerics;
using Raylib_cs;
using Roadsketch.Desktop;
using Roadsketch.Engine;
using Color = Roadsketch.Engine.Color;

namespace Roadsketch.Tests.Support;

/// <summary>
/// "tile-pictures-shuffle": opens a window over four tiles of overlapping cached squares of many colours, each
/// tile drawn from its picture (four slots of one shared texture), and shuffles them for a few rounds as play does: some are switched off (they leave the
/// picture), some switched on again and some moved (they come back in under newer ones), some new ones laid on
/// top; most frames are drawn, some rounds settle undrawn (as while the tile is out of view). Then it draws the same squares shape by shape and prints how many pixels of the two screens
/// differ, with the pictures made and the pieces taken out of pictures: "differ=N made=M takenout=T".
/// </summary>
public static class TilePictureShuffle
{
    public const string Command = "tile-pictures-shuffle";

    public static int Run()
    {
        var random = new Random(25);
        var squares = new List<SpriteRenderer>();
        var runtime = new Runtime(new CodeSceneSource().Add(0, "squares", (r, s) =>
        {
            var eye = r.CreateObject("camera", s);
            eye.Transform.Position = new Vector3(4f, 4f, -10f);
            var camera = eye.AddComponent<Camera>();
            camera.OrthographicSize = 5f;
            camera.BackgroundColor = new Color(20, 20, 20);
        }));
        runtime.Scenes.LoadScene(0);
        runtime.EndFrame();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(640, 360, "tiles");
        try
        {
            using var renderer = new FrameRenderer(runtime);
            // Within one of the tiles from 0 to 8 units, clear of its edges: no square reaches into another tile,
            // so that which picture draws over which cannot matter.
            Vector3 Somewhere() => new(4 * random.Next(2) + 0.5f + 3f * random.NextSingle(), 4 * random.Next(2) + 0.5f + 3f * random.NextSingle(), 0f);
            void Lay()
            {
                var go = runtime.CreateObject($"square{squares.Count}");
                go.Transform.Position = Somewhere();
                var s = go.AddComponent<SpriteRenderer>();
                s.Shape = SpriteShape.Rectangle;
                s.Size = new Vector2(0.3f + 0.5f * random.NextSingle(), 0.3f + 0.5f * random.NextSingle());
                s.Color = new Color((byte)random.Next(40, 256), (byte)random.Next(40, 256), (byte)random.Next(40, 256));
                s.Cached = true;
                squares.Add(s);
            }
            void Frames(int n, bool drawn = true)
            {
                for (int i = 0; i < n; i++)
                {
                    runtime.RunFrame(1.0 / 60);
                    if (drawn)
                    {
                        Raylib.BeginDrawing();
                        renderer.Draw();
                        Raylib.EndDrawing();
                    }
                    runtime.EndFrame();
                }
            }
            SpriteRenderer Any() => squares[random.Next(squares.Count)];

            for (int i = 0; i < 80; i++) Lay();
            Frames(SpriteIndex.SettleFrames + 2);
            var off = new List<SpriteRenderer>();
            for (int round = 0; round < 6; round++)
            {
                foreach (var s in off) s.Enabled = true;
                off.Clear();
                for (int i = 0; i < 8; i++)
                {
                    var s = Any();
                    if (!s.Enabled) continue;
                    s.Enabled = false;
                    off.Add(s);
                }
                for (int i = 0; i < 6; i++) Any().Transform.Position = Somewhere();
                // Moved within its own tile: it leaves the picture and comes back to it.
                for (int i = 0; i < 3; i++)
                {
                    var s = Any();
                    var at = s.Transform.Position;
                    s.Transform.Position = new Vector3(MathF.Floor(at.X / 4f) * 4f + 0.5f + 3f * random.NextSingle(),
                        MathF.Floor(at.Y / 4f) * 4f + 0.5f + 3f * random.NextSingle(), 0f);
                }
                for (int i = 0; i < 4; i++) Lay();
                // Each change on a frame of its own, some while others still settle; some settle back into the
                // tile before the picture is drawn again (as while the tile is out of view).
                if (round % 3 == 2) Frames(SpriteIndex.SettleFrames + 2, drawn: false);
                Frames(round % 3 == 0 ? 1 : SpriteIndex.SettleFrames + 2);
            }
            Frames(SpriteIndex.SettleFrames + 2);
            var fromPictures = Screen();
            int made = renderer.PicturesMade, takenOut = renderer.PicturesTakenOutOf;
            // Switched off and on, each is out of its tile until it has stood still again: drawn as a shape.
            foreach (var s in squares)
                if (s.Enabled)
                {
                    s.Enabled = false;
                    s.Enabled = true;
                }
            Frames(1);
            var shapes = Screen();
            int differ = 0;
            for (int i = 0; i < shapes.Length; i++)
                if (shapes[i] != fromPictures[i]) differ++;
            Console.WriteLine($"differ={differ} made={made} takenout={takenOut} drawn={renderer.PicturesDrawn}");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static uint[] Screen()
    {
        var image = Raylib.LoadImageFromScreen();
        var pixels = new uint[image.Width * image.Height];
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
