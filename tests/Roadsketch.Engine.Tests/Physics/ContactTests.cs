/*
 * Checks which objects hear about triggers and collisions, how often, and what happens when a
 * collider is switched off, destroyed or has a handler that throws. Scenes are built with
 * PhysicsKit and run through real frames, while ContactLog components collect the callbacks as
 * text. CoinScene and DriveThrough serve the trigger tests: each drive puts the car back at its
 * starting point, so one scene can be crossed repeatedly.
 */
using System.Numerics;
using static Roadsketch.Engine.Tests.Physics.PhysicsKit;

namespace Roadsketch.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>A coin-like trigger at the origin and a floating car (body on the root, collider on a child) left of it.</summary>
    private static (Runtime Rt, ContactLog Coin, ContactLog CarRoot, ContactLog CarBody, Rigidbody2D Car, CircleCollider2D Area) CoinScene()
    {
        ContactLog? coin = null, root = null, bodyLog = null;
        Rigidbody2D? car = null;
        CircleCollider2D? area = null;
        var rt = Boot((r, s) =>
        {
            var coinObject = Make(r, s, "coin", Vector2.Zero);
            // The collider keeps its default size; only the trigger flag matters here.
            area = coinObject.AddComponent<CircleCollider2D>();
            area.IsTrigger = true;
            coin = coinObject.AddComponent<ContactLog>();

            var carObject = Make(r, s, "car", new Vector2(-3f, 0f));
            car = carObject.AddComponent<Rigidbody2D>();
            // Without gravity the car keeps to y = 0 and crosses the coin, as there is no ground
            // to carry it.
            car.GravityScale = 0f;
            root = carObject.AddComponent<ContactLog>();
            var body = Make(r, s, "cars", new Vector2(-3f, 0f), 0f, carObject.Transform);
            body.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.5f);
            bodyLog = body.AddComponent<ContactLog>();
        });
        return (rt, coin!, root!, bodyLog!, car!, area!);
    }

    private static void DriveThrough(Runtime rt, Rigidbody2D car)
    {
        // Moving the car back also ends any overlap with the coin, so the next pass counts as a
        // new entry. At 6 m/s, 60 frames take it from x = -3 to about x = 3.
        car.Transform.Position = new Vector3(-3f, 0f, 0f);
        car.Velocity = new Vector2(6f, 0f);
        Run(rt, 60);
    }

    [Fact]
    public void A_trigger_entry_is_delivered_once_with_the_other_name_and_again_on_re_entry()
    {
        var (rt, coin, root, body, car, _) = CoinScene();
        DriveThrough(rt, car);
        // The coin is told the name of the object that holds the collider, "cars", not that of the
        // rigid body above it, "car".
        Assert.Equal(["trigger cars"], coin.Events);
        // The collider's own object hears it, and so does its rigid body's object above it.
        Assert.Equal(["trigger coin"], body.Events);
        Assert.Equal(["trigger coin"], root.Events);
        Assert.True(car.Position.X > 2f, "a trigger does not stop anything");

        DriveThrough(rt, car);
        Assert.Equal(["trigger cars", "trigger cars"], coin.Events);
    }

    public static TheoryData<string> WaysToSwitchOff => new() { "component", "object", "destroyed" };

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void A_collider_that_is_switched_off_gets_no_contacts(string how)
    {
        var (rt, coin, _, body, car, area) = CoinScene();
        switch (how)
        {
            case "component": area.Enabled = false; break;
            case "object": area.GameObject.SetActive(false); break;
            // Destroys the collider component alone; the coin's object and its log live on.
            default: rt.Destroy(area); break;
        }
        DriveThrough(rt, car);
        Assert.Empty(coin.Events);
        Assert.Empty(body.Events);
        // A destroyed collider cannot be switched back on, so this case ends here.
        if (how == "destroyed") return;

        // Switched back on, it works again.
        if (how == "component") area.Enabled = true;
        else area.GameObject.SetActive(true);
        DriveThrough(rt, car);
        Assert.Equal(["trigger cars"], coin.Events);
    }

    [Fact]
    public void A_collision_reaches_both_objects_once_while_the_box_slides_over_many_chain_segments()
    {
        ContactLog? groundLog = null, boxLog = null;
        Rigidbody2D? box = null;
        var rt = Boot((r, s) =>
        {
            var ground = FlatGround(r, s);
            groundLog = ground.GameObject.AddComponent<ContactLog>();
            // The box is 1 m high and centred at 0.6, so it starts 0.1 m above the ground and its
            // landing is a fresh contact.
            box = Box(r, s, "box", new Vector2(-5f, 0.6f), Vector2.One);
            box.Velocity = new Vector2(6f, 0f);
            boxLog = box.GameObject.AddComponent<ContactLog>();
            // Low friction lets the box slide far enough to cross several of the ground's
            // one-metre segments.
            box.GetCollider().Friction = 0.05f;
        });
        Run(rt, 90);
        Assert.True(box!.Position.X > 0f, $"the box should have slid several metres, is at {box.Position.X}");
        // Contacts count per pair of colliders, so passing from one segment of the chain to the
        // next adds no entry.
        Assert.Equal(["collision box"], groundLog!.Events);
        Assert.Equal(["collision ground"], boxLog!.Events);
    }

    private sealed class SelfDestroyingCan : Behaviour
    {
        public int Entries;

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            Entries++;
            // The object is only marked here and torn down later, so the second pair of the same
            // step still exists and has to be skipped on purpose.
            Destroy(GameObject);
        }
    }

    [Fact]
    public void A_pair_whose_object_an_earlier_handler_destroyed_is_skipped()
    {
        SelfDestroyingCan? can = null;
        var rt = Boot((r, s) =>
        {
            var canObject = Make(r, s, "can", Vector2.Zero);
            var area = canObject.AddComponent<BoxCollider2D>();
            area.IsTrigger = true;
            // At 3 m high the can spans y from -1.5 to 1.5, which covers both circles: they sit at
            // y = 1 and y = -1 with radius 0.4, and share the same x.
            area.Size = new Vector2(1f, 3f);
            can = canObject.AddComponent<SelfDestroyingCan>();
            // Two colliders of one car reach the can in the same step.
            var car = Make(r, s, "car", new Vector2(-1.5f, 0f));
            var rb = car.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0f;
            rb.Velocity = new Vector2(6f, 0f);
            Make(r, s, "cars", new Vector2(-1.5f, 1f), 0f, car.Transform).AddComponent<CircleCollider2D>().Radius = 0.4f;
            Make(r, s, "font", new Vector2(-1.5f, -1f), 0f, car.Transform).AddComponent<CircleCollider2D>().Radius = 0.4f;
        });
        Run(rt, 30);
        // Two entries would mean that the handler ran again on an object already destroyed.
        Assert.Equal(1, can!.Entries);
        Assert.True(can.GameObject.IsDestroyed);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter2D(Collision2D collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_handler_is_logged_when_errors_are_contained_and_the_other_side_still_hears()
    {
        ContactLog? boxLog = null;
        var rt = Boot((r, s) =>
        {
            // The thrower sits on the ground and the log on the box, so the two sides of one
            // collision can be told apart.
            FlatGround(r, s).GameObject.AddComponent<Thrower>();
            var box = Box(r, s, "box", new Vector2(0f, 0.6f), Vector2.One);
            boxLog = box.GameObject.AddComponent<ContactLog>();
        });
        // Set before the first frame, hence before the box can land.
        rt.ContainComponentErrors = true;
        Run(rt, 30);
        Assert.Contains(rt.Log.Recent, l => l.Contains("ground:Thrower: InvalidOperationException: boom"));
        Assert.Equal(["collision ground"], boxLog!.Events);
    }
}
