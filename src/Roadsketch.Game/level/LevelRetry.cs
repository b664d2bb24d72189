using System.Runtime.CompilerServices;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Playing a level again at once: RETRY on the back menu, the pause menu and the results, the R key (the gamepad's
/// Y), and the back menu's RELOAD. The level's scene is loaded afresh in place of whatever is loaded, so it starts
/// exactly as a fresh start does (pickups, bombs, fuel, lives, road, the run's clock and ghost), and on the next
/// frame, before any of its components start, a car of the same type is brought onto its start pad: no garage, no
/// advert. A retried level skips what a first start shows before the countdown (level 1's instructions, a tip
/// card, the fly-over); a RELOAD also carries the lives over, as the back menu's reload always has.
/// </summary>
public static class LevelRetry
{
    /// <summary>The key that retries (the gamepad's Y presses it too).</summary>
    public const KeyCode Key = KeyCode.R;

    private sealed class Note
    {
        public int Scene;
        public float CarType;
        public float? Lives;
        // The scene the retry left (to tell it from the one it loads) and, once the car is in, the one it loaded.
        public Scene? From;
        public Scene? Loaded;
        public int Waits;
    }

    // Frames a retry waits for its load before it gives up (a load in place is done at the end of the frame it
    // was asked in, so one is the most a working load takes).
    private const int MostWaits = 2;

    private sealed class Played
    {
        public int Scene;
        public float CarType;
    }

    private static readonly ConditionalWeakTable<Runtime, Note> Notes = new();
    private static readonly ConditionalWeakTable<Runtime, Played> LastPlayed = new();

    /// <summary>The level played last in <paramref name="runtime"/> and its car type, for the results' RETRY.</summary>
    public static (int Scene, float CarType)? Last(Runtime runtime) =>
        LastPlayed.TryGetValue(runtime, out var p) ? (p.Scene, p.CarType) : null;

    /// <summary>Notes the level that is playing and the car that drives it: the one a retry from the results plays.</summary>
    internal static void NotePlaying(Runtime runtime, int scene, float carType) =>
        LastPlayed.AddOrUpdate(runtime, new Played { Scene = scene, CarType = carType });

    /// <summary>Whether a level can be retried from here: a level is playing, or the results know which one was.</summary>
    public static bool Available(Runtime runtime) =>
        LevelScene.IsLevel(runtime.Scenes.ActiveBuildIndex) ? runtime.FindFirst<engine>() is not null : Last(runtime) is not null;

    /// <summary>
    /// Retries the level that is playing (or, on the results, the one that was played): it loads afresh at the end
    /// of this frame with a car of the same type. <paramref name="keepLives"/> carries the lives counter over.
    /// Does nothing where there is no such level, or while a retry is already on its way.
    /// </summary>
    public static bool Retry(Runtime runtime, bool keepLives = false)
    {
        int scene = runtime.Scenes.ActiveBuildIndex;
        float carType;
        if (LevelScene.IsLevel(scene))
        {
            if (runtime.FindFirst<engine>() is not { } car) return false;
            carType = car.Iam;
        }
        else if (Last(runtime) is { } last)
        {
            (scene, carType) = last;
        }
        else return false;
        if (Notes.TryGetValue(runtime, out var pending) && pending.Loaded is null) return false;
        // Only scenes made from files can bring a car in (a test's hand-made scene brings its own).
        if (runtime.Scenes.Source is not SceneFileSource || !runtime.Scenes.Exists(scene)) return false;

        float? lives = keepLives ? runtime.FindFirst<relodActive>()?.helth : null;
        var note = new Note { Scene = scene, CarType = carType, Lives = lives, From = runtime.Scenes.ActiveScene };
        Notes.AddOrUpdate(runtime, note);
        runtime.Time.TimeScale = 1f;
        runtime.Log.Line($"{(keepLives ? "reload" : "retry")}: scene {scene} starts again with car type {(int)carType}");
        runtime.Scenes.LoadScene(scene);
        runtime.Post(() => BringCar(runtime, note));
        return true;
    }

    /// <summary>The level scene <paramref name="scene"/> was loaded by a retry.</summary>
    public static bool IsRetry(Runtime runtime, Scene scene) =>
        Notes.TryGetValue(runtime, out var note) && ReferenceEquals(note.Loaded, scene);

    /// <summary>A retry has been asked for and its level is not loaded yet.</summary>
    public static bool Pending(Runtime runtime) => Notes.TryGetValue(runtime, out var note) && note.Loaded is null;

    // At the start of the frame after the load: the car goes in before the level's components start.
    private static void BringCar(Runtime runtime, Note note)
    {
        if (!Notes.TryGetValue(runtime, out var current) || !ReferenceEquals(current, note)) return;
        var active = runtime.Scenes.ActiveBuildIndex >= 0 ? runtime.Scenes.ActiveScene : null;
        if (active is not null && ReferenceEquals(active, note.From) && ++note.Waits <= MostWaits)
        {
            // Asked between frames: the load comes at the end of the next one.
            runtime.Post(() => BringCar(runtime, note));
            return;
        }
        if (active is null || ReferenceEquals(active, note.From) || active.BuildIndex != note.Scene)
        {
            // The load failed (its error is reported where loads are): nothing to bring the car into.
            Notes.Remove(runtime);
            return;
        }
        note.Loaded = active;
        CarMoveIn.BringCarIntoDirectStart(runtime, note.CarType);
        if (note.Lives is { } lives && runtime.FindFirst<relodActive>() is { } counter) counter.helth = lives;
    }
}
