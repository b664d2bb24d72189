/*
 * Supplies the scenes, bodies and contact records that the physics tests share. Boot loads a scene
 * from a build delegate, within which Make, FlatGround, Box, Ball and Car create its objects; Run
 * then advances whole frames. Shapes rest on or near y = 0, so ground and car fit together without
 * adjustment. ContactLog is added to the objects whose callbacks a test wants to read.
 */
using System.Numerics;

namespace Roadsketch.Engine.Tests.Physics;

/// <summary>Builds small physics scenes and runs the real frame loop over them.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// No frame has run on return, so tests can still change settings before the first physics
    /// step.
    /// </summary>
    public static Runtime Boot(Action<Runtime, Scene> build)
    {
        var rt = new Runtime(new CodeSceneSource().Add(0, "physics", build));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        return rt;
    }

    public static void Run(Runtime rt, int frames)
    {
        for (int i = 0; i < frames; i++) rt.Frame();
    }

    public static GameObject Make(Runtime r, Scene s, string name, Vector2 position, float degrees = 0f, Transform? parent = null)
    {
        // With a parent, the new object is created under it and the scene argument goes unused.
        var go = parent is null ? r.CreateObject(name, s) : r.CreateObject(name, parent);
        // The pose is set before callers add a body or collider, so these start out in the right
        // place.
        go.Transform.SetPositionAndRotation(new Vector3(position, 0f), Angles.FromZ(degrees));
        return go;
    }

    /// <summary>A static edge chain along y = 0 from x = -length/2 to +length/2, with a point every metre.</summary>
    public static EdgeCollider2D FlatGround(Runtime r, Scene s, float length = 60f, string name = "ground")
    {
        var go = Make(r, s, name, Vector2.Zero);
        // One point more than there are metres: length 60 gives 61 points from -30 to 30. The cast
        // cuts off fractions, so a whole length is needed to end exactly at +length/2.
        int n = (int)length + 1;
        var points = new Vector2[n];
        for (int i = 0; i < n; i++) points[i] = new Vector2(-length / 2f + i, 0f);
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.Points = points;
        return edge;
    }

    public static Rigidbody2D Box(Runtime r, Scene s, string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var go = Make(r, s, name, position, 0f, parent);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>().Size = size;
        return rb;
    }

    public static Rigidbody2D Ball(Runtime r, Scene s, string name, Vector2 position, float radius)
    {
        var go = Make(r, s, name, position);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    /// <summary>A car body (2 x 0.5) with two wheels of radius 0.5 on wheel joints, standing on y = 0 at x.</summary>
    public static TestCar Car(Runtime r, Scene s, float x,
        float motorDegreesPerSecond, float frequency = 3f)
    {
        // The body is 0.5 high and centred at 1.25, which puts its underside at 1.0, level with
        // the tops of the wheels.
        var body = Box(r, s, "cars", new Vector2(x, 1.25f), new Vector2(2f, 0.5f));
        var rear = Ball(r, s, "rearWheel", new Vector2(x - 0.8f, 0.5f), 0.5f);
        var front = Ball(r, s, "frontWheel", new Vector2(x + 0.8f, 0.5f), 0.5f);
        rear.GetCollider().Friction = 0.9f;
        front.GetCollider().Friction = 0.9f;
        WheelJoint2D Joint(Rigidbody2D wheel, float dx)
        {
            var j = body.GameObject.AddComponent<WheelJoint2D>();
            j.ConnectedBody = wheel;
            // The anchor is relative to the body: 1.25 - 0.75 = 0.5 is the height of the wheel
            // centres, and dx must equal the wheel's offset in x, or the joint would start out
            // strained.
            j.Anchor = new Vector2(dx, -0.75f);
            j.Suspension = new JointSuspension2D(0f, frequency, 90f);
            j.Motor = new JointMotor2D(motorDegreesPerSecond, 10000f);
            return j;
        }
        return new TestCar(body, Joint(rear, -0.8f), Joint(front, 0.8f));
    }

    /// <summary>
    /// Looks on the body's own object only, so it suits Box and Ball but not a body whose collider
    /// sits on a child.
    /// </summary>
    public static Collider2D GetCollider(this Rigidbody2D rb) => rb.GameObject.GetComponent<Collider2D>()!;
}

/// <summary>
/// The wheels are reached through each joint's ConnectedBody, so they need no members of their own.
/// </summary>
internal sealed record TestCar(Rigidbody2D Body, WheelJoint2D Rear, WheelJoint2D Front);

/// <summary>Writes down every contact callback its object receives, with the other object's name.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Entries stay in order of arrival and repeats are kept, so a callback delivered twice shows
    /// up.
    /// </summary>
    public readonly List<string> Events = new();

    protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger " + other.GameObject.Name);

    protected internal override void OnCollisionEnter2D(Collision2D collision) => Events.Add("collision " + collision.GameObject.Name);
}
