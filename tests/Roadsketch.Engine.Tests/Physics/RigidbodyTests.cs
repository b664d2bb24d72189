/*
 * Runs small scenes through the physics and compares the bodies with results worked out by hand.
 * The callback given to Boot builds the scene and fills captured locals, which the test reads
 * after running frames; a frame advances the physics by one step of a sixtieth of a second.
 * Properties set inside the callback are in place before the first step, while those set later act
 * on a body that already exists. UpdateCount shows whether a frame got as far as its updates.
 */
using System.Numerics;
using static Roadsketch.Engine.Tests.Physics.PhysicsKit;

namespace Roadsketch.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_box_dropped_on_an_edge_chain_comes_to_rest_on_it()
    {
        Rigidbody2D? box = null;
        var rt = Boot((r, s) =>
        {
            FlatGround(r, s);
            box = Box(r, s, "box", new Vector2(0.3f, 3f), Vector2.One);
        });
        // 240 steps are four seconds; the fall of 2.5 m takes about 0.7, which leaves the rest for
        // settling. A box of height 1 rests with its centre at 0.5.
        Run(rt, 240);

        Assert.Equal(0.5f, box!.Position.Y, 0.02f);
        Assert.Equal(0.3f, box.Position.X, 0.02f);
        Assert.True(box.Velocity.Length() < 0.01f, $"still moving at {box.Velocity}");
        Assert.Equal(0f, box.Rotation, 0.5f);
    }

    [Fact]
    public void A_dynamic_body_under_a_turned_parent_writes_its_world_pose_back_and_follows_a_teleport()
    {
        Rigidbody2D? box = null;
        var rt = Boot((r, s) =>
        {
            FlatGround(r, s);
            var holder = Make(r, s, "holder", new Vector2(4f, 1f), 30f);
            box = Box(r, s, "box", new Vector2(5f, 4f), Vector2.One, holder.Transform);
            // This is the world angle, so under the parent's 30 degrees the local angle has to
            // become -10.
            box.Transform.Rotation = Angles.FromZ(20f);
        });
        Run(rt, 30);
        var t = box!.Transform;
        // Thirty steps of free fall cover 9.81 * 465 / 3600, about 1.27 m, taking the box from 4
        // to about 2.73, still clear of the ground.
        Assert.True(t.Position.Y < 3.5f, "the box should be falling");
        Assert.Equal(box.Position.X, t.Position.X, 1e-4f);
        Assert.Equal(box.Position.Y, t.Position.Y, 1e-4f);
        // Both angles are wrapped because equal turns can differ by whole circles, as 370 and 10
        // do.
        Assert.Equal(Angles.Wrap360(box.Rotation), Angles.Wrap360(t.WorldAngle), 0.01f);
        // The parent is untouched by its child's motion.
        Assert.Equal(new Vector3(4f, 1f, 0f), t.Parent!.Position);

        // Moving the transform by hand puts the body there before the next step.
        t.Position = new Vector3(-10f, 6f, 0f);
        rt.Frame();
        Assert.Equal(-10f, box.Position.X, 0.01f);
        // The range leaves room for one step of falling: at the speed gained so far, about 5 m/s,
        // that is some 0.08 m.
        Assert.InRange(box.Position.Y, 5.5f, 6f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Gravity_scale_set_before_the_body_exists_scales_the_fall(float scale)
    {
        Rigidbody2D? box = null;
        var rt = Boot((r, s) =>
        {
            box = Box(r, s, "box", new Vector2(0f, 10f), Vector2.One);
            box.GravityScale = scale;
            box.Velocity = new Vector2(2f, 0f);
        });
        Run(rt, 60);
        // Sixty steps of semi-implicit Euler fall g * h² * 60 * 61 / 2 = g * 61/120 metres.
        float expectedDrop = scale * 9.81f * 61f / 120f;
        // With no ground in the scene nothing cuts the fall short: a scale of 1 ends near 5.01,
        // and -1 rises to about 14.99.
        Assert.Equal(10f - expectedDrop, box!.Position.Y, 0.01f);
        // The sideways speed of 2 m/s gives 2 m in sixty steps at any gravity scale.
        Assert.Equal(2f, box.Position.X, 0.01f);
        Assert.Equal(-scale * 9.81f, box.Velocity.Y, 0.01f);
    }

    [Fact]
    public void A_kinematic_body_keeps_its_velocity_and_falls_once_switched_back_to_dynamic()
    {
        Rigidbody2D? box = null;
        var rt = Boot((r, s) =>
        {
            box = Box(r, s, "box", new Vector2(0f, 10f), Vector2.One);
            box.IsKinematic = true;
        });
        // One frame runs first, so the velocity below is set on a body the physics already holds.
        rt.Frame();
        box!.Velocity = new Vector2(0f, 1f);
        Run(rt, 60);
        // 1 m/s for sixty steps lifts the box from 10 to 11; any gravity acting on a kinematic
        // body would show as a shortfall.
        Assert.Equal(11f, box.Position.Y, 0.02f);
        Assert.Equal(11f, box.Transform.Position.Y, 0.02f);

        // The frozen state of the game: no gravity, kinematic, still; then physics back on.
        box.GravityScale = 0f;
        box.Velocity = Vector2.Zero;
        Run(rt, 30);
        Assert.Equal(11f, box.Position.Y, 0.02f);
        box.IsKinematic = false;
        box.GravityScale = 1f;
        Run(rt, 30);
        // Thirty steps of fall from 11 lead to about 9.73, well below the limit; a body left
        // kinematic or without gravity would stay at 11.
        Assert.True(box.Position.Y < 10.5f, $"the box should fall again, is at {box.Position.Y}");
        Assert.Equal(RigidbodyType2D.Dynamic, box.BodyType);
    }

    [Fact]
    public void A_set_mass_replaces_the_mass_from_density()
    {
        Rigidbody2D? light = null, heavy = null;
        var rt = Boot((r, s) =>
        {
            light = Box(r, s, "light", new Vector2(0f, 0f), new Vector2(2f, 1f));
            heavy = Box(r, s, "heavy", new Vector2(5f, 0f), new Vector2(2f, 1f));
            heavy.Mass = 50f;
            // Area 2 times density 0.5 gives the mass of 1 expected below, while the heavy box of
            // the same area keeps its set 50.
            light.GetCollider().Density = 0.5f;
        });
        rt.Frame();
        Assert.Equal(1f, light!.BodyMass, 1e-4f);
        Assert.Equal(50f, heavy!.BodyMass, 1e-3f);
    }

    [Fact]
    public void A_centre_of_mass_offset_moves_the_balance_point_and_survives_a_set_mass()
    {
        // Two planks balanced on a narrow post; the one whose weight sits 0.6 to the right tips to the right.
        Rigidbody2D? level = null, weighted = null;
        var rt = Boot((r, s) =>
        {
            foreach (float x in new[] { 0f, 10f })
            {
                var post = Make(r, s, "post", new Vector2(x, 0.5f));
                // The post's top is at 1, so planks 0.2 thick centred at 1.1 start just touching
                // it. It reaches 0.05 to either side, and a weight 0.6 out lies well past its
                // edge.
                post.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 1f);
            }
            level = Box(r, s, "level", new Vector2(0f, 1.1f), new Vector2(3f, 0.2f));
            weighted = Box(r, s, "weighted", new Vector2(10f, 1.1f), new Vector2(3f, 0.2f));
            weighted.CenterOfMassOffset = new Vector2(0.6f, 0f);
            // Set after the offset on purpose: giving the mass must not put the centre of mass
            // back to the middle.
            weighted.Mass = 4f;
        });
        rt.Frame();
        Assert.Equal(new Vector2(0.6f, 0f), weighted!.LocalCenterOfMass);
        Assert.Equal(4f, weighted.BodyMass, 1e-4f);
        Run(rt, 90);
        Assert.InRange(level!.Rotation, -1f, 1f);
        // Tipping to the right is a clockwise turn, which counts as negative degrees.
        Assert.True(weighted.Rotation < -10f, $"the weighted plank should tip to the right, is at {weighted.Rotation} degrees");
    }

    [Fact]
    public void A_fast_small_body_with_continuous_collision_does_not_pass_through_the_ground()
    {
        Rigidbody2D? ball = null;
        var rt = Boot((r, s) =>
        {
            FlatGround(r, s);
            ball = Ball(r, s, "pellet", new Vector2(0.25f, 3f), 0.05f);
            ball.ContinuousCollision = true;
            // At 120 m/s the ball moves 2 m a step, twenty times its 0.1 m width. Checked at step
            // ends alone, it would go from about 1 above the ground to 1 below without touching.
            ball.Velocity = new Vector2(0f, -120f);
        });
        Run(rt, 60);
        Assert.InRange(ball!.Position.Y, 0f, 0.2f);
    }

    [Theory]
    [InlineData("velocity")]
    [InlineData("spin")]
    public void A_body_that_is_no_longer_finite_stops_the_frame_before_any_update_and_keeps_its_last_pose(string how)
    {
        Rigidbody2D? box = null;
        UpdateCount? updates = null;
        var rt = Boot((r, s) =>
        {
            FlatGround(r, s);
            // A healthy body made before the broken one, so the name in the exception has to come
            // from finding the right body.
            Box(r, s, "sound", new Vector2(-5f, 3f), Vector2.One);
            box = Box(r, s, "box", new Vector2(0f, 3f), Vector2.One);
            updates = Make(r, s, "saver", Vector2.Zero).AddComponent<UpdateCount>();
        });
        Run(rt, 5);
        // Count and pose are taken after five good frames; the failing frame is therefore step 6
        // in the message.
        int before = updates!.Count;
        var pose = box!.Transform.Position;

        if (how == "velocity") box.Velocity = new Vector2(float.NaN, 0f);
        else box.AngularVelocity = float.PositiveInfinity;
        var e = Assert.Throws<PhysicsStateException>(() => rt.Frame());

        Assert.Equal("box", e.ObjectName);
        Assert.StartsWith("the physics of object 'box' broke down at step 6: its position, turn or speed is not a number", e.Message);
        // An unchanged count shows that the exception came before Update ran, so no behaviour saw
        // the broken state.
        Assert.Equal(before, updates.Count);
        Assert.Equal(pose, box.Transform.Position);
    }

    /// <summary>
    /// Adds one for each Update call, so an equal count before and after a frame means that its
    /// update did not run.
    /// </summary>
    private sealed class UpdateCount : Behaviour
    {
        public int Count;

        protected internal override void Update() => Count++;
    }
}
