/*
 * Builds one car in two forms, so that a run through the engine and a run in the bare physics
 * library put the same shapes, masses and joints to work. Layer makes a tree of game objects whose
 * components carry the numbers, while Bare makes bodies, fixtures and joints directly in a given
 * world. Both hand back the car's main body, from which a caller can read how far it drove. The
 * two are kept alike by hand: a number changed in one has to be changed in the other, or the
 * comparison no longer drives one car.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Roadsketch.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Roadsketch.Bench;

/// <summary>
/// The type-2 car of the car rig, part by part, built twice alike: through our physics layer and straight in the
/// physics library's world, so that the comparisons drive the same car.
/// </summary>
internal static class BenchCar
{
    /// <summary>The car as game objects with our components; returns its body.</summary>
    public static Rigidbody2D Layer(Runtime r, Scene s)
    {
        // This holder has no rigidbody of its own. The body and the wheels hang under it as
        // siblings, so a wheel is not a child of the body it is jointed to.
        var car = r.CreateObject("car", s);
        var body = r.CreateObject("cars", car.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        var rigid = body.AddComponent<Rigidbody2D>();
        rigid.Mass = 3f;
        rigid.AngularDamping = 2.5f;
        Polygon(body, 1f, 0.6f, (-1.3f, -0.22f), (1.3f, -0.22f), (1.35f, 0.12f), (-1.3f, 0.18f));
        // The cabin and the bumper have colliders but no rigidbody, and sit under the body's
        // object. Bare puts the same outlines straight on the car's one body.
        var cabin = r.CreateObject("cabin", body.Transform);
        cabin.Transform.LocalPosition = new Vector3(-0.25f, 0.42f, 0f);
        Polygon(cabin, 0.5f, 0.4f, (-0.75f, -0.2f), (0.7f, -0.2f), (0.35f, 0.38f), (-0.6f, 0.38f));
        var bumper = r.CreateObject("bumper", body.Transform);
        bumper.Transform.LocalPosition = new Vector3(1.38f, -0.06f, 0f);
        var box = bumper.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.14f, 0.3f);
        box.Density = 0.2f;
        foreach (float dx in new[] { -0.95f, 0.95f })
        {
            var wheel = r.CreateObject("wheel", car.Transform);
            wheel.Transform.LocalPosition = new Vector3(dx, 0.45f, 0f);
            var rb = wheel.AddComponent<Rigidbody2D>();
            rb.Mass = 0.6f;
            rb.AngularDamping = 0.1f;
            var tyre = wheel.AddComponent<CircleCollider2D>();
            tyre.Radius = 0.45f;
            tyre.Friction = 1.2f;
            // The axle's place is relative to the body, the wheel's to the holder, and they must
            // meet: 0.85 - 0.4 = 0.45, the wheel's own height.
            var axle = r.CreateObject("axle", body.Transform);
            axle.Transform.LocalPosition = new Vector3(dx, -0.4f, 0f);
            var joint = axle.AddComponent<WheelJoint2D>();
            joint.ConnectedBody = rb;
            joint.Suspension = new JointSuspension2D(0f, 3f, 90f);
            joint.Motor = new JointMotor2D(-640f, 10000f);
        }
        return rigid;
    }

    /// <summary>The same car in the library's own world, its body at <paramref name="at"/>; returns its body.</summary>
    public static Body Bare(World world, AVector2 at)
    {
        var car = world.CreateBody(at, 0f, BodyType.Dynamic);
        car.CreateFixture(new PolygonShape(Poly((-1.3f, -0.22f), (1.3f, -0.22f), (1.35f, 0.12f), (-1.3f, 0.18f)), 1f)).Friction = 0.6f;
        var cabin = Poly((-0.75f, -0.2f), (0.7f, -0.2f), (0.35f, 0.38f), (-0.6f, 0.38f));
        // A fixture has no position of its own, so the cabin's offset is added to its corners
        // here, where Layer moves a child object.
        cabin.Translate(new AVector2(-0.25f, 0.42f));
        car.CreateFixture(new PolygonShape(cabin, 0.5f)).Friction = 0.4f;
        // CreateRectangle takes half sizes: 0.07 by 0.15 is the 0.14 by 0.3 box of Layer.
        car.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.07f, 0.15f, new AVector2(1.38f, -0.06f), 0f), 0.2f));
        // The mass is set after the fixtures because adding a fixture with density makes the
        // library work the mass out again from the shapes, which would overwrite the 3.
        car.Mass = 3f;
        car.AngularDamping = 2.5f;
        foreach (float dx in new[] { -0.95f, 0.95f })
        {
            var wheel = world.CreateBody(at + new AVector2(dx, -0.4f), 0f, BodyType.Dynamic);
            var tyre = wheel.CreateFixture(new CircleShape(0.45f, 1f));
            tyre.Friction = 1.2f;
            wheel.Mass = 0.6f;
            wheel.AngularDamping = 0.1f;
            // The library wants radians, so -640 degrees a second becomes about -11.17. Layer
            // gives its motor the plain degrees.
            var joint = new WheelJoint(car, wheel, wheel.Position, new AVector2(0f, 1f), true)
            {
                Frequency = 3f,
                DampingRatio = 0f,
                MotorEnabled = true,
                MotorSpeed = -640f * Angles.DegToRad,
                MaxMotorTorque = 10000f,
            };
            world.Add(joint);
        }
        return car;
    }

    private static void Polygon(GameObject on, float density, float friction, params (float X, float Y)[] points)
    {
        var polygon = on.AddComponent<PolygonCollider2D>();
        polygon.Points = points.Select(p => new Vector2(p.X, p.Y)).ToArray();
        polygon.Density = density;
        polygon.Friction = friction;
    }

    private static Vertices Poly(params (float X, float Y)[] points) =>
        new(points.Select(p => new AVector2(p.X, p.Y)));
}
