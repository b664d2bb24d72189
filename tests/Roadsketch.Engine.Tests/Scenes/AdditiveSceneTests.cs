/*
 * Checks that an object can move to a scene loaded beside its own and keep running while the old
 * scene is unloaded. Carrier does the move in a coroutine spread over three frames, and the test
 * steps the runtime and looks at both scenes after each stage. Ticker counts updates, and the two
 * mark behaviours show which scene's objects can still be found.
 */
using System.Collections;

namespace Roadsketch.Engine.Tests.Scenes;

public class AdditiveSceneTests
{
    private sealed class Ticker : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    private sealed class OldSceneMark : Behaviour;

    private sealed class NewSceneMark : Behaviour;

    /// <summary>Loads scene 1 beside this one, moves itself there and unloads its old scene a frame later.</summary>
    private sealed class Carrier : Behaviour
    {
        public readonly List<string> Steps = new();
        public int Updates;
        /// <summary>
        /// The coroutine runs up to its first yield in frame 1 and goes on once in each later
        /// frame, which gives the frame numbers in Steps.
        /// </summary>
        protected internal override void Start() => StartCoroutine(Move());
        protected internal override void Update() => Updates++;

        private IEnumerator Move()
        {
            var next = Scenes.LoadSceneAdditive(1);
            // The move must come before the unload below, or the carrier would be destroyed with
            // its old scene and the coroutine would end with it.
            Scenes.MoveGameObjectToScene(GameObject, next);
            Steps.Add($"moved {Time.FrameCount}");
            yield return null;
            Scenes.UnloadSceneAsync(0);
            Steps.Add($"unload {Time.FrameCount}");
            yield return null;
            Steps.Add($"went on {Time.FrameCount}");
        }
    }

    [Fact]
    public void An_object_moved_into_a_scene_loaded_beside_outlives_the_unload_of_its_old_scene()
    {
        Carrier? carrier = null;
        Ticker? wheel = null, left = null;
        var rt = new Runtime(new CodeSceneSource()
            .Add(0, "old", (r, s) =>
            {
                carrier = r.CreateObject("carrier", s).AddComponent<Carrier>();
                // The wheel is a child of the carrier and is never moved by itself, so its new
                // scene shows that children go along.
                wheel = r.CreateObject("wheel", carrier.Transform).AddComponent<Ticker>();
                var stay = r.CreateObject("stays behind", s);
                stay.AddComponent<OldSceneMark>();
                left = stay.AddComponent<Ticker>();
            })
            .Add(1, "new", (r, s) => r.CreateObject("new", s).AddComponent<NewSceneMark>()));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        var old = rt.Scenes.ActiveScene;

        rt.Frame();
        var next = rt.Scenes.GetSceneByBuildIndex(1)!;
        Assert.Equal(2, rt.Scenes.Loaded.Count);
        // Loading beside leaves the active scene as it was; the new one takes over only when the
        // old one is gone.
        Assert.Same(old, rt.Scenes.ActiveScene);
        Assert.Same(next, carrier!.GameObject.Scene);
        Assert.Same(next, wheel!.GameObject.Scene);
        Assert.Contains(carrier.GameObject, next.RootObjects);
        Assert.DoesNotContain(carrier.GameObject, old.RootObjects);
        Assert.NotNull(rt.FindFirst<OldSceneMark>());

        // The next frame's sequence step asks for the unload; it happens at the end of that frame.
        rt.Frame();
        Assert.Equal(new[] { "moved 1", "unload 2" }, carrier.Steps);
        Assert.False(old.IsLoaded);
        Assert.Equal(new[] { next }, rt.Scenes.Loaded);
        Assert.Same(next, rt.Scenes.ActiveScene);
        Assert.Null(rt.FindFirst<OldSceneMark>());
        Assert.False(left!.IsLive);
        Assert.NotNull(rt.FindFirst<NewSceneMark>());
        Assert.Same(carrier, rt.FindFirst<Carrier>());
        Assert.Equal(new[] { wheel, }, rt.FindAll<Ticker>());
        // The carrier, its wheel and the object named "new" remain.
        Assert.Equal(3, rt.CountObjects());

        // The counts are taken after the unload, so two more frames must add exactly 2 to the
        // survivors and nothing to the destroyed ticker, whose field can still be read.
        int carrierUpdates = carrier.Updates, wheelUpdates = wheel.Updates, leftUpdates = left.Updates;
        rt.Frame();
        rt.Frame();
        Assert.Equal(carrierUpdates + 2, carrier.Updates);
        Assert.Equal(wheelUpdates + 2, wheel.Updates);
        Assert.Equal(leftUpdates, left.Updates);
        // The last step shows that the coroutine itself survived the unload, not just its object.
        Assert.Equal("went on 3", carrier.Steps[^1]);
        Assert.False(carrier.IsDestroyed);
    }
}
