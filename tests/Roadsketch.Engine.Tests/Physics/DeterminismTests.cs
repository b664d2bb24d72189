using System.Numerics;
using static Roadsketch.Engine.Tests.Physics.PhysicsKit;

namespace Roadsketch.Engine.Tests.Physics;

public class DeterminismTests
{
    // With madeAhead false the world makes every static body when it is needed, as it did before it kept bodies
    // ready; planks laid during the drive take bodies of their own, then settle onto shared ones.
    private static (List<float> Poses, List<string> Contacts, int Ready) Drive(bool madeAhead = true)
    {
        var logs = new List<ContactLog>();
        var rt = Boot((r, s) =>
        {
            // Road segments in a line, a ramp and a car with boxes to knock over.
            for (int i = 0; i < 60; i++)
            {
                var seg = Make(r, s, $"seg{i}", new Vector2(-5f + i * 1.5f, 0f), i % 7 == 3 ? 8f : 0f);
                seg.AddComponent<BoxCollider2D>().Size = new Vector2(1.5f, 0.2f);
            }
            var car = Car(r, s, 0f, -640f);
            logs.Add(car.Body.GameObject.AddComponent<ContactLog>());
            for (int i = 0; i < 4; i++)
                logs.Add(Box(r, s, $"crate{i}", new Vector2(8f + i * 3f, 0.6f), new Vector2(0.6f, 0.8f)).GameObject.AddComponent<ContactLog>());
        });
        if (!madeAhead) rt.Physics.MakeNothingAhead();
        var poses = new List<float>();
        for (int frame = 0; frame < 300; frame++)
        {
            if (frame % 10 == 5 && frame < 200)
            {
                var laid = Make(rt, rt.Scenes.ActiveScene, $"laid{frame}", new Vector2(6f + frame * 0.12f, 0.15f), -4f);
                laid.AddComponent<BoxCollider2D>().Size = new Vector2(1.5f, 0.1f);
            }
            rt.Frame();
            if (frame % 50 != 49) continue;
            foreach (var body in rt.Physics.Bodies)
            {
                poses.Add(body.Position.X);
                poses.Add(body.Position.Y);
                poses.Add(body.Rotation);
                poses.Add(body.Velocity.X);
                poses.Add(body.Velocity.Y);
            }
        }
        return (poses, logs.SelectMany(l => l.Events.Select(e => $"{l.Name}: {e}")).ToList(), rt.Physics.BodiesReady);
    }

    [Fact]
    public void Two_runtimes_doing_the_same_produce_bit_identical_poses_and_the_same_contacts()
    {
        var first = Drive();
        AssertSame(first, Drive());
        Assert.Contains("crate0: collision frontWheel", first.Contacts);
    }

    [Fact]
    public void Static_bodies_made_ahead_simulate_bit_for_bit_as_bodies_made_when_needed()
    {
        var ahead = Drive();
        var asNeeded = Drive(madeAhead: false);
        AssertSame(ahead, asNeeded);
        Assert.Contains(ahead.Contacts, c => c.Contains("collision laid"));
        // The two really came by their bodies apart: one kept some ready, the other had none to take.
        Assert.True(ahead.Ready > 0);
        Assert.Equal(0, asNeeded.Ready);
    }

    private static void AssertSame((List<float> Poses, List<string> Contacts, int) first, (List<float> Poses, List<string> Contacts, int) second)
    {
        Assert.Equal(first.Poses.Count, second.Poses.Count);
        for (int i = 0; i < first.Poses.Count; i++)
            Assert.True(BitConverter.SingleToInt32Bits(first.Poses[i]) == BitConverter.SingleToInt32Bits(second.Poses[i]),
                $"value {i} differs: {first.Poses[i]} vs {second.Poses[i]}");
        Assert.Equal(first.Contacts, second.Contacts);
    }
}
