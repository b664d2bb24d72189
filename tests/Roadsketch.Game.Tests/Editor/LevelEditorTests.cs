/*
 * Drives LevelEditor without a screen and judges each change by the level it leaves, mostly by
 * comparing the text PlayerLevelWriter makes of it before and after. Each test makes its own
 * editor, from LevelEditor.New() or from a level built by hand, so no state passes between tests.
 * Several rely on what a new level holds: the start as part 0 and the finish as part 1, so the
 * first part placed gets index 2. Changes and Placed feed the theories, and Make turns a change's
 * name into the editor call.
 */
using System.Numerics;

namespace Roadsketch.Game.Tests.Editor;

/// <summary>
/// The editor's steps apart from any screen: each kind of change is one step that undo gives back exactly and redo
/// makes again, a new change after an undo drops what could be redone, and a step shares the ground it did not
/// change instead of copying the level.
/// </summary>
public class LevelEditorTests
{
    /// <summary>
    /// Gives -1 when the level has no such part. Move and Remove ignore that index, so the text
    /// would stay the same and the test's NotEqual would fail.
    /// </summary>
    private static int IndexOf(LevelEditor editor, LevelPartKind kind) => editor.Level.Parts.FindIndex(p => p.Kind == kind);

    /// <summary>
    /// Each name needs its case in Make: the switch has no default, so an unknown name changes
    /// nothing.
    /// </summary>
    public static TheoryData<string> Changes => new() { "stroke", "erase", "place", "move", "delete", "look", "name" };

    private static void Make(LevelEditor editor, string change)
    {
        switch (change)
        {
            case "stroke": Assert.True(editor.DrawGround([new(30f, 2f), new(40f, 4f), new(50f, 3f)])); break;
            case "erase": Assert.True(editor.Erase([new(-10f, 0f), new(5f, 0f)])); break;
            case "place": editor.Place(LevelPartKind.Coin, new Vector2(20f, 3f)); break;
            case "move": editor.Move(IndexOf(editor, LevelPartKind.Finish), new Vector2(40f, 1f)); break;
            case "delete": editor.Remove(IndexOf(editor, LevelPartKind.Start)); break;
            // The look has to differ from the new level's own, since setting the same look again
            // is no step.
            case "look": editor.SetLook(LevelLooks.All[3].Id); break;
            case "name": editor.Rename("OTHER"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_is_one_step_undone_and_redone_exactly_and_a_new_change_clears_redo(string change)
    {
        var editor = LevelEditor.New();
        // An older step beneath the one under test, so the end can show that clearing redo leaves
        // the earlier undo steps alone.
        editor.Place(LevelPartKind.Fuel, new Vector2(10f, 1f));
        string before = PlayerLevelWriter.Write(editor.Level);

        Make(editor, change);
        string after = PlayerLevelWriter.Write(editor.Level);
        Assert.NotEqual(before, after);

        Assert.True(editor.Undo());
        Assert.Equal(before, PlayerLevelWriter.Write(editor.Level));
        Assert.True(editor.Redo());
        Assert.Equal(after, PlayerLevelWriter.Write(editor.Level));

        Assert.True(editor.Undo());
        Assert.True(editor.CanRedo);
        editor.Place(LevelPartKind.Bomb, new Vector2(25f, 1f));
        Assert.False(editor.CanRedo);
        Assert.False(editor.Redo());
        // This takes back the bomb, not the change under test, which was already undone; so the
        // text is again the one from before.
        Assert.True(editor.Undo());
        Assert.Equal(before, PlayerLevelWriter.Write(editor.Level));
        // The fuel can's placing is still there to undo, and the new level before it.
        Assert.True(editor.Undo());
        Assert.DoesNotContain(editor.Level.Parts, p => p.Kind == LevelPartKind.Fuel);
        Assert.False(editor.Undo());
    }

    [Fact]
    public void A_stroke_keeps_the_pieces_it_does_not_touch_and_undo_gives_the_same_ones_back()
    {
        var level = new PlayerLevel();
        // Twenty points one unit apart: the pieces cover 0 to 19, 100 to 119 and 200 to 219, and
        // the stroke from 105 to 110 meets just the middle one.
        Vector2[] Piece(float from) => Enumerable.Range(0, 20).Select(i => new Vector2(from + i, 0f)).ToArray();
        level.Ground.AddRange([Piece(0f), Piece(100f), Piece(200f)]);
        var editor = new LevelEditor(level);
        var (left, middle, right) = (level.Ground[0], level.Ground[1], level.Ground[2]);

        Assert.True(editor.DrawGround([new(105f, 1f), new(110f, 1f)]));
        Assert.Same(left, editor.Level.Ground[0]);
        // Counted from the end, because the stroke may leave a different number of pieces in the
        // middle.
        Assert.Same(right, editor.Level.Ground[^1]);
        Assert.DoesNotContain(editor.Level.Ground, p => ReferenceEquals(p, middle));

        Assert.True(editor.Undo());
        Assert.Equal(3, editor.Level.Ground.Count);
        Assert.Same(left, editor.Level.Ground[0]);
        Assert.Same(middle, editor.Level.Ground[1]);
        Assert.Same(right, editor.Level.Ground[2]);
        // Piece makes a new array here, so this compares points, not references: the stroke must
        // not have written into the old array, which the undo step still needs.
        Assert.Equal(Piece(100f), middle);
    }

    [Fact]
    public void Undo_keeps_at_most_its_number_of_steps()
    {
        var editor = LevelEditor.New();
        for (int i = 0; i < LevelEditor.MaxUndo + 5; i++) editor.Rename($"N{i}");
        int undone = 0;
        while (editor.Undo()) undone++;
        Assert.Equal(LevelEditor.MaxUndo, undone);
        // The names run from N0 to N(MaxUndo + 4). The five oldest steps are dropped, so undoing
        // MaxUndo of them ends at N4, not at the new level's name.
        Assert.Equal("N4", editor.Level.Name);
    }

    // The new level's ground is flat at y = 0 from x = -20 to 60.
    public static TheoryData<string, float[]> Placed => new()
    {
        // tool, then x, y of each part placed by a click at (20, 5)
        { "coin", [20f, 1.2f] },
        { "bomb", [20f, 0.42f] },
        { "hanging", [20f, 5f] },
        { "run", [16.4f, 1.2f, 17.6f, 1.2f, 18.8f, 1.2f, 20f, 1.2f, 21.2f, 1.2f, 22.4f, 1.2f, 23.6f, 1.2f] },
        { "arc", [16.4f, 1.2f, 17.6f, 2.311f, 18.8f, 2.978f, 20f, 3.2f, 21.2f, 2.978f, 22.4f, 2.311f, 23.6f, 1.2f] },
    };

    [Theory]
    [MemberData(nameof(Placed))]
    public void A_click_places_its_part_on_the_ground_below_or_where_it_hangs(string tool, float[] expected)
    {
        var editor = LevelEditor.New();
        var (kind, pattern) = tool switch
        {
            "bomb" => (LevelPartKind.Bomb, CoinPattern.Single),
            "hanging" => (LevelPartKind.HangingBomb, CoinPattern.Single),
            "run" => (LevelPartKind.Coin, CoinPattern.Run),
            "arc" => (LevelPartKind.Coin, CoinPattern.Arc),
            _ => (LevelPartKind.Coin, CoinPattern.Single),
        };
        // The click is 5 above the ground, yet a coin settles 1.2 above it and a bomb 0.42; a
        // hanging bomb keeps the click's height. A run is seven coins 1.2 apart centred on the
        // click, so it starts at 20 - 3 * 1.2 = 16.4. The arc adds up to 2 in the middle, falling
        // off with the square of the distance: one coin out it is 1.2 + 2 * (1 - 1/9) = 2.978.
        editor.Place(kind, new Vector2(20f, 5f), pattern);

        // Skips the start and the finish.
        var placed = editor.Level.Parts.Skip(2).ToList();
        Assert.All(placed, p => Assert.Equal(kind, p.Kind));
        Assert.Equal(expected.Length / 2, placed.Count);
        for (int i = 0; i < placed.Count; i++)
        {
            Assert.Equal(expected[2 * i], placed[i].Position.X, 3);
            Assert.Equal(expected[2 * i + 1], placed[i].Position.Y, 3);
        }
    }

    [Fact]
    public void The_eraser_cuts_the_ground_under_its_stretch_and_takes_only_the_parts_it_passes_near()
    {
        var editor = LevelEditor.New();
        editor.Place(LevelPartKind.Coin, new Vector2(20f, 1f));
        editor.Place(LevelPartKind.Fuel, new Vector2(23f, 1f));

        // The stretch from 18 to 21 passes through the coin at 20 and ends 2 short of the fuel can
        // at 23.
        Assert.True(editor.Erase([new(18f, 1.2f), new(21f, 1.2f)]));

        Assert.Equal(2, editor.Level.Ground.Count);
        // Null means there is no ground at that x, which differs from ground at height 0.
        Assert.Null(editor.Level.GroundAt(19.5f));
        Assert.Equal(0f, editor.Level.GroundAt(15f));
        Assert.Equal(0f, editor.Level.GroundAt(23f));
        Assert.DoesNotContain(editor.Level.Parts, p => p.Kind == LevelPartKind.Coin);
        Assert.Contains(editor.Level.Parts, p => p.Kind == LevelPartKind.Fuel);
    }

    [Fact]
    public void What_cannot_be_done_is_no_step_and_the_limits_hold()
    {
        var editor = LevelEditor.New();
        editor.Move(-1, new Vector2(1f, 1f));
        // The new level has parts 0 and 1, so 2 is the first index past the end.
        editor.Move(2, new Vector2(1f, 1f));
        editor.Move(0, new Vector2(float.NaN, 1f));
        editor.Remove(2);
        editor.Remove(-1);
        editor.SetLook("no such look");
        editor.SetLook(editor.Level.Look);
        editor.Rename(editor.Level.Name);
        // A stroke of points that are not finite, or far out, or no wider than a point's spacing, lays nothing.
        Assert.False(editor.DrawGround([new(float.NaN, 0f), new(float.PositiveInfinity, 1f), new(1e6f, 0f), new(10f, 1f)]));
        Assert.False(editor.DrawGround([new(10f, 1f), new(10.5f, 2f)]));
        Assert.False(editor.CanUndo);

        // The most points a level holds: a stroke past them is refused.
        editor.Level.Ground[0] = Enumerable.Range(0, PlayerLevel.MaxPoints - 5).Select(i => new Vector2(i - 20f, 0f)).ToArray();
        // Five points are left: a stroke 10 long needs more, while the one 4 long below fits.
        Assert.False(editor.DrawGround([new(100000f - 50f, 0f), new(100000f - 40f, 0f)]));
        Assert.True(editor.DrawGround([new(-30f, 0f), new(-26f, 0f)]));
        // The most parts: one more is not placed.
        editor.Level.Parts.AddRange(Enumerable.Repeat(new LevelPart(LevelPartKind.Coin, Vector2.One), PlayerLevel.MaxParts - editor.Level.Parts.Count));
        editor.Place(LevelPartKind.Fuel, new Vector2(5f, 1f));
        Assert.Equal(PlayerLevel.MaxParts, editor.Level.Parts.Count);
    }

    [Fact]
    public void The_part_under_the_pointer_is_the_nearest_within_reach_of_where_it_is_drawn()
    {
        var editor = LevelEditor.New();
        editor.Place(LevelPartKind.Coin, new Vector2(10f, 1f));
        editor.Place(LevelPartKind.Coin, new Vector2(11f, 1f));
        // The finish is drawn 1.5 over its position: the arch, not the ground under it, picks it.
        Assert.Equal(1, editor.PartAt(new Vector2(55f, 2.5f)));
        Assert.Equal(-1, editor.PartAt(new Vector2(55f, 0f), reach: 1f));
        // The coins are at x = 10 and 11, so 10.7 is 0.7 from part 2 and 0.3 from part 3; 10.3
        // turns that round.
        Assert.Equal(3, editor.PartAt(new Vector2(10.7f, 1.2f)));
        Assert.Equal(2, editor.PartAt(new Vector2(10.3f, 1.2f)));
        Assert.Equal(-1, editor.PartAt(new Vector2(30f, 1.2f)));
    }
}
