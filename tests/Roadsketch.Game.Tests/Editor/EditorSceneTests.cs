/*
 * Drives the level editor scene through whole user journeys: pointer strokes, named control taps,
 * keys, drops and clipboard text go in, and the tests read back the level, its written text, the
 * status lines and the files on disk. Most tests begin in OpenNew, which loads the scene and taps
 * NEW, while those about MY LEVELS load the scene themselves. Folder reads and proofs run off the
 * frame's thread, so Listed and AwaitProof must be called before their results are asserted.
 * Changing to the play scene and back takes frames too, and the EditorScreen is looked up again
 * after it.
 */
using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Editor;

/// <summary>
/// The editor scene through the real frame loop: MY LEVELS' NEW, a stroke of ground and palette clicks making the
/// level's objects, undo and redo giving back exactly what was there, a test play and the way back with Escape, and a
/// proof on its own thread that gives the level its badge.
/// </summary>
public class EditorSceneTests
{
    /// <summary>
    /// Wraps the test's pointer and adds what it does not carry here: the Ctrl state, typed text
    /// and dropped files. It takes effect only once set as the runtime's InputSource; taps and
    /// drags go on working because the same pointer is polled inside it.
    /// </summary>
    private sealed class Keys(ManualPointer pointer) : IInputSource
    {
        /// <summary>
        /// Stays down until the test clears it, unlike the typed text and the drops, which last one
        /// frame.
        /// </summary>
        public bool Control;
        public string TypeNextFrame = "";

        /// <summary>
        /// The pointer is polled first and the rest is added to the same input, so a key queued on
        /// the pointer and Control meet in one frame, as Ctrl+Z needs.
        /// </summary>
        public void Poll(InputState input, int frame)
        {
            pointer.Poll(input, frame);
            // Passed on at every poll, so setting Control back to false releases it with the next
            // frame.
            input.SetSecondary(false, Control);
            input.Type(TypeNextFrame);
            TypeNextFrame = "";
            // Called only when there is something to drop; an ordinary frame reports no drop at
            // all.
            if (DropNextFrame.Length > 0) input.DropFiles(DropNextFrame);
            DropNextFrame = [];
        }

        /// <summary>
        /// Paths handed over at the next poll and then emptied, so one assignment is one drop.
        /// </summary>
        public string[] DropNextFrame = [];
    }

    /// <summary>
    /// Gives a running game with a new, unsaved level open. The caller owns the game and must
    /// dispose it.
    /// </summary>
    private static GameLevel OpenNew(out EditorScreen screen)
    {
        // The scene runs two frames before NEW is tapped, and the assert on Editing stops a test
        // here if the tap opened nothing.
        var game = GameLevel.Load(PlayerLevelRules.EditorScene);
        game.Frames(2);
        game.Tap("NEW");
        screen = game.First<EditorScreen>();
        Assert.NotNull(screen.Editing);
        return game;
    }

    /// <summary>
    /// Holds the pointer at each point for one frame, then releases it over the last one. A single
    /// point is therefore a click: one frame down, one frame up. At least one point is needed,
    /// since the last is read after the loop.
    /// </summary>
    private static void Drag(GameLevel game, params Vector2[] points)
    {
        foreach (var p in points)
        {
            game.PointAt(p);
            game.Frames(1);
        }
        // The release gets a frame of its own at the same place, so the stroke ends where it was
        // last held and is finished when Drag returns.
        game.PointAt(points[^1], held: false);
        game.Frames(1);
    }

    /// <summary>Frames until MY LEVELS has read the folder (off the frame's thread); its page.</summary>
    internal static MyLevelsPage Listed(GameLevel game)
    {
        // Runs no frame if the list is already read. Otherwise it waits up to 3000 frames with 2
        // ms of sleep each, at least 6 s of real time, then fails.
        var levels = game.First<MyLevelsPage>();
        for (int i = 0; i < 3000 && levels.Listing; i++)
        {
            game.Frames(1);
            // Frames here run as fast as the machine can, so the sleep gives the reading thread
            // real time to finish.
            if (levels.Listing) Thread.Sleep(2);
        }
        Assert.False(levels.Listing, "the folder is read");
        return levels;
    }

    /// <summary>
    /// Searches anew at each call, so it gives the text of this moment. Single throws when no Text,
    /// or more than one, has the name.
    /// </summary>
    private static string TextOf(GameLevel game, string name) =>
        game.Runtime.FindAll<Text>().Single(t => t.GameObject.Name == name).Value;

    // The autopilot plays until <paramref name="done"/>, then the test's pointer is back. The flat level is a few
    // seconds' drive; bounded at two minutes of game time.
    private static void AutopilotUntil(GameLevel game, Func<bool> done)
    {
        // Replaces whatever input source was set. Afterwards the plain pointer is put back, so a
        // Keys source set earlier would have to be set again.
        game.Runtime.InputSource = new Autopilot(game.Runtime);
        // The condition is tested before each frame, so one that already holds runs none. Running
        // out of the 7200 frames (120 s at 60 a second) raises nothing here: callers assert the
        // outcome themselves.
        for (int i = 0; i < 7200 && !done(); i++) game.Frames(1);
        game.Runtime.InputSource = game.Pointer;
    }

    /// <summary>
    /// Names of the direct children of the level's root in the view, so a part made of several
    /// nested objects counts once.
    /// </summary>
    private static List<string> Shown(EditorScreen screen) =>
        screen.View!.LevelRoot!.Transform.Children.Select(c => c.GameObject.Name).ToList();

    /// <summary>
    /// Follows the level's data and the objects in the view side by side through drawing, placing,
    /// moving and deleting.
    /// </summary>
    [Fact]
    public void A_stroke_lays_ground_left_to_right_and_a_palette_click_places_its_parts_on_it()
    {
        using var game = OpenNew(out var screen);
        var level = screen.Editing!.Level;
        Assert.Single(level.Ground);

        game.Tap("GROUND");
        // Drawn right to left, over the end of the flat ground: it replaces that stretch and joins it.
        Drag(game, new(80f, 1f), new(70f, 3f), new(62f, 2f), new(50f, 0.5f));
        game.Frames(1);

        // Fetched again after each change, so the asserts hold whether an edit alters the level
        // object or puts another in its place.
        level = screen.Editing!.Level;
        // Still a single piece: a stroke that overlaps the old ground must not leave a second one
        // beside it.
        var piece = Assert.Single(level.Ground);
        // Strictly rising X, so two points above one another would fail as well.
        Assert.True(piece.Zip(piece.Skip(1)).All(p => p.First.X < p.Second.X), "ground runs left to right");
        // The old ground ended at x = 60, so the rightmost point is now the one where the stroke
        // began.
        Assert.Equal(80f, piece[^1].X, 3);
        // The pointer passed through (70, 3). The range leaves some room for the laid line to
        // differ from the drawn one, while x = 10 below, outside the stroke, must still be at 0.
        Assert.InRange(level.GroundAt(70f)!.Value, 2.5f, 3.1f);
        Assert.Equal(0f, level.GroundAt(10f)!.Value, 3);
        // The finish stood on the stretch drawn again: it stands on the new ground, as high over it as before.
        var finish = level.Parts.Single(p => p.Kind == LevelPartKind.Finish).Position;
        // On a straight line between the drawn points (50, 0.5) and (62, 2) the ground at 55 is
        // about 1.1, which puts the finish near 2.1.
        Assert.Equal(level.GroundAt(55f)!.Value + 1f, finish.Y, 3);
        // Needed beside the line above: had neither ground nor finish moved, 0 + 1 = 1 would have
        // passed there.
        Assert.True(finish.Y > 1.5f, $"the finish is on the new ground: {finish}");

        // One click lays the whole run of seven coins. The clicks are well above the ground on
        // purpose: only their X is to count.
        game.Tap("COIN RUN");
        Drag(game, new Vector2(20f, 6f));
        game.Tap("FUEL");
        Drag(game, new Vector2(40f, 8f));
        game.Frames(1);

        level = screen.Editing!.Level;
        var coins = level.Parts.Where(p => p.Kind == LevelPartKind.Coin).ToList();
        Assert.Equal(7, coins.Count);
        // Each coin is measured against the ground under itself, not under the click.
        Assert.All(coins, c => Assert.Equal(level.GroundAt(c.Position.X)!.Value + 1.2f, c.Position.Y, 3));
        // Clicked at height 8 but set down 0.8 over the ground, which is still at 0 at x = 40.
        Assert.Equal(new Vector2(40f, 0.8f), level.Parts.Single(p => p.Kind == LevelPartKind.Fuel).Position);
        // The same counts in the view's objects: one for each coin and can, and one object for the
        // joined ground.
        var shown = Shown(screen);
        Assert.Equal(7, shown.Count(n => n == "Coin"));
        Assert.Equal(1, shown.Count(n => n == "Fuel"));
        Assert.Equal(1, shown.Count(n => n == "ground 0"));

        // MOVE drags the fuel can by as much as the pointer went; Delete takes the part under the pointer away.
        game.Tap("MOVE");
        // The can is caught a tenth above its centre. The pointer goes by (4, 2), so the can goes
        // from (40, 0.8) to (44, 2.8): it neither jumps to the pointer nor drops to the ground.
        Drag(game, new(40f, 0.9f), new(42f, 1.5f), new(44f, 2.9f));
        Assert.Equal(new Vector2(44f, 2.8f), screen.Editing!.Level.Parts.Single(p => p.Kind == LevelPartKind.Fuel).Position);
        // Delete goes by where the pointer is, so it is first put on the can, not held, to keep
        // this from being another drag.
        game.PointAt(new Vector2(44f, 2.8f), held: false);
        game.Pointer.KeysNextFrame.Add(KeyCode.Delete);
        game.Frames(1);
        Assert.DoesNotContain(screen.Editing!.Level.Parts, p => p.Kind == LevelPartKind.Fuel);
        // The coins are counted again to show that Delete took the can alone.
        Assert.Equal(7, screen.Editing.Level.Parts.Count(p => p.Kind == LevelPartKind.Coin));
    }

    /// <summary>
    /// Checks the numbers on screen and those in the written file against each other, with
    /// checkpoints placed at 20, 4 and 12.
    /// </summary>
    [Fact]
    public void Checkpoints_are_numbered_left_to_right_whatever_order_they_were_placed_in()
    {
        using var game = OpenNew(out var screen);
        game.Tap("CHECKPOINT");
        foreach (float x in new[] { 20f, 4f, 12f })
            Drag(game, new Vector2(x, 3f));
        game.Frames(1);

        // Ordered by length before name, so that a cpLabel10 would come after cpLabel9 and not
        // after cpLabel1.
        var labels = game.Runtime.FindAll<Text>().Where(t => t.GameObject.Name.StartsWith("cpLabel", StringComparison.Ordinal))
            .OrderBy(t => t.GameObject.Name.Length).ThenBy(t => t.GameObject.Name).ToList();
        // The fourth label exists but is blank: labels without a checkpoint show no number.
        Assert.Equal(["1", "2", "3", ""], labels.Take(4).Select(t => t.Value));
        // Screen positions of the three labels, so the numbers also rise from left to right where
        // the player sees them.
        var xs = labels.Take(3).Select(t => t.GameObject.GetComponent<UiRect>()!.Position.X).ToList();
        Assert.True(xs[0] < xs[1] && xs[1] < xs[2], string.Join(", ", xs));
        // The file numbers them the same way: the game's checkpoints count from the left.
        var text = PlayerLevelWriter.Write(screen.Editing!.Level);
        // The comma belongs to the match: without it pos=4 would also be found in pos=40.
        Assert.Contains("include checkpoint.prefab as cp1 pos=4,", text);
        Assert.Contains("include checkpoint.prefab as cp3 pos=20,", text);
    }

    /// <summary>
    /// States are compared as the text the level is written to, so a difference in anything the
    /// file holds fails the test. The steps back and forth alternate between the buttons and the
    /// keys.
    /// </summary>
    [Fact]
    public void Undo_and_redo_give_back_exactly_what_each_step_changed()
    {
        using var game = OpenNew(out var screen);
        var keys = new Keys(game.Pointer);
        game.Runtime.InputSource = keys;
        // states[0] is the new level, states[1] has the bomb, states[2] also has the erased
        // stretch.
        var states = new List<string> { PlayerLevelWriter.Write(screen.Editing!.Level) };
        game.Tap("BOMB");
        Drag(game, new Vector2(30f, 4f));
        states.Add(PlayerLevelWriter.Write(screen.Editing!.Level));
        game.Tap("ERASE");
        Drag(game, new(-10f, 0f), new(5f, 0f));
        states.Add(PlayerLevelWriter.Write(screen.Editing!.Level));
        // Guards the rest: if a step had changed nothing, getting back to its state would prove
        // nothing.
        Assert.Equal(3, states.Distinct().Count());

        game.Tap("UNDO");
        Assert.Equal(states[1], PlayerLevelWriter.Write(screen.Editing!.Level));
        // Ctrl stays down over both key presses: Z goes from states[1] to states[0], Y forward to
        // states[1] again.
        keys.Control = true;
        game.Pointer.KeysNextFrame.Add(KeyCode.Z);
        game.Frames(1);
        Assert.Equal(states[0], PlayerLevelWriter.Write(screen.Editing!.Level));
        game.Pointer.KeysNextFrame.Add(KeyCode.Y);
        game.Frames(1);
        // Released before REDO is tapped, so that the tap is a plain one.
        keys.Control = false;
        Assert.Equal(states[1], PlayerLevelWriter.Write(screen.Editing!.Level));
        game.Tap("REDO");
        Assert.Equal(states[2], PlayerLevelWriter.Write(screen.Editing!.Level));
        game.Frames(1);
        // The view has to follow the history too: the bomb placed in the first step is shown once,
        // not doubled by the rebuilding.
        Assert.Equal(1, Shown(screen).Count(n => n == "Bomb"));
    }

    /// <summary>
    /// A test play must cost the editor nothing: the same editing session, the same level text and
    /// the same view afterwards.
    /// </summary>
    [Fact]
    public void Play_drives_the_level_at_once_and_Escape_comes_back_to_the_editor_where_it_was()
    {
        using var game = OpenNew(out var screen);
        var editing = screen.Editing!;
        // A place the test picks itself, so that coming back to it cannot be mistaken for a
        // freshly opened view.
        editing.ViewCentre = new Vector2(33f, 4f);
        string before = PlayerLevelWriter.Write(editing.Level);
        game.Tap("PLAY");
        game.Frames(2);
        Assert.Equal(PlayerLevelRules.PlayScene, game.Runtime.Scenes.ActiveBuildIndex);
        var car = game.First<engine>();
        // Two seconds of driving with no input from the test, enough to see the car leave the
        // start.
        game.Frames(120);
        Assert.True(car.engineposi.X > 1f, $"the car drives: {car.engineposi}");

        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(3);

        Assert.Equal(PlayerLevelRules.EditorScene, game.Runtime.Scenes.ActiveBuildIndex);
        // Looked up again because the scene was left and loaded anew, while Editing must be the
        // very same object, not a copy read back from somewhere.
        screen = game.First<EditorScreen>();
        Assert.Same(editing, screen.Editing);
        Assert.Equal(before, PlayerLevelWriter.Write(screen.Editing!.Level));
        Assert.Equal(new Vector2(33f, 4f), screen.Editing.ViewCentre);
        // The test play leaves no level record in the data folder.
        Assert.False(File.Exists(Path.Combine(game.DataDir, SaveFiles.LevelFileName)));
    }

    /// <summary>
    /// Both ways out of the finish moment, waiting for its end and pressing Escape, must lead to
    /// the same state of the editor.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_test_play_win_holds_the_finish_moment_then_the_editor_comes_back_with_the_outcome(bool escape)
    {
        using var game = OpenNew(out var screen);
        var editing = screen.Editing!;
        editing.ViewCentre = new Vector2(21f, 3f);
        string before = PlayerLevelWriter.Write(editing.Level);
        game.Tap("PLAY");
        game.Frames(2);
        AutopilotUntil(game, () => LevelComplete.Underway(game.Runtime));

        var moment = game.First<LevelComplete>();
        // AutopilotUntil also returns when its time is up, so the win itself is asserted before
        // anything is built on it.
        Assert.True(LevelComplete.Underway(game.Runtime), "the car reaches the finish");
        // One second into the moment the play scene must still be there, with banner and confetti
        // showing.
        game.Frames(60);
        Assert.Equal(PlayerLevelRules.PlayScene, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.True(moment.banner!.Enabled);
        Assert.True(moment.confetti!.ActiveSelf);

        int frames;
        if (escape)
        {
            game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
            // Escape cuts the moment short, so two frames are enough. Without it the rest is
            // waited out: for a moment of 3 s that is 180 - 60 + 2 = 122 frames, the last two for
            // the change of scene.
            frames = 2;
        }
        else frames = (int)(moment.seconds * 60f) - 60 + 2;
        game.Frames(frames);

        Assert.Equal(PlayerLevelRules.EditorScene, game.Runtime.Scenes.ActiveBuildIndex);
        screen = game.First<EditorScreen>();
        Assert.Same(editing, screen.Editing);
        Assert.Equal(before, PlayerLevelWriter.Write(screen.Editing!.Level));
        Assert.Equal(new Vector2(21f, 3f), screen.Editing.ViewCentre);
        var status = TextOf(game, "editorStatus");
        Assert.StartsWith("WON IN ", status);
        Assert.EndsWith(" WITH JEEP", status);
        // Whatever the play or the finish moment did to the time scale, the editor has to run at
        // normal speed.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Follows a proof from the button to the badge: the thread's result, the level in memory, the
    /// saved file, and the list read back from it.
    /// </summary>
    [Fact]
    public void Verify_proves_the_level_off_the_frame_loop_and_save_keeps_its_badge_on_my_levels()
    {
        using var game = OpenNew(out var screen);
        game.Tap("VERIFY");
        // Still running straight after the tap, which shows that the tap did not wait for the
        // result.
        Assert.True(screen.ProofRunning);
        AwaitProof(game, screen);
        var status = TextOf(game, "editorStatus");
        Assert.StartsWith("WON IN ", status);
        Assert.True(screen.Editing!.Level.Proven);

        game.Tap("SAVE");
        Assert.True(File.Exists(PlayerLevelFiles.PathOf("my-level")));
        game.Tap("BACK");
        var levels = Listed(game);
        var entry = Assert.Single(levels.Entries);
        // This level comes from reading the folder, not from the editor's memory, so the proof has
        // been through the file.
        Assert.True(entry.Level!.Proven);
        Assert.Equal("PROVEN", TextOf(game, "row0BadgeLabel"));
        // A row without a level has an empty badge; NOT PROVEN is kept for levels that are there.
        Assert.Equal("", TextOf(game, "row1BadgeLabel"));
    }

    /// <summary>
    /// Runs at most 6000 frames with 2 ms of sleep each, at least 12 s of real time, and fails if
    /// the proof is still going. It says nothing of how the proof ended.
    /// </summary>
    private static void AwaitProof(GameLevel game, EditorScreen screen)
    {
        // The proof runs on its own thread; the frames go on meanwhile. Bounded: a proof of these levels is a second.
        for (int i = 0; i < 6000 && screen.ProofRunning; i++)
        {
            game.Frames(1);
            Thread.Sleep(2);
        }
        Assert.False(screen.ProofRunning);
    }

    // Where a proof goes wrong: past x = 20 the ground goes on 60 units further and 20 lower, a gap no road can
    // bridge; or a climb straight off the start pad, steep enough to tip the car over.
    private static void Spoil(PlayerLevel level, string how)
    {
        // The first rise is 1.25 over 2 units, a slope of 0.625 or about 32 degrees, then 0.5 up
        // to x = 6 before it eases off. The ground still reaches x = 60, so the climb is the only
        // thing changed.
        if (how == "ramp")
        {
            level.Ground[0] = [new(-20f, 0f), new(0f, 0f), new(2f, 1.25f), new(6f, 3.25f), new(7f, 3.4f), new(16f, 4.5f), new(60f, 4.5f)];
            return;
        }
        // The far half is taken before the near half is cut, since both come from the same piece.
        // A point at exactly 20 stays on the near side, and the old end at 60 lands at 120.
        var far = level.Ground[0].Where(p => p.X > 20f).Select(p => p + new Vector2(60f, -20f)).ToArray();
        level.Ground[0] = level.Ground[0].Where(p => p.X <= 20f).ToArray();
        level.Ground.Add(far);
        int finish = level.Parts.FindIndex(p => p.Kind == LevelPartKind.Finish);
        // The finish is shifted by the same amount as its ground, so it stays on the far piece and
        // only the gap stands between it and the car.
        level.Parts[finish] = level.Parts[finish] with { Position = level.Parts[finish].Position + new Vector2(60f, -20f) };
    }

    /// <summary>
    /// Each row holds the way to spoil the level, the status line as a pattern, and the range of X
    /// in which the mark must lie. The ramp allows two reasons, because either may be what ends the
    /// run there.
    /// </summary>
    public static TheoryData<string, string, float, float> FailedProofs => new()
    {
        { "gap", "^NOT WON: A GAP TOO WIDE AT X = -?[0-9]+$", 15f, 80f },
        { "ramp", "^NOT WON: (THE CAR TURNED OVER|A CLIMB TOO STEEP) AT X = -?[0-9]+ - THE GROUND CLIMBS TOO STEEPLY THERE: SOFTEN IT$", -5f, 20f },
    };

    /// <summary>
    /// The status line, the mark in the scene and the centre of the view must all tell of the same
    /// place, and all of it must be out of date once the level changes.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailedProofs))]
    public void A_proof_that_fails_says_why_marks_where_and_the_mark_goes_with_the_next_change(string how, string line, float fromX, float toX)
    {
        using var game = OpenNew(out var screen);
        // Made through the session's Change, so that it is a step UNDO can take back further down.
        screen.Editing!.Change(level => Spoil(level, how));
        game.Tap("VERIFY");
        AwaitProof(game, screen);

        Assert.Matches(line, TextOf(game, "editorStatus"));
        var at = Assert.NotNull(screen.FailedAt);
        Assert.InRange(at.X, fromX, toX);
        // The object may exist while hidden, so being active is part of the check, here and in its
        // opposite below.
        Assert.Contains(game.Runtime.FindAll<SpriteRenderer>(), r => r.GameObject.Name == "proof mark" && r.GameObject.ActiveSelf);
        Assert.Equal(at.X, screen.Editing!.ViewCentre.X, 3);
        Assert.False(screen.Editing.Level.Proven);

        // Undo counts as a change of the level: it clears both the place and the mark.
        game.Tap("UNDO");
        game.Frames(1);
        Assert.Null(screen.FailedAt);
        Assert.DoesNotContain(game.Runtime.FindAll<SpriteRenderer>(), r => r.GameObject.Name == "proof mark" && r.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Needs a proof slow enough to be caught halfway, hence a level far longer than the others.
    /// </summary>
    [Fact]
    public void A_long_proof_shows_how_far_it_has_come_and_CANCEL_stops_it()
    {
        using var game = OpenNew(out var screen);
        // 3000 units of flat ground with a fuel can every 50: minutes of driving.
        screen.Editing!.Change(level =>
        {
            // 1510 points two units apart, from x = -20 to x = 2998, so the finish at 2990 still
            // has ground under it. The cans start at 40 and the last is at 2940.
            level.Ground[0] = Enumerable.Range(-10, 1510).Select(i => new Vector2(i * 2f, 0f)).ToArray();
            level.Parts.RemoveAll(p => p.Kind == LevelPartKind.Finish);
            level.Parts.Add(new LevelPart(LevelPartKind.Finish, new Vector2(2990f, 1f)));
            for (float x = 40f; x < 2990f; x += 50f) level.Parts.Add(new LevelPart(LevelPartKind.Fuel, new Vector2(x, 0.8f)));
        });
        game.Tap("VERIFY");
        var bar = game.Runtime.FindAll<Slider>().Single(b => b.GameObject.Name == "proofBar");
        // Ends at the first sign of progress, so that CANCEL comes while most of the road is still
        // ahead.
        for (int i = 0; i < 6000 && screen.ProofRunning && bar.Value <= 0f; i++)
        {
            game.Frames(1);
            Thread.Sleep(2);
        }
        // Asserted before cancelling: a proof that was already over could not be stopped, and the
        // test would show nothing.
        Assert.True(screen.ProofRunning, "the proof is still on its way");
        // Above zero and no more than half: the bar has moved, but did not jump to its end.
        Assert.InRange(bar.Value, 0.0001f, 0.5f);

        // The tap only asks the proof to stop, so the wait follows before the status is read.
        game.Tap("CANCEL");
        AwaitProof(game, screen);

        Assert.Equal("PROOF STOPPED", TextOf(game, "editorStatus"));
        Assert.False(screen.Editing.Level.Proven);
    }

    // MY LEVELS with keys and drops of the test's own, and two files to drop: a good level and one refused.
    private static GameLevel OnMyLevels(out Keys keys, out string good, out string bad)
    {
        // Stays on MY LEVELS, unlike OpenNew, with Keys in place before the first frame. The
        // caller disposes the game.
        var game = GameLevel.Load(PlayerLevelRules.EditorScene);
        keys = new Keys(game.Pointer);
        game.Runtime.InputSource = keys;
        game.Frames(2);
        // Written beside the levels folder, not in it, so neither file is listed until it is
        // dropped.
        good = Path.Combine(game.DataDir, "outside.scene");
        File.WriteAllText(good, PlayerLevelWriter.Write(LevelEditor.New("Dropped").Level));
        bad = Path.Combine(game.DataDir, "bad.scene");
        // The component that is not allowed stands on the second line, which is the 2 in the
        // message the tests expect.
        File.WriteAllText(bad, "object x\n  Rigidbody2D\n");
        return game;
    }

    /// <summary>
    /// Each drop has to end in a single status line, whether it is taken in or refused, and must
    /// not hold up the game.
    /// </summary>
    [Fact]
    public void A_fifo_or_a_refused_file_dropped_on_my_levels_is_one_line_and_a_good_file_is_taken_in()
    {
        using var game = OnMyLevels(out var keys, out string good, out string bad);
        var levels = game.First<MyLevelsPage>();
        var status = game.Runtime.FindAll<Text>().Single(t => t.GameObject.Name == "levelsStatus");
        string Drop(string path)
        {
            // One frame delivers the drop, then the folder's reading is waited for, so the status
            // returned is the one for this file.
            keys.DropNextFrame = [path];
            game.Frames(1);
            Listed(game);
            return status.Value;
        }

        // Dropped while the editor shows: taken in once MY LEVELS is back.
        game.Tap("NEW");
        var editorStatus = game.Runtime.FindAll<Text>().Single(t => t.GameObject.Name == "editorStatus");
        keys.DropNextFrame = [good];
        game.Frames(1);
        Assert.Equal("THE DROPPED FILES WILL BE TAKEN IN ON MY LEVELS", editorStatus.Value);
        Assert.Empty(levels.Entries);
        game.Tap("BACK");
        // The new level has unsaved changes, so the first BACK only warns and the second leaves.
        game.Tap("BACK");
        game.Frames(1);
        Listed(game);
        Assert.Equal("ADDED levels/dropped.scene", status.Value);
        // Deleted so that the same level finds its name free at the next drop and gets the same
        // line again.
        File.Delete(PlayerLevelFiles.PathOf("dropped"));

        Assert.Equal("ADDED levels/dropped.scene", Drop(good));
        Assert.Equal("bad.scene:2: object 'x': component 'Rigidbody2D' is not one this file may use", Drop(bad));
        // Neither is an ordinary file: opening a pipe nobody writes to would block, and /dev/zero
        // has no end, so a plain read of either might never return. The patterns also forbid a
        // line break in the message.
        if (OperatingSystem.IsLinux())
        {
            string fifo = Path.Combine(game.DataDir, "pipe.scene");
            using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit(10_000);
            Assert.Matches("^.*pipe.scene: cannot be read: .*pipe[^\n]*$", Drop(fifo));
            Assert.Matches("^/dev/zero: cannot be read: .*device[^\n]*$", Drop("/dev/zero"));
        }
        // The refused files left nothing in the list.
        Assert.Equal(["dropped"], levels.Entries.Select(e => e.Stem));
    }

    /// <summary>
    /// The same keys mean different things here: arrows belong to the view even when a control has
    /// the focus, and Return belongs to the name while it is being typed.
    /// </summary>
    [Fact]
    public void The_name_takes_typed_letters_and_Backspaces_and_Return_keeps_it_while_the_arrows_scroll_the_view()
    {
        using var game = OpenNew(out var screen);
        var keys = new Keys(game.Pointer);
        game.Runtime.InputSource = keys;
        var editing = screen.Editing!;
        // The keyboard's focus is on a control of the editor's (a key moved it there).
        game.Pointer.KeysNextFrame.Add(KeyCode.Tab);
        game.Frames(1);
        Assert.NotNull(game.Runtime.Ui.Focus.Focused);
        var centre = editing.ViewCentre;
        // With the focus on a control, the arrow must still move the view and not just the focus.
        game.Pointer.KeysNextFrame.Add(KeyCode.Right);
        game.Frames(2);
        Assert.True(editing.ViewCentre.X > centre.X, "Right scrolls the view");

        game.Tap("MY LEVEL");
        // Eight Backspaces, one for each character of MY LEVEL with its space, then the new text,
        // all in one frame.
        keys.TypeNextFrame = "\b\b\b\b\b\b\b\bhill";
        game.Frames(1);
        // The s is taken back by the Backspace after it, so the name grows from hill to hill and
        // dale. It is kept in capitals.
        keys.TypeNextFrame = "s\b and dale";
        game.Frames(1);
        // Remembered to show that Return only ended the naming and did not also press a control
        // that picks a tool.
        var tool = screen.Tool;
        game.Pointer.KeysNextFrame.Add(KeyCode.Return);
        game.Frames(2);

        Assert.Equal("HILL AND DALE", editing.Level.Name);
        Assert.Equal(tool, screen.Tool);
        var name = TextOf(game, "barNAMELabel");
        Assert.Equal("HILL AND DALE", name);
    }

    [Fact]
    public void A_shared_level_pasted_in_another_data_folder_plays_there_a_win_keeps_only_its_best_run_and_DELETE_takes_both()
    {
        // Only this text passes from the first game to the second: the maker is disposed before
        // the other is loaded.
        string code;
        using (var maker = OpenNew(out var screen))
        {
            maker.Tap("SHARE");
            code = maker.Runtime.Clipboard.Text;
            Assert.StartsWith(ShareCode.Prefix, code);
        }

        using var game = GameLevel.Load(PlayerLevelRules.EditorScene);
        game.Frames(2);
        game.Runtime.Clipboard.Text = code;
        game.Tap("PASTE");
        var levels = Listed(game);
        Assert.Equal("my-level", Assert.Single(levels.Entries).Stem);
        // The tap chooses the row; PLAY then acts on the chosen level.
        game.Tap("row0");
        game.Tap("PLAY");
        game.Frames(2);
        Assert.Equal(PlayerLevelRules.PlayScene, game.Runtime.Scenes.ActiveBuildIndex);
        // Here the end is the play scene being left. The bound could also end the wait, so the
        // scene is asserted again afterwards.
        AutopilotUntil(game, () => game.Runtime.Scenes.ActiveBuildIndex != PlayerLevelRules.PlayScene);
        game.Frames(2);

        Assert.Equal(PlayerLevelRules.EditorScene, game.Runtime.Scenes.ActiveBuildIndex);
        Listed(game);
        Assert.StartsWith("WON IN ", TextOf(game, "levelsStatus"));
        Assert.NotNull(BestRuns.Of(PlayerLevelSession.BestRunId("my-level")));
        // No money, no unlocked level: the car file and the level record are not written.
        Assert.False(File.Exists(Path.Combine(game.DataDir, SaveFiles.LevelFileName)));
        Assert.False(File.Exists(Path.Combine(game.DataDir, SaveFiles.CarsFileName)));

        // DELETE asks first; YES takes the file, its best run and its ghost away.
        string ghost = Path.Combine(game.DataDir, BestRuns.GhostFileName(PlayerLevelSession.BestRunId("my-level")));
        // A ghost's file as a win keeps it beside the medals file.
        if (!File.Exists(ghost)) File.WriteAllBytes(ghost, [1, 2, 3]);
        game.Tap("row0");
        game.Tap("DELETE");
        game.Tap("YES");
        Assert.Empty(Listed(game).Entries);
        Assert.False(File.Exists(PlayerLevelFiles.PathOf("my-level")));
        Assert.Null(BestRuns.Of(PlayerLevelSession.BestRunId("my-level")));
        Assert.False(File.Exists(ghost));
    }

    /// <summary>
    /// Escape does in the editor what BACK does: it warns once about unsaved changes, then leaves.
    /// </summary>
    [Fact]
    public void Escape_twice_leaves_a_new_level_for_my_levels_and_the_frames_go_on()
    {
        using var game = OpenNew(out var screen);
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(1);
        Assert.Equal("THE LEVEL HAS UNSAVED CHANGES: SAVE, OR PRESS BACK AGAIN TO LEAVE", TextOf(game, "editorStatus"));
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        // More frames than leaving needs, to show that the loop goes on once the level is closed.
        game.Frames(10);

        Assert.Null(screen.Editing);
        // Leaving the level stays within the editor scene, and the NEW control shows that MY
        // LEVELS is up.
        Assert.Equal(PlayerLevelRules.EditorScene, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.NotNull(UiControls.Find(game.Runtime, "NEW"));
    }

    /// <summary>
    /// The name's file is already taken, so saving must choose another and leave the existing one
    /// untouched.
    /// </summary>
    [Fact]
    public void Save_of_a_new_level_takes_a_name_of_its_own_and_only_rows_with_a_level_are_controls()
    {
        using var game = OpenNew(out var screen);
        // Made by hand because the test writes into the folder before the game has saved anything
        // there.
        Directory.CreateDirectory(PlayerLevelFiles.Folder);
        File.WriteAllText(PlayerLevelFiles.PathOf("my-level"), "someone else's");
        game.Tap("SAVE");
        Assert.Equal("SAVED AS levels/my-level-2.scene", TextOf(game, "editorStatus"));
        Assert.Equal("someone else's", File.ReadAllText(PlayerLevelFiles.PathOf("my-level")));
        // Saved again, the level keeps its own file.
        screen.look();
        // A second save must not take its own file for a taken name and go on to my-level-3.
        game.Tap("SAVE");
        Assert.Equal("SAVED AS levels/my-level-2.scene", TextOf(game, "editorStatus"));
        // In ordinal order the hyphen sorts before the dot, so my-level-2.scene comes first.
        Assert.Equal(["my-level-2.scene", "my-level.scene"], Directory.GetFiles(PlayerLevelFiles.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        game.Tap("BACK");
        Listed(game);
        // Two files give two rows that can be chosen, although one of them holds no level; the
        // empty rows below are no controls.
        var rows = UiControls.Collect(game.Runtime).Select(c => c.ObjectName).Where(n => n.StartsWith("row", StringComparison.Ordinal)).ToList();
        Assert.Equal(["row0", "row1"], rows);
    }

    /// <summary>
    /// The proof has to hold in three places: the maker's own list, a game that finds the file at
    /// its start, and a level pasted from the code.
    /// </summary>
    [Fact]
    public void A_saved_proof_is_known_on_my_levels_after_a_save_a_restart_and_a_paste_and_its_time_gives_the_stars()
    {
        string code, file;
        using (var maker = OpenNew(out var screen))
        {
            // A bomb placed before a coin: the file lists them in that order, and so must what is read from it.
            maker.Tap("BOMB");
            Drag(maker, new Vector2(30f, 2f));
            maker.Tap("COIN");
            Drag(maker, new Vector2(20f, 2f));
            maker.Tap("VERIFY");
            AwaitProof(maker, screen);
            Assert.True(screen.Editing!.Level.Proven, TextOf(maker, "editorStatus"));
            maker.Tap("SAVE");
            maker.Tap("SHARE");
            code = maker.Runtime.Clipboard.Text;
            // Kept as text, since the next game has its own data folder and is given the file
            // there.
            file = File.ReadAllText(PlayerLevelFiles.PathOf("my-level"));
            maker.Tap("BACK");
            Listed(maker);
            Assert.Equal("PROVEN", TextOf(maker, "row0BadgeLabel"));
        }

        // Another start of the game on the same file, and a paste of its code beside it.
        using var game = GameLevel.Load(PlayerLevelRules.EditorScene, data =>
        {
            // Runs on the new data folder before the first frames, so the folder and the file are
            // there when MY LEVELS first reads them.
            Directory.CreateDirectory(Path.Combine(data, PlayerLevelFiles.FolderName));
            File.WriteAllText(Path.Combine(data, PlayerLevelFiles.FolderName, "saved.scene"), file);
        });
        game.Frames(2);
        game.Runtime.Clipboard.Text = code;
        game.Tap("PASTE");
        var levels = Listed(game);
        // The paste is filed under the level's name, while the other keeps the name of its file.
        Assert.Equal(["my-level", "saved"], levels.Entries.Select(e => e.Stem));
        Assert.Equal(["PROVEN", "PROVEN"], new[] { TextOf(game, "row0BadgeLabel"), TextOf(game, "row1BadgeLabel") });

        // The star limits are whole frames, rounded down: a proof of 605 frames gives 605 * 11 /
        // 10 = 665 for three stars and 605 * 135 / 100 = 816 for two.
        var proof = PlayerLevelReader.Read(file).Proof!;
        game.Tap("row0");
        game.Tap("PLAY");
        game.Frames(2);
        var recorder = game.First<RunRecorder>();
        // Three stars within a tenth over the proof's time, two within 35 %: as the eleven levels' against their runs.
        Assert.Equal((proof.Frames * 11 / 10, proof.Frames * 135 / 100, "my.my-level"),
            (recorder.ThreeStarSteps, recorder.TwoStarSteps, recorder.LevelId));
    }

    [Fact]
    public void A_drop_of_several_files_says_each_files_line_in_turn_and_a_link_is_not_read()
    {
        using var game = OnMyLevels(out var keys, out string good, out string bad);
        string link = Path.Combine(game.DataDir, "link.scene");
        // The link points to a level that is accepted by itself, so it can only be refused for
        // being a link.
        File.CreateSymbolicLink(link, good);

        // All three in one drop, in the order in which their lines must come.
        keys.DropNextFrame = [good, bad, link];
        game.Frames(1);
        var levels = Listed(game);

        Assert.Equal(["ADDED levels/dropped.scene", "bad.scene:2: object 'x': component 'Rigidbody2D' is not one this file may use",
            "link.scene: refused: a link to another file, not a level file; drop the level file itself"], levels.DropLines);
        Assert.Equal(["dropped"], levels.Entries.Select(e => e.Stem));
        var seen = new HashSet<string>();
        // Three lines' time and half of another, so each line has had its turn. The set keeps
        // distinct texts, so any other status shown in that time would fail the comparison.
        for (int i = 0; i < (int)(MyLevelsPage.DropLineSeconds * 60f * 3.5f); i++)
        {
            game.Frames(1);
            seen.Add(TextOf(game, "levelsStatus"));
        }
        Assert.Equal(["1 OF 3: ADDED levels/dropped.scene", "2 OF 3: " + levels.DropLines[1], "3 OF 3: " + levels.DropLines[2]],
            seen.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Compares the editor's outline with the colliders of a car made for the purpose, then with
    /// what the view draws.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_outline_on_the_start_pad_is_the_car_that_plays_its_wheels_and_body_where_the_car_has_them(int type)
    {
        using var game = OpenNew(out var screen);
        var outline = CarOutline.Of(type);
        var car = CarMoveIn.MakeCar(game.Runtime, game.Runtime.Scenes.ActiveScene, type);
        // The outline is measured from the car's root, so world positions are taken relative to
        // it.
        var root = car.Transform.Position;
        var wheels = new List<CircleCollider2D>();
        car.GetComponentsInChildren(wheels);
        Assert.Equal(2, wheels.Count);
        foreach (var wheel in wheels)
        {
            Assert.Equal(outline.WheelRadius, wheel.Radius, 3);
            // Without its sign: both wheels must be equally far from the root, one on each side or
            // not, to match the one number.
            Assert.Equal(outline.WheelX, MathF.Abs(wheel.Transform.Position.X - root.X), 3);
            Assert.Equal(outline.WheelY, wheel.Transform.Position.Y - root.Y, 3);
        }
        var body = new List<PolygonCollider2D>();
        car.GetComponentsInChildren(body);
        // A car may have several polygons; the widest one is taken as the body.
        var hull = body.OrderByDescending(b => b.Points.Max(p => p.X) - b.Points.Min(p => p.X)).First();
        // The points are local to the collider. Only its position is added, so this holds for a
        // body that is neither turned nor scaled.
        float left = hull.Points.Min(p => p.X) + hull.Transform.Position.X - root.X;
        float right = hull.Points.Max(p => p.X) + hull.Transform.Position.X - root.X;
        Assert.Equal(outline.BodySize.X, right - left, 3);
        Assert.Equal(outline.Body.X, (left + right) / 2f, 3);
        // Taken away before the second half, which looks at the outline and not at a car.
        game.Runtime.Destroy(car);

        // The car chosen with CAR is the one drawn: its wheels' size on the pad.
        var cars = SaveFiles.FirstRunCars();
        // Cars 2 to 4 are recorded as bought before the choice begins. The loop below has no
        // bound, so a type that car() never reached would hang the test.
        cars.car2buy = cars.car3buy = cars.car4buy = true;
        CarProperiesSaving.savingCarEngine(cars);
        while (screen.CarType != type) screen.car();
        game.Frames(1);
        var shown = screen.View!.LevelRoot!.Transform.Children.Single(c => c.GameObject.Name == "car size").GameObject;
        var sprites = new List<SpriteRenderer>();
        // The outline has several sprites on a single object, so all of them are fetched and the
        // circles among them are the wheels.
        shown.GetComponents(sprites);
        var circles = sprites.Where(r => r.Shape == SpriteShape.Circle).ToList();
        Assert.Equal(2, circles.Count);
        Assert.All(circles, c => Assert.Equal(outline.WheelRadius, c.Radius, 3));
    }

    [Fact]
    public void The_arrows_scroll_the_view_half_a_screen()
    {
        using var game = OpenNew(out var screen);
        var editing = screen.Editing!;
        var view = game.First<EditorScreen>().view!;
        // Taken before scrolling, as corners: X and Y the lower left, Z and W the upper right. A
        // view 40 wide would move by 20.
        var bounds = view.ViewBounds();
        var centre = editing.ViewCentre;
        game.Pointer.KeysNextFrame.Add(KeyCode.Right);
        game.Frames(1);
        Assert.Equal((bounds.Z - bounds.X) / 2f, editing.ViewCentre.X - centre.X, 2);
        game.Pointer.KeysNextFrame.Add(KeyCode.Up);
        game.Frames(1);
        // Measured from the centre before both presses, so it also fails if Right had moved the
        // view up or down.
        Assert.Equal((bounds.W - bounds.Y) / 2f, editing.ViewCentre.Y - centre.Y, 2);
    }

    /// <summary>
    /// Eight levels fill one page of six and leave two for the second, so full rows, empty rows and
    /// both ends of the paging are seen.
    /// </summary>
    [Fact]
    public void My_levels_shows_six_rows_a_page_each_with_its_look_badge_and_best_run_and_a_chosen_row_says_whose_it_is()
    {
        using var game = GameLevel.Load(PlayerLevelRules.EditorScene, data =>
        {
            // Save and Offer are given no folder, so the scope points them at this game's data
            // while it is not yet running.
            using var scope = DataDirectory.BeginScope(data);
            foreach (char c in "abcdefgh")
            {
                var level = LevelEditor.New($"LEVEL {char.ToUpperInvariant(c)}").Level;
                level.Author = "ANNA";
                PlayerLevelFiles.Save(level, c.ToString());
            }
            // 642 frames at 60 a second are the 10.7 S that the row shows.
            BestRuns.Offer(PlayerLevelSession.BestRunId("b"), new BestRun(642, 0, 3, 2));
        });
        game.Frames(2);
        Listed(game);

        Assert.Equal(["LEVEL A", "LEVEL B", "LEVEL C", "LEVEL D", "LEVEL E", "LEVEL F"],
            Enumerable.Range(0, 6).Select(i => TextOf(game, $"row{i}Name")));
        Assert.Equal("MEADOW   NOT WON YET", TextOf(game, "row0Info"));
        Assert.Equal("MEADOW   BEST 10.7 S \u2605\u2605\u2606", TextOf(game, "row1Info"));
        Assert.Equal("NOT PROVEN", TextOf(game, "row0BadgeLabel"));
        Assert.Equal("1 / 2", TextOf(game, "pageLabel"));

        game.Tap("pagenext");
        Assert.Equal(["LEVEL G", "LEVEL H", "", "", "", ""], Enumerable.Range(0, 6).Select(i => TextOf(game, $"row{i}Name")));
        Assert.Equal("2 / 2", TextOf(game, "pageLabel"));
        // The four empty rows of this page cannot be tapped or focused.
        Assert.Equal(["row0", "row1"], UiControls.Collect(game.Runtime).Select(c => c.ObjectName).Where(n => n.StartsWith("row", StringComparison.Ordinal)));
        game.Tap("row1");
        Assert.Equal("LEVEL H BY ANNA", TextOf(game, "levelsStatus"));
        // On the last page the button changes nothing: it neither wraps round nor shows an empty
        // page.
        game.Tap("pagenext");
        Assert.Equal("2 / 2", TextOf(game, "pageLabel"));
        game.Tap("pageprevious");
        Assert.Equal("LEVEL A", TextOf(game, "row0Name"));

        // DELETE asks; Escape takes the question away and leaves the level, a second Escape leaves for the garage.
        game.Tap("row0");
        game.Tap("DELETE");
        Assert.Equal("DELETE \"LEVEL A\"?", TextOf(game, "confirmText"));
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(1);
        Assert.Null(UiControls.Find(game.Runtime, "YES"));
        Assert.True(File.Exists(PlayerLevelFiles.PathOf("a")));
        Assert.Equal(PlayerLevelRules.EditorScene, game.Runtime.Scenes.ActiveBuildIndex);

        // EDIT opens the chosen level, read from its file.
        game.Tap("pagenext");
        game.Tap("row1");
        game.Tap("EDIT");
        var screen = game.First<EditorScreen>();
        // The second row of the second page is the eighth level, so the choice takes the page into
        // account.
        Assert.Equal("LEVEL H", screen.Editing!.Level.Name);
        Assert.Equal("h", screen.Editing.Stem);
        // A level just opened from its file has nothing to save, while a new one counts as unsaved
        // from the start.
        Assert.False(screen.Editing.Unsaved);
    }

    [Fact]
    public void The_autopilot_past_the_grounds_end_looks_at_what_is_not_there_once_not_every_frame()
    {
        using var game = OpenNew(out var screen);
        // The new level's ground ends at x = 60: past 100 the road's line has nothing to rise from.
        game.Tap("PLAY");
        game.Frames(3);
        var physics = game.Runtime.Physics;
        // A sight of the test's own, with the autopilot's slope limit. Reset ties it to the
        // running level before anything is asked of it.
        var sight = new RoadSight(Autopilot.MaxSlope);
        sight.Reset(game.Runtime);
        // Shows that this sight does find ground where there is some, so finding none further on
        // is a true miss.
        Assert.True(sight.SeesGround(10f));
        sight.LineAt(10f, 0f);

        var rays = new List<long>();
        for (int frame = 0; frame < 3; frame++)
        {
            // The counter only adds up, so the difference around the call gives the rays of that
            // one look.
            long before = physics.StaticRayCasts;
            sight.LineAt(150f, 0f);
            rays.Add(physics.StaticRayCasts - before);
        }
        // The first look works the line out (a few hundred rays); after it, nothing is looked at again.
        Assert.InRange(rays[0], 1, 5_000);
        // Exactly none: finding nothing has to be remembered just as a found line is.
        Assert.Equal([0L, 0L], rays.Skip(1));
    }
}
