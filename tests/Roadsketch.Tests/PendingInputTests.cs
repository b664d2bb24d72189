/*
 * Fills a PendingInput the way drawn frames would, then hands it to an InputState with DeliverTo
 * and looks at what the game's frame sees. Delivery also empties the store, so a second delivery
 * must bring nothing, and the store of key presses is bounded.
 */
using Roadsketch.Desktop;
using Roadsketch.Engine;

namespace Roadsketch.Tests;

// Above 60 drawn frames a second some drawn frames run none of the game's frames: what came in them waits.
public class PendingInputTests
{
    [Fact]
    public void What_came_in_drawn_frames_that_ran_no_game_frame_reaches_the_next_game_frame_whole_and_once()
    {
        var pending = new PendingInput();
        // Three drawn frames, none of the game's between them.
        pending.Type("\b");
        pending.Press(KeyCode.Backspace);
        pending.Type("ab");
        pending.Scroll(1f);
        pending.Press(KeyCode.Z);
        pending.HoldControl();
        pending.Type("c");
        pending.Press(KeyCode.Return);
        pending.Scroll(-3f);
        pending.Drop(["/home/p/a.scene"]);

        var frame = new InputState();
        // ControlHeld is asked of the pending input before delivery, since delivering clears it.
        Assert.True(pending.ControlHeld);
        pending.DeliverTo(frame);
        // Typed pieces are joined in the order they came, the backspace character included.
        Assert.Equal("\babc", frame.TypedText);
        Assert.True(frame.GetKeyDown(KeyCode.Backspace) && frame.GetKeyDown(KeyCode.Z) && frame.GetKeyDown(KeyCode.Return));
        // Scrolling adds up: 1 and -3 arrive as -2.
        Assert.Equal(-2f, frame.ScrollDelta);
        Assert.Equal(["/home/p/a.scene"], frame.DroppedFiles);

        // A fresh InputState, so anything found in it could only have come from a second delivery.
        var next = new InputState();
        Assert.False(pending.ControlHeld);
        pending.DeliverTo(next);
        Assert.Equal("", next.TypedText);
        Assert.False(next.GetKeyDown(KeyCode.Return) || next.GetKeyDown(KeyCode.Z));
        Assert.Equal(0f, next.ScrollDelta);
        Assert.Empty(next.DroppedFiles);
    }

    [Fact]
    public void A_stalled_game_keeps_the_newest_64_presses()
    {
        var pending = new PendingInput();
        pending.Press(KeyCode.Escape);
        // With Escape that makes 65 presses, one more than is kept, so the oldest, Escape, drops
        // out.
        for (int i = 0; i < 64; i++) pending.Press(KeyCode.Right);
        var frame = new InputState();
        pending.DeliverTo(frame);
        Assert.False(frame.GetKeyDown(KeyCode.Escape));
        Assert.True(frame.GetKeyDown(KeyCode.Right));
    }
}
