/*
 * Checks what happens to objects that are created, copied or destroyed while an Update pass is
 * running. Changer makes all three changes in its first Update, and the Recorders write their
 * calls to the shared Calls list, whose order is what the test compares. The test splits one frame
 * into RunFrame and EndFrame to look between the destroy call and the teardown, then runs two
 * whole frames.
 */
using System.Numerics;

namespace Roadsketch.Engine.Tests.Core;

public class DeferredChangeTests
{
    // Only the one test of this class writes here.
    private static readonly List<string> Calls = new();

    private sealed class Recorder : Behaviour
    {
        public string Tag = "";
        protected internal override void Start() => Calls.Add($"{Tag}.Start");
        protected internal override void Update() => Calls.Add($"{Tag}.Update");
        protected internal override void OnDestroy() => Calls.Add($"{Tag}.OnDestroy");
    }

    /// <summary>In its first Update: makes a new object, copies an active one and destroys a later one.</summary>
    private sealed class Changer : Behaviour
    {
        public GameObject? Template;
        public GameObject? Victim;
        /// <summary>
        /// Limits the changes to one Update; otherwise the later frames would add more objects and
        /// spoil the second expected list.
        /// </summary>
        private bool _done;

        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            // The tag is set after AddComponent, which is early enough because Start runs only in
            // the next frame and reads Tag then.
            Runtime.CreateObject("made").AddComponent<Recorder>().Tag = "made";
            Instantiate(Template!, new Vector3(1, 0, 0), Quaternion.Identity).GetComponent<Recorder>()!.Tag = "copy";
            Destroy(Victim!);
            Calls.Add("changed");
        }
    }

    [Fact]
    public void Objects_made_in_Update_wait_for_the_next_frame_and_one_destroyed_in_it_gets_no_more_calls()
    {
        Calls.Clear();
        var rt = new Runtime(new CodeSceneSource().Add(0, "t", (r, s) =>
        {
            var changer = r.CreateObject("changer", s).AddComponent<Changer>();
            var template = r.CreateObject("template", s).AddComponent<Recorder>();
            template.Tag = "template";
            var victim = r.CreateObject("victim", s).AddComponent<Recorder>();
            victim.Tag = "victim";
            changer.Template = template.GameObject;
            changer.Victim = victim.GameObject;
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();

        // The victim comes after the changer in update order, so the pass reaches it after it was destroyed.
        rt.RunFrame(GameTime.FixedStep);
        // Starts run before the Update pass, so the victim still gets its Start but no Update. The
        // made object and the copy are missing here altogether.
        Assert.Equal(new[] { "template.Start", "victim.Start", "changed", "template.Update" }, Calls);
        Assert.DoesNotContain(rt.FindAll<Recorder>(), r => r.Tag == "victim");
        rt.EndFrame();
        Assert.Equal("victim.OnDestroy", Calls[^1]);

        Calls.Clear();
        rt.Frame();
        rt.Frame();
        // The first frame gives both newcomers their Start ahead of the Updates; the second holds
        // Updates only.
        Assert.Equal(new[]
        {
            "made.Start", "copy.Start", "template.Update", "made.Update", "copy.Update",
            "template.Update", "made.Update", "copy.Update",
        }, Calls);
    }
}
