/*
 * Checks two rules of the runtime: a copied object refers to its own parts and not to those it was
 * copied from, and a failed scene load surfaces once. Both tests build their scenes in code
 * through CodeSceneSource.
 */
using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.Core;

public class CopyAndLoadFaultTests
{
    private sealed class Holder : Behaviour
    {
        public List<GameObject> Items = new();
    }

    [Fact]
    public void A_copy_gets_its_own_list_pointing_at_its_own_children()
    {
        Holder? original = null;
        GameObject? child = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "t", (r, s) =>
        {
            var root = r.CreateObject("root", s);
            child = r.CreateObject("child", root.Transform);
            original = root.AddComponent<Holder>();
            // The list refers to an object inside the copied tree, so a plain copy of the
            // reference would leave the new Holder pointing at the old child.
            original.Items.Add(child);
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();

        var copy = rt.Instantiate(original!.GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()!;
        Assert.NotSame(original.Items, copy.Items);
        Assert.Same(copy.GameObject.Transform.GetChild(0).GameObject, Assert.Single(copy.Items));
        Assert.Same(child, Assert.Single(original.Items));
    }

    [Fact]
    public void A_scene_that_fails_to_load_is_reported_once()
    {
        int tries = 0;
        var rt = new Runtime(new CodeSceneSource()
            .Add(0, "ok", (_, _) => { })
            .Add(1, "broken", (_, _) => { tries++; throw new SceneLoadException("broken.scene:1: bad"); }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        rt.Scenes.LoadScene(1);
        // LoadScene only makes the request; the builder runs within Frame, and its exception comes
        // out there. The request must be dropped by then, or the next frame would run the builder
        // again and raise tries to 2.
        Assert.Throws<SceneLoadException>(() => rt.Frame());
        rt.Frame();
        Assert.Equal(1, tries);
    }
}
