/*
 * Checks the pool of copies behind InstantiatePooled, Recycle and PrepareCopies. Recycle parks a
 * copy switched off, and the next InstantiatePooled for the same family hands that very object out
 * again, reset to its original's state. Parked copies stay in the scene: CountObjects includes
 * them and unloading the scene removes them.
 */
using System.Numerics;

namespace Roadsketch.Engine.Tests.Core;

public class CopyPoolTests
{
    /// <summary>
    /// The original is two objects, a piece and its part, so a copy adds two to CountObjects. The
    /// part's position (1, 2, 0) is what a reset has to restore.
    /// </summary>
    private static (Runtime Rt, GameObject Original) Boot()
    {
        GameObject? original = null;
        var rt = new Runtime(new CodeSceneSource()
            .Add(0, "pool", (r, s) =>
            {
                original = r.CreateObject("piece", s);
                var child = r.CreateObject("part", original.Transform);
                child.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
                child.AddComponent<SpriteRenderer>();
            })
            .Add(1, "other", (r, s) => r.CreateObject("other", s)));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        return (rt, original!);
    }

    [Fact]
    public void A_recycled_copy_comes_back_as_the_next_copy_with_the_originals_poses_and_switches()
    {
        var (rt, original) = Boot();
        var copy = rt.InstantiatePooled(original, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var part = copy.Transform.GetChild(0);
        // The child's pose and two switches are changed on purpose, so that reuse without a reset
        // would show.
        part.LocalPosition = new Vector3(9f, 9f, 0f);
        part.GameObject.SetActive(false);
        part.GameObject.GetComponent<SpriteRenderer>()!.Enabled = false;
        rt.Recycle(copy);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, rt.RecycledCount(original));

        // A copy of the copy is of the same family: it takes the parked one, reset to what it copies.
        var again = rt.InstantiatePooled(original, new Vector3(-3f, 1f, 0f), Quaternion.Identity);
        Assert.Same(copy, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(-3f, 1f, 0f), again.Transform.Position);
        // The part was fetched before recycling and is still the copy's child, as the same objects
        // come back.
        Assert.Equal(new Vector3(1f, 2f, 0f), part.LocalPosition);
        Assert.True(part.GameObject.ActiveSelf);
        Assert.True(part.GameObject.GetComponent<SpriteRenderer>()!.IsLive);
        Assert.Equal(0, rt.RecycledCount(original));
        // The pool is empty again, so this call has to make a new copy.
        Assert.NotSame(again, rt.InstantiatePooled(original, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Recycling_an_original_destroys_it_and_an_unloaded_scene_takes_its_parked_copies_along()
    {
        var (rt, original) = Boot();
        rt.PrepareCopies(original, 3);
        Assert.Equal(3, rt.RecycledCount(original));
        // The original and three parked copies, two objects each, make 8.
        Assert.Equal(8, rt.CountObjects());

        var laid = rt.InstantiatePooled(original, Vector3.Zero, Quaternion.Identity);
        // The original is not a copy, so Recycle destroys it instead of parking it; it is gone
        // after EndFrame.
        rt.Recycle(original);
        rt.EndFrame();
        Assert.True(original.IsDestroyed);
        // The family lives on without its original: a copy of the copy still takes a parked one.
        Assert.Equal(2, rt.RecycledCount(laid));
        var next = rt.InstantiatePooled(laid, Vector3.One, Quaternion.Identity);
        Assert.Equal(1, rt.RecycledCount(laid));
        Assert.True(next.ActiveSelf);
        // One parked and two live copies make 6. Taking a copy from the pool creates nothing, so
        // the total did not change with it.
        Assert.Equal(6, rt.CountObjects());

        rt.Scenes.LoadScene(1);
        rt.Frame();
        Assert.Equal(1, rt.CountObjects());
        // The count can still be asked for through a copy that went with its scene, and is zero.
        Assert.Equal(0, rt.RecycledCount(laid));
    }
}
