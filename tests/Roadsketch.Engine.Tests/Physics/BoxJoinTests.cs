using System.Numerics;
using static Roadsketch.Engine.Tests.Physics.PhysicsKit;

namespace Roadsketch.Engine.Tests.Physics;

/// <summary>Still boxes in one line are joined into one shape; what leaves or changes lets go of the rest.</summary>
public class BoxJoinTests
{
    private static BoxCollider2D Plank(Runtime r, Scene s, string name, Vector2 at, float degrees = 0f, float length = 2f,
        float thickness = 0.2f)
    {
        var plank = Make(r, s, name, at, degrees);
        var box = plank.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(length, thickness);
        return box;
    }

    private static void Quad(Runtime r, Scene s, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 at) =>
        Make(r, s, "quad", at).AddComponent<PolygonCollider2D>().Points = [a, b, c, d];

    public static TheoryData<string, Action<Runtime, Scene>, int> Pairs => new()
    {
        { "end to end", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Plank(r, s, "b", new(2f, 0f)); }, 1 },
        { "overlapping, turned half a turn", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Plank(r, s, "b", new(1.2f, 0f), 180f); }, 1 },
        // The far end of one lies 2.5 mm off the other's line; at a fifth of a degree it would be 1 cm.
        { "a twentieth of a degree off", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Plank(r, s, "b", new(1.9f, 0f), 0.05f); }, 1 },
        { "a fifth of a degree off", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Plank(r, s, "b", new(1.9f, 0f), 0.2f); }, 0 },
        { "far from the origin", (r, s) => { Plank(r, s, "a", new(5000f, 300f)); Plank(r, s, "b", new(5001.5f, 300f)); }, 1 },
        { "bent by three degrees", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Plank(r, s, "b", new(1.9f, 0.05f), 3f); }, 0 },
        { "a gap of 2 cm", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Plank(r, s, "b", new(2.02f, 0f)); }, 0 },
        { "stacked, touching", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Plank(r, s, "b", new(0.5f, 0.2f)); }, 0 },
        { "a thicker one", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Plank(r, s, "b", new(1.5f, 0f), thickness: 0.3f); }, 0 },
        { "crossing", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Plank(r, s, "b", new(0f, 0f), 90f); }, 0 },
        // Corners turned far out carry float steps of their distance from the origin; they still read as boxes.
        { "far out, at an angle", (r, s) => { Plank(r, s, "a", new(5000f, 300f), 37f); Plank(r, s, "b", new(5001.198f, 300.903f), 37f); }, 1 },
        // Four points that are no rectangle (a ramp, a slanted piece) are never taken for a box.
        { "beside a ramp of four points", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Quad(r, s, new(-0.5f, -0.1f), new(0.5f, -0.1f), new(0.5f, 0.3f), new(-0.5f, 0.1f), new(1.5f, 0f)); }, 0 },
        { "beside a slanted piece", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Quad(r, s, new(-1f, -0.1f), new(1f, -0.1f), new(1.2f, 0.1f), new(-0.8f, 0.1f), new(1.8f, 0f)); }, 0 },
        { "a trigger", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Plank(r, s, "b", new(1.5f, 0f)).IsTrigger = true; }, 0 },
        { "another friction", (r, s) => { Plank(r, s, "a", new(0f, 0f)); Plank(r, s, "b", new(1.5f, 0f)).Friction = 0.9f; }, 0 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_still_planks_join_only_when_they_lie_in_one_line_and_meet(string what, Action<Runtime, Scene> build, int joins)
    {
        var rt = Boot(build);
        Run(rt, PhysicsWorld.QuietSteps + 2);
        Assert.True(joins == rt.Physics.JoinCount, $"{what}: {rt.Physics.JoinCount} joins");
        Assert.Equal(0, rt.Physics.MovingStaticBodyCount);
    }

    [Fact]
    public void A_ball_rolling_over_forty_overlapping_planks_touches_one_shape_and_rolls_as_on_one_plank()
    {
        Rigidbody2D? ball = null, reference = null;
        var rt = Boot((r, s) =>
        {
            // Laid back and forth, each 0.5 further on: every point of the road is under three or four planks.
            for (int i = 0; i < 40; i++) Plank(r, s, $"p{i}", new Vector2(i * 0.5f, 0f), i % 2 == 0 ? 0f : 180f);
            Plank(r, s, "one", new Vector2(10f, -10f), length: 40f);
        });
        Run(rt, PhysicsWorld.QuietSteps + 2);
        Assert.Equal(3, rt.Physics.JoinCount);
        ball = Ball(rt, rt.Scenes.ActiveScene, "ball", new Vector2(0f, 0.45f), 0.3f);
        reference = Ball(rt, rt.Scenes.ActiveScene, "reference", new Vector2(0f, -9.55f), 0.3f);
        Run(rt, 20);
        ball.Velocity = reference.Velocity = new Vector2(4f, 0f);
        int most = 0;
        for (int i = 0; i < 240; i++)
        {
            rt.Frame();
            most = Math.Max(most, rt.Physics.TouchingPairCount);
        }
        // Each ball on one shape, two where the ball crosses from one join to the next.
        Assert.True(most <= 3, $"up to {most} pairs touched at once");
        Assert.Equal(0.4f, ball.Position.Y, 0.01f);
        Assert.Equal(reference.Position.X, ball.Position.X, 0.05f);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4 })]
    [InlineData(new[] { 4, 0, 3, 1, 2 })]
    public void A_plank_taken_from_the_middle_leaves_a_gap_the_ball_falls_through_and_the_rest_still_hold(int[] order)
    {
        var planks = new BoxCollider2D[5];
        var rt = Boot((r, s) =>
        {
            // Made in the given order: a join's planks need not come along its line.
            foreach (int i in order) planks[i] = Plank(r, s, $"p{i}", new Vector2(i * 2f, 0f));
        });
        Run(rt, PhysicsWorld.QuietSteps + 2);
        Assert.Equal(1, rt.Physics.JoinCount);

        rt.Destroy(planks[2].GameObject);
        Run(rt, 2);
        var scene = rt.Scenes.ActiveScene;
        var overGap = Ball(rt, scene, "over the gap", new Vector2(4f, 0.5f), 0.3f);
        var on = new[] { 0f, 2f, 6f, 8f }.Select(x => Ball(rt, scene, $"on {x}", new Vector2(x, 0.5f), 0.3f)).ToArray();
        Run(rt, 90);
        Assert.True(overGap.Position.Y < -1f, $"the ball over the gap should fall, is at {overGap.Position}");
        Assert.All(on, ball => Assert.Equal(0.4f, ball.Position.Y, 0.03f));
        // The two halves join again, each on its own.
        Assert.Equal(2, rt.Physics.JoinCount);

        // The far end goes too: the ball on it falls, the one next to it stays.
        planks[4].GameObject.SetActive(false);
        Run(rt, 90);
        Assert.True(on[3].Position.Y < -1f, $"the ball on the last plank should fall, is at {on[3].Position}");
        Assert.Equal(0.4f, on[2].Position.Y, 0.03f);
    }

    [Fact]
    public void Planks_laid_later_in_line_with_a_settled_one_take_its_place_in_one_shape_and_a_sleeping_ball_wakes_when_its_plank_goes()
    {
        var rt = Boot((r, s) => Plank(r, s, "first", new Vector2(0f, 0f)));
        Run(rt, PhysicsWorld.QuietSteps + 2);
        Assert.Equal(0, rt.Physics.MovingStaticBodyCount);
        var scene = rt.Scenes.ActiveScene;
        // Laid one after the other, as a stroke lays them.
        Plank(rt, scene, "second", new Vector2(1.5f, 0f));
        Run(rt, 5);
        var third = Plank(rt, scene, "third", new Vector2(3f, 0f));
        Run(rt, PhysicsWorld.QuietSteps + 2);
        Assert.Equal(1, rt.Physics.JoinCount);

        // Where the planks overlap, a ball touches one shape: one contact with the road, not one a plank.
        var ball = Ball(rt, scene, "ball", new Vector2(0.75f, 0.45f), 0.3f);
        Run(rt, 240);
        Assert.Equal(1, rt.Physics.LibraryContactCount);
        var end = Ball(rt, scene, "end", new Vector2(3.8f, 0.45f), 0.3f);
        Run(rt, 240);
        Assert.False(end.IsAwake);

        // The plank under a sleeping ball goes: the join is shorter, the ball wakes and falls; the other stays.
        third.GameObject.SetActive(false);
        Run(rt, 60);
        Assert.True(end.Position.Y < -1f, $"the ball on the plank that went should fall, is at {end.Position}");
        Assert.Equal(0.4f, ball.Position.Y, 0.03f);
        Assert.Equal(1, rt.Physics.JoinCount);
    }

    [Fact]
    public void The_first_plank_of_a_join_switched_off_shortens_it_and_a_ray_names_the_plank_it_hits()
    {
        var planks = new List<BoxCollider2D>();
        var rt = Boot((r, s) =>
        {
            for (int i = 0; i < 3; i++) planks.Add(Plank(r, s, $"p{i}", new Vector2(i * 2f, 0f)));
        });
        Run(rt, PhysicsWorld.QuietSteps + 2);
        Assert.True(rt.Physics.RayCastStatic(new Vector2(4.2f, 5f), new Vector2(4.2f, -5f), null, out var hit));
        Assert.Same(planks[2], hit.Collider);
        Assert.Equal(0.1f, hit.Point.Y, 0.001f);

        planks[0].GameObject.SetActive(false);
        Run(rt, 2);
        Assert.Equal(1, rt.Physics.JoinCount);
        Assert.False(rt.Physics.RayCastStatic(new Vector2(0f, 5f), new Vector2(0f, -5f), null, out _));
        Assert.True(rt.Physics.RayCastStatic(new Vector2(2f, 5f), new Vector2(2f, -5f), null, out hit));
        Assert.Same(planks[1], hit.Collider);
        var ball = Ball(rt, rt.Scenes.ActiveScene, "ball", new Vector2(-0.5f, 0.5f), 0.3f);
        Run(rt, 90);
        Assert.True(ball.Position.Y < -1f, $"the ball where the first plank was should fall, is at {ball.Position}");
    }

    [Fact]
    public void A_plank_laid_under_a_resting_ball_joins_the_road_without_a_jolt()
    {
        Rigidbody2D? ball = null;
        var rt = Boot((r, s) =>
        {
            Plank(r, s, "road", new Vector2(0f, 0f));
            ball = Ball(r, s, "ball", new Vector2(0.9f, 0.4f), 0.3f);
        });
        Run(rt, 60);
        // Laid under the ball, overlapping the road: it joins in a few steps though the ball rests on it.
        Plank(rt, rt.Scenes.ActiveScene, "new", new Vector2(1.8f, 0f));
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            rt.Frame();
            lowest = MathF.Min(lowest, ball!.Position.Y);
            highest = MathF.Max(highest, ball.Position.Y);
        }
        Assert.Equal(1, rt.Physics.JoinCount);
        Assert.Equal(0, rt.Physics.MovingStaticBodyCount);
        Assert.True(highest - lowest < 0.005f, $"the ball moved between {lowest} and {highest}");
        Assert.Equal(1, rt.Physics.TouchingPairCount);
    }

    [Fact]
    public void A_joined_plank_that_turns_or_changes_its_friction_leaves_the_join_and_acts_on_its_own()
    {
        var planks = new List<BoxCollider2D>();
        var rt = Boot((r, s) =>
        {
            for (int i = 0; i < 3; i++) planks.Add(Plank(r, s, $"p{i}", new Vector2(i * 2f, 0f)));
        });
        Run(rt, PhysicsWorld.QuietSteps + 2);
        var ball = Ball(rt, rt.Scenes.ActiveScene, "ball", new Vector2(4f, 0.45f), 0.3f);
        Run(rt, 60);

        // The last plank tips: the ball on it rolls off; the other two stay joined.
        planks[2].Transform.LocalRotation = Angles.FromZ(-30f);
        Run(rt, 120);
        Assert.True(ball.Position.Y < -1f, $"the ball should have rolled off, is at {ball.Position}");
        Assert.Equal(1, rt.Physics.JoinCount);

        // A join of two that loses one is no join: the one left has its own shape again.
        planks[1].Friction = 0.1f;
        Run(rt, 1);
        Assert.Equal(0, rt.Physics.JoinCount);
        var slide = Ball(rt, rt.Scenes.ActiveScene, "slide", new Vector2(2f, 0.45f), 0.3f);
        Run(rt, 60);
        Assert.Equal(0.4f, slide.Position.Y, 0.03f);
    }
}

/// <summary>A scene that goes takes its joins with it.</summary>
public class BoxJoinUnloadTests
{
    [Fact]
    public void The_joins_of_an_unloaded_scene_go_and_the_next_scene_joins_afresh_with_joins_made_ahead()
    {
        static void Road(Runtime r, Scene s, int count, float y)
        {
            for (int i = 0; i < count; i++)
                Make(r, s, $"p{i}", new Vector2(i * 2f, y)).AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.2f);
        }
        var rt = new Runtime(new CodeSceneSource()
            .Add(0, "road", (r, s) => Road(r, s, 6, 0f))
            .Add(1, "next", (r, s) => Road(r, s, 2, 5f)));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        Run(rt, PhysicsWorld.QuietSteps + 2);
        Assert.Equal(1, rt.Physics.JoinCount);

        rt.Scenes.LoadScene(1);
        Run(rt, 1);
        Assert.Equal(0, rt.Physics.JoinCount);
        Run(rt, PhysicsWorld.QuietSteps + 2);
        Assert.Equal(1, rt.Physics.JoinCount);
        Assert.True(rt.Physics.RayCastStatic(new Vector2(0f, 10f), new Vector2(0f, -10f), null, out var hit));
        Assert.Equal(5.1f, hit.Point.Y, 0.001f);
    }
}
