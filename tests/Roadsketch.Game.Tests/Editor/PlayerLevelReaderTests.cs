using System.Numerics;
using System.Text.RegularExpressions;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Editor;

/// <summary>
/// What the reader makes of a file: a player's level comes back part for part, in its order and with its sizes, so
/// that its proof still holds; one of the eleven levels comes back with as many pickups as its file includes.
/// </summary>
public class PlayerLevelReaderTests
{
    [Fact]
    public void A_level_with_every_kind_of_part_comes_back_part_for_part_in_its_order()
    {
        var editor = LevelEditor.New("Every Part");
        editor.DrawGround([new(70f, 2f), new(90f, 5f), new(110f, 4f)]);
        // Over the gap between the two pieces a bomb stays where it is put: a bomb, not a hanging one.
        editor.Place(LevelPartKind.Bomb, new Vector2(65f, 3f));
        foreach (var (kind, x) in new[] { (LevelPartKind.Coin, 5f), (LevelPartKind.Fuel, 8f), (LevelPartKind.Checkpoint, 30f),
                     (LevelPartKind.Checkpoint, 12f), (LevelPartKind.HangingBomb, 20f), (LevelPartKind.Spikes, 25f),
                     (LevelPartKind.Rock, 35f), (LevelPartKind.Tree, 40f), (LevelPartKind.Bomb, 45f), (LevelPartKind.Coin, 95f) })
            editor.Place(kind, new Vector2(x, 6f));
        var level = editor.Level;
        level.Author = "SOMEONE";
        level.Look = LevelLooks.All[5].Id;
        level.Proof = new LevelProof(3, 4321, level.ContentHash());

        var back = PlayerLevelReader.Read(PlayerLevelWriter.Write(level));

        Assert.Equal((level.Name, level.Author, level.Look, level.Proof), (back.Name, back.Author, back.Look, back.Proof));
        Assert.Equal(level.Ground.Count, back.Ground.Count);
        for (int i = 0; i < level.Ground.Count; i++) Assert.Equal(level.Ground[i], back.Ground[i]);
        // Checkpoints come numbered from the left, first among the pickups; every other part keeps its place.
        var expected = level.Parts.Where(p => p.Kind is LevelPartKind.Spikes or LevelPartKind.Rock or LevelPartKind.Tree)
            .Concat(level.Parts.Where(p => p.Kind == LevelPartKind.Checkpoint).OrderBy(p => p.Position.X))
            .Concat(level.Parts.Where(p => p.Kind is not (LevelPartKind.Spikes or LevelPartKind.Rock or LevelPartKind.Tree or LevelPartKind.Checkpoint)));
        Assert.Equal(expected.Select(Rounded), back.Parts.Select(Rounded));
        Assert.True(back.Proven);
    }

    private static string Rounded(LevelPart p) =>
        $"{p.Kind} {PlayerLevelWriter.Num(p.Position.X)},{PlayerLevelWriter.Num(p.Position.Y)} {PlayerLevelWriter.Num(p.Size.X)},{PlayerLevelWriter.Num(p.Size.Y)}";

    [Theory]
    [MemberData(nameof(PlayerLevelProofTests.Levels), MemberType = typeof(PlayerLevelProofTests))]
    public void A_copy_of_one_of_the_eleven_has_the_pickups_its_file_includes(int number)
    {
        string text = File.ReadAllText(Directory.GetFiles(Path.Combine(GameLevel.RealContent, "scenes"),
            $"{LevelProgress.BuildIndexOf(number):00}-*.scene")[0]);
        int Included(string prefab) => Regex.Matches(text, $"^include {Regex.Escape(prefab)} ", RegexOptions.Multiline).Count;

        var copy = PlayerLevelProofTests.CopyOf(number);
        int Count(params LevelPartKind[] kinds) => copy.Parts.Count(p => kinds.Contains(p.Kind));

        Assert.Equal(Included("coin.prefab"), Count(LevelPartKind.Coin));
        Assert.Equal(Included("fuel.prefab"), Count(LevelPartKind.Fuel));
        Assert.Equal(Included("bomb.prefab"), Count(LevelPartKind.Bomb, LevelPartKind.HangingBomb));
        Assert.Equal(Included("checkpoint.prefab"), Count(LevelPartKind.Checkpoint));
        Assert.Equal(1, Count(LevelPartKind.Start));
        Assert.Equal(Regex.Matches(text, "^object \\S+ \"ground\"", RegexOptions.Multiline).Count, copy.Ground.Count);
        Assert.All(copy.Parts, p => Assert.True(float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y)));
    }
}
