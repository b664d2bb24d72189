using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Drawing;

/// <summary>Undo of a stroke (right button, Ctrl+Z) and a stroke that joins the end of the last one.</summary>
public class StrokeUndoTests
{
    // A stroke from x=from to x=to at height y, a frame per unit, then lifted.
    private static void Stroke(DrawingRig rig, float from, float to, float y = 0f)
    {
        for (float x = from; x <= to; x += 1f) rig.Hold(x, y);
        rig.Lift(to, y);
    }

    private static void Undo(DrawingRig rig, bool rightButton)
    {
        if (rightButton)
        {
            rig.Level.Runtime.Input.SetSecondary(true, false);
            rig.Level.Pointer.Held = false;
            rig.Level.Frames(1);
            rig.Level.Runtime.Input.SetSecondary(false, false);
            rig.Level.Frames(1);
        }
        else
        {
            rig.Level.Runtime.Input.SetSecondary(false, true);
            rig.Level.Pointer.KeysNextFrame.Add(KeyCode.Z);
            rig.Level.Frames(1);
            rig.Level.Runtime.Input.SetSecondary(false, false);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_press_takes_the_last_stroke_away_back_to_the_first_and_no_further(bool rightButton)
    {
        using var rig = DrawingRig.Create();
        Stroke(rig, -6f, -2f);
        int first = rig.Drawer.Laid.Count();
        var firstSegments = rig.Drawer.Laid.ToList();
        Stroke(rig, 1f, 5f, 1f);
        int both = rig.Drawer.Laid.Count();
        Assert.True(first > 0 && both > first, $"{first} then {both} segments");
        Assert.Equal(2, rig.Drawer.Strokes);

        Undo(rig, rightButton);
        Assert.Equal(firstSegments, rig.Drawer.Laid);
        Assert.False(rig.Current.ActiveSelf);
        Undo(rig, rightButton);
        Assert.Empty(rig.Drawer.Laid);
        Undo(rig, rightButton);
        Assert.Empty(rig.Drawer.Laid);

        // Z without Ctrl is no undo.
        Stroke(rig, 1f, 5f, 1f);
        int drawn = rig.Drawer.Laid.Count();
        rig.Level.Pointer.KeysNextFrame.Add(KeyCode.Z);
        rig.Level.Frames(1);
        Assert.Equal(drawn, rig.Drawer.Laid.Count());
        Undo(rig, rightButton);

        // Drawing goes on as before: the next stroke starts at the finger.
        Stroke(rig, 2f, 6f, 2f);
        Assert.NotEmpty(rig.Drawer.Laid);
        Assert.Equal(2f, rig.Drawer.Laid.First().Transform.Position.Y, 1);
    }

    [Theory]
    // Within reach of the last stroke's end the new stroke goes on from it; further off it starts at the finger.
    [InlineData(0.6f, true)]
    [InlineData(1.6f, false)]
    public void A_stroke_that_starts_at_the_last_ones_end_joins_it(float offset, bool joins)
    {
        using var rig = DrawingRig.Create();
        Stroke(rig, -6f, -1f);
        var end = rig.Current.Transform.Position;
        rig.Hold(end.X + offset, end.Y);
        var start = rig.Current.Transform.Position;
        Assert.Equal(joins, Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y)) < 1e-4f);
        if (!joins) DrawingRig.AssertAt(rig.Current, end.X + offset, end.Y);
    }
}

public class KeyFingerCursorTests
{
    [Fact]
    public void The_keys_finger_is_drawn_where_it_is_and_after_a_pause_comes_back_there_not_to_the_mouse()
    {
        using var game = Support.GameLevel.Load(3);
        game.Frames(1);
        game.Tap("GO!");
        game.Frames(40);
        game.Pointer.Position = new Vector2(100f, 100f);
        var finger = game.Runtime.Finger;
        var keys = game.First<KeyFinger>();
        Assert.False(keys.canvas!.Enabled);
        for (int i = 0; i < 20; i++)
        {
            game.Pointer.KeysNextFrame.Add(KeyCode.Right);
            game.Frames(1);
        }
        Assert.True(finger.Taken);
        var at = finger.Position;
        Assert.True(at.X > 200f, $"the finger is at {at}");
        Assert.True(keys.canvas.Enabled);
        var box = game.Runtime.Ui.Layout.ScreenBounds(keys.cursor!.GameObject);
        // The layout is the last one made, a frame's move (9 px) behind.
        game.Frames(1);
        box = game.Runtime.Ui.Layout.ScreenBounds(keys.cursor!.GameObject);
        Assert.InRange((box.Min.X + box.Max.X) / 2f, at.X - 1f, at.X + 1f);
        Assert.InRange((box.Min.Y + box.Max.Y) / 2f, at.Y - 1f, at.Y + 1f);

        // A pause covers the level: the cursor goes; after the resume the first key moves it on from where it was.
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(2);
        Assert.False(finger.Taken);
        Assert.False(keys.canvas.Enabled);
        // Resumed with the keys too (the focus starts on RESUME): the mouse stays where it was.
        game.Pointer.KeysNextFrame.Add(KeyCode.Return);
        game.Frames(2);
        Assert.False(game.First<PUSETHEGAME>().MenuShown);
        game.Pointer.KeysNextFrame.Add(KeyCode.Right);
        game.Frames(1);
        Assert.True(finger.Taken);
        Assert.InRange(finger.Position.X, at.X, at.X + 20f);
    }
}
