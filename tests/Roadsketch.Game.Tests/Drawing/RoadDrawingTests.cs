using System.Numerics;

namespace Roadsketch.Game.Tests.Drawing;

public class RoadDrawingTests
{
    [Fact]
    public void A_finger_within_reach_of_the_origin_only_turns_the_piece()
    {
        using var rig = DrawingRig.Create();
        rig.Hold(0, 0);
        // The finger right on the piece has no direction: the piece lies flat.
        DrawingRig.AssertTurned(rig.Template, 0);
        // Finger positions up to 1.5 from the origin, and the piece's turn toward each.
        (float X, float Y, float Degrees)[] within =
        [
            (1, 1, 45), (0, -1.5f, -90), (-1.5f, 0, 180), (-0.6f, -0.8f, -126.869898f), (1.5f, 0, 0),
        ];
        foreach (var (x, y, degrees) in within)
        {
            rig.Hold(x, y);
            Assert.Single(rig.Segments);
            DrawingRig.AssertAt(rig.Template, 0, 0);
            DrawingRig.AssertTurned(rig.Template, degrees);
        }

        // One pixel past 1.5 lays the next segment, `distance` along the piece.
        rig.Hold(1.5f + 1f / 64f, 0);
        Assert.Equal(2, rig.Segments.Count);
        Assert.Same(rig.Segments[1], rig.Current);
        DrawingRig.AssertAt(rig.Current, DrawingRig.Distance, 0);
    }

    [Fact]
    public void Reach_is_measured_from_the_segment_s_origin_not_from_its_piece()
    {
        using var rig = DrawingRig.Create("set road/piece pos=0,-0.5");
        rig.Hold(0, 0);
        // 1.2 from the origin, 1.7 from the piece: only a turn.
        rig.Hold(0, 1.2f);
        Assert.Single(rig.Segments);
        // 1.9 from the origin, 1.4 from the piece: a segment, straight down from the origin.
        rig.Hold(0, -1.9f);
        Assert.Equal(2, rig.Segments.Count);
        DrawingRig.AssertAt(rig.Current, 0, -DrawingRig.Distance);
    }

    [Fact]
    public void A_stroke_starts_at_the_touch_point_and_a_far_finger_lays_one_segment_per_frame_along_the_piece()
    {
        using var rig = DrawingRig.Create("set road/segment pos=-4,-3");

        // The first frame of a stroke turns the piece from where the segment was, then moves it to the finger.
        rig.Hold(0, 0);
        Assert.True(rig.Template.ActiveSelf);
        DrawingRig.AssertAt(rig.Template, 0, 0);
        DrawingRig.AssertTurned(rig.Template, 36.869898f);
        Assert.Single(rig.Segments);

        // The finger 10 away at 53.13 degrees: segments every 1.25 along that line while more than 1.5 short of it.
        for (int k = 1; k <= 7; k++)
        {
            rig.Hold(6, 8);
            var segments = rig.Segments;
            Assert.Equal(1 + k, segments.Count);
            var laid = segments[^1];
            Assert.Same(laid, rig.Current);
            Assert.True(laid.ActiveSelf);
            DrawingRig.AssertAt(laid, 0.75f * k, 1f * k);
            Assert.Equal(Quaternion.Identity, laid.Transform.Rotation);
            DrawingRig.AssertTurned(segments[^2], 53.130102f);
        }
        rig.Hold(6, 8, frames: 3);
        Assert.Equal(8, rig.Segments.Count);
        DrawingRig.AssertTurned(rig.Current, 53.130102f);
    }

    [Theory]
    // The piece sits on the origin: right 0, left 180, below negative.
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, -1f, 0f, 180f)]
    [InlineData(0f, 0f, -1f, -90f)]
    [InlineData(0f, 1f, -1f, -45f)]
    // The piece sits off the origin: the size comes from the piece, the sign from the segment's own x axis.
    [InlineData(-0.5f, 1f, -0.5f, 0f)]
    [InlineData(-0.5f, -1f, -0.5f, -180f)]
    [InlineData(-0.5f, 1f, -0.25f, -14.036243f)]
    [InlineData(0.5f, 1f, 0.25f, 14.036243f)]
    public void The_angle_on_a_laid_copy_takes_its_sign_from_the_fingers_side_of_the_origin(
        float pieceY, float dx, float dy, float degrees)
    {
        using var rig = DrawingRig.Create($"set road/piece pos=0,{pieceY}");
        rig.Hold(0, 0);
        // Straight to the right of the piece: one copy laid at (1.25, 0) with no rotation.
        rig.Hold(10, pieceY);
        var copy = rig.Current;
        Assert.NotSame(rig.Template, copy);
        DrawingRig.AssertAt(copy, DrawingRig.Distance, 0);

        rig.Hold(DrawingRig.Distance + dx, dy);
        Assert.Same(copy, rig.Current);
        Assert.Equal(2, rig.Segments.Count);
        DrawingRig.AssertTurned(copy, degrees);
    }

    [Theory]
    [InlineData(3f, 0.5f, -9.462322f)]
    [InlineData(-3f, 0.5f, 170.537678f)]
    public void The_sign_follows_a_turned_template_s_own_x_axis(float x, float y, float degrees)
    {
        // The template's x axis points up: a finger to its right is on the negative side.
        using var rig = DrawingRig.Create("set road/segment rot=90");
        rig.Hold(0, 0);
        rig.Hold(x, y);
        DrawingRig.AssertTurned(rig.Template, degrees);
    }

    [Fact]
    public void Lifting_hides_only_the_current_segment_and_the_next_touch_brings_it_to_the_finger()
    {
        using var rig = DrawingRig.Create();
        rig.Hold(0, 0);
        rig.Hold(10, 0, frames: 3);
        var segments = rig.Segments;
        Assert.Equal(4, segments.Count);

        rig.Lift(10, 0);
        Assert.False(rig.Current.ActiveSelf);
        Assert.All(segments.Take(3), s => Assert.True(s.ActiveSelf));
        Assert.False(rig.Drawer.Stroking);
        // A hidden segment's piece still follows the finger.
        rig.Lift(3.75f, -1);
        DrawingRig.AssertTurned(rig.Current, -90);

        rig.Hold(-3, 2);
        Assert.Same(segments[3], rig.Current);
        Assert.True(rig.Current.ActiveSelf);
        DrawingRig.AssertAt(rig.Current, -3, 2);
        for (int i = 0; i < 3; i++) DrawingRig.AssertAt(segments[i], DrawingRig.Distance * i, 0);
        Assert.Equal(4, rig.Segments.Count);

        // The stroke goes on from where the segment now is.
        rig.Hold(-3, 4);
        DrawingRig.AssertAt(rig.Current, -3, 2 + DrawingRig.Distance);
    }

    [Fact]
    public void ErrofixingInpaths_makes_the_template_current_and_the_next_stroke_moves_it_to_the_finger()
    {
        using var rig = DrawingRig.Create();
        rig.Hold(0, 0);
        rig.Hold(10, 0, frames: 2);
        rig.Lift(10, 0);
        var last = rig.Current;

        rig.Drawer.ErrofixingInpaths();
        Assert.Same(rig.Template, rig.Current);

        rig.Hold(-2, -2);
        Assert.True(rig.Template.ActiveSelf);
        DrawingRig.AssertAt(rig.Template, -2, -2);
        // The segment that was current stays hidden where it was.
        Assert.False(last.ActiveSelf);
        DrawingRig.AssertAt(last, 2 * DrawingRig.Distance, 0);
        Assert.Equal(3, rig.Segments.Count);
    }
}
