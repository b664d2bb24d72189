using System.Numerics;
using Raylib_cs;
using Roadsketch.Desktop;
using Roadsketch.Engine;
using Color = Roadsketch.Engine.Color;

namespace Roadsketch.Tests.Support;

/// <summary>
/// "tile-pictures": opens a window and draws a game made in code, a camera over cached squares (as still road
/// is), through the game's own frame renderer; changes the squares in the ways play does and prints, after each
/// step, the step's name, the colour on screen at each square's middle (rrggbb, or "gone" for the sky) and the
/// pictures made so far, one step a line; some steps also the colour at points of their own, after a bar.
/// </summary>
public static class TilePictureGame
{
    public const string Command = "tile-pictures";

    private static readonly Color Sky = new(20, 20, 20);

    public static int Run()
    {
        var squares = new List<SpriteRenderer>();
        var runtime = new Runtime(new CodeSceneSource().Add(0, "squares", (r, s) =>
        {
            var eye = r.CreateObject("camera", s);
            eye.Transform.Position = new Vector3(0f, 0f, -10f);
            var camera = eye.AddComponent<Camera>();
            camera.OrthographicSize = 5f;
            camera.BackgroundColor = Sky;
        }));
        runtime.Scenes.LoadScene(0);
        runtime.EndFrame();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(640, 360, "tiles");
        try
        {
            using var renderer = new FrameRenderer(runtime);
            SpriteRenderer Square(float x, float y, Color color)
            {
                var go = runtime.CreateObject($"square{squares.Count}");
                go.Transform.Position = new Vector3(x, y, 0f);
                var s = go.AddComponent<SpriteRenderer>();
                s.Shape = SpriteShape.Rectangle;
                s.Size = new Vector2(0.6f, 0.6f);
                s.Color = color;
                s.Cached = true;
                squares.Add(s);
                return s;
            }
            // A small piece that is not looked at.
            void Piece(float x, float y)
            {
                var s = Square(x, y, new Color(90, 90, 90));
                s.Size = new Vector2(0.1f, 0.1f);
                squares.Remove(s);
            }
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    runtime.RunFrame(1.0 / 60);
                    Raylib.BeginDrawing();
                    renderer.Draw();
                    Raylib.EndDrawing();
                    runtime.EndFrame();
                }
            }
            void Say(string step, params Vector2[] points)
            {
                // No closure holds a window type: the test host looks over this assembly's types.
                var image = Raylib.LoadImageFromScreen();
                var camera = Camera.Main(runtime)!;
                var colours = new List<string>();
                var at = squares.Select(s => new Vector2(s.Transform.Position.X, s.Transform.Position.Y)).Concat(points).ToList();
                for (int i = 0; i < at.Count; i++)
                {
                    if (i == squares.Count) colours.Add("|");
                    var p = camera.WorldToScreenPoint(new Vector3(at[i], 0f));
                    var c = Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
                    colours.Add(c.R == Sky.R && c.G == Sky.G && c.B == Sky.B ? "gone" : $"{c.R:x2}{c.G:x2}{c.B:x2}");
                }
                Raylib.UnloadImage(image);
                Console.WriteLine($"{step}: {string.Join(' ', colours)} made={renderer.PicturesMade}");
            }

            // Two squares in one tile (tiles are 4 units), stood still long enough to be drawn from a picture.
            var red = Square(0.5f, 0.5f, new Color(200, 0, 0));
            Square(1.5f, 0.5f, new Color(0, 200, 0));
            Frames(SpriteIndex.SettleFrames + 5);
            Say("settled");
            // One more comes into the tile and settles there: drawn onto the picture.
            Square(2.5f, 1.5f, new Color(0, 0, 200));
            Frames(SpriteIndex.SettleFrames + 5);
            Say("arrived");
            // A look changed in place.
            red.Color = new Color(200, 200, 0);
            red.RefreshShape();
            Frames(1);
            Say("recoloured");
            // One leaves: gone in the next frame.
            squares[1].Enabled = false;
            Frames(1);
            Say("left");
            // One comes over part of another and leaves again: where it lay, what is under it shows once more.
            var under = new Vector2(0.7f, 0.5f);
            var over = Square(0.9f, 0.5f, new Color(0, 200, 200));
            Frames(SpriteIndex.SettleFrames + 5);
            Say("over", under);
            over.Enabled = false;
            squares.Remove(over);
            Frames(1);
            Say("uncovered", under);
            // One leaves while pieces keep coming into the tile (as the oldest road is laid again under a finger
            // that scribbles densely there): gone in the next frame all the same.
            int made = 0;
            void Keep(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    if (i % 10 == 0) Piece(0.2f + 0.12f * (made++ % 30), 3.6f);
                    Frames(1);
                }
            }
            Keep(SpriteIndex.SettleFrames + 20);
            squares[2].Enabled = false;
            Keep(1);
            Say("left busy");

            // Far more tiles than one page holds pictures of, passed by the camera under a bound of one page:
            // those drawn longest ago are let go, so the pages kept stay within the bound (and one kept empty).
            renderer.PictureByteBound = PictureAtlas.PageBytes;
            for (int t = 0; t < 100; t++) Piece(20f + 4f * t + 1.5f, 0.5f);
            Frames(SpriteIndex.SettleFrames + 5);
            var eye = Camera.Main(runtime)!.Transform;
            int mostKept = 0;
            for (int t = 0; t < 100; t++)
            {
                eye.Position = new Vector3(20f + 4f * t, 0f, -10f);
                Frames(1);
                mostKept = Math.Max(mostKept, renderer.PictureTexturesKept);
            }
            Console.WriteLine($"bounded: pictures={renderer.PicturesKept} pages={mostKept} made={renderer.PicturesMade}");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
