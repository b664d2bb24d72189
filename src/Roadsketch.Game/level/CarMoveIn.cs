using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// How a car gets into a level. A level scene holds no car of its own: the car is one object that comes from
/// outside, either from the garage or the results scene (the object the player chose, with its type and
/// everything set on it there) or made from its prefab when a level is started directly. Every way in goes
/// through <see cref="MoveIntoLevel"/>, so the car arrives the same way whoever brings it.
/// </summary>
public static class CarMoveIn
{
    /// <summary>The free car every player has: what a direct start drives when the level record names no car.</summary>
    public const float StartingCarType = 2f;

    /// <summary>
    /// Moves <paramref name="car"/> (a car's root object, the one carrying <see cref="engine"/>) into the level
    /// scene <paramref name="level"/>, which has just been loaded (in place, or beside the garage or the results
    /// scene). The car becomes a root object of the level, is put upright at the level's <see cref="CarStart"/>
    /// (where it is when the level has none), and is held (<c>vv</c> true: motors off) until the level's start
    /// countdown releases it. Its velocities are cleared, so nothing it did where it came from carries over.
    /// The level becomes the active scene, so that what the level makes from now on (road segments, effects)
    /// belongs to it; the scene the car came from is the caller's to unload.
    /// </summary>
    /// <returns>The car's <see cref="engine"/>.</returns>
    public static engine MoveIntoLevel(Runtime runtime, GameObject car, Scene level)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(level);
        var drive = car.GetComponent<engine>() ?? throw new ArgumentException($"'{car.Name}' is not a car: it has no engine", nameof(car));
        if (!level.IsLoaded) throw new InvalidOperationException($"scene {level} is not loaded");

        bool fromElsewhere = car.Scene != level;
        runtime.Scenes.MoveGameObjectToScene(car, level);
        if (StartIn(runtime, level) is { } start)
        {
            car.Transform.Position = start.Transform.Position;
            car.Transform.Rotation = Quaternion.Identity;
        }
        var bodies = new List<Rigidbody2D>();
        car.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var body in bodies) body.Velocity = Vector2.Zero;
        if (fromElsewhere)
        {
            drive.ArriveAsNew();
            runtime.ReorderAsNew(car);
        }

        drive.vv = true;
        runtime.Scenes.SetActiveScene(level);
        return drive;
    }

    /// <summary>
    /// Makes a car of <paramref name="carType"/> (1 to 4) from its prefab, carN.prefab, at the root of
    /// <paramref name="scene"/>. It wakes at once and starts on the next frame.
    /// </summary>
    public static GameObject MakeCar(Runtime runtime, Scene scene, float carType)
    {
        if (runtime.Scenes.Source is not SceneFileSource files)
            throw new InvalidOperationException("cars are made from prefab files, and this game's scenes are not files");
        var roots = files.InstantiatePrefab(runtime, scene, PrefabOf(carType));
        foreach (var root in roots)
            if (root.GetComponent<engine>() is not null) return root;
        throw new SceneLoadException($"{PrefabOf(carType)}: no object with an engine at its root");
    }

    /// <summary>The prefab file of a car type: car1.prefab to car4.prefab.</summary>
    public static string PrefabOf(float carType) => $"car{(int)CarTypeOrStarting(carType)}.prefab";

    /// <summary>The car type a direct start drives: the level record's <c>usedCar</c>, or the starting car
    /// when that is 0 or not a car type.</summary>
    public static float CarTypeOrStarting(float usedCar) => usedCar is 1f or 2f or 3f or 4f ? usedCar : StartingCarType;

    /// <summary>
    /// For a level started directly (from the command line, or a new game going straight into a level): when the
    /// active scene is a level and no car is in the loaded scenes, makes the car of the level record's
    /// <c>usedCar</c> type from its prefab and moves it in. Does nothing anywhere else, nor for scenes that are not
    /// made from files (a test's hand-made scenes bring their own objects).
    /// </summary>
    /// <param name="carType">The car type to bring (a retry's, of the car that was driving); by default the level
    /// record's <c>usedCar</c>, when the player owns it.</param>
    /// <returns>The car brought in, or null when none was needed.</returns>
    public static engine? BringCarIntoDirectStart(Runtime runtime, float? carType = null)
    {
        if (runtime.Scenes.ActiveBuildIndex < 0 || !LevelScene.IsLevel(runtime.Scenes.ActiveBuildIndex)) return null;
        if (runtime.FindFirst<engine>() is not null || runtime.Scenes.Source is not SceneFileSource) return null;
        // A fresh data folder has no level record yet; the menus' way in writes the first-run one before one of the
        // game's levels can end, and a win is paid only on top of a record: so does a direct start.
        if (BestRuns.LevelOfScene(runtime.Scenes.ActiveBuildIndex) > 0) SaveFiles.EnsureLevelRecord();
        var level = runtime.Scenes.ActiveScene;
        float type = carType is { } given ? CarTypeOrStarting(given) : OwnedTypeOrStarting(runtime, SaveFiles.LevelOrFirstRun().usedCar);
        return MoveIntoLevel(runtime, MakeCar(runtime, level, type), level);
    }

    /// <summary>
    /// The car type a level record's <c>usedCar</c> may drive: that type when it is a car type the cars record
    /// says the player owns, else the free starting car. A record naming a car that is not owned (an edited or
    /// stale file) gets the free car and one log line, never a car the player has not bought.
    /// </summary>
    public static float OwnedTypeOrStarting(Runtime runtime, float usedCar)
    {
        float type = CarTypeOrStarting(usedCar);
        if (type == StartingCarType || CarTypes.Owned(SaveFiles.CarsOrFirstRun(), type)) return type;
        runtime.Log.Line($"the level record names car type {(int)type}, which is not owned: the free car drives instead");
        return StartingCarType;
    }

    private static CarStart? StartIn(Runtime runtime, Scene level)
    {
        var starts = new List<CarStart>();
        runtime.FindAll(starts);
        foreach (var start in starts)
            if (start.GameObject.Scene == level) return start;
        return null;
    }
}
