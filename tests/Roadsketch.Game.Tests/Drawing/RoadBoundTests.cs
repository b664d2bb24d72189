using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Drawing;

/// <summary>The laid road is bounded, and its segments are reused copies.</summary>
public class RoadBoundTests
{
    // The bound the README gives a player, written out: the drawer's own constant could drift from it.
    private const int Bound = 10_000;

    // A finger that jumps from side to side every frame, a little higher every 40 frames: a segment is laid on
    // every frame, as a scribbler's, and the road covers the screen instead of piling up on one line.
    private static void Scribble(DrawingRig rig, int frames)
    {
        for (int i = 0; i < frames; i++) rig.Hold(i % 2 == 0 ? -8f : 8f, (i / 40 % 100) * 0.3f - 15f);
    }

    [Fact]
    public void Past_the_bound_the_oldest_segment_goes_and_is_laid_again_as_the_newest()
    {
        using var rig = DrawingRig.Create();
        rig.Hold(0, 0);
        Scribble(rig, Bound);
        var laid = rig.Drawer.Laid.ToList();
        Assert.Equal(Bound, laid.Count);
        int objects = rig.Level.Runtime.CountObjects();

        Scribble(rig, 3);
        var now = rig.Drawer.Laid.ToList();
        Assert.Equal(Bound, now.Count);
        Assert.Equal(laid[3], now[0]);
        // The three oldest came back as the three newest, shown and in place; nothing new was made.
        Assert.Equal(laid.Take(3), now.TakeLast(3));
        Assert.Same(now[^1], rig.Current);
        Assert.True(rig.Current.ActiveSelf);
        Assert.Equal(objects, rig.Level.Runtime.CountObjects());
        Assert.All(now.TakeLast(3), s => Assert.True(DrawingRig.Piece(s).GameObject.GetComponent<BoxCollider2D>()!.IsLive));
    }

    [Fact]
    public void A_segment_taken_from_the_stock_is_laid_like_a_fresh_copy_of_the_template()
    {
        using var rig = DrawingRig.Create();
        rig.Hold(0, 0);
        rig.Hold(6, 8);
        var laid = rig.Current;
        Assert.NotSame(rig.Template, laid);
        Assert.Equal("road segment", laid.Name);
        Assert.Equal(rig.Template.Transform.GetChild(0).LocalPosition, DrawingRig.Piece(laid).LocalPosition);
        Assert.True(DrawingRig.Piece(laid).GameObject.ActiveSelf);
        // The stock made at start less the one laid.
        Assert.Equal(contoller.FirstStock - 1, rig.Level.Runtime.RecycledCount(rig.Template));
    }
}
