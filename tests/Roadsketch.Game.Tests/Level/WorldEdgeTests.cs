using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>The car leaving a level's world (below it, past either end) crashes there, in every level.</summary>
public class WorldEdgeTests
{
    public static TheoryData<int, string> Exits()
    {
        var data = new TheoryData<int, string>();
        for (int level = 1; level <= LevelProgress.Levels; level++)
            data.Add(level, level % 3 == 0 ? "right" : level % 3 == 1 ? "left" : "below");
        return data;
    }

    /// <summary>A level from the saves of a player who reached it, played by the autopilot until the countdown has
    /// let the car go; then the test's pointer, lifted, takes over.</summary>
    internal static GameLevel Released(int level)
    {
        var game = GameLevel.Load(LevelProgress.BuildIndexOf(level), dir =>
        {
            Directory.CreateDirectory(dir);
            using (DataDirectory.BeginScope(dir)) LevelProgress.WriteSaves(level);
        });
        game.Runtime.InputSource = GameBoot.CreateAutopilot(game.Runtime, null);
        for (int i = 0; i < 400 && game.First<startenable>() is not { Started: true, Count: 0 }; i++) game.Frames(1);
        game.Runtime.InputSource = game.Pointer;
        game.Frames(5);
        return game;
    }

    private static int FramesToPanel(GameLevel game, int bound = 400)
    {
        for (int i = 1; i <= bound; i++)
        {
            game.Frames(1);
            if (LevelScene.BackMenuShown(game.Runtime)) return i;
        }
        throw new Xunit.Sdk.XunitException($"no back menu {bound} frames after the car left the world: {game.First<engine>().engineposi}");
    }

    [Theory]
    [MemberData(nameof(Exits))]
    public void Leaving_the_world_is_a_crash_with_its_reason_on_the_panel(int level, string exit)
    {
        using var game = Released(level);
        var bounds = game.First<LevelBounds>().Bounds ?? throw new Xunit.Sdk.XunitException("no bounds");
        var car = game.First<engine>();
        var at = exit switch
        {
            "left" => new Vector2(bounds.Left - 1f, car.engineposi.Y + 2f),
            "right" => new Vector2(bounds.Right + 1f, car.engineposi.Y + 2f),
            _ => new Vector2(car.engineposi.X, bounds.Floor - 1f),
        };
        game.First<savepointHaddler>().savepointMover(at);

        // A crash like any other: the car over at once (the frame after the car's own frame saw it out), the panel a
        // second (60 frames) later, no life spent yet.
        game.Frames(2);
        Assert.True(car.isGameover);
        Assert.InRange(FramesToPanel(game), 55, 65);
        Assert.Equal(3f, game.First<relodActive>().helth);
        Assert.Equal("YOU FELL OFF THE WORLD!", game.First<FailureReason>().line!.Value);
        Assert.Equal("RELOAD", game.First<gameOverBackPanel>().buttonText!.Value);
    }

    [Fact]
    public void The_edge_is_armed_again_after_a_continue_and_a_fall_with_no_lives_still_opens_the_panel()
    {
        using var game = Released(1);
        var bounds = game.First<LevelBounds>().Bounds!.Value;
        var mover = game.First<savepointHaddler>();
        mover.savepointMover(new Vector2(bounds.Left - 1f, 3f));
        FramesToPanel(game);
        game.Tap("RELOAD");
        game.Frames(30);
        Assert.False(game.First<engine>().isGameover);
        Assert.False(LevelScene.BackMenuShown(game.Runtime));

        // The same edge again, now with no lives left (a bomb took them): the destruction, and the panel again.
        game.First<relodActive>().helth = 0f;
        game.First<savepointHaddler>().savepointMover(new Vector2(20f, bounds.Floor - 5f));
        FramesToPanel(game);
        Assert.Equal("YOU FELL OFF THE WORLD!", game.First<FailureReason>().line!.Value);
    }

    [Fact]
    public void A_fall_with_no_lives_then_the_clip_a_continue_and_a_second_fall_opens_the_panel_again()
    {
        // Past the first checkpoint (x 80), so that the panel offers a continue.
        using var game = GameLevel.Load(3);
        LevelOnePlay.AutopilotTo(game, 84f);
        var bounds = game.First<LevelBounds>().Bounds!.Value;
        game.First<relodActive>().helth = 0f;
        game.First<savepointHaddler>().savepointMover(new Vector2(90f, bounds.Floor - 5f));
        FramesToPanel(game);
        var panel = game.First<gameOverBackPanel>();
        Assert.Equal("TRY MORE..", panel.buttonText!.Value);

        // The clip watched to the end gives the lives back; the continue puts the car back inside.
        game.Frames(200);
        game.Tap("TRY MORE..");
        game.Frames(320);
        Assert.True(game.Runtime.Ads.WaitForEvents(TimeSpan.FromSeconds(5)));
        game.Frames(2);
        game.Tap("CLOSE");
        game.Tap("CONTINUE");
        game.Frames(30);
        Assert.False(LevelScene.BackMenuShown(game.Runtime));
        Assert.False(game.First<engine>().isGameover);

        game.First<savepointHaddler>().savepointMover(new Vector2(90f, bounds.Floor - 5f));
        game.Frames(2);
        Assert.True(game.First<engine>().isGameover, "the second fall was not a crash");
        Assert.InRange(FramesToPanel(game), 55, 65);
        Assert.Equal("YOU FELL OFF THE WORLD!", game.First<FailureReason>().line!.Value);
    }

    [Fact]
    public void A_gap_in_a_level_made_from_scratch_in_the_editor_ends_the_run_at_the_floor_below_its_ground()
    {
        // A new level's flat ground with a stretch rubbed out: no crash collider anywhere, nothing below the gap.
        var editor = LevelEditor.New();
        Assert.True(editor.Erase(new[] { new Vector2(10f, 0f), new Vector2(16f, 0f) }));
        using var game = GameLevel.Load(1);
        PlayerLevelPlay.Load(game.Runtime, "gap", PlayerLevelWriter.Write(editor.Level), _ => { });
        game.Frames(2);
        var bounds = game.First<LevelBounds>().Bounds!.Value;
        Assert.Equal(-8f, bounds.Floor);
        Assert.Empty(game.Runtime.FindAll<gameOverScript>());
        int frames = FramesToPanel(game);
        Assert.InRange(game.First<engine>().engineposi.Y, -40f, -8f);
        Assert.InRange(frames, 100, 600);
        Assert.Equal("YOU FELL OFF THE WORLD!", game.First<FailureReason>().line!.Value);
    }
}
