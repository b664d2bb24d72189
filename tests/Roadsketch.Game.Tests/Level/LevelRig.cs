using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>
/// A small level of the tests' own around the real level prefabs: the panels and switches, the start object, two
/// crash colliders under one parent, two coins, a bomb and a fuel can in a row at y = 0, and the type-2 car held on
/// the start pad far below. Probes are bare bodies with a name of the test's choosing, moved into a pickup or a
/// collider to stand in for a part of the car.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public static readonly Vector2 CoinA = new(10, 0), CoinB = new(13, 0), Bomb = new(16, 0), Fuel = new(19, 0);
    public static readonly Vector2 CrashA = new(22, 0), CrashB = new(26, 0);
    private static readonly Vector2 Away = new(-60, 40);

    private const string Scene = """
        object camera "Main Camera" pos=0,0,-10
          Camera OrthographicSize=7
        include level-ui.prefab as ui
        include start.prefab as start pos=0,-30
        set start/pad:startenable startCountDown=@ui/countdown:Canvas countDown=@ui/countdownText:Text
        object hazards "hazards"
        include crash.prefab as crashA parent=hazards pos=22,0
        include crash.prefab as crashB parent=hazards pos=26,0
        set crashA/crash:gameOverScript backMenupanel=@ui/backMenu:Canvas relodPanel=@ui/reloadPanel:Canvas cash=@ui/pickupSound:cashSondController
        set crashB/crash:gameOverScript backMenupanel=@ui/backMenu:Canvas relodPanel=@ui/reloadPanel:Canvas cash=@ui/pickupSound:cashSondController
        set ui/switches:relodActive trees=@hazards
        include coin.prefab as coinA pos=10,0
        include coin.prefab as coinB pos=13,0
        include bomb.prefab as bomb pos=16,0
        include fuel.prefab as fuel pos=19,0
        object ground "ground"
          EdgeCollider2D Friction=0.9 Points=[-40,-30 400,-30]
        include car2.prefab as car pos=0,-29.8

        """;

    private LevelRig(GameLevel level)
    {
        Level = level;
        level.Frames(1);
    }

    /// <summary>The rig as scene <paramref name="buildIndex"/>: 3 is level 1, 6 a later level; with
    /// <paramref name="withGameScenes"/> the game's other scenes (the garage among them) are there too.</summary>
    public static LevelRig Create(int buildIndex = 6, string extra = "", savingGame? settings = null,
        bool withGameScenes = false) =>
        new(GameLevel.FromScene(Scene + extra + "\n", buildIndex,
            dir => Driving.DrivingScene.Write(dir, settings: settings), withGameScenes));

    public GameLevel Level { get; }
    public Runtime Runtime => Level.Runtime;
    public engine Car => Level.First<engine>();
    public relodActive Lives => Level.First<relodActive>();
    public startenable Countdown => Level.First<startenable>();
    public PUSETHEGAME Pause => Level.First<PUSETHEGAME>();
    public Canvas BackMenu => Level.First<gameOverScript>().backMenupanel!;
    public Canvas PauseMenu => Pause.can!;
    public Canvas Overlay => Countdown.startCountDown!;
    public Canvas Reload => Level.First<gameOverScript>().relodPanel!;
    public Canvas LowFuel => Level.First<miterControll>().fuelLow!;
    public int Coins => Level.First<coinPicker>().money;

    public gameOverScript Collider(Vector2 at) =>
        Runtime.FindAll<gameOverScript>().Single(c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Y), at) < 0.01f);

    /// <summary>The pickup (coin, can or bomb) at a spot, or null once it is gone; probes there do not count.</summary>
    public GameObject? Pickup(Vector2 at) =>
        Runtime.Scenes.ActiveScene.RootObjects.FirstOrDefault(o => !o.IsDestroyed && o.ActiveSelf && o.GetComponent<Rigidbody2D>() is null &&
            Vector2.Distance(new Vector2(o.Transform.Position.X, o.Transform.Position.Y), at) < 0.01f);

    /// <summary>A bare body named <paramref name="name"/>, weightless, waiting out of reach.</summary>
    public GameObject Probe(string name)
    {
        var probe = Runtime.CreateObject(name, Runtime.Scenes.ActiveScene);
        probe.Transform.Position = new Vector3(Away, 0f);
        probe.AddComponent<Rigidbody2D>().GravityScale = 0f;
        probe.AddComponent<CircleCollider2D>().Radius = 0.2f;
        Level.Frames(1);
        return probe;
    }

    /// <summary>Puts the probe at <paramref name="at"/> and runs one frame: the contact begins in its physics step.</summary>
    public void Enter(GameObject probe, Vector2 at)
    {
        probe.Transform.Position = new Vector3(at, 0f);
        probe.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        Level.Frames(1);
    }

    public void Leave(GameObject probe) => Enter(probe, Away);

    public void Frames(int n) => Level.Frames(n);

    /// <summary>Runs frames until the countdown has released the car (a later level starts it when the car lands on
    /// its pad); returns how many.</summary>
    public int UntilReleased()
    {
        for (int i = 1; i <= 300; i++)
        {
            Level.Frames(1);
            if (Countdown.Started && Countdown.Count == 0 && !Countdown.isCoundown) return i;
        }
        throw new InvalidOperationException("the countdown never released the car");
    }

    public void Press(KeyCode key)
    {
        Level.Pointer.KeysNextFrame.Add(key);
        Level.Frames(1);
    }

    public void Dispose() => Level.Dispose();
}
