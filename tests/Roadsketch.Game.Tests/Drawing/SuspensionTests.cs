/*
 * Checks how the level's four suspending switches act on road drawing, with a pointer held or
 * lifted frame by frame on a DrawingRig. Each theory runs once per switch: it turns the switch on
 * through Switch, moves the finger, turns it off and looks at where the segments ended up. A touch
 * begun while suspended must leave no trace, whereas a stroke already under way must outlive a
 * lift that happens meanwhile. The last test covers a build index at which the instruction panel
 * has no such effect.
 */
namespace Roadsketch.Game.Tests.Drawing;

public class SuspensionTests
{
    /// <summary>
    /// Two switches are flags on level scripts and two are the Enabled state of a canvas. A value
    /// without a case changes nothing, so a new enum member needs one here or its test would run
    /// unsuspended.
    /// </summary>
    private static void Switch(DrawingRig rig, Suspension suspension, bool on)
    {
        switch (suspension)
        {
            case Suspension.Pause: rig.Level.First<PUSETHEGAME>().correntProses = on; break;
            case Suspension.ReloadPanel: rig.Level.First<gameOverScript>().relodPanel!.Enabled = on; break;
            case Suspension.Countdown: rig.Level.First<startenable>().isCoundown = on; break;
            case Suspension.InstructionPanel: rig.Level.First<iNSTRACTIONhADDLER>().panel!.Enabled = on; break;
        }
    }

    [Theory]
    [InlineData(Suspension.Pause)]
    [InlineData(Suspension.ReloadPanel)]
    [InlineData(Suspension.Countdown)]
    [InlineData(Suspension.InstructionPanel)]
    public void A_stroke_begun_while_suspended_is_not_seen(Suspension suspension)
    {
        using var rig = DrawingRig.Create();
        // Rotation and finger position are taken before any input, so the later comparisons show
        // that the suspended frames wrote neither.
        var turn = DrawingRig.Piece(rig.Template).Rotation;
        var finger = rig.Drawer.mousePosi;

        Switch(rig, suspension, on: true);
        rig.Hold(3, 0, frames: 3);
        rig.Hold(6, 1);
        // Only the instruction panel leaves this flag true after the held frames; under the other
        // three it is already false although no stroke has begun.
        Assert.Equal(suspension == Suspension.InstructionPanel, rig.Drawer.pathsCreatoreAvailable);
        Assert.False(rig.Template.ActiveSelf);
        DrawingRig.AssertAt(rig.Template, 0, 0);
        Assert.Equal(turn, DrawingRig.Piece(rig.Template).Rotation);
        Assert.Equal(finger, rig.Drawer.mousePosi);
        Assert.False(rig.Drawer.Stroking);
        Assert.Single(rig.Segments);

        // Still held when drawing resumes: the stroke starts there and then.
        Switch(rig, suspension, on: false);
        rig.Hold(6, 1);
        Assert.False(rig.Drawer.pathsCreatoreAvailable);
        Assert.True(rig.Template.ActiveSelf);
        DrawingRig.AssertAt(rig.Template, 6, 1);
        Assert.Single(rig.Segments);
    }

    [Theory]
    [InlineData(Suspension.Pause)]
    [InlineData(Suspension.ReloadPanel)]
    [InlineData(Suspension.Countdown)]
    [InlineData(Suspension.InstructionPanel)]
    public void A_lift_during_a_suspension_leaves_the_stroke_going_from_the_current_segment(Suspension suspension)
    {
        using var rig = DrawingRig.Create();
        rig.Hold(0, 0);
        // One unit of travel lays nothing yet, so the template is still the current segment when
        // the suspension starts.
        rig.Hold(1, 0);

        Switch(rig, suspension, on: true);
        rig.Lift(4, 0, frames: 2);
        rig.Hold(5, 0);
        Assert.True(rig.Template.ActiveSelf);
        Assert.True(rig.Drawer.Stroking);

        // The next touch does not move the segment to the finger: it lays on from where the segment is.
        Switch(rig, suspension, on: false);
        rig.Hold(5, 0);
        DrawingRig.AssertAt(rig.Template, 0, 0);
        // The finger is 5 units away, yet this frame adds one segment, a single Distance along
        // from the template at 0.
        Assert.Equal(2, rig.Segments.Count);
        DrawingRig.AssertAt(rig.Current, DrawingRig.Distance, 0);
    }

    [Fact]
    public void Outside_scene_three_the_instruction_panel_does_not_stop_drawing()
    {
        using var rig = DrawingRig.Create(buildIndex: 6);
        Switch(rig, Suspension.InstructionPanel, on: true);
        rig.Hold(2, 1);
        Assert.False(rig.Drawer.pathsCreatoreAvailable);
        Assert.True(rig.Template.ActiveSelf);
        DrawingRig.AssertAt(rig.Template, 2, 1);
        rig.Hold(6, 1);
        Assert.Equal(2, rig.Segments.Count);
    }
}
