/*
 * Checks the ray cast against static colliders: nearest hit first, optional filter, rigid bodies
 * ignored. One vertical ray of 100 m passes through a crate, a coin, a plank and the ground, and
 * changing the filter selects which of them is reported.
 */
using System.Numerics;
using static Roadsketch.Engine.Tests.Physics.PhysicsKit;

namespace Roadsketch.Engine.Tests.Physics;

public class RayCastTests
{
    private static readonly Vector2 Above = new(2f, 50f), Below = new(2f, -50f);

    [Fact]
    public void A_ray_down_finds_the_nearest_static_collider_the_filter_takes_and_looks_through_bodies()
    {
        GameObject? plank = null;
        var rt = Boot((r, s) =>
        {
            FlatGround(r, s);
            plank = Make(r, s, "plank", new Vector2(2f, 3f));
            plank.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 0.2f);
            var coin = Make(r, s, "coin", new Vector2(2f, 6f));
            var area = coin.AddComponent<CircleCollider2D>();
            area.IsTrigger = true;
            // A falling box: rigid bodies are not part of what the ray sees.
            Box(r, s, "crate", new Vector2(2f, 10f), Vector2.One);
        });
        // Colliders enter the physics world with the first frame, so a ray cast straight after
        // loading finds nothing.
        Assert.False(rt.Physics.RayCastStatic(Above, Below, null, out _));
        Run(rt, 1);

        Assert.True(rt.Physics.RayCastStatic(Above, Below, null, out var first));
        Assert.Equal("coin", first.Collider.GameObject.Name);
        // The coin is centred at y = 6 and has the default radius of 0.5. With no filter, triggers
        // count too.
        Assert.Equal(6.5f, first.Point.Y, 0.01f);

        Predicate<Collider2D> solid = c => !c.IsTrigger;
        Assert.True(rt.Physics.RayCastStatic(Above, Below, solid, out var top));
        Assert.Equal("plank", top.Collider.GameObject.Name);
        Assert.Equal(3.1f, top.Point.Y, 0.01f);
        Assert.Equal(1f, top.Normal.Y, 0.01f);
        // The fraction runs from 0 at the start to 1 at the end: (50 - 3.1) / 100 = 0.469.
        Assert.InRange(top.Fraction, 0.46f, 0.48f);

        Predicate<Collider2D> ground = c => c.GameObject.Name == "ground";
        Assert.True(rt.Physics.RayCastStatic(Above, Below, ground, out var floor));
        Assert.Equal(0f, floor.Point.Y, 0.01f);

        rt.Destroy(plank!);
        // The plank leaves the world at the end of the frame, so no further step is needed before
        // the next cast.
        rt.EndFrame();
        Assert.True(rt.Physics.RayCastStatic(Above, Below, solid, out var after));
        Assert.Equal("ground", after.Collider.GameObject.Name);
        // The ground ends at x = 30, so a ray at x = 100 has nothing to hit.
        Assert.False(rt.Physics.RayCastStatic(new Vector2(100f, 5f), new Vector2(100f, -5f), null, out _));
    }
}
