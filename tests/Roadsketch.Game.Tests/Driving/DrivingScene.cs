using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Driving;

/// <summary>
/// A small level of the tests' own around the real car and level prefabs: a long flat ground, the car, the road
/// drawer, the coin count, the level's panels and one crash collider that carries the back-menu panel.
/// </summary>
internal static class DrivingScene
{
    /// <summary>The scene text; <paramref name="car"/> is the car prefab, <paramref name="engine"/> more settings of
    /// its engine, <paramref name="extra"/> more scene lines at the end.</summary>
    public static string Text(string car = "car2.prefab", bool held = false, string extra = "", string engine = "") => $"""
        object camera "Main Camera" pos=5,1.5,-10
          Camera OrthographicSize=7
          camaraFollow ofset=5,1.5,-10 layer=@camera:PostProcessLayer
          PostProcessLayer Enabled=false
        object ground "ground"
          EdgeCollider2D Friction=0.9 Restitution=0 Points=[-40,0 600,0]
        include {car} as car pos=0,0.05
        set car/rig/car:engine vv={(held ? "true" : "false")} {engine}
        include road-segment.prefab as road pos=-8,-20
        object drawer "road drawer"
          contoller rodTextures=@road/segment camara=@camera:Camera distance=1.5
        object coinCounter "coin counter"
          coinPicker
        include level-ui.prefab as ui
        include start.prefab as start pos=-30,-30
        set start/pad:startenable startCountDown=@ui/countdown:Canvas countDown=@ui/countdownText:Text
        add ui/switches iNSTRACTIONhADDLER Enabled=false panel=@ui/instructions:Canvas
        object pit "spikes" pos=0,-50
          BoxCollider2D Size=1,1
          gameOverScript backMenupanel=@ui/backMenu:Canvas relodPanel=@ui/reloadPanel:Canvas
        {extra}
        """;

    /// <summary>The scene above as a running game (build index 3 is level 1, 6 and above the later levels).</summary>
    public static GameLevel Load(int buildIndex = 3, string car = "car2.prefab", bool held = false, string extra = "",
        string engine = "", GameCarData? cars = null, savingGame? settings = null) =>
        GameLevel.FromScene(Text(car, held, extra, engine), buildIndex, dir => Write(dir, cars, settings));

    /// <summary>Saves the given records into a data directory before the game starts.</summary>
    public static void Write(string dataDir, GameCarData? cars = null, savingGame? settings = null)
    {
        using var scope = DataDirectory.BeginScope(dataDir);
        if (cars is not null) CarProperiesSaving.savingCarEngine(cars);
        if (settings is not null) save.savingGame(settings);
    }

    /// <summary>A first-run cars record with every car type's fuel rate set to <paramref name="fuelRate"/>.</summary>
    public static GameCarData CarsWithFuelRate(float fuelRate)
    {
        var cars = SaveFiles.FirstRunCars();
        cars.carFuelConsumtion = cars.carFuelConsumtion1 = cars.carFuelConsumtion2 = cars.carFuelConsumtion3 = fuelRate;
        return cars;
    }

    public static List<Rigidbody2D> Bodies(engine car)
    {
        var bodies = new List<Rigidbody2D>();
        car.GameObject.GetComponentsInChildren(bodies);
        return bodies;
    }

    public static List<SpriteRenderer> Sprites(engine car)
    {
        var sprites = new List<SpriteRenderer>();
        car.GameObject.GetComponentsInChildren(sprites);
        return sprites;
    }

    /// <summary>
    /// Takes the car out of the hands of gravity and the ground: every body kinematic at rest, the car body moving
    /// at <paramref name="velocity"/>, so that the car's speed is exactly what the test says.
    /// </summary>
    public static void Hold(engine car, Vector2 velocity)
    {
        foreach (var body in Bodies(car))
        {
            body.IsKinematic = true;
            body.Velocity = Vector2.Zero;
        }
        car.carSpeeder!.Velocity = velocity;
    }

    public static Canvas BackMenu(GameLevel level) => level.First<gameOverScript>().backMenupanel!;
    public static Canvas Instructions(GameLevel level) => level.First<iNSTRACTIONhADDLER>().panel!;
    public static Canvas PauseMenu(GameLevel level) => level.First<PUSETHEGAME>().can!;
    public static Canvas Countdown(GameLevel level) => level.First<startenable>().startCountDown!;
}
