using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The car. Drives the two wheel joints with motors, applies its type's stats from the car record every level
/// frame, burns fuel per frame, plays the engine sound, opens the back-menu panel when the car has stood still for
/// 6 s (a stop begins on a slow frame and lasts while the car stays within a unit of where it began and is not
/// moving for half a second on end), plays the
/// damage effects and carries out the reset after a continue. It publishes the car's position, speed,
/// revolutions and fuel for the dashboard, the camera and the level. Outside level scenes the car stays frozen
/// and hidden (in the garage it stays on show).
/// </summary>
public class engine : Behaviour
{
    /// <summary>Drive input while driving; the motor speed is maxSpeed × movement degrees per second.</summary>
    private const float DriveInput = -0.8f;

    /// <summary>A tank holds this much fuel use: 0 is full, this or more is empty.</summary>
    internal const float TankSize = 120f;

    /// <summary>Slower than this (units per second) counts as standing still.</summary>
    private const float StandStillSpeed = 0.1f;

    /// <summary>Seconds of game time standing still before the back-menu panel opens.</summary>
    private const float StandStillSeconds = 6f;

    /// <summary>A stop lasts while the car stays this close (units) to where it began: a car that rocks, bounces
    /// off a plank or jitters in place still stands; one that drives off has ended its stop.</summary>
    private const float StandStillReach = 1f;

    /// <summary>Seconds of game time above the stand-still speed in a row that end a stop too: a car crawling up
    /// a slope is not standing still, however short its way.</summary>
    private const float StandStillMovingSeconds = 0.5f;

    public WheelJoint2D? wheel1;
    public WheelJoint2D? wheel2;
    public float maxSpeed = 100f;
    public float movement;
    public float MAXtTOUQE = 10000f;
    private bool isToched;
    public Vector3 engineposi;
    public GameObject? carPosi;
    public GameObject? carBodyRigid;
    public float carspeed;
    public Rigidbody2D? carSpeeder;
    public float fuelLevel;
    public float tackoMiter;
    public float fuelTime;
    public float fuelTimeRate = 0.5f;
    public bool isGameover;
    public ParticleSystem? frictionparts;
    public AudioSource? engineSounds;
    public AudioClip? enginStop;
    public AudioClip? engineIdle;
    private int engineIsStop;
    public float engPich;
    public float soundControllerMaking;
    private savingGame? saveEngineVolume;
    public float Iam;
    public Transform? forcePosi;
    public bool vv = true;
    public float tackomiterOsetOp;
    private GameCarData? datacar;
    public bool isHelthlow;
    private bool readerFileenable;
    public ParticleSystem? casheffect;
    public Transform? cashpoint;
    public bool isenter = true;
    public ParticleSystem? distroyideffect;
    public bool isFuelfill;
    public bool isDistroind;
    public GameObject? lefttire;
    public GameObject? righttire;
    public GameObject? rightwheel;
    public GameObject? leftwheel;
    private bool timeCounter = true;
    public bool abxx;
    public bool isAddappiyer;
    private float time;
    // Where the car's present stop began, and since when it has been moving without a slow frame.
    private Vector2 _stopAt;
    private float? _movingSince;
    private bool pFixer;
    public float tackomiterErroFixer;

    /// <summary>The car that last started or finished a frame update; the dashboard reads it.</summary>
    public static engine? intance;

    public bool A = true;
    public bool B = true;
    public bool C = true;

    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<SpriteRenderer> _sprites = new();

    // The engine sounds from the car's first frame: its clip is made while the car is made (behind the window
    // opening, when a level is started directly) rather than in that frame.
    protected override void Awake()
    {
        engineSounds?.Clip?.Make();
        // The pose the car was made in, for a car that arrives in a level from another scene (ArriveAsNew).
        _bodies.Clear();
        GameObject.GetComponentsInChildren(_bodies, includeInactive: true);
        foreach (var body in _bodies) _madePose.Add((body.Transform, body.Transform.LocalPosition, body.Transform.LocalRotation));
        _made = MadeFields.Select(f => f.GetValue(this)).ToArray();
    }

    // The car's own state as it was made (every field of this component but the lists it reuses), for ArriveAsNew.
    private static readonly System.Reflection.FieldInfo[] MadeFields = typeof(engine)
        .GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                   System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly)
        .Where(f => !f.IsInitOnly && f.Name != nameof(_made)).ToArray();

    private object?[] _made = [];

    private readonly List<(Transform Part, Vector3 Position, Quaternion Rotation)> _madePose = new();

    /// <summary>
    /// A car moved into a level from another scene (the garage, the results) starts the level as a car made
    /// there would: its parts in the pose it was made in, at rest, its bodies dynamic. What it went through where
    /// it came from (a physics step of falling, being held kinematic) does not carry over, so that its run is the
    /// same run as one started on a new car (a replay of the run's input drives it alike). Its own state goes back
    /// to what it was made with, and it starts again as a new car starts.
    /// </summary>
    internal void ArriveAsNew()
    {
        var made = _made;
        for (int i = 0; i < MadeFields.Length && i < made.Length; i++) MadeFields[i].SetValue(this, made[i]);
        Start();
        foreach (var (part, position, rotation) in _madePose)
        {
            if (part.GameObject.IsDestroyed) continue;
            part.LocalPosition = position;
            part.LocalRotation = rotation;
        }
        _bodies.Clear();
        GameObject.GetComponentsInChildren(_bodies, includeInactive: true);
        foreach (var body in _bodies)
        {
            body.GravityScale = 1f;
            body.IsKinematic = false;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        // The wheels' joints are made anew, without the impulses they had gathered.
        _joints.Clear();
        GameObject.GetComponentsInChildren(_joints, includeInactive: true);
        foreach (var joint in _joints) joint.Anchor = joint.Anchor;
        // Its shapes join the level's world after the level's own, as a new car's do.
        _colliders.Clear();
        GameObject.GetComponentsInChildren(_colliders);
        foreach (var collider in _colliders.Where(c => c.Enabled))
        {
            collider.Enabled = false;
            collider.Enabled = true;
        }
    }

    private readonly List<Collider2D> _colliders = new();

    private readonly List<WheelJoint2D> _joints = new();

    protected override void Start()
    {
        intance = this;
        readerFileenable = true;
        Time.TimeScale = 1f;
        saveEngineVolume = SaveFiles.SettingsOrFirstRun();
        datacar = SaveFiles.CarsOrFirstRun();
    }

    protected override void FixedUpdate()
    {
        if (wheel1 is not null) wheelsDriver(wheel1);
        if (wheel2 is not null) wheelsDriver(wheel2);
    }

    private void wheelsDriver(WheelJoint2D wheels)
    {
        if (movement == 0f)
        {
            wheels.UseMotor = false;
            return;
        }
        wheels.Motor = new JointMotor2D(maxSpeed * movement, MAXtTOUQE);
    }

    private void stopEffect() => distroyideffect?.Stop();

    /// <summary>Bound in the scene: drives the motors at full input until the next frame update.</summary>
    public void touchckeked()
    {
        isToched = true;
        movement = -1f;
    }

    protected override void Update()
    {
        // 1. Destruction effect, stopped again a second of game time later.
        if (distroyideffect is not null && !distroyideffect.IsPlaying && isDistroind)
        {
            distroyideffect.Play();
            isDistroind = false;
            Invoke(nameof(stopEffect), 1f);
        }

        // 2. Low-health effect.
        if (isHelthlow)
        {
            if (isenter && casheffect is not null && !casheffect.IsPlaying)
            {
                casheffect.Play();
                isenter = false;
            }
        }
        else
        {
            casheffect?.Stop();
            isenter = true;
        }

        // 3. Where the car is.
        if (carPosi is not null) engineposi = carPosi.Transform.Position;

        int scene = Scenes.ActiveBuildIndex;
        if (!LevelScene.IsLevel(scene))
        {
            // 4. Not a level: frozen and hidden. The velocity goes too: a kinematic body keeps the speed it had
            // (the car falls for the first physics step of the scene), and the car would drift off for as long
            // as the player stays in the garage, then start its level that far from where it was put. The cars
            // stand on show in the garage; anywhere else outside a level they are hidden too.
            SetPhysics(false, zeroVelocity: true, sprites: scene != GarageRules.GarageScene);
        }
        else
        {
            DriveFrame();
        }

        // 16. Continue reset, asked for by the continue button.
        if (abxx) ContinueReset();

        // 17.
        intance = this;
    }

    private void DriveFrame()
    {
        float speed = carSpeeder?.Velocity.Length() ?? 0f;
        bool backMenu = LevelScene.BackMenuShown(Runtime);
        bool instructions = LevelScene.InstructionShown(Runtime);
        bool won = LevelComplete.Underway(Runtime);

        // 5. Stand-still timer: a stop begins on a slow frame and ends when the car has left the place it began
        // at; one that has lasted 6 s opens the back-menu panel. A panel (or the win's moment) ends it too.
        if (backMenu || instructions || won)
        {
            timeCounter = true;
        }
        else
        {
            float now = Time.TimeSinceLevelLoad;
            var at = new Vector2(engineposi.X, engineposi.Y);
            if (speed <= StandStillSpeed) _movingSince = null;
            else _movingSince ??= now;
            if (!timeCounter && (Vector2.Distance(at, _stopAt) > StandStillReach || now - _movingSince >= StandStillMovingSeconds))
                timeCounter = true;
            if (timeCounter && speed <= StandStillSpeed)
            {
                time = now;
                _stopAt = at;
                timeCounter = false;
            }
            if (!timeCounter && now >= time + StandStillSeconds)
            {
                time = 0f;
                FailureReason.Note(Runtime, fuelTime >= TankSize ? RunEnd.OutOfFuel : RunEnd.StoodStill);
                ShowBackMenu(true);
                timeCounter = true;
            }
        }

        // 6. The car may have been upgraded in the garage after it started.
        if (readerFileenable)
        {
            datacar = SaveFiles.CarsOrFirstRun();
            readerFileenable = false;
        }

        // 7. This car type's stats.
        ApplyCarType();

        // 8. Drive input.
        movement = vv ? 0f : DriveInput;

        // 9. Physics and sprites on once per level start or continue.
        if (!pFixer)
        {
            SetPhysics(true);
            pFixer = true;
        }

        // 10. Dashboard values.
        carspeed = speed * -30f;
        tackoMiter = (wheel1?.JointSpeed ?? 0f) * tackomiterOsetOp * tackomiterErroFixer;

        // 11. Fuel, per frame.
        bool pauseMenu = PUSETHEGAME.SlotMenuShownFor(Runtime);
        if (fuelTime < TankSize && !pauseMenu && !instructions)
        {
            fuelTime += fuelTimeRate;
            fuelLevel = MathF.Abs(fuelTime);
        }
        else
        {
            movement = 0f;
        }

        // 12. and 13. Engine sound.
        if (engineSounds is not null)
        {
            if (movement != 0f)
            {
                if (!vv)
                {
                    if (saveEngineVolume?.engineSoundIsOn == true)
                    {
                        engineSounds.Clip = engineIdle;
                        engineSounds.Volume = saveEngineVolume.engineVolumeEffect;
                    }
                    engineSounds.Mute = FindFirst<PUSETHEGAME>() is { MenuShown: true } ||
                                        FindFirst<startenable>() is { OverlayShown: true };
                    engineSounds.Pitch = Math.Clamp(speed, 0f, 3f) + 0.5f;
                    engineSounds.Loop = true;
                }
            }
            else if (!vv)
            {
                engineSounds.Pitch = 1f;
                engineSounds.Volume = 1f;
                engineSounds.Loop = false;
            }

            // 14.
            if (!engineSounds.IsPlaying) engineSounds.Play();
        }

        // 15. The back-menu panel stops the motors.
        if (LevelScene.BackMenuShown(Runtime)) movement = 0f;
        // So does a won level's moment: the car rolls to a stop under the banner.
        if (won) movement = 0f;
    }

    private void ApplyCarType()
    {
        var record = datacar ?? SaveFiles.CarsOrFirstRun();
        var stats = CarTypes.StatsOf(record, Iam);
        if (stats is not { } s)
        {
            // Not a car type: no suspension, and speed and fuel rate stay as they were.
            SetSuspension(new JointSuspension2D(0f, 0f, 0f));
            return;
        }
        maxSpeed = s.Speed;
        fuelTimeRate = s.FuelRate;
        SetSuspension(new JointSuspension2D(0f, s.Frequency, 90f));
    }

    private void SetSuspension(JointSuspension2D suspension)
    {
        if (wheel1 is not null) wheel1.Suspension = suspension;
        if (wheel2 is not null) wheel2.Suspension = suspension;
    }

    private void ContinueReset()
    {
        SetPhysics(false, zeroVelocity: true, sprites: false);
        fuelTime = 0f;
        if (rightwheel is not null && righttire is not null) rightwheel.Transform.Position = righttire.Transform.Position;
        if (leftwheel is not null && lefttire is not null) leftwheel.Transform.Position = lefttire.Transform.Position;
        ShowBackMenu(false);
        FindFirst<contoller>()?.ErrofixingInpaths();
        pFixer = false;
        // The car waits at rest where it was put back: the stand-still timer starts afresh, or a timer taken long
        // before would open the back menu again on the first frame.
        timeCounter = true;
        abxx = false;
        isAddappiyer = false;
    }

    /// <summary>Gravity and dynamics of every body of the car (itself and its active children) on or off;
    /// optionally its velocity zeroed and its sprites shown or hidden with it.</summary>
    private void SetPhysics(bool on, bool zeroVelocity = false, bool sprites = true)
    {
        _bodies.Clear();
        GameObject.GetComponentsInChildren(_bodies);
        foreach (var body in _bodies)
        {
            body.GravityScale = on ? 1f : 0f;
            body.IsKinematic = !on;
            if (zeroVelocity) body.Velocity = Vector2.Zero;
        }
        if (!sprites) return;
        _sprites.Clear();
        GameObject.GetComponentsInChildren(_sprites);
        foreach (var sprite in _sprites) sprite.Enabled = on;
    }

    private void ShowBackMenu(bool shown)
    {
        if (LevelScene.BackMenu(Runtime) is { } panel) panel.Enabled = shown;
    }

    internal bool StandStillArmed => timeCounter;
    internal bool Touched => isToched;
    internal int StopCounter => engineIsStop;
}
