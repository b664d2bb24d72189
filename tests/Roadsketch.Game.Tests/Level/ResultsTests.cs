/*
 * Checks how the end of a level becomes a saved record and a results screen. Many tests build a
 * tiny scene with Level, write the record of before with Save once the game exists, then end the
 * run through the marker, a panel button or a direct buckButton call. The outcome is read back
 * from disk with Saved, from LevelResult for the run in memory, and from the screen with Texts and
 * ResultSummary. Scene 5 is the results screen and scene 2 the garage. The level file and
 * SaveFiles.StepHook live outside the scene, so the order of saving, hooking and running frames
 * matters.
 */
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>
/// The sums repeat through the tests: a win pays coins × 100, lives × 100 and a bonus of 200, a
/// loss pays the coins alone. With 7 coins and 2 lives that is 700 + 200 + 200 = 1100 against 700,
/// added to the money saved before.
/// </summary>
public class ResultsTests
{
    // A level of the test's own: coins, lives, the type-3 car and an end marker where the car stands (or far away).
    private static string Level(int coins, float lives, float markerX = 0f, bool aa = false) => $"""
        include car3.prefab as car pos=0,0.05
        set car/rig/car:engine vv=false
        object coins
          coinPicker money={coins}
        object lives
          relodActive helth={lives}
        object hud
          Canvas
        object distance parent=hud
          Slider MinValue=0 MaxValue=1
        object marker pos={markerX},0.8
          levelEnd Rdistace=@distance:Slider aa={(aa ? "true" : "false")}
        """;

    /// <summary>
    /// Writes a whole new record, so a field that fill leaves alone goes to disk with its default
    /// and not with what an earlier Save put there. Call it while the game under test is open and
    /// before the level ends, since the payout starts from this record.
    /// </summary>
    private static void Save(Action<LAVELsAVER> fill)
    {
        var record = new LAVELsAVER();
        fill(record);
        lavelSavingProcedure.saver(record);
    }

    /// <summary>
    /// Reads the file again on every call, so it shows what reached the disk and not what the game
    /// holds in memory. A level file must be there, as the result is taken as non-null.
    /// </summary>
    private static LAVELsAVER Saved() => levelDataReder.dataLevel()!;

    /// <summary>
    /// The order is lives money, bonus, total, coins collected, and the expected arrays rely on it.
    /// The first three are sums of money, while the last is the plain count: 7 coins show as "7"
    /// though they pay 700.
    /// </summary>
    private static string[] Texts(GameLevel game)
    {
        var s = game.First<scoreHaddler>();
        return [s.helthBonus!.Value, s.bonus!.Value, s.totalMoney!.Value, s.score!.Value];
    }

    /// <summary>
    /// The marker stands at the car's own x, 0.75 units above it, so the level ends by itself
    /// within the two frames. The win adds 1100 to the saved 1000, and the next index is 7 + 1 = 8.
    /// The completed mark stays at 9, because winning index 7 must not lower it.
    /// </summary>
    [Fact]
    public void A_win_pays_coins_lives_and_the_bonus_and_the_results_show_what_the_level_earned()
    {
        using var game = GameLevel.FromScene(Level(coins: 7, lives: 2), buildIndex: 7, withGameScenes: true);
        Save(r => { r.monycont = 1000; r.isStarted = true; r.NumbercompletedLevel = 9; });
        game.Frames(2);
        Assert.Equal(5, game.Runtime.Scenes.ActiveBuildIndex);
        var saved = Saved();
        Assert.Equal(2100f, saved.monycont);
        Assert.Equal((8, 9, 3f, true, true), (saved.buildIndexNumbr, saved.NumbercompletedLevel, saved.usedCar, saved.isnext, saved.isStarted));
        // The field levelNumber carries the coins collected, not the level: the 7 here is the coin
        // count, which happens to equal the build index.
        Assert.Equal((7, 200, 2f), (saved.levelNumber, saved.othersValue, saved.helthValuecount));
        Assert.Equal(["200", "200", "1100", "7"], Texts(game));
        Assert.True(game.First<NEXTlEVALSCRIPT>().nextButton!.Interactable);
        // How the sum is made: 7 coins × 100 and 2 lives × 100 beside the bonus.
        var summary = game.First<ResultSummary>();
        Assert.Equal(("LEVEL COMPLETE!", "700", "2", ""), (summary.title!.Value, summary.coinMoney!.Value, summary.lives!.Value, summary.ending!.Value));
        Assert.Equal((true, false), (summary.livesSum!.ActiveInHierarchy, summary.livesLost!.GameObject.ActiveInHierarchy));
    }

    /// <summary>
    /// Makes the write fail while the result is being saved, for a win and for a loss. The screen
    /// must then come from the result kept in memory, and the file must keep its old bytes even
    /// after writing works again.
    /// </summary>
    [Theory]
    // The saved record before the run is the opposite outcome, so a screen read from the file shows the wrong one.
    [InlineData(true, "LEVEL COMPLETE!", "200", "200", "1100", "2")]
    [InlineData(false, "LEVEL FAILED", "0", "0", "700", "0")]
    public void A_result_that_cannot_be_saved_shows_this_runs_outcome_says_not_saved_and_is_never_written_later(
        bool win, string title, string livesBonus, string bonus, string total, string lives)
    {
        // A win has its marker at the car and ends by itself. A loss has it 500 units off, so that
        // only the panel's button can end the run.
        using var game = GameLevel.FromScene(Level(coins: 7, lives: 2, markerX: win ? 0f : 500f) + "\nobject panel\n  gameOverBackPanel\n",
            buildIndex: 7, withGameScenes: true);
        Save(r =>
        {
            r.monycont = 1000; r.isStarted = true; r.NumbercompletedLevel = 9;
            if (!win) { r.isnext = true; r.buildIndexNumbr = 8; r.usedCar = 3; r.othersValue = 200; r.helthValuecount = 3; }
        });
        var file = SaveFiles.PathOf(SaveFiles.LevelFileName);
        // Taken after Save and before the hook goes in, so these bytes are the record of before,
        // and comparing bytes catches a rewrite that parsed fields could hide.
        var before = File.ReadAllBytes(file);
        var previous = SaveFiles.StepHook;
        // The disk gives up as the result is written.
        SaveFiles.StepHook = (what, path) =>
        {
            // StepHook is shared by the whole process, so it throws only for paths under this
            // game's own data folder and leaves saves elsewhere alone.
            if (what == "staged" && path.StartsWith(game.DataDir, StringComparison.Ordinal)) throw new IOException("disk full");
        };
        try
        {
            game.Frames(1);
            // A lost run ends through the crash panel's main-menu button.
            if (!win) game.First<gameOverBackPanel>().mainMenubutton();
            game.Frames(2);
        }
        finally
        {
            // Put back even when a frame throws, or later saves would go on calling this test's
            // hook.
            SaveFiles.StepHook = previous;
        }

        Assert.Equal(5, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal([livesBonus, bonus, total, "7"], Texts(game));
        var summary = game.First<ResultSummary>();
        Assert.Equal((title, "700", lives), (summary.title!.Value, summary.coinMoney!.Value, summary.lives!.Value));
        // The button is offered after an unsaved win too, so the offer follows the run's outcome
        // and not the record on disk.
        Assert.Equal(win, UiControls.Find(game.Runtime, "NEXT LEVEL") is not null);
        var ending = summary.ending!;
        Assert.Equal("NOT SAVED!!", ending.Value);
        Assert.Equal(new Color(255, 107, 94), ending.Color);

        // The disk works again: the garage and a later look at the file find the record of before, nothing more.
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(3);
        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    /// <summary>
    /// Two results are made in one session, the first unsaved and the second saved. The later one
    /// must replace the earlier in memory, or the results would go on showing the win and its "NOT
    /// SAVED" line.
    /// </summary>
    [Fact]
    public void A_result_saved_after_one_that_could_not_be_is_the_one_shown_and_nothing_says_not_saved()
    {
        using var game = GameLevel.FromScene(Level(coins: 7, lives: 2, markerX: 500f), buildIndex: 7, withGameScenes: true);
        Save(r => { r.monycont = 1000; r.isStarted = true; r.NumbercompletedLevel = 9; });
        game.Frames(1);
        var previous = SaveFiles.StepHook;
        SaveFiles.StepHook = (what, path) =>
        {
            if (what == "staged" && path.StartsWith(game.DataDir, StringComparison.Ordinal)) throw new IOException("disk full");
        };
        try
        {
            // Called directly, as the marker is 500 units away and cannot end the level. The
            // unsaved win is worked out in memory as 1000 + 1100 = 2100.
            new NEXTlEVALSCRIPT(game.Runtime).buckButton(true);
        }
        finally
        {
            SaveFiles.StepHook = previous;
        }
        Assert.False(LevelResult.Saved(game.Runtime));
        Assert.Equal(2100f, LevelResult.Of(game.Runtime).monycont);

        // The disk works again: the next result (the level given up) is saved, and it is the one the results show.
        new NEXTlEVALSCRIPT(game.Runtime).buckButton(false);
        Assert.True(LevelResult.Saved(game.Runtime));
        // The second result starts from the record on disk and not from the unsaved win: 1000 +
        // 700 = 1700, where building on the 2100 would give 2800.
        Assert.Equal(1700f, LevelResult.Of(game.Runtime).monycont);
        Assert.Equal(1700f, Saved().monycont);
        game.Runtime.Scenes.LoadScene(5);
        game.Frames(2);
        Assert.DoesNotContain("NOT SAVED", game.First<ResultSummary>().ending!.Value);
        Assert.Equal(["0", "0", "700", "7"], Texts(game));
    }

    /// <summary>
    /// The record of before holds a next index of 8 and car 3, so the test can tell that a loss
    /// clears both to 0. The completed mark of 9 and isStarted outlive the loss, and the money
    /// grows by the 700 for coins only.
    /// </summary>
    [Fact]
    public void A_lost_level_pays_only_the_coins_leaves_the_next_button_off_and_says_its_lives_were_not_paid()
    {
        // Given up from the crash panel with all three lives.
        using var game = GameLevel.FromScene(Level(coins: 7, lives: 3, markerX: 500) + "\nobject panel\n  gameOverBackPanel\n",
            buildIndex: 7, withGameScenes: true);
        Save(r => { r.monycont = 1000; r.isStarted = true; r.NumbercompletedLevel = 9; r.buildIndexNumbr = 8; r.usedCar = 3; });
        game.Frames(1);
        game.First<gameOverBackPanel>().mainMenubutton();
        game.Frames(2);
        Assert.Equal(5, game.Runtime.Scenes.ActiveBuildIndex);
        var saved = Saved();
        Assert.Equal(1700f, saved.monycont);
        Assert.Equal((0, 0f, false, 9, true), (saved.buildIndexNumbr, saved.usedCar, saved.isnext, saved.NumbercompletedLevel, saved.isStarted));
        Assert.Equal(["0", "0", "700", "7"], Texts(game));
        Assert.False(game.First<NEXTlEVALSCRIPT>().nextButton!.Interactable);
        var summary = game.First<ResultSummary>();
        Assert.Equal(("LEVEL FAILED", "700", "0", "TRY IT AGAIN FROM THE GARAGE"),
            (summary.title!.Value, summary.coinMoney!.Value, summary.lives!.Value, summary.ending!.Value));
        // The lives row says how many the run ended with, not "LIVES LEFT 0"; its sum stays 0.
        Assert.False(summary.livesSum!.ActiveInHierarchy);
        Assert.True(summary.livesLost!.GameObject.ActiveInHierarchy);
        Assert.Equal("LIVES 3: NOT PAID ON A LOSS", summary.livesLost.Value);
    }

    /// <summary>
    /// With isStarted set the next index is the one just played plus one, 7 to 8. Without it the
    /// next index is 6 whatever was played, as the row for index 9 shows. The completed mark
    /// becomes the higher of the old mark and the index played: 0 and 3 give 3, 7 and 9 give 9, 9
    /// and 3 give 9.
    /// </summary>
    [Theory]
    // level index, isStarted before, completed before -> next index, completed after
    [InlineData(3, false, 0, 6, 3)]
    [InlineData(7, true, 9, 8, 9)]
    [InlineData(9, false, 3, 6, 9)]
    public void A_win_goes_on_to_the_next_index_or_after_a_fresh_level_one_to_the_second_level(
        int index, bool started, int completed, int next, int completedAfter)
    {
        using var game = GameLevel.FromScene(Level(coins: 0, lives: 3, markerX: 500), buildIndex: index);
        Save(r => { r.isStarted = started; r.NumbercompletedLevel = completed; });
        game.Frames(1);
        new NEXTlEVALSCRIPT(game.Runtime).buckButton(true);
        Assert.Equal((next, completedAfter), (Saved().buildIndexNumbr, Saved().NumbercompletedLevel));
    }

    /// <summary>
    /// The level ends when the distance slider is down to 0.1, and the slider shows the distance ×
    /// 0.0058479. At 17.05 units that is about 0.0997 and the level ends; at 17.15 it is about
    /// 0.1003 and it goes on.
    /// </summary>
    [Theory]
    // the car's distance from the marker -> the level ends: the line lies at 17.1 units
    [InlineData(17.05f, true)]
    [InlineData(17.15f, false)]
    public void The_level_ends_within_17_1_units_of_its_marker_and_not_beyond(float distance, bool ends)
    {
        using var game = GameLevel.FromScene(Level(coins: 0, lives: 3, markerX: 500), buildIndex: 7, withGameScenes: true);
        Save(r => r.isStarted = true);
        game.Frames(1);
        var car = game.First<engine>().carPosi!.Transform;
        var marker = game.First<levelEnd>().Transform;
        // The car falls, so the marker is set afresh before each frame to keep the gap near the
        // wanted distance. The loop stops once the scene has changed, because the car and marker
        // it holds belong to the level that ended.
        for (int i = 0; i < 5 && game.Runtime.Scenes.ActiveBuildIndex == 7; i++)
        {
            // Straight above the falling car's body, at the distance, whatever the body did in the last step.
            var body = car.Position;
            marker.Position = new System.Numerics.Vector3(body.X, body.Y + distance, 0f);
            game.Frames(1);
        }
        Assert.Equal(ends ? 5 : 7, game.Runtime.Scenes.ActiveBuildIndex);
    }

    /// <summary>
    /// Save is left out on purpose, so there is no record to add to. Even a win with 5 coins and 3
    /// lives then stores no money, no next index and no isnext; only isStarted is set.
    /// </summary>
    [Fact]
    public void Without_a_level_file_a_result_saves_only_the_carriers_defaults()
    {
        using var game = GameLevel.FromScene(Level(coins: 5, lives: 3, markerX: 500), buildIndex: 7);
        game.Frames(1);
        new NEXTlEVALSCRIPT(game.Runtime).buckButton(true);
        var saved = Saved();
        Assert.Equal((0f, 0, true, false), (saved.monycont, saved.buildIndexNumbr, saved.isStarted, saved.isnext));
    }

    /// <summary>
    /// Differs from the case with no file at all: here the name is taken by something that can be
    /// neither read nor replaced as a file. The win is worked out from a first-run record, so
    /// isnext is set and levelNumber holds the 5 coins.
    /// </summary>
    [Fact]
    public void With_a_folder_at_the_level_files_name_a_win_is_still_worked_out_and_shown_as_not_saved()
    {
        using var warn = new Roadsketch.Game.Tests.Save.WarnCapture(new List<string>());
        using var game = GameLevel.FromScene(Level(coins: 5, lives: 3, markerX: 500), buildIndex: 7);
        string file = Path.Combine(game.DataDir, SaveFiles.LevelFileName);
        // The folder has to be in place before the first frame and the result, so that reading and
        // writing both run into it.
        Directory.CreateDirectory(file);
        game.Frames(1);
        new NEXTlEVALSCRIPT(game.Runtime).buckButton(true);
        var shown = LevelResult.Of(game.Runtime);
        // Worked out on the first-run record (the file cannot be read): a first win leads on to the second level.
        Assert.Equal((true, 5, 6), (shown.isnext, shown.levelNumber, shown.buildIndexNumbr));
        Assert.False(LevelResult.Saved(game.Runtime));
        Assert.True(Directory.Exists(file), "the folder was taken away");
    }

    /// <summary>
    /// Three games in turn, the first two in blocks of their own so that each is disposed before
    /// the next is made and Save meets one open game at a time.
    /// </summary>
    [Fact]
    public void The_end_marker_waits_while_the_car_is_far_and_never_acts_with_aa_set_or_a_slider_that_stops_above_0_1()
    {
        using (var far = GameLevel.FromScene(Level(coins: 0, lives: 3, markerX: 100), buildIndex: 7))
        {
            Save(r => r.isStarted = true);
            far.Frames(3);
            Assert.Equal(7, far.Runtime.Scenes.ActiveBuildIndex);
            // 100 units away: the slider shows 100 × 0.0058479.
            Assert.Equal(0.58479f, far.First<levelEnd>().Rdistace!.Value, 3);
        }
        // The marker is at the car, which would end the level at once; only aa holds it back for
        // the 30 frames. The saved isnext staying false shows that no win was written either.
        using (var held = GameLevel.FromScene(Level(coins: 0, lives: 3, aa: true), buildIndex: 7))
        {
            Save(r => r.isStarted = true);
            held.Frames(30);
            Assert.Equal(7, held.Runtime.Scenes.ActiveBuildIndex);
            Assert.False(Saved().isnext);
        }
        // A slider that cannot go down to 0.1 never ends the level, however close the car is.
        using var narrow = GameLevel.FromScene(Level(coins: 0, lives: 3).Replace("MinValue=0 ", "MinValue=0.2 "), buildIndex: 7);
        Save(r => r.isStarted = true);
        narrow.Frames(30);
        Assert.Equal(7, narrow.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(0.2f, narrow.First<levelEnd>().Rdistace!.Value);
    }

    /// <summary>
    /// startLevelController does its work in the first frame, on the record that Save has just
    /// written.
    /// </summary>
    [Fact]
    public void Level_one_starts_a_new_run_keeping_only_the_money_and_the_completed_mark()
    {
        using var game = GameLevel.FromScene(Level(coins: 0, lives: 3, markerX: 500) + "\nobject start\n  startLevelController\n",
            buildIndex: 3);
        Save(r =>
        {
            // Each field gets a value other than its default, so that one left out of the reset
            // shows up in the checks below.
            r.monycont = 540; r.NumbercompletedLevel = 7; r.isStarted = true; r.buildIndexNumbr = 8; r.usedCar = 4;
            r.isnext = true; r.levelNumber = 3; r.othersValue = 200; r.helthValuecount = 2; r.numberofLevel = 5; r.before = true;
        });
        game.Frames(1);
        var s = Saved();
        Assert.Equal((540f, 7, false), (s.monycont, s.NumbercompletedLevel, s.isStarted));
        Assert.Equal((0, 0f, false, 0, 0, 0f, 0, false), (s.buildIndexNumbr, s.usedCar, s.isnext, s.levelNumber, s.othersValue,
            s.helthValuecount, s.numberofLevel, s.before));
    }

    /// <summary>
    /// The next index decides the offer. Indexes 8 and 12 can be played on to, and 12 also brings
    /// up the completed canvas first. From 13 to 15 the level waits in the garage, and its number
    /// is the index less 4, so 13 reads LEVEL 9. At 16 and beyond the game is complete, and the low
    /// or negative indexes listed here lead to the garage. After a loss the index does not count: 8
    /// offers nothing.
    /// </summary>
    [Theory]
    // saved next index, won -> completed canvas shown, next level offered, the line under the sums
    [InlineData(8, true, false, true, "")]
    [InlineData(12, true, true, true, "")]
    [InlineData(13, true, false, false, "LEVEL 9 WAITS ON THE GARAGE'S LEVEL PAGE")]
    [InlineData(14, true, false, false, "LEVEL 10 WAITS ON THE GARAGE'S LEVEL PAGE")]
    [InlineData(15, true, false, false, "LEVEL 11 WAITS ON THE GARAGE'S LEVEL PAGE")]
    [InlineData(16, true, false, false, "GAME COMPLETE! EVERY LEVEL IS WON")]
    [InlineData(0, true, false, false, "PICK YOUR NEXT LEVEL IN THE GARAGE")]
    [InlineData(1, true, false, false, "PICK YOUR NEXT LEVEL IN THE GARAGE")]
    [InlineData(2, true, false, false, "PICK YOUR NEXT LEVEL IN THE GARAGE")]
    [InlineData(4, true, false, false, "PICK YOUR NEXT LEVEL IN THE GARAGE")]
    [InlineData(5, true, false, false, "PICK YOUR NEXT LEVEL IN THE GARAGE")]
    [InlineData(99, true, false, false, "GAME COMPLETE! EVERY LEVEL IS WON")]
    [InlineData(-3, true, false, false, "PICK YOUR NEXT LEVEL IN THE GARAGE")]
    [InlineData(8, false, false, false, "TRY IT AGAIN FROM THE GARAGE")]
    public void The_results_screen_offers_the_next_level_only_when_one_follows_and_is_never_a_dead_end(int next, bool won,
        bool lastCanvas, bool offered, string ending)
    {
        // The record is written into the game's data folder before scene 5 loads, because the
        // screen takes its outcome from the file when no level was played in this session.
        using var game = GameLevel.Load(5, dir =>
        {
            using var scope = DataDirectory.BeginScope(dir);
            lavelSavingProcedure.saver(new LAVELsAVER { isnext = won, buildIndexNumbr = next, usedCar = 2 });
        });
        game.Frames(1);
        var results = game.First<NEXTlEVALSCRIPT>();
        Assert.Equal(lastCanvas, results.completedLevelCanves!.Enabled);
        Assert.Equal(offered, results.nextButton!.Interactable);
        // The completed canvas has to be closed before the controls under it are looked for.
        if (lastCanvas) game.Tap("OK");
        Assert.Equal(offered, UiControls.Find(game.Runtime, "NEXT LEVEL") is not null);
        Assert.Equal(ending, game.First<ResultSummary>().ending!.Value);
        // A loss read from the file alone: the lives it ended with are not known.
        if (!won) Assert.Equal("LIVES: NOT PAID ON A LOSS", game.First<ResultSummary>().livesLost!.Value);
        // The remaining steps press a button that is not on offer, so they hold only for rows
        // without a next level.
        if (offered) return;

        // Pressed anyway (a stale click): the results stay up, nothing is loaded, the garage is still offered.
        results.nextLavel();
        game.Frames(2);
        Assert.Equal(5, Assert.Single(game.Runtime.Scenes.Loaded).BuildIndex);
        Assert.True(results.canves!.Enabled);
        Assert.NotNull(UiControls.Find(game.Runtime, "GARAGE"));

        // Escape goes to the garage.
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(2);
        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);
    }

    /// <summary>
    /// Only the first-run cars are owned here, so the saved car 4 is refused and car 2 drives
    /// instead, with one line in the log. The target scene has no car of its own, so the single
    /// engine found is the one brought over from the results.
    /// </summary>
    [Fact]
    public void Next_level_drives_the_free_car_when_the_saved_car_is_not_owned()
    {
        using var game = GameLevel.FromScene("object ground\n", buildIndex: 7, withGameScenes: true);
        Save(r => { r.isnext = true; r.buildIndexNumbr = 7; r.usedCar = 4; });
        game.Runtime.Scenes.LoadScene(5);
        game.Frames(2);
        game.First<NEXTlEVALSCRIPT>().nextLavel();
        game.Frames(1);
        Assert.Equal(2f, Assert.Single(game.Runtime.FindAll<engine>()).Iam);
        Assert.Single(game.Runtime.Log.Recent, l => l.Contains("car type 4, which is not owned", StringComparison.Ordinal));
    }

    /// <summary>
    /// For one frame both scenes are loaded, which is what lets the car move from the results into
    /// the level before its old scene goes. If the results were unloaded first, the car would be
    /// destroyed with them.
    /// </summary>
    [Fact]
    public void Next_level_loads_the_saved_index_beside_the_results_moves_the_saved_car_in_and_then_unloads_the_results()
    {
        using var game = GameLevel.FromScene("object ground\n", buildIndex: 7, withGameScenes: true);
        Save(r => { r.isnext = true; r.buildIndexNumbr = 7; r.usedCar = 3; });
        var cars = SaveFiles.FirstRunCars();
        // Car 3 has to be marked as bought, or the level would start with the free car 2 and the
        // last check would fail.
        cars.car3buy = true;
        CarProperiesSaving.savingCarEngine(cars);
        game.Runtime.Scenes.LoadScene(5);
        game.Frames(2);
        var results = game.First<NEXTlEVALSCRIPT>();
        // Kept before the press, so the checks follow this very object into the new scene and not
        // a copy made there.
        var car = results.ThridCar!;
        results.nextLavel();
        Assert.False(results.canves!.Enabled);
        Assert.Equal(7, car.Scene.BuildIndex);
        Assert.Equal(2, game.Runtime.Scenes.Loaded.Count);
        // The sequence waits one frame, then unloads the results at that frame's end.
        game.Frames(1);
        var level = Assert.Single(game.Runtime.Scenes.Loaded);
        Assert.Equal(7, level.BuildIndex);
        Assert.False(car.IsDestroyed);
        Assert.Equal(3f, Assert.Single(game.Runtime.FindAll<engine>()).Iam);
    }

    /// <summary>
    /// The advert must cover the screen as soon as the button is pressed and still be there after
    /// the scene has changed, so the garage opens underneath it.
    /// </summary>
    [Fact]
    public void The_garage_button_shows_the_garages_interstitial_first_then_opens_the_garage()
    {
        // This static outlives a game, so it is cleared to make sure the card comes from the
        // garage loaded here.
        FullscreenAdds.wexon = null;
        using var game = GameLevel.Load(2);
        // The card is not ready at once. These frames give it time to load, and the IsLoaded check
        // below proves that it did.
        game.Frames(100);
        var card = FullscreenAdds.wexon!.Interstitial!;
        Assert.True(card.IsLoaded());
        Save(r => r.isnext = true);
        game.Runtime.Scenes.LoadScene(5);
        game.Frames(1);
        game.First<NEXTlEVALSCRIPT>().button();
        Assert.Same(card, game.Runtime.Ads.Cover);
        game.Frames(1);
        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Same(card, game.Runtime.Ads.Cover);
    }
}
