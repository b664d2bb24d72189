/*
 * Checks the text the back menu gives for a run that ended, and the signs a bomb leaves on the
 * screen. The first group plays real runs in level 1 or on a LevelRig, brings about one cause,
 * steps frames until the back menu shows and reads the reason and hint lines. Order matters there:
 * the first cause recorded is the one told, and a reload clears it. The second group calls
 * Describe and Advice directly with a cause, a hazard name and a bomb flag, covering the wording
 * without playing.
 */
using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>The back menu says why it came, and a bomb's hit shows on the lives bar and in the view.</summary>
public class FailureReasonTests
{
    private static string Reason(GameLevel game) => game.First<FailureReason>().line!.Value;
    private static string Hint(GameLevel game) => game.First<FailureReason>().hint!.Value;

    /// <summary>
    /// Returns the number of the frame, counted from 1, on which the menu was first seen. It steps
    /// before it looks, so a menu that is already up gives 1. Running past the bound throws with
    /// the car's position, which tells a stuck car from one that fell.
    /// </summary>
    private static int UntilBackMenu(GameLevel game, int bound)
    {
        for (int i = 1; i <= bound; i++)
        {
            game.Frames(1);
            if (LevelScene.BackMenuShown(game.Runtime)) return i;
        }
        throw new Xunit.Sdk.XunitException($"no back menu in {bound} frames; car at {game.First<engine>().engineposi}");
    }

    [Fact]
    public void A_crash_in_level_one_says_so()
    {
        using var game = GameLevel.Load(3);
        LevelOnePlay.AutopilotTo(game, 40f);
        LevelOnePlay.CrashInFirstPit(game);
        Assert.Equal("YOU CRASHED INTO THE FAR SIDE OF THE GAP", Reason(game));
        Assert.Equal("BRIDGE THE GAP HIGHER", Hint(game));
    }

    [Fact]
    public void The_first_cause_is_the_one_told_a_fall_off_the_world_after_a_crash_is_still_the_crash()
    {
        using var game = GameLevel.Load(3);
        LevelOnePlay.AutopilotTo(game, 40f);
        var mover = game.First<savepointHaddler>();
        mover.savepointMover(LevelOnePlay.FirstPit);
        int f = 0;
        // Stops as soon as a cause is recorded rather than when the menu shows. The test needs the
        // gap between the two, about a second after a crash, to make a second thing go wrong.
        for (; f < 600 && game.First<FailureReason>().Reason == RunEnd.None; f++) game.Frames(1);
        Assert.True(game.First<FailureReason>().Reason == RunEnd.Crashed, $"{game.First<FailureReason>().Reason} after {f} frames");
        Assert.False(LevelScene.BackMenuShown(game.Runtime));
        // Before the panel comes, the car goes on down below the world's floor.
        mover.savepointMover(new Vector2(LevelOnePlay.FirstPit.X, game.First<LevelBounds>().Bounds!.Value.Floor - 5f));
        UntilBackMenu(game, 120);
        Assert.Equal("YOU CRASHED INTO THE FAR SIDE OF THE GAP", Reason(game));
    }

    [Fact]
    public void An_empty_tank_that_stops_the_car_says_so()
    {
        using var rig = LevelRig.Create();
        // Dry from the start: the released car never moves off its pad.
        rig.Car.fuelTime = engine.TankSize;
        rig.UntilReleased();
        // 900 frames are 15 seconds at 60 a second, enough for the car to be judged stopped before
        // the bound is reached.
        UntilBackMenu(rig.Level, 900);
        Assert.Equal("YOU RAN OUT OF FUEL!", Reason(rig.Level));
        Assert.Equal("RUN THE ROAD THROUGH THE FUEL CANS", Hint(rig.Level));
    }

    [Fact]
    public void A_car_held_by_a_wall_stood_still_and_after_a_reload_the_next_stop_tells_its_own_cause()
    {
        // The car stops against the wall and stands there for 6 s.
        using var rig = LevelRig.Create(extra: """
            object wall "wall" pos=6,-28
              BoxCollider2D Size=1,4
            """);
        rig.UntilReleased();
        // The bound has to hold the drive to the wall as well as the 6 seconds, 360 frames, of
        // standing there.
        UntilBackMenu(rig.Level, 900);
        Assert.Equal("YOU STOOD STILL FOR 6 SECONDS", Reason(rig.Level));
        Assert.Equal("START THE ROAD ON THE GROUND, KEEP IT GENTLE", Hint(rig.Level));

        rig.Level.Tap("RELOAD");
        // The reload starts a new attempt in which the car is held again, so it must be released
        // before the crash can be staged.
        rig.UntilReleased();
        // Had the earlier cause survived the reload, the rule that the first cause wins would
        // still give the standing-still text below.
        rig.Enter(rig.Probe("cars"), LevelRig.CrashA);
        UntilBackMenu(rig.Level, 120);
        Assert.Equal("YOU CRASHED INTO THE SPIKES", Reason(rig.Level));
    }

    [Fact]
    public void A_bomb_empties_the_lives_bar_visibly_shakes_the_view_and_is_named_when_the_run_stops()
    {
        using var game = GameLevel.Load(3);
        LevelOnePlay.AutopilotTo(game, 84f);
        var bar = game.First<helth>().helthValue!;
        var drain = game.First<LivesDrain>();
        var camera = game.First<camaraFollow>();
        // With its three lives the bar stands at 0.999 and not at 1, hence the odd expected value.
        Assert.Equal(0.999f, bar.Value, 3);
        Assert.Equal("LIVES 3", game.First<LivesCount>().label!.Value);
        Assert.False(game.First<LivesCount>().warning!.ActiveSelf);

        // The car's body put into the first bomb.
        var bomb = game.Runtime.FindAll<BOMB>().OrderBy(b => b.Transform.Position.X).First().Transform.Position;
        game.First<savepointHaddler>().savepointMover(new Vector2(bomb.X, bomb.Y));
        game.Frames(2);
        Assert.Equal(0f, game.First<relodActive>().helth);
        Assert.True(camera.Shaking);
        // The lives bar's count says so, and the line under it warns at once.
        var count = game.First<LivesCount>();
        Assert.Equal("LIVES 0", count.label!.Value);
        Assert.True(count.warning!.ActiveSelf);
        // The bomb that went off stays where it was.
        Assert.Contains(game.Runtime.FindAll<BOMB>(), b => b.Transform.Position == bomb);

        // The bar shows no lives at once; the trail behind it holds, then runs down to it within a second and a half.
        Assert.Equal(0f, bar.Value);
        // The trail is separate from the bar's value, which is already 0 here. It must still be
        // above 0.9 after 12 more frames and reach exactly 0 within the next 80.
        Assert.True(drain.Trail > 0.9f, $"trail {drain.Trail}");
        game.Frames(12);
        Assert.True(drain.Trail > 0.9f, $"trail {drain.Trail} after 12 frames");
        game.Frames(80);
        Assert.Equal(0f, drain.Trail);
        Assert.False(camera.Shaking);

        LevelOnePlay.CrashInFirstPit(game);
        // A bomb does not take the place of the crash that ends the run: its line comes first and
        // the crash follows on a second line.
        Assert.Equal("A BOMB TOOK ALL YOUR LIVES\nYOU CRASHED INTO THE FAR SIDE OF THE GAP", Reason(game));
        // Driving to 84 passed the checkpoint at 80, so with no lives left the button offers the
        // video instead of a reload.
        Assert.Equal("TRY MORE..", game.First<gameOverBackPanel>().buttonText!.Value);
    }
}

/// <summary>
/// Covers the wording as plain function calls. A hazard without wording of its own, such as "wall",
/// falls back to the general crash text and advice.
/// </summary>
public class FailureLineTests
{
    // cause, hazard, bomb -> what happened / what to try, as the back menu says them
    [Theory]
    [InlineData(RunEnd.Crashed, "spikes", false, "YOU CRASHED INTO THE SPIKES", "BRIDGE THE GAP HIGHER")]
    [InlineData(RunEnd.Crashed, "lava", false, "YOU FELL INTO THE LAVA", "BRIDGE THE GAP HIGHER")]
    [InlineData(RunEnd.Crashed, "gap", false, "YOU CRASHED INTO THE FAR SIDE OF THE GAP", "BRIDGE THE GAP HIGHER")]
    [InlineData(RunEnd.Crashed, "rock face", false, "YOU CRASHED INTO THE ROCK FACE", "DRAW THE ROAD HIGHER, OVER ITS TOP")]
    [InlineData(RunEnd.Crashed, "rock", false, "YOU CRASHED INTO A ROCK", "DRAW A RAMP UP AND OVER THE ROCK")]
    [InlineData(RunEnd.Crashed, "tree", false, "YOU CRASHED INTO A TREE", "TAKE THE ROAD HIGH OVER THE TREE")]
    [InlineData(RunEnd.Crashed, "wall", false, "YOU CRASHED!", "KEEP THE ROAD CLEAR OF IT")]
    [InlineData(RunEnd.FellOut, "", false, "YOU FELL OFF THE WORLD!", "DRAW THE ROAD ALL THE WAY ACROSS")]
    [InlineData(RunEnd.OutOfFuel, "", false, "YOU RAN OUT OF FUEL!", "RUN THE ROAD THROUGH THE FUEL CANS")]
    [InlineData(RunEnd.StoodStill, "", false, "YOU STOOD STILL FOR 6 SECONDS", "START THE ROAD ON THE GROUND, KEEP IT GENTLE")]
    [InlineData(RunEnd.None, "", true, "A BOMB TOOK ALL YOUR LIVES", "")]
    [InlineData(RunEnd.Crashed, "spikes", true, "A BOMB TOOK ALL YOUR LIVES\nYOU CRASHED INTO THE SPIKES", "BRIDGE THE GAP HIGHER")]
    public void Each_cause_says_what_happened_and_what_to_try(RunEnd reason, string hazard, bool bomb, string line, string hint)
    {
        // The bomb flag goes only to Describe. Advice depends on the cause and hazard alone, so a
        // bomb with no cause gives an empty hint, and a bomb before a crash on spikes leaves the
        // spikes' hint as it is.
        Assert.Equal(line, FailureReason.Describe(reason, bomb, hazard));
        Assert.Equal(hint, FailureReason.Advice(reason, hazard));
    }
}
