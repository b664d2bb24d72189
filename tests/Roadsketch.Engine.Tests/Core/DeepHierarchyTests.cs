/*
 * Builds one chain of 200,000 nested objects and runs the engine's tree operations over it:
 * counting, moving, switching, searching and destroying. A walk that called itself once per level
 * could exhaust the stack, and in .NET that ends the whole test process instead of failing one
 * test.
 */
namespace Roadsketch.Engine.Tests.Core;

public class DeepHierarchyTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a runtime; the test sets it to zero just before destroying.
        /// </summary>
        public static int Destroyed;

        protected internal override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void A_hierarchy_far_deeper_than_any_scene_is_counted_searched_and_destroyed_without_overflow()
    {
        const int depth = 200_000;
        GameObject? root = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "deep", (r, s) =>
        {
            root = r.CreateObject("o0", s);
            var at = root.Transform;
            for (int i = 1; i < depth; i++)
            {
                var go = r.CreateObject($"o{i}", at);
                if (i % 1000 == 0) go.AddComponent<Marker>();
                // Making the new object the next parent turns the loop into a single chain.
                at = go.Transform;
            }
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();

        Assert.Equal(depth, rt.CountObjects());
        // Moving the root makes every transform under it stale; the deepest one follows.
        root!.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        var deepest = root.Transform;
        while (deepest.ChildCount > 0) deepest = deepest.GetChild(0);
        Assert.Equal(5f, deepest.Position.X);
        // Switching the root off and on again reaches the deepest object.
        root.SetActive(false);
        Assert.False(deepest.GameObject.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(deepest.GameObject.ActiveInHierarchy);
        var found = new List<Marker>();
        root.GetComponentsInChildren(found);
        // Markers sit on o1000 to o199000, which is 199: the loop starts at 1 and stops before
        // 200,000. The names below show that the search goes from the top down.
        Assert.Equal(depth / 1000 - 1, found.Count);
        Assert.Equal(["o1000", "o2000"], found.Take(2).Select(m => m.GameObject.Name));

        Marker.Destroyed = 0;
        rt.Destroy(root);
        // Destroy only marks the tree; the OnDestroy calls and the removal are complete once the
        // frame ends.
        rt.EndFrame();
        Assert.Equal(depth / 1000 - 1, Marker.Destroyed);
        Assert.Equal(0, rt.CountObjects());
    }
}
