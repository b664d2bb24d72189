using System.Numerics;
using static Roadsketch.Engine.Tests.Physics.PhysicsKit;

namespace Roadsketch.Engine.Tests.Physics;

/// <summary>Pieces laid from kept copies and taken back again, as road is, allocate nothing in their frames.</summary>
[Collection(AllocationCollection.Name)]
public class MadeAheadTests
{
    // A level of ground alone: few pieces of its own, so laying is what the bodies made ahead are for.
    private static (Runtime Rt, GameObject Plank) Boot()
    {
        GameObject? plank = null;
        var rt = PhysicsKit.Boot((r, s) =>
        {
            FlatGround(r, s);
            plank = Make(r, s, "plank", new Vector2(0f, 5f));
            plank.AddComponent<BoxCollider2D>().Size = new Vector2(1.5f, 0.2f);
        });
        return (rt, plank!);
    }

    // Lays `laid` pieces one a frame from `kept` copies made ahead, lets them come to rest, then takes
    // them all back in one frame (an undo of a long stroke). Returns the bytes those frames allocated: laying the
    // kept ones and taking every one back.
    private static (long Laying, long TakingBack) LayAndTakeBack(int kept, int laid)
    {
        var (rt, plank) = Boot();
        rt.PrepareCopies(plank, kept);
        Run(rt, 2);
        var pieces = new List<GameObject>(laid);
        long laying = 0;
        for (int i = 0; i < laid; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Turned one way and the other, so that each stays a piece of its own on the shared body.
            pieces.Add(rt.InstantiatePooled(plank, new Vector3(-20f + i * 0.6f, 0.3f, 0f), Angles.FromZ(i % 2 == 0 ? 12f : -12f)));
            rt.Frame();
            if (i < kept) laying += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Run(rt, PhysicsWorld.QuietSteps + 10);
        long start = GC.GetAllocatedBytesForCurrentThread();
        foreach (var piece in pieces) rt.Recycle(piece);
        rt.Frame();
        long takingBack = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(laid, rt.RecycledCount(plank));
        return (laying, takingBack);
    }

    [Theory]
    // Every piece moving at once on a body of its own: more than the level ever had.
    [InlineData(60, 60)]
    // More laid than were kept: the copies made in play are kept room for when they come back.
    [InlineData(10, 60)]
    public void Laying_kept_copies_and_taking_them_all_back_allocates_nothing(int kept, int laid)
    {
        // The first round in this process runs every path once (the code's own first use allocates).
        LayAndTakeBack(kept, laid);
        var (laying, takingBack) = LayAndTakeBack(kept, laid);
        Assert.Equal((0L, 0L), (laying, takingBack));
    }
}
