/*
 * Checks that the physics world keeps up as components and objects come and go. The tests add a
 * rigid body before or after a frame has run, copy a whole car, and load another scene, then
 * compare the counts of bodies, static colliders and touching pairs with what the scene should
 * hold. CarUnderRoot gathers a car's separate parts under one object so that they can be copied
 * together.
 */
using System.Numerics;
using static Roadsketch.Engine.Tests.Physics.PhysicsKit;

namespace Roadsketch.Engine.Tests.Physics;

public class PhysicsLifecycleTests
{
    [Fact]
    public void A_collider_added_before_its_rigid_body_or_given_one_later_moves_with_the_body()
    {
        GameObject? early = null, later = null;
        var rt = Boot((r, s) =>
        {
            early = Make(r, s, "early", new Vector2(0f, 5f));
            early.AddComponent<BoxCollider2D>();
            early.AddComponent<Rigidbody2D>();
            later = Make(r, s, "later", new Vector2(3f, 5f));
            later.AddComponent<CircleCollider2D>();
        });
        rt.Frame();
        // Only "later" counts as static: "early" got its rigid body before the first frame,
        // although after its collider.
        Assert.Equal(1, rt.Physics.StaticColliderBodyCount);
        // The collider has already been simulated as static, so it must be moved over to the new
        // body.
        later!.AddComponent<Rigidbody2D>();
        Run(rt, 30);
        // If the static entry stayed behind, the collider would exist twice.
        Assert.Equal(0, rt.Physics.StaticColliderBodyCount);
        Assert.True(early!.Transform.Position.Y < 4.5f);
        Assert.True(later.Transform.Position.Y < 4.5f);
        Assert.Equal(1f, early.GetComponent<Rigidbody2D>()!.BodyMass, 1e-4f);
    }

    private static GameObject CarUnderRoot(Runtime r, Scene s, float x)
    {
        var root = Make(r, s, "car", new Vector2(x, 0f));
        var car = Car(r, s, x, -640f);
        // PhysicsKit.Car makes body and wheels as separate objects linked only by joints; without
        // a common parent a copy of one would leave the others out.
        foreach (var part in new[] { car.Body, car.Rear.ConnectedBody!, car.Front.ConnectedBody! })
            part.Transform.SetParent(root.Transform);
        return root;
    }

    [Fact]
    public void A_copied_car_gets_its_own_bodies_and_joints_and_drives_beside_the_original()
    {
        GameObject? original = null;
        var rt = Boot((r, s) =>
        {
            FlatGround(r, s, 200f);
            original = CarUnderRoot(r, s, 0f);
        });
        rt.Frame();
        // The copy starts 3 m above the original, so the two do not begin inside each other.
        var copy = rt.Instantiate(original!, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        Run(rt, 180);

        var joints = new List<WheelJoint2D>();
        copy.GetComponentsInChildren(joints);
        Assert.Equal(2, joints.Count);
        Assert.All(joints, j => Assert.True(j.IsInSimulation));
        // Each joint of the copy must point to a wheel under the copy's own root. A reference
        // still leading to the original's wheels would tie the two cars together.
        Assert.All(joints, j => Assert.Same(copy.Transform, j.ConnectedBody!.Transform.Parent));
        // A body and two wheels for each of the two cars.
        Assert.Equal(6, rt.Physics.Bodies.Count);
        // Both drive off to +x; the copy landed on the original or the ground and still goes.
        foreach (var body in rt.Physics.Bodies) Assert.True(body.Position.X > 3f, $"{body.Name} at {body.Position}");
    }

    [Fact]
    public void Loading_another_scene_takes_every_body_collider_and_joint_out()
    {
        var rt = new Runtime(new CodeSceneSource()
            .Add(0, "level", (r, s) =>
            {
                FlatGround(r, s);
                CarUnderRoot(r, s, 0f);
                var coin = Make(r, s, "coin", new Vector2(3f, 1f)).AddComponent<CircleCollider2D>();
                coin.IsTrigger = true;
            })
            .Add(1, "menu", (r, s) => r.CreateObject("menu", s)));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        Run(rt, 60);
        Assert.Equal(3, rt.Physics.Bodies.Count);
        // The ground and the coin; the car's colliders belong to its rigid bodies.
        Assert.Equal(2, rt.Physics.StaticColliderBodyCount);

        rt.Scenes.LoadScene(1);
        // The scene change takes effect in the course of this frame, and the five that follow
        // would reveal leftovers.
        rt.Frame();
        Run(rt, 5);
        Assert.Empty(rt.Physics.Bodies);
        Assert.Equal(0, rt.Physics.StaticColliderBodyCount);
        // The car was standing on the ground, so these pairs must go along with their colliders.
        Assert.Equal(0, rt.Physics.TouchingPairCount);
    }
}
