using System.Numerics;
using Roadsketch.Game;

namespace Roadsketch.Tools;

/// <summary>
/// The players' levels the README's pictures of MY LEVELS and the editor show, made with the editor's own
/// operations (ground strokes, parts placed on the ground) and written by its writer.
/// </summary>
internal static class ScreenshotLevels
{
    /// <summary>A meadow's hill and dale, a coin arc over the hill and a can in the dale: the autopilot wins it.</summary>
    public static PlayerLevel HillAndDale()
    {
        var editor = LevelEditor.New("HILL AND DALE");
        editor.DrawGround(Stroke(0f, 60f, x => x is < 8f or > 36f ? 0f : 1.5f * MathF.Sin((x - 8f) * MathF.PI / 14f)));
        editor.Place(LevelPartKind.Coin, new Vector2(15f, 10f), CoinPattern.Arc);
        editor.Place(LevelPartKind.Fuel, new Vector2(29f, 10f));
        editor.Place(LevelPartKind.Finish, new Vector2(58f, 10f));
        return editor.Level;
    }

    /// <summary>A level half made at dusk: a hill with a coin arc, a tree, bombs on the ground and hanging, a can, a
    /// checkpoint, a gap and ground beyond it with a rock.</summary>
    public static PlayerLevel HalfMade()
    {
        var editor = LevelEditor.New();
        editor.SetLook("dusk");
        editor.DrawGround(Stroke(0f, 40f, x => x is < 8f or > 32f ? 0f : 2.5f * MathF.Sin((x - 8f) * MathF.PI / 24f)));
        editor.DrawGround(Stroke(46f, 60f, x => (x - 46f) * 0.2f));
        editor.Place(LevelPartKind.Tree, new Vector2(5f, 5f));
        editor.Place(LevelPartKind.Coin, new Vector2(14f, 10f), CoinPattern.Arc);
        editor.Place(LevelPartKind.HangingBomb, new Vector2(21f, 6f));
        editor.Place(LevelPartKind.Bomb, new Vector2(25f, 10f));
        editor.Place(LevelPartKind.Fuel, new Vector2(29f, 10f));
        editor.Place(LevelPartKind.Checkpoint, new Vector2(36f, 10f));
        editor.Place(LevelPartKind.Rock, new Vector2(50f, 10f));
        return editor.Level;
    }

    /// <summary>Ground that rises too steeply right after the start pad: the proof turns the car over there.</summary>
    public static PlayerLevel TooSteep()
    {
        var editor = LevelEditor.New();
        editor.DrawGround(Stroke(2f, 40f, x => x < 4f ? 0f : (x - 4f) * 1.2f));
        return editor.Level;
    }

    /// <summary>One of the eleven levels opened as a player's level to start from, as COPY LEVEL N does.</summary>
    public static PlayerLevel CopyOf(string repository, int level, int buildIndex)
    {
        string scene = Directory.GetFiles(Path.Combine(repository, "content", "scenes"), $"{buildIndex:D2}-*.scene").Single();
        var copy = PlayerLevelReader.Read(File.ReadAllText(scene), LevelLooks.OfLevel(level));
        copy.Name = $"LEVEL {level} COPY";
        return copy;
    }

    /// <summary>A level file the game refuses: a component a player's level may not use.</summary>
    public const string Refused = PlayerLevelWriter.Signature + "\nobject x\n  Rigidbody2D\n";

    private static List<Vector2> Stroke(float from, float to, Func<float, float> height)
    {
        var points = new List<Vector2>();
        for (float x = from; x <= to + 0.001f; x += 0.5f) points.Add(new Vector2(x, height(x)));
        return points;
    }
}
