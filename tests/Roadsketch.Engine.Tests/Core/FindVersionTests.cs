/*
 * Checks that Runtime.FindVersion can serve as a stamp for cached FindAll results. One runtime
 * goes through a chain of changes, and the local Step notes for each whether the Pickup count
 * moved; the whole list is compared at the end. The steps share coin, pickup and holder, so their
 * order matters.
 */
using System.Numerics;

namespace Roadsketch.Engine.Tests.Core;

public class FindVersionTests
{
    private sealed class Pickup : Behaviour;

    private sealed class Other : Behaviour;

    // A game that keeps what it found of a type may look again only when this count moves.
    [Fact]
    public void The_find_version_of_a_type_moves_exactly_when_what_FindAll_finds_of_it_may_change()
    {
        var rt = new Runtime(new CodeSceneSource().Add(0, "a", (r, s) => r.CreateObject("keep", s).AddComponent<Other>()));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        var changes = new List<(string What, bool Moved)>();
        void Step(string what, Action change)
        {
            // The count is read again only after a whole frame, so a change that takes effect
            // during that frame is seen too.
            int before = rt.FindVersion<Pickup>();
            change();
            rt.Frame();
            changes.Add((what, rt.FindVersion<Pickup>() != before));
        }

        var coin = rt.CreateObject("coin");
        Pickup? pickup = null;
        Step("added", () => pickup = coin.AddComponent<Pickup>());
        Step("moved", () => coin.Transform.Position = new Vector3(3f, 1f, 0f));
        Step("another type added", () => rt.CreateObject("x").AddComponent<Other>());
        Step("switched off", () => coin.SetActive(false));
        Step("switched on", () => coin.SetActive(true));
        // Creating and parenting happen outside Step, so that only the switching of the parent is
        // measured.
        var holder = rt.CreateObject("holder");
        coin.Transform.SetParent(holder.Transform);
        Step("parent switched off", () => holder.SetActive(false));
        Step("parent switched on", () => holder.SetActive(true));
        Step("component destroyed", () => rt.Destroy(pickup!));
        var second = rt.CreateObject("second");
        second.AddComponent<Pickup>();
        Step("object destroyed", () => rt.Destroy(second));
        Assert.Equal(
        [
            ("added", true), ("moved", false), ("another type added", false), ("switched off", true), ("switched on", true),
            ("parent switched off", true), ("parent switched on", true), ("component destroyed", true), ("object destroyed", true),
        ], changes);

        // A scene that goes takes its finds with it.
        int beforeUnload = rt.FindVersion<Other>();
        // The reload puts an Other on keep again, yet the count must move, because that component
        // is a new one.
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        Assert.NotEqual(beforeUnload, rt.FindVersion<Other>());
    }
}
