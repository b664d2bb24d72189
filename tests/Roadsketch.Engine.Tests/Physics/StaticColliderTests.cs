/*
 * Checks how colliders without a moving body of their own support others, and how outlines and
 * sizes that cannot form a shape are handled. The physical tests let a body settle, change or
 * destroy what it stands on, and run on to see it react. The shape tests split a concave outline
 * into several fixtures, expect an exception for a broken outline, and expect only a log line for
 * a collider scaled flat.
 */
using System.Numerics;
using static Roadsketch.Engine.Tests.Physics.PhysicsKit;

namespace Roadsketch.Engine.Tests.Physics;

public class StaticColliderTests
{
    [Fact]
    public void Turning_a_static_plank_child_tips_off_the_ball_that_had_fallen_asleep_on_it()
    {
        Rigidbody2D? ball = null;
        GameObject? piece = null;
        var rt = Boot((r, s) =>
        {
            // A road segment: a parent at the segment's start and the piece as its child.
            var segment = Make(r, s, "segment", new Vector2(-3f, 0f));
            // The position is in world space, so the 6 m plank spans -3 to 3 and its left end lies
            // at the segment's start.
            piece = Make(r, s, "piece", new Vector2(0f, 0f), 0f, segment.Transform);
            var box = piece.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(6f, 0.2f);
            ball = Ball(r, s, "ball", new Vector2(-1f, 0.6f), 0.5f);
        });
        Run(rt, 200);
        Assert.Equal(-1f, ball!.Position.X, 0.01f);
        Assert.Equal(0.6f, ball.Position.Y, 0.02f);
        // Sleep is the condition under test: a sleeping ball is not stepped, so the turn below has
        // to wake it.
        Assert.False(ball.IsAwake);

        // A negative angle turns clockwise and lowers the right end, which is why the ball is
        // expected to move towards positive X.
        piece!.Transform.LocalRotation = Angles.FromZ(-25f);
        Run(rt, 120);
        Assert.True(ball.Position.X > 0.5f, $"the ball should roll down the tilted plank, is at {ball.Position}");
        Assert.True(ball.Position.Y < -1f, $"and fall off its end, is at {ball.Position}");
    }

    [Fact]
    public void Destroying_the_ground_drops_what_stood_on_it()
    {
        Rigidbody2D? box = null;
        EdgeCollider2D? ground = null;
        var rt = Boot((r, s) =>
        {
            ground = FlatGround(r, s);
            box = Box(r, s, "box", new Vector2(0f, 0.5f), Vector2.One);
        });
        Run(rt, 200);
        Assert.Equal(1, rt.Physics.StaticColliderBodyCount);
        rt.Destroy(ground!.GameObject);
        Run(rt, 60);
        // One second of free fall is about 5 m, which takes the box from 0.5 to around -4.5.
        Assert.True(box!.Position.Y < -3f, $"the box should fall, is at {box.Position.Y}");
        Assert.Equal(0, rt.Physics.StaticColliderBodyCount);
    }

    [Fact]
    public void A_concave_polygon_is_split_and_rests_on_the_ground_as_one_body()
    {
        Rigidbody2D? ell = null;
        var rt = Boot((r, s) =>
        {
            FlatGround(r, s);
            var go = Make(r, s, "ell", new Vector2(0f, 2f));
            ell = go.AddComponent<Rigidbody2D>();
            go.AddComponent<PolygonCollider2D>().Points =
                [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        });
        Run(rt, 240);
        var poly = ell!.GameObject.GetComponent<PolygonCollider2D>()!;
        // An L is not convex, so it needs at least two convex pieces, and they all belong to the
        // one body.
        Assert.True(poly.Fixtures.Count >= 2);
        // Resting on its long side: the origin corner on the ground, unturned.
        Assert.Equal(0f, ell.Position.Y, 0.02f);
        // The centre of mass lies at x = 2.5 / 3, about 0.83, over the base from 0 to 2, so the
        // shape has no reason to tip.
        Assert.Equal(0f, ell.Rotation, 1f);
        // 3 square metres at density 1.
        Assert.Equal(3f, ell.BodyMass, 0.01f);
    }

    /// <summary>
    /// The cases are too few points, a bow tie whose first and third edges meet at (0.5, 0.5), and
    /// a coordinate that is not a number.
    /// </summary>
    public static TheoryData<Vector2[], string> BadOutlines => new()
    {
        { [new(0, 0), new(1, 0)], "at least 3 points" },
        { [new(0, 0), new(1, 1), new(1, 0), new(0, 1)], "crosses itself" },
        { [new(0, 0), new(1, 0), new(float.NaN, 1)], "finite" },
    };

    [Theory]
    [MemberData(nameof(BadOutlines))]
    public void A_polygon_that_cannot_be_an_outline_is_refused_with_the_reason(Vector2[] points, string reason)
    {
        var rt = Boot((r, s) => { });
        var polygon = rt.CreateObject("p").AddComponent<PolygonCollider2D>();
        // The setter itself has to throw, as no frame runs here.
        var e = Assert.Throws<ArgumentException>(() => polygon.Points = points);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_collider_shrunk_to_nothing_by_its_scale_is_left_out_with_a_log_line()
    {
        var rt = Boot((r, s) =>
        {
            var go = Make(r, s, "flat", Vector2.Zero);
            // A Y scale of 0 leaves the box without height. The frame must still complete, and the
            // log line names both object and component.
            go.Transform.LocalScale = new Vector3(1f, 0f, 1f);
            go.AddComponent<BoxCollider2D>();
        });
        rt.Frame();
        Assert.Contains(rt.Log.Recent, line => line.Contains("flat:BoxCollider2D") && line.Contains("no area"));
    }
}
