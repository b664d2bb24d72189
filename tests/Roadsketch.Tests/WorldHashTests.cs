/*
 * Checks that the world hash is repeatable, reacts to small changes and copes with extreme depth.
 * The comparisons build small scenes through World, which differ only by the change passed in.
 */
using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Headless;

namespace Roadsketch.Tests;

public class WorldHashTests
{
    /// <summary>
    /// The change runs last in the scene's builder and receives "piece", the child of "road", so it
    /// can override the name, pose or parent set before it.
    /// </summary>
    private static Runtime World(Action<GameObject>? change = null)
    {
        var rt = new Runtime(new CodeSceneSource().Add(0, "t", (r, s) =>
        {
            var a = r.CreateObject("road", s);
            a.Transform.Position = new Vector3(1.5f, -2f, 0);
            var b = r.CreateObject("piece", a.Transform);
            b.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
            r.CreateObject("car", s).Transform.Position = new Vector3(4, 1, 0);
            change?.Invoke(b);
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        return rt;
    }

    [Fact]
    public void Is_real_fnv1a()
    {
        var h = Fnv1a64.Create();
        h.Add((byte)'a');
        // The published 64-bit FNV-1a result for the single byte 'a'.
        Assert.Equal(0xaf63dc4c8601ec8cUL, h.Value);
    }

    [Fact]
    public void Equal_worlds_hash_alike_and_any_change_of_name_pose_or_shape_shows()
    {
        ulong plain = WorldHash.Compute(World());
        Assert.Equal(plain, WorldHash.Compute(World()));
        // Sixteen digits even for small values, so leading zeros must be kept.
        Assert.Matches("^[0-9a-f]{16}$", WorldHash.Format(plain));

        Assert.NotEqual(plain, WorldHash.Compute(World(b => b.Name = "piece2")));
        Assert.NotEqual(plain, WorldHash.Compute(World(b => b.Transform.LocalPosition = new Vector3(0, 0.001f, 0))));
        Assert.NotEqual(plain, WorldHash.Compute(World(b => b.Transform.LocalEulerAngles = new Vector3(0, 0, 31))));
        // The same objects under another parent are another world.
        Assert.NotEqual(plain, WorldHash.Compute(World(b => b.Transform.SetParent(null))));
    }

    [Fact]
    public void A_hierarchy_far_deeper_than_any_scene_is_hashed_and_summed_up_without_overflow()
    {
        var rt = new Runtime(new CodeSceneSource().Add(0, "deep", (r, s) =>
        {
            var at = r.CreateObject("o0", s).Transform;
            // Each object becomes the parent of the next, so a walk recursing per level could
            // exhaust the stack. Counting from 1 includes "o0" in the 200000 expected below.
            for (int i = 1; i < 200_000; i++) at = r.CreateObject("o", at).Transform;
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();

        Assert.StartsWith("frames=1 scene=0 objects=200000 hash=", HeadlessRunner.Summary(rt, 1));
    }
}
