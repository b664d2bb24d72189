using System.Numerics;

namespace Roadsketch.Game.Tests.Editor;

/// <summary>
/// The editor's steps apart from any screen: each kind of change is one step that undo gives back exactly and redo
/// makes again, a new change after an undo drops what could be redone, and a step shares the ground it did not
/// change instead of copying the level.
/// </summary>
public class LevelEditorTests
{
    private static int IndexOf(LevelEditor editor, LevelPartKind kind) => editor.Level.Parts.FindIndex(p => p.Kind == kind);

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
            case "look": editor.SetLook(LevelLooks.All[3].Id); break;
            case "name": editor.Rename("OTHER"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_is_one_step_undone_and_redone_exactly_and_a_new_change_clears_redo(string change)
    {
        var editor = LevelEditor.New();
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
        Vector2[] Piece(float from) => Enumerable.Range(0, 20).Select(i => new Vector2(from + i, 0f)).ToArray();
        level.Ground.AddRange([Piece(0f), Piece(100f), Piece(200f)]);
        var editor = new LevelEditor(level);
        var (left, middle, right) = (level.Ground[0], level.Ground[1], level.Ground[2]);

        Assert.True(editor.DrawGround([new(105f, 1f), new(110f, 1f)]));
        Assert.Same(left, editor.Level.Ground[0]);
        Assert.Same(right, editor.Level.Ground[^1]);
        Assert.DoesNotContain(editor.Level.Ground, p => ReferenceEquals(p, middle));

        Assert.True(editor.Undo());
        Assert.Equal(3, editor.Level.Ground.Count);
        Assert.Same(left, editor.Level.Ground[0]);
        Assert.Same(middle, editor.Level.Ground[1]);
        Assert.Same(right, editor.Level.Ground[2]);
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
        Assert.Equal("N4", editor.Level.Name);
    }
}
