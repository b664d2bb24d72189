/*
 * Checks StaticApartBroadPhase from outside, by putting it into a physics World and watching what
 * that world does. Box makes tagged bodies of one size, and the tags are how pairs, contacts and
 * query hits are told apart. One test compares contacts with those of a World on the library's own
 * broad phase; the others change body types between steps or query a static and a dynamic box
 * together.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Roadsketch.Engine.Tests.Physics;

public class StaticApartBroadPhaseTests
{
    /// <summary>
    /// Each box is 0.5 high, so one resting on another has its centre about 0.5 above the other's:
    /// the ranges of 0.45 to 0.55 rest on that.
    /// </summary>
    private static Body Box(World world, string name, float x, float y, BodyType type)
    {
        var body = world.CreateBody(new AVector2(x, y), 0f, type);
        body.CreateRectangle(2f, 0.5f, 1f, AVector2.Zero);
        body.Tag = name;
        return body;
    }

    // A pile of road, a crate in it, a lift beside it and a crate far off.
    private static void Pile(World world)
    {
        for (int i = 0; i < 5; i++) Box(world, $"road{i}", i * 0.3f, 0f, BodyType.Static);
        Box(world, "crate", 0.5f, 0.3f, BodyType.Dynamic);
        Box(world, "lift", 1.2f, -0.3f, BodyType.Kinematic);
        Box(world, "far crate", 50f, 0f, BodyType.Dynamic);
    }

    /// <summary>
    /// Names are sorted within a pair and the pairs among themselves, so two worlds compare equal
    /// whatever order they made their contacts in.
    /// </summary>
    private static List<string> Contacts(World world) =>
        world.ContactList.Select(c => string.Join("-", new[] { (string)c.FixtureA.Body.Tag, (string)c.FixtureB.Body.Tag }.Order()))
            .Order().ToList();

    [Fact]
    public void Static_shapes_are_never_offered_as_a_pair_and_the_world_makes_the_contacts_the_library_makes()
    {
        var broadPhase = new StaticApartBroadPhase();
        var world = new World(broadPhase);
        var offered = new List<string>();
        var addPair = world.ContactManager.OnBroadphaseCollision;
        // The pair must still go on to the world's own handler: without addPair no contact would
        // be made and the comparison below would fail.
        world.ContactManager.OnBroadphaseCollision = (a, b) =>
        {
            offered.Add(string.Join("-", new[] { (string)broadPhase.GetProxy(a).Fixture.Body.Tag, (string)broadPhase.GetProxy(b).Fixture.Body.Tag }.Order()));
            addPair(a, b);
        };
        Pile(world);
        world.Step(1f / 60f);
        // None of two road pieces.
        Assert.DoesNotContain(offered, p => p.Split('-').All(name => name.StartsWith("road")));
        Assert.Contains("crate-lift", offered);
        Assert.Contains("crate-road0", offered);

        var plain = new World();
        Pile(plain);
        plain.Step(1f / 60f);
        Assert.Equal(Contacts(plain), Contacts(world));
        Assert.Contains("crate-road4", Contacts(world));
    }

    [Fact]
    public void A_body_that_turns_dynamic_lands_on_static_ground_and_one_that_turns_static_stays_in_it()
    {
        var world = new World(new StaticApartBroadPhase()) { Gravity = new AVector2(0f, -9.81f) };
        Box(world, "ground", 0f, 0f, BodyType.Static);
        var held = Box(world, "held", 0f, 2f, BodyType.Static);
        var sinker = Box(world, "sinker", 5f, 2f, BodyType.Dynamic);
        Box(world, "low ground", 5f, -1f, BodyType.Static);
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        Assert.Equal(2f, held.Position.Y);

        held.BodyType = BodyType.Dynamic;
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        // On the ground (its top at 0.25), not through it.
        Assert.InRange(held.Position.Y, 0.45f, 0.55f);

        // Turned static in mid-fall: a crate dropped later lands on it.
        sinker.BodyType = BodyType.Static;
        var crate = Box(world, "crate", 5f, 4f, BodyType.Dynamic);
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        // Measured from where the sinker stopped, as it was falling until its type changed.
        Assert.InRange(crate.Position.Y, sinker.Position.Y + 0.45f, sinker.Position.Y + 0.55f);
    }

    [Theory]
    [InlineData(2f, 4f)]
    [InlineData(4f, 2f)]
    public void Queries_see_both_kinds_and_a_ray_stops_at_the_nearest_whichever_kind_it_is(float staticX, float movingX)
    {
        var world = new World(new StaticApartBroadPhase());
        Box(world, "static", staticX, 0f, BodyType.Static);
        Box(world, "moving", movingX, 0f, BodyType.Dynamic);
        world.Step(1f / 60f);

        var found = new List<string>();
        var box = new AABB(new AVector2(-10f, -1f), new AVector2(10f, 1f));
        // Returning true keeps the query going; false would end it at the first fixture.
        world.QueryAABB(f => { found.Add((string)f.Body.Tag); return true; }, ref box);
        Assert.Equal(new[] { "moving", "static" }, found.Order());

        string? nearest = null;
        world.RayCast((f, point, normal, fraction) =>
        {
            nearest = (string)f.Body.Tag;
            // Returning the fraction cuts the ray there, so the last call is the nearest hit. The
            // box at 2 is entered at x = 1, fraction 6/15 = 0.4, the one at 4 at 8/15. The cut
            // must hold across both kinds, or a farther hit could overwrite nearest.
            return fraction;
        }, new AVector2(-5f, 0f), new AVector2(10f, 0f));
        Assert.Equal(staticX < movingX ? "static" : "moving", nearest);
    }
}
