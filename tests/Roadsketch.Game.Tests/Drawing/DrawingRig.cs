using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Drawing;

/// <summary>
/// A bare level for road drawing: a camera at the origin, the real road-segment prefab as the template at the
/// origin, a road drawer laying segments 1.25 apart, and the level's switches on panels of their own.
/// The camera shows 1/64 unit per pixel, so finger positions convert to the screen and back without rounding.
/// </summary>
internal sealed class DrawingRig : IDisposable
{
    public const float Distance = 1.25f;
    public const float Tolerance = 1e-4f;

    private const string Scene = """
        object camera "Main Camera" pos=0,0,-10
          Camera OrthographicSize=5.625
        include road-segment.prefab as road
        object drawer "road drawer"
          contoller rodTextures=@road/segment camara=@camera:Camera distance=1.25
        object reload "reload panel"
          Canvas Enabled=false
        object instructions "instructions"
          Canvas Enabled=false
        object switches "level switches"
          PUSETHEGAME
          startenable
          gameOverScript relodPanel=@reload:Canvas
          iNSTRACTIONhADDLER Enabled=false panel=@instructions:Canvas

        """;

    private DrawingRig(GameLevel level)
    {
        Level = level;
        Drawer = level.First<contoller>();
        Template = Drawer.rodTextures!;
        // One idle frame starts everything; then every switch is off whatever the level starts with.
        level.Frames(1);
        Level.First<PUSETHEGAME>().correntProses = false;
        Level.First<gameOverScript>().relodPanel!.Enabled = false;
        Level.First<startenable>().isCoundown = false;
        Level.First<iNSTRACTIONhADDLER>().panel!.Enabled = false;
    }

    /// <summary>The rig in scene <paramref name="buildIndex"/>; <paramref name="setLines"/> adjust the template.</summary>
    public static DrawingRig Create(string setLines = "", int buildIndex = 3) =>
        new(GameLevel.FromScene(Scene + setLines + "\n", buildIndex));

    public GameLevel Level { get; }
    public contoller Drawer { get; }
    public GameObject Template { get; }
    public GameObject Current => Drawer.nowObject!;

    /// <summary>Every road segment in the level, the template first, then the copies in the order laid.</summary>
    public List<GameObject> Segments => [Template, .. Drawer.Laid];

    /// <summary>Holds the finger at a world point for <paramref name="frames"/> frames.</summary>
    public void Hold(float x, float y, int frames = 1)
    {
        Level.PointAt(new Vector2(x, y), held: true);
        Level.Frames(frames);
    }

    /// <summary>Lets the finger go, over a world point, for <paramref name="frames"/> frames.</summary>
    public void Lift(float x = 0f, float y = 0f, int frames = 1)
    {
        Level.PointAt(new Vector2(x, y), held: false);
        Level.Frames(frames);
    }

    public static void AssertAt(GameObject segment, float x, float y)
    {
        var p = segment.Transform.Position;
        Assert.True(MathF.Abs(p.X - x) < Tolerance && MathF.Abs(p.Y - y) < Tolerance && MathF.Abs(p.Z) < Tolerance,
            $"segment at {p}, expected ({x}, {y}, 0)");
    }

    /// <summary>The segment's road piece has the world rotation of <paramref name="degrees"/> about depth.</summary>
    public static void AssertTurned(GameObject segment, float degrees)
    {
        var actual = Piece(segment).Rotation;
        var expected = Angles.FromZ(degrees);
        Assert.True(Vector4.Distance(new Vector4(actual.X, actual.Y, actual.Z, actual.W),
                new Vector4(expected.X, expected.Y, expected.Z, expected.W)) < Tolerance,
            $"piece turned {actual} ({Angles.ZDegrees(actual)} degrees), expected {expected} ({degrees} degrees)");
    }

    public static Transform Piece(GameObject segment) => segment.Transform.GetChild(0);

    public void Dispose() => Level.Dispose();
}
