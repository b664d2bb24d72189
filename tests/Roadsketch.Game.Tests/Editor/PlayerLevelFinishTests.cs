/*
 * Checks that a level's Finish part and the end marker in its scene text agree when a level is
 * read, written or edited. Marker parses the marker's position from the text, so the tests compare
 * PlayerLevelWriter's output with the part held in memory. The later tests move a new level's
 * finish close to the start and expect the same refusal from Unplayable in the editor and from
 * LevelVerifier when it runs the written scene.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Editor;

/// <summary>
/// The editor's finish is where the car wins, under the arch; the scene's end marker stands 17.1 units further on,
/// as in the game's own levels. A copy of a level keeps its marker where it was.
/// </summary>
public class PlayerLevelFinishTests
{
    private static Vector2 Marker(string scene)
    {
        var m = Regex.Match(scene, @"include end-marker\.prefab as \S+ pos=(-?[0-9.]+),(-?[0-9.]+)");
        Assert.True(m.Success, "the scene has an end marker");
        // The scene text uses a dot as decimal point, so parsing with a comma culture would
        // misread the numbers.
        return new Vector2(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    public void A_copy_of_a_level_keeps_its_end_marker_where_the_level_has_it(int number)
    {
        string path = Directory.GetFiles(Path.Combine(GameLevel.RealContent, "scenes"),
            $"{LevelProgress.BuildIndexOf(number):00}-*.scene")[0];
        var original = Marker(File.ReadAllText(path));

        var copy = PlayerLevelProofTests.CopyOf(number);
        var finish = copy.Parts.Single(p => p.Kind == LevelPartKind.Finish).Position;

        Assert.Equal(original.X - 17.1f, finish.X, 2);
        // Reading takes 17.1 off and writing adds it back: a marker at 300 gives a finish at 282.9
        // and a marker at 300 again. Two decimals absorb the float rounding.
        var written = Marker(PlayerLevelWriter.Write(copy));
        Assert.Equal(original.X, written.X, 2);
        Assert.Equal(original.Y, written.Y, 2);
    }

    [Fact]
    public void A_new_levels_finish_is_where_the_car_wins_and_one_too_near_the_start_is_not_playable()
    {
        var level = LevelEditor.New().Level;
        var finish = level.Parts.Single(p => p.Kind == LevelPartKind.Finish).Position;
        Assert.Equal(finish.X + 17.1f, Marker(PlayerLevelWriter.Write(level)).X, 2);
        Assert.Null(level.Unplayable());

        int i = level.Parts.FindIndex(p => p.Kind == LevelPartKind.Finish);
        // Replacing the part at its own index keeps the order of the parts, and x = 6 shows that
        // being right of the start is not enough.
        level.Parts[i] = level.Parts[i] with { Position = new Vector2(6f, 1f) };
        Assert.Equal("PUT THE FINISH FURTHER RIGHT OF THE START", level.Unplayable());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]
    [InlineData(-30f)]
    public void A_proof_refuses_what_the_editor_refuses_a_finish_at_or_near_the_start(float finishX)
    {
        var level = LevelEditor.New().Level;
        int i = level.Parts.FindIndex(p => p.Kind == LevelPartKind.Finish);
        level.Parts[i] = level.Parts[i] with { Position = new Vector2(finishX, 1f) };

        // The writer does not refuse an unplayable level, so the verifier has to find the fault
        // from the scene text alone.
        var outcome = LevelVerifier.Run(GameLevel.RealContent, "levels/near.scene", PlayerLevelWriter.Write(level), 2);

        Assert.False(outcome.Won);
        Assert.Equal("verified: not won: put the finish further right of the start at x=0.0", outcome.Line);
        Assert.Equal("PUT THE FINISH FURTHER RIGHT OF THE START", level.Unplayable());
    }
}
