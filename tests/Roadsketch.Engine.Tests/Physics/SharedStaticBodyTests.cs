using System.Numerics;
using static Roadsketch.Engine.Tests.Physics.PhysicsKit;

namespace Roadsketch.Engine.Tests.Physics;

/// <summary>Still static colliders move onto shared bodies; moved again, they follow their object on a body of their own.</summary>
public class SharedStaticBodyTests
{
    private static GameObject Plank(Runtime r, Scene s, string name, Vector2 at, float degrees = 0f)
    {
        var plank = Make(r, s, name, at, degrees);
        plank.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.2f);
        return plank;
    }

    [Fact]
    public void A_thousand_still_planks_rest_on_four_shared_bodies_and_still_hold_a_ball()
    {
        Rigidbody2D? ball = null;
        var rt = Boot((r, s) =>
        {
            for (int i = 0; i < 1000; i++) Plank(r, s, $"plank{i}", new Vector2(i * 2f, 0f));
        });
        Run(rt, PhysicsWorld.QuietSteps + 2);
        Assert.Equal(0, rt.Physics.MovingStaticBodyCount);
        Assert.Equal(4, rt.Physics.SharedStaticBodyCount);
        Assert.Equal(1000, rt.Physics.StaticColliderBodyCount);
        Assert.Equal(4, rt.Physics.LibraryBodyCount);

        // A ball dropped later lands on plank 700, in world coordinates where the plank is.
        ball = Ball(rt, rt.Scenes.ActiveScene, "ball", new Vector2(1400f, 2f), 0.3f);
        Run(rt, 120);
        Assert.Equal(0.4f, ball.Position.Y, 0.03f);
        Assert.Equal(1400f, ball.Position.X, 0.01f);
    }

    [Fact]
    public void A_shared_plank_that_is_turned_follows_its_object_and_tips_the_ball_off()
    {
        GameObject? plank = null;
        var rt = Boot((r, s) => plank = Plank(r, s, "plank", Vector2.Zero));
        Run(rt, PhysicsWorld.QuietSteps + 2);
        Assert.Equal(1, rt.Physics.SharedStaticBodyCount);
        Assert.Equal(0, rt.Physics.MovingStaticBodyCount);

        var ball = Ball(rt, rt.Scenes.ActiveScene, "ball", new Vector2(0.3f, 0.45f), 0.3f);
        Run(rt, 200);
        Assert.False(ball.IsAwake);

        // Turned while the ball sleeps on it: the plank leaves the shared body, the ball wakes and rolls off.
        plank!.Transform.LocalRotation = Angles.FromZ(-30f);
        Run(rt, 1);
        Assert.Equal(1, rt.Physics.MovingStaticBodyCount);
        Run(rt, 120);
        Assert.True(ball.Position.Y < -1f, $"the ball should have rolled off, is at {ball.Position}");

        // Still again and touched by nothing: back on the shared body.
        Run(rt, PhysicsWorld.QuietSteps + 2);
        Assert.Equal(0, rt.Physics.MovingStaticBodyCount);
        Assert.Equal(1, rt.Physics.StaticColliderBodyCount);
    }

    [Fact]
    public void A_plank_under_a_resting_ball_stays_on_its_own_body_and_a_destroyed_shared_plank_lets_go()
    {
        GameObject? other = null;
        Rigidbody2D? ball = null, second = null;
        var rt = Boot((r, s) =>
        {
            Plank(r, s, "held", Vector2.Zero);
            ball = Ball(r, s, "ball", new Vector2(0f, 0.45f), 0.3f);
            other = Plank(r, s, "other", new Vector2(10f, 0f));
        });
        Run(rt, PhysicsWorld.QuietSteps + 60);
        // The ball touches "held" the whole time: moving it onto a shared body would end and begin that contact.
        Assert.Equal(1, rt.Physics.MovingStaticBodyCount);

        second = Ball(rt, rt.Scenes.ActiveScene, "second", new Vector2(10f, 0.45f), 0.3f);
        Run(rt, 30);
        Assert.Equal(0.4f, second.Position.Y, 0.03f);
        rt.Destroy(other!);
        Run(rt, 60);
        Assert.True(second.Position.Y < -1f, $"the ball should fall once the plank is gone, is at {second.Position}");
        Assert.Equal(1, rt.Physics.StaticColliderBodyCount);
        Assert.Equal(0.4f, ball!.Position.Y, 0.03f);
    }
}

/// <summary>A static collider keeps its shapes while switched off and takes them to wherever it is switched on again.</summary>
public class KeptShapeTests
{
    [Fact]
    public void A_plank_switched_off_moved_and_switched_on_holds_a_ball_where_it_now_is_with_the_same_shapes()
    {
        GameObject? plank = null;
        var rt = Boot((r, s) =>
        {
            plank = Make(r, s, "plank", new Vector2(0f, 0f), 20f);
            plank.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.2f);
        });
        Run(rt, PhysicsWorld.QuietSteps + 2);
        var box = plank!.GetComponent<BoxCollider2D>()!;
        var shapes = box.Fixtures.ToList();
        Assert.Equal(1, rt.Physics.SharedStaticBodyCount);

        plank.SetActive(false);
        plank.Transform.SetPositionAndRotation(new Vector3(30f, 5f, 0f), Quaternion.Identity);
        plank.SetActive(true);
        Run(rt, 1);
        Assert.Equal(shapes, box.Fixtures);
        var ball = Ball(rt, rt.Scenes.ActiveScene, "ball", new Vector2(30.2f, 6f), 0.3f);
        Run(rt, 120);
        Assert.Equal(5.4f, ball.Position.Y, 0.03f);
        Assert.Equal(30.2f, ball.Position.X, 0.05f);

        // With the ball on it, it stays on a body of its own, with the same shapes.
        Run(rt, PhysicsWorld.QuietSteps + 2);
        Assert.Equal(1, rt.Physics.MovingStaticBodyCount);
        Assert.Equal(shapes, box.Fixtures);
    }

    [Fact]
    public void Copies_made_ahead_for_a_pool_bring_their_shapes_and_a_changed_outline_is_made_anew()
    {
        GameObject? plank = null;
        var rt = Boot((r, s) =>
        {
            plank = Make(r, s, "plank", new Vector2(0f, -20f));
            plank.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.2f);
        });
        rt.PrepareCopies(plank!, 2);
        var copy = rt.InstantiatePooled(plank!, new Vector3(0f, 0f, 0f), Quaternion.Identity);
        var box = copy.GetComponent<BoxCollider2D>()!;
        var kept = box.Spare.ToList();
        Assert.Single(kept);
        Run(rt, 1);
        Assert.Equal(kept, box.Fixtures);

        box.Size = new Vector2(4f, 0.2f);
        Assert.NotEqual(kept, box.Fixtures);
        var ball = Ball(rt, rt.Scenes.ActiveScene, "ball", new Vector2(1.8f, 1f), 0.3f);
        Run(rt, 120);
        Assert.Equal(0.4f, ball.Position.Y, 0.03f);
    }
}
