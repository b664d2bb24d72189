/*
 * Plays the real level one, scene 3, to check what starts over and what is kept when an attempt
 * ends. Each test loads the level, runs a frame and taps GO!, then drives by autopilot, by pointer
 * or by moving the car directly. RETRY reloads the scene with full lives, RELOAD without a
 * checkpoint reloads it but keeps the lives, and CONTINUE goes on from the last checkpoint. The
 * later classes check that the clock, ghost, road and failure text belong to the right attempt. A
 * retry is only asked for at first and takes effect in later frames, so the tests run frames
 * before they look.
 */
using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>RETRY and the R key through the real frame loop: the level starts again exactly as a fresh start of it.</summary>
public class RetryTests
{
    /// <summary>What a level holds at its start and a run changes.</summary>
    private sealed record Start(int Coins, int CoinCount, int FuelCans, int Bombs, float Lives, float Fuel, int Road,
        int Steps, int Checkpoints, int Ghosts, bool Instructions, bool Countdown);

    /// <summary>
    /// Reads the level as it is at this moment into a record, whose value equality lets one assert
    /// compare two starts. Coins counts the coins in the scene, while CoinCount is the number
    /// collected. A ghost counts as 0 or 1.
    /// </summary>
    private static Start Now(GameLevel game) => new(
        game.Runtime.FindAll<coinPicker>().Count,
        game.First<coinPicker>().money,
        game.Runtime.FindAll<refuel>().Count,
        game.Runtime.FindAll<BOMB>().Count,
        game.First<relodActive>().helth,
        game.First<engine>().fuelTime,
        game.First<contoller>().Laid.Count(),
        game.First<RunRecorder>().Steps,
        gameSaverforcontinue.PassedIn(game.Runtime),
        game.First<RunRecorder>().Ghost is null ? 0 : 1,
        LevelScene.InstructionShown(game.Runtime),
        game.First<startenable>().Started);

    /// <summary>
    /// The three routes a player has to a retry: the R key during play, the button after a crash,
    /// and the button in the pause menu.
    /// </summary>
    public enum Way { Key, BackMenu, PauseMenu }

    /// <summary>
    /// Takes one snapshot at the start, one after a run and one after the retry, by each route. The
    /// retried level must match the first start except for the instructions, which are not shown
    /// again, so that the countdown runs at once.
    /// </summary>
    [Theory]
    [InlineData(Way.Key)]
    [InlineData(Way.BackMenu)]
    [InlineData(Way.PauseMenu)]
    public void A_retry_starts_level_one_again_as_it_started_with_the_same_car_at_once(Way way)
    {
        using var game = GameLevel.Load(3);
        game.Frames(1);
        game.Tap("GO!");
        var fresh = Now(game);
        var pad = game.First<CarStart>().Transform.Position;

        // A run that changed everything: coins, a fuel can, road, a checkpoint, a bomb's hit, the clock.
        LevelOnePlay.AutopilotTo(game, 100f);
        // Lives are set to 0 by hand, so the comparison at the end proves that a retry gives them
        // back.
        game.First<relodActive>().helth = 0f;
        var played = Now(game);
        // Guards the test itself: if the run had changed nothing, a retry that reset nothing would
        // pass too.
        Assert.True(played.CoinCount > 0 && played.Road > 0 && played.Checkpoints > 0 && played.Steps > 0 && played.Fuel > 0,
            $"the run changed too little: {played}");
        var car = game.First<engine>();

        switch (way)
        {
            case Way.Key:
                game.Pointer.KeysNextFrame.Add(KeyCode.R);
                game.Frames(1);
                break;
            case Way.BackMenu:
                LevelOnePlay.CrashInFirstPit(game);
                game.Tap("RETRY  (R)");
                break;
            case Way.PauseMenu:
                game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
                game.Frames(1);
                game.Tap("RETRY  (R)");
                break;
        }
        // Loaded at the end of the frame of the press, the car on its pad on the next: no garage, no card, no advert.
        game.Frames(1);
        Assert.Equal(3, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Null(game.Runtime.Ads.Cover);
        var again = game.First<engine>();
        // A new car object of the same type shows that the scene was really loaded again and the
        // old car not just moved back.
        Assert.NotSame(car, again);
        Assert.Equal(car.Iam, again.Iam);
        Assert.Equal(pad.X, again.engineposi.X, 1);
        // The instructions were read: the countdown is under way at once.
        Assert.Equal(fresh with { Instructions = false, Countdown = true }, Now(game) with { Fuel = fresh.Fuel });
        // Fuel is left out of the snapshot comparison because the new car has already run for a
        // moment; it only has to be close to zero.
        Assert.True(again.fuelTime < 1f, $"fuel used {again.fuelTime}");
        Assert.False(LevelScene.BackMenuShown(game.Runtime));
        Assert.False(game.First<PUSETHEGAME>().MenuShown);
    }

    /// <summary>
    /// A win is made by moving the car onto the end marker, a loss by the crash panel's main-menu
    /// button. R on the results must then lead back to scene 3 both times, though a win also has a
    /// next level to offer.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_results_retry_the_level_just_played_lost_or_won(bool won)
    {
        using var game = GameLevel.Load(3);
        game.Frames(1);
        game.Tap("GO!");
        game.Frames(40);
        if (won)
        {
            var end = game.First<levelEnd>().Transform.Position;
            game.First<savepointHaddler>().savepointMover(new Vector2(end.X, end.Y));
        }
        else
        {
            game.First<gameOverBackPanel>().mainMenubutton();
        }
        // The results come up some frames after the run ends, so this waits for them, up to 400
        // frames, and the next assert reports it if they never came.
        for (int i = 0; i < 400 && game.Runtime.Scenes.ActiveBuildIndex != NEXTlEVALSCRIPT.ResultsScene; i++) game.Frames(1);
        Assert.Equal(NEXTlEVALSCRIPT.ResultsScene, game.Runtime.Scenes.ActiveBuildIndex);
        game.Frames(1);
        Assert.NotNull(UiControls.Find(game.Runtime, "RETRY  (R)"));

        game.Pointer.KeysNextFrame.Add(KeyCode.R);
        game.Frames(2);
        Assert.Equal(3, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Single(game.Runtime.FindAll<engine>());
        Assert.Equal(3f, game.First<relodActive>().helth);
        Assert.True(game.First<startenable>().Started);
    }

    /// <summary>
    /// Retry returns true when it takes the request and false while one is still pending, so two
    /// asks in a frame give one reload. Pending clears once the new scene is in, and IsRetry then
    /// tells that scene from a first start.
    /// </summary>
    [Fact]
    public void Every_retry_of_a_session_starts_the_level_afresh_and_a_second_ask_before_the_first_lands_is_the_same_retry()
    {
        using var game = GameLevel.Load(3);
        game.Frames(1);
        game.Tap("GO!");
        var cars = new List<engine>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            game.Frames(60);
            var car = game.First<engine>();
            cars.Add(car);
            // RETRY clicked and R pressed in one frame: one retry.
            Assert.True(LevelRetry.Retry(game.Runtime));
            Assert.False(LevelRetry.Retry(game.Runtime));
            Assert.True(LevelRetry.Pending(game.Runtime));
            game.Frames(2);
            Assert.False(LevelRetry.Pending(game.Runtime));
            Assert.True(LevelRetry.IsRetry(game.Runtime, game.Runtime.Scenes.ActiveScene));
            var again = Assert.Single(game.Runtime.FindAll<engine>());
            // Compared with the cars of all attempts so far, so a car left over from any earlier
            // one would be noticed.
            Assert.DoesNotContain(again, cars);
            Assert.Equal(0, game.First<RunRecorder>().Steps);
        }
        // Three attempts with two asks each must log three restarts, not six.
        Assert.Equal(3, game.Runtime.Log.Recent.Count(l => l.Contains("retry: scene 3 starts again with car type 2")));
    }

    /// <summary>
    /// The request is taken at once, but the load happens in a later frame, and that is where it
    /// fails. The old scene and car must still be there afterwards and the request must be dropped,
    /// or it would be tried again on the frames that follow.
    /// </summary>
    [Fact]
    public void A_retry_whose_level_no_longer_loads_leaves_the_level_as_it_was_with_its_one_car()
    {
        // The level's file broken on disk during play (a player's level edited meanwhile, say).
        string level = File.ReadAllText(Path.Combine(GameLevel.RealContent, "scenes", "03-level1.scene"));
        // The level runs from a copy in the game's own content folder, so that its file can be
        // broken without touching the real content.
        using var game = GameLevel.WithScenes(3, (3, level));
        game.Frames(1);
        game.Tap("GO!");
        game.Frames(30);
        var car = game.First<engine>();
        var scene = game.Runtime.Scenes.ActiveScene;
        File.WriteAllText(Directory.GetFiles(Path.Combine(game.DataDir, "..", "content", "scenes"), "03-*.scene").Single(),
            "object broken\n  NoSuchComponent\n");

        Assert.True(LevelRetry.Retry(game.Runtime));
        Assert.ThrowsAny<Exception>(() => game.Runtime.Frame());
        game.Frames(5);
        Assert.Same(scene, game.Runtime.Scenes.ActiveScene);
        Assert.Same(car, Assert.Single(game.Runtime.FindAll<engine>()));
        Assert.False(LevelRetry.Pending(game.Runtime));
        Assert.False(LevelRetry.IsRetry(game.Runtime, scene));
    }

    /// <summary>
    /// With no checkpoint passed, RELOAD starts the scene again from the pad. Coins, road and steps
    /// go back to nothing, but the lives stay at the 0 set here, where a RETRY would bring back 3.
    /// </summary>
    [Fact]
    public void A_reload_to_the_start_pad_is_a_new_attempt_that_keeps_the_lives()
    {
        using var game = GameLevel.Load(3);
        game.Frames(1);
        game.Tap("GO!");
        LevelOnePlay.AutopilotTo(game, 40f);
        game.First<relodActive>().helth = 0f;
        LevelOnePlay.CrashInFirstPit(game);
        // Makes sure of the precondition: a checkpoint passed on the way would give the reload
        // another place to start from.
        Assert.Equal(0, gameSaverforcontinue.PassedIn(game.Runtime));
        game.Tap("RELOAD");
        game.Frames(1);
        Assert.Contains(game.Runtime.Log.Recent, l => l.Contains("reload: scene 3 starts again with car type 2"));
        Assert.Single(game.Runtime.FindAll<engine>());
        Assert.Equal(0f, game.First<relodActive>().helth);
        Assert.Equal(0, game.First<RunRecorder>().Steps);
        Assert.Equal(0, game.First<coinPicker>().money);
        Assert.Empty(game.First<contoller>().Laid);
    }
}

/// <summary>The clock and the ghost belong to the attempt that won.</summary>
public class HonestClockTests
{
    /// <summary>
    /// The recorder counts one step a frame, so 120 frames behind the panel must add nothing and
    /// the 10 after it closes exactly 10.
    /// </summary>
    [Fact]
    public void Time_behind_the_back_menu_is_not_counted()
    {
        using var game = GameLevel.Load(3);
        game.Frames(1);
        game.Tap("GO!");
        LevelOnePlay.AutopilotTo(game, 20f);
        var recorder = game.First<RunRecorder>();
        var back = game.First<gameOverScript>().backMenupanel!;
        // The stand-still timer opens the panel without stopping time: the physics go on, the clock does not.
        int before = recorder.Steps;
        back.Enabled = true;
        game.Frames(120);
        Assert.Equal(before, recorder.Steps);
        back.Enabled = false;
        game.Frames(10);
        Assert.Equal(before + 10, recorder.Steps);
    }

    /// <summary>
    /// The first attempt crashes and then sits behind the panel for 300 frames, which would
    /// lengthen the time and the ghost if anything carried over. The second is driven from the pad
    /// to the end by the autopilot, and the saved best, the last run and the ghost must all be that
    /// attempt.
    /// </summary>
    [Fact]
    public void A_win_after_a_failed_attempt_keeps_the_winning_attempts_time_stars_and_ghost()
    {
        using var game = GameLevel.Load(3);
        game.Frames(1);
        game.Tap("GO!");
        LevelOnePlay.AutopilotTo(game, 40f);
        LevelOnePlay.CrashInFirstPit(game);
        game.Frames(300);
        game.Tap("RETRY  (R)");
        game.Frames(1);
        var pad = game.First<CarStart>().Transform.Position;

        game.Runtime.InputSource = GameBoot.CreateAutopilot(game.Runtime, null);
        // The bound of 8000 frames is well above the 5000 or so steps of a clean run, and only
        // keeps a stuck car from looping forever.
        for (int i = 0; i < 8000 && game.Runtime.Scenes.ActiveBuildIndex == 3; i++) game.Frames(1);
        Assert.Equal(NEXTlEVALSCRIPT.ResultsScene, game.Runtime.Scenes.ActiveBuildIndex);

        // The autopilot's clean run takes about 4992 steps: three stars, not the failed attempt's time on top.
        var best = BestRuns.Of("level1")!.Value;
        Assert.InRange(best.Steps, 4800, 5520);
        Assert.Equal(3, best.Stars);
        var last = BestRuns.LastOf(game.Runtime)!;
        Assert.Equal(best, last.Run);
        // The ghost is that attempt's only: as long as it, from the start pad on, never jumping back.
        var ghost = BestRuns.GhostOf("level1")!;
        Assert.Equal(best.Steps, ghost.Steps);
        // The first pose must lie within a unit of the start pad, so the ghost cannot begin where
        // the failed attempt ended. The loop below allows a unit of rolling back between poses,
        // but no jump.
        Assert.InRange(ghost.Poses[0].Body.X, pad.X - 1f, pad.X + 1f);
        for (int k = 1; k < ghost.Poses.Count; k++)
            Assert.True(ghost.Poses[k].Body.X > ghost.Poses[k - 1].Body.X - 1f, $"the ghost jumps back at pose {k}");
    }
}

/// <summary>
/// Checks that opening the back menu stops a stroke that is already being drawn, and not only the
/// start of a new one.
/// </summary>
public class BackMenuStrokeTests
{
    [Fact]
    public void A_stroke_under_way_when_the_back_menu_opens_lays_no_more_road()
    {
        using var game = GameLevel.Load(3);
        game.Frames(1);
        game.Tap("GO!");
        game.Frames(40);
        var road = game.First<contoller>();
        var car = game.First<engine>().engineposi;
        // The pointer moves half a unit a frame, from 2 to 11.5 units ahead of the car and one
        // unit below it, to get a stroke going.
        for (int i = 0; i < 20; i++)
        {
            game.PointAt(new Vector2(car.X + 2f + i * 0.5f, car.Y - 1f));
            game.Frames(1);
        }
        int laid = road.Laid.Count();
        // Without road laid by the first half, an unchanged count at the end would prove nothing.
        Assert.True(laid > 2, $"{laid} segments laid");
        game.First<gameOverScript>().backMenupanel!.Enabled = true;
        // Goes on at i = 20 where the first loop stopped, so the pointer carries on along the same
        // line, now behind the panel.
        for (int i = 20; i < 60; i++)
        {
            game.PointAt(new Vector2(car.X + 2f + i * 0.5f, car.Y - 1f));
            game.Frames(1);
        }
        Assert.Equal(laid, road.Laid.Count());
    }
}

/// <summary>
/// Checks what CONTINUE restores ahead of the checkpoint and what it clears, and that the next
/// failure gives its own reason.
/// </summary>
public class ContinueAheadTests
{
    [Fact]
    public void A_continue_from_a_checkpoint_brings_back_the_fuel_cans_and_keeps_the_bombs_ahead()
    {
        using var game = GameLevel.Load(3);
        game.Frames(1);
        game.Tap("GO!");
        // The cans are listed before the run because collecting one only switches it off; the kept
        // references still reach it. For the bombs the positions are enough.
        var cans = game.Runtime.FindAll<refuel>().Select(c => c.GameObject).ToList();
        var bombs = game.Runtime.FindAll<BOMB>().Select(b => b.Transform.Position.X).ToList();
        LevelOnePlay.AutopilotTo(game, 150f, frameBound: 5000);
        int passed = gameSaverforcontinue.PassedIn(game.Runtime);
        var checkpoint = game.Runtime.FindAll<gameSaverforcontinue>().Single(c => c.myname == passed).myposition;
        // At least one can beyond the checkpoint must have been taken, or the check that the cans
        // come back would pass without testing anything.
        Assert.Contains(cans, c => !c.ActiveSelf && c.Transform.Position.X > checkpoint.X);

        LevelOnePlay.CrashInFirstPit(game);
        game.Tap("CONTINUE");
        game.Frames(2);
        // The level starts with 3 lives and the continue costs one.
        Assert.Equal(2f, game.First<relodActive>().helth);
        Assert.All(cans.Where(c => c.Transform.Position.X > checkpoint.X), c => Assert.True(c.ActiveSelf, $"the can at {c.Transform.Position} is not back"));
        // The lists must match in full, so bombs from ClearReach beyond the checkpoint onwards are
        // all there and none nearer or behind is left. Both are sorted, as the order in which they
        // are found does not matter.
        Assert.Equal(bombs.Where(x => x >= checkpoint.X + ContinueAhead.ClearReach).OrderBy(x => x),
            game.Runtime.FindAll<BOMB>().Select(b => b.Transform.Position.X).OrderBy(x => x));

        // The next stop tells its own cause: the car put into the world's floor fell, it did not hit the gap.
        var floor = game.First<LevelBounds>().Bounds!.Value.Floor;
        // Puts the car 20 units on and 5 below the world's floor, so that falling out is the only
        // cause the panel can name.
        game.First<savepointHaddler>().savepointMover(new Vector2(checkpoint.X + 20f, floor - 5f));
        for (int i = 0; i < 200 && !LevelScene.BackMenuShown(game.Runtime); i++) game.Frames(1);
        Assert.Equal("YOU FELL OFF THE WORLD!", game.First<FailureReason>().line!.Value);
    }
}

/// <summary>
/// A lost run sets no time of its own, so the star times have to be shown without one, and the line
/// under the sums has to point to the retry.
/// </summary>
public class ResultsStarTimesTests
{
    [Fact]
    public void The_results_of_a_lost_level_one_show_its_star_times_and_offer_retry()
    {
        using var game = GameLevel.Load(3);
        game.Frames(1);
        game.Tap("GO!");
        game.Frames(10);
        game.First<gameOverBackPanel>().mainMenubutton();
        game.Frames(2);
        Assert.Equal("STARS FOR  ★★★ 1:32  ★★ 1:53", game.First<ResultsBestRun>().starTimes!.Value);
        Assert.Equal(ResultSummary.RetryLine, game.First<ResultSummary>().ending!.Value);
    }
}
