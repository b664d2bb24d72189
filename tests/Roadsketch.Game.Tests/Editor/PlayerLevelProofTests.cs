using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Editor;

/// <summary>
/// Proofs of players' levels: each of the eleven levels, opened as a copy and written as a player's level, is won by
/// the autopilot in its own runtime; the same level without its fuel cans, or with a gap widened past any car's
/// reach, is not, and the proof says why and where.
/// </summary>
public class PlayerLevelProofTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };

    internal static PlayerLevel CopyOf(int number) => PlayerLevelReader.Read(
        File.ReadAllText(Directory.GetFiles(Path.Combine(GameLevel.RealContent, "scenes"),
            $"{LevelProgress.BuildIndexOf(number):00}-*.scene")[0]), LevelLooks.OfLevel(number));

    private static VerifyOutcome Prove(int number, PlayerLevel level)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"roadsketch-proof-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            using var scope = DataDirectory.BeginScope(dir);
            LevelProgress.WriteSaves(number);
            return LevelVerifier.Run(GameLevel.RealContent, "levels/copy.scene", PlayerLevelWriter.Write(level), 2);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_saved_as_a_players_level_is_proven_winnable(int number)
    {
        var level = CopyOf(number);
        Assert.NotEmpty(level.Ground);
        Assert.Single(level.Parts, p => p.Kind == LevelPartKind.Start);
        Assert.Single(level.Parts, p => p.Kind == LevelPartKind.Finish);

        var outcome = Prove(number, level);

        Assert.True(outcome.Won, $"level {number}: {outcome.Line}");
        Assert.Equal($"verified: won in {outcome.Frames} frames with car 2", outcome.Line);
    }

    [Fact]
    public void Without_its_fuel_cans_a_level_is_not_won_and_the_tank_is_named()
    {
        var level = CopyOf(3);
        level.Parts.RemoveAll(p => p.Kind == LevelPartKind.Fuel);

        var outcome = Prove(3, level);

        Assert.False(outcome.Won);
        Assert.StartsWith("verified: not won: the tank ran dry at x=", outcome.Line);
        Assert.InRange(outcome.X, 50f, 400f);
    }

    [Fact]
    public void A_gap_widened_past_any_cars_reach_is_not_won_and_the_gap_is_named()
    {
        var level = CopyOf(2);
        // The second ground piece moves 60 units on, and everything after it with it: a gap no road can bridge.
        var second = level.Ground[1][0].X;
        for (int i = 1; i < level.Ground.Count; i++)
            level.Ground[i] = level.Ground[i].Select(p => p + new Vector2(60f, -20f)).ToArray();
        for (int i = 0; i < level.Parts.Count; i++)
            if (level.Parts[i].Position.X >= second - 12f)
                level.Parts[i] = level.Parts[i] with { Position = level.Parts[i].Position + new Vector2(60f, -20f) };

        var outcome = Prove(2, level);

        Assert.False(outcome.Won);
        Assert.True(outcome.Line.StartsWith("verified: not won: a gap too wide at x="), outcome.Line + " frames " + outcome.Frames);
    }

    public static TheoryData<float[], string> Stuck => new()
    {
        // A ramp straight off the start pad, steep enough to tip the car onto its roof.
        { [0f, 0f, 2f, 1.25f, 6f, 3.25f, 7f, 3.4f, 16f, 4.5f], "the car turned over" },
        // A wall the height of a house a few car lengths on.
        { [0f, 0f, 8f, 0f, 8.5f, 12f, 30f, 12f], "a climb too steep" },
    };

    [Theory]
    [MemberData(nameof(Stuck))]
    public void A_car_that_gets_no_further_is_not_won_and_the_proof_ends_saying_why(float[] ground, string why)
    {
        var level = LevelEditor.New().Level;
        var points = new List<Vector2>();
        for (int i = 0; i < ground.Length; i += 2) points.Add(new Vector2(ground[i], ground[i + 1]));
        level.Ground.Clear();
        level.Ground.Add([new Vector2(-20f, 0f), .. points, points[^1] + new Vector2(40f, 0f)]);

        var outcome = Prove(1, level);

        Assert.Equal($"verified: not won: {why} at x=", outcome.Line[..outcome.Line.IndexOf("x=", StringComparison.Ordinal)] + "x=");
        // The game's own 6 s of standing still (a car rocking in place stands still too) ends it, or the proof's
        // longer wait for a car that gets no further.
        Assert.InRange(outcome.Frames, 360, LevelVerifier.StuckFrames * 3);
    }

    [Fact]
    public void A_gap_far_along_a_long_level_is_bridged_as_one_near_the_start_is()
    {
        // Flat ground to x = 2100, a gap of 4 units, and on to 2200; fuel every 50 units.
        var level = LevelEditor.New().Level;
        level.Ground.Clear();
        level.Ground.Add(Enumerable.Range(-10, 1061).Select(i => new Vector2(i * 2f, 0f)).ToArray());
        level.Ground.Add(Enumerable.Range(1052, 50).Select(i => new Vector2(i * 2f, 0f)).ToArray());
        level.Parts.RemoveAll(p => p.Kind == LevelPartKind.Finish);
        level.Parts.Add(new LevelPart(LevelPartKind.Finish, new Vector2(2180f, 1f)));
        for (float x = 40f; x < 2180f; x += 50f) level.Parts.Add(new LevelPart(LevelPartKind.Fuel, new Vector2(x, 0.8f)));

        var outcome = Prove(1, level);

        Assert.True(outcome.Won, outcome.Line);
    }
}
