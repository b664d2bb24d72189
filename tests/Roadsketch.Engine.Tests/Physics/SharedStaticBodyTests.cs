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
