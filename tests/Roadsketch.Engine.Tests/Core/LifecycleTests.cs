/*
 * Pins down the order of component hooks, the timing of destruction, and how waits and fixed steps
 * follow the time scale. Boot builds a scene from a delegate and returns before any frame has run,
 * so a test can tell what loading does from what the first frame does. Recorder writes its hooks
 * to a static list shared by the tests, so a test that checks the list must reset it first.
 * Spawner supplies an object made in the middle of an Update pass.
 */
using System.Collections;
using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public static List<string> Calls = new();
        public string Tag = "";
        protected internal override void Awake() => Calls.Add($"{Tag}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Tag}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Tag}.Start");
        protected internal override void FixedUpdate() => Calls.Add($"{Tag}.Fixed");
        protected internal override void Update() => Calls.Add($"{Tag}.Update");
        protected internal override void OnDestroy() => Calls.Add($"{Tag}.OnDestroy");
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? Template;
        public GameObject? Made;
        protected internal override void Update()
        {
            // Made doubles as the guard, so just one copy is made however many frames run.
            if (Made is null && Template is not null) Made = Instantiate(Template, Vector3.Zero, Quaternion.Identity);
        }
    }

    /// <summary>
    /// LoadScene followed by EndFrame brings the scene in: Awake and OnEnable have run on return,
    /// but Start waits for the first Frame.
    /// </summary>
    private static Runtime Boot(Action<Runtime, Scene> build)
    {
        var rt = new Runtime(new CodeSceneSource().Add(0, "test", build));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        return rt;
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_objects_made_mid_frame_join_the_next_frame()
    {
        Recorder.Calls = new();
        GameObject? template = null;
        Spawner? spawner = null;
        var rt = Boot((r, s) =>
        {
            var a = r.CreateObject("a", s);
            // Awake is held back until the scene is built, which is why it already logs the tag
            // set here.
            a.AddComponent<Recorder>().Tag = "a";
            template = r.CreateObject("template", s);
            // Switched off before the Recorder is added, so the template itself never logs a hook.
            template.SetActive(false);
            template.AddComponent<Recorder>().Tag = "copy";
            spawner = r.CreateObject("spawner", s).AddComponent<Spawner>();
            spawner.Template = template;
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);

        rt.Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Fixed", "a.Update" }, Recorder.Calls);
        // The copy of an inactive template is inactive too: it wakes only when switched on.
        Recorder.Calls.Clear();
        spawner!.Made!.SetActive(true);
        Assert.Equal(new[] { "copy.Awake", "copy.OnEnable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        rt.Frame();
        // Start comes before the fixed step even for the newcomer, and each pass then visits the
        // older object first.
        Assert.Equal(new[] { "copy.Start", "a.Fixed", "copy.Fixed", "a.Update", "copy.Update" }, Recorder.Calls);
    }

    [Fact]
    public void A_destroyed_object_leaves_lookups_at_once_and_is_torn_down_at_the_end_of_the_frame()
    {
        Recorder.Calls = new();
        Recorder? rec = null;
        var rt = Boot((r, s) => rec = r.CreateObject("a", s).AddComponent<Recorder>());
        rt.Frame();
        // RunFrame without EndFrame leaves the frame open, so the destroyed object can be examined
        // before its teardown.
        rt.RunFrame(GameTime.FixedStep);
        rt.Destroy(rec!.GameObject);
        Assert.Null(rt.FindFirst<Recorder>());
        // The Recorder has no tag in this test, so its entries begin with the dot.
        Assert.DoesNotContain(".OnDestroy", string.Join(",", Recorder.Calls));
        rt.EndFrame();
        Assert.Contains(".OnDestroy", string.Join(",", Recorder.Calls));
        Assert.Equal(0, rt.CountObjects());
    }

    [Fact]
    public void Sequences_and_delayed_calls_stand_still_at_time_scale_zero()
    {
        var log = new List<string>();
        Recorder? rec = null;
        var rt = Boot((r, s) => rec = r.CreateObject("a", s).AddComponent<Recorder>());
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            log.Add("waited");
        }
        rec!.StartCoroutine(Wait());
        rt.Time.TimeScale = 0;
        // Two seconds' worth of frames, four times the wait, pass without moving the scaled clock.
        for (int i = 0; i < 120; i++) rt.Frame();
        Assert.Empty(log);
        rt.Time.TimeScale = 1;
        // The wait of 0.5 s takes 30 frames of 1/60 s, so it must still be pending after 29.
        for (int i = 0; i < 29; i++) rt.Frame();
        Assert.Empty(log);
        rt.Frame();
        Assert.Equal(new[] { "waited" }, log);
    }

    [Fact]
    public void A_frame_of_one_sixtieth_runs_exactly_one_fixed_step()
    {
        var rt = Boot((_, _) => { });
        // Ten seconds of frames give rounding errors time to add up; a drifting remainder would
        // show as 599 or 601 steps.
        for (int i = 0; i < 600; i++) rt.Frame(1.0 / 60.0);
        Assert.Equal(600, rt.Time.FixedStepCount);
        rt.Time.TimeScale = 0;
        rt.Frame(1.0 / 60.0);
        Assert.Equal(600, rt.Time.FixedStepCount);
    }

    [Fact]
    public void An_awake_object_switched_on_while_a_scene_is_built_is_enabled_at_once()
    {
        Recorder.Calls = new();
        Recorder? early = null;
        var rt = new Runtime(new CodeSceneSource()
            .Add(0, "first", (r, s) => early = r.CreateObject("early", s).AddComponent<Recorder>())
            .Add(1, "second", (r, s) =>
            {
                r.CreateObject("late", s);
                // Runs inside the build delegate of the second scene, on an object from the first
                // that has been awake since its own load.
                early!.GameObject.SetActive(true);
            }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        early!.Tag = "early";
        early.GameObject.SetActive(false);
        Recorder.Calls.Clear();
        rt.Scenes.LoadSceneAdditive(1);
        // Checked right after the load call, with no frame in between. A second Awake or a
        // postponed OnEnable would both fail here.
        Assert.Equal(new[] { "early.OnEnable" }, Recorder.Calls);
    }
}
