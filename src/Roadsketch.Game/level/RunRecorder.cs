using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The level's run clock, in the level's panels: it counts the physics steps from the end of the start countdown
/// and records the car's poses as it goes, but not while the back menu is up (a stop is not driving time; the pause
/// stops the physics itself). A retry or a reload to the start pad loads the level afresh, and with it a fresh clock,
/// so the time kept is the attempt's that won; when the level records its win it offers the run (time, coins, lives
/// left, stars) as the level's best, and keeps its poses for the ghost when it is. While the ghost switch is on and
/// the level has a best run, that run's ghost drives beside the car, step for step. The level is known by
/// <see cref="LevelId"/> (for the game's own levels it comes from the build index) and its stars by
/// <see cref="ThreeStarSteps"/> and <see cref="TwoStarSteps"/> (for the game's own, from their table).
/// </summary>
public class RunRecorder : Behaviour
{
    public string LevelId = "";
    public int ThreeStarSteps;
    public int TwoStarSteps;

    private startenable? _countdown;
    private engine? _car;
    private int _steps;
    private bool _finished;
    private readonly GhostRun _recording = new();
    private GhostRun? _best;
    private GhostCar? _ghost;

    /// <summary>Physics steps driven since the countdown ended.</summary>
    public int Steps => _steps;

    /// <summary>The countdown is over: the run's clock is going.</summary>
    public bool Running => !_finished && _countdown is { Started: true, Count: <= 0 };

    /// <summary>The clock counts this step: it is going and no back menu is up.</summary>
    private bool Counting => Running && !LevelScene.BackMenuShown(Runtime);

    /// <summary>The ghost of the best run, when one drives in this level.</summary>
    internal GhostCar? Ghost => _ghost;

    internal GhostRun Recording => _recording;

    private string? Id => string.IsNullOrEmpty(LevelId) ? BestRuns.IdOfScene(GameObject.Scene.BuildIndex) : LevelId;

    /// <summary>The level's start has run: its car is in, its clock set.</summary>
    internal bool Begun { get; private set; }

    protected override void Start()
    {
        Begun = true;
        _countdown = FindFirst<startenable>();
        BestRuns.SetLast(Runtime, null);
        _car = FindFirst<engine>();
        if (_car is not null) LevelRetry.NotePlaying(Runtime, GameObject.Scene.BuildIndex, _car.Iam);
        RunTape.Start(Runtime);
        // A ghost chosen to race (a top run downloaded from a level server) drives instead of the own best's.
        var race = OnlineGhosts.TakeRace(RaceId);
        if (race is not null) Runtime.Log.Line($"race: a downloaded ghost of {race.Steps} steps drives in {RaceId}");
        _best = race ?? (Id is { } id && BestRuns.GhostOn ? BestRuns.GhostOf(id) : null);
        BuildGhost();
    }

    // The ghost joins once the car is there (a player's level brings its car in after this starts).
    private void BuildGhost()
    {
        if (_ghost is not null || _best is null || _car is null) return;
        _ghost = GhostCar.Build(Runtime, GameObject.Scene, _car, _best.CarType);
        _ghost?.Place(_best.At(0));
    }

    protected override void OnDestroy() => RunTape.Stop(Runtime);

    // The game's own levels are raced by their id, a player's level by its content hash.
    private string RaceId => FindFirst<PlayerLevelSession>()?.ContentHash ?? Id ?? "";

    protected override void FixedUpdate()
    {
        if (!Counting) return;
        // A player's level brings its car in when its own object starts, which may be after this one.
        _car ??= FindFirst<engine>();
        BuildGhost();
        // The pose at the start of this step, before the physics moves the car; the ghost takes the best run's
        // pose of the same step.
        if (_car is { IsDestroyed: false } car && car.carBodyRigid is not null) _recording.Add(_steps, GhostCar.PoseOf(car));
        if (_ghost is not null && _best is not null) _ghost.Place(_best.At(_steps));
        _steps++;
    }

    /// <summary>The level is won: the run is offered as the best, and remembered for the results screen.</summary>
    public void RecordWin()
    {
        if (_finished) return;
        _finished = true;
        int scene = GameObject.Scene.BuildIndex;
        if (_steps <= 0) return;
        // Sent when the player says so, whether or not the level keeps its runs here (a downloaded level has no file).
        int carType = _car is { Iam: >= 1f and <= 4f } driven ? (int)driven.Iam : 0;
        int sent = Math.Min(_steps, MedalBookLayout.MaxSteps);
        if (RunTape.Text(Runtime, RaceId, carType, sent) is { } tape) RunSubmission.Offer(Runtime, RaceId, carType, sent, tape);
        RunTape.Stop(Runtime);
        if (Id is not { } id) return;
        var (three, two) = ThreeStarSteps > 0 || TwoStarSteps > 0
            ? (ThreeStarSteps, TwoStarSteps)
            : StarTimes.Of(BestRuns.LevelOfScene(scene));
        int coins = FindFirst<coinPicker>()?.money ?? 0;
        int lives = (int)Math.Clamp(FindFirst<relodActive>()?.helth ?? 0f, 0f, MedalBookLayout.MaxLives);
        int steps = Math.Min(_steps, MedalBookLayout.MaxSteps);
        var run = new BestRun(steps, Math.Clamp(coins, 0, MedalBookLayout.MaxCoins), lives, BestRuns.StarsFor(steps, three, two));
        var before = BestRuns.Of(id);
        bool best = BestRuns.Offer(id, run, out bool notSaved);
        if (best)
        {
            _recording.Steps = steps;
            _recording.CarType = _car is { Iam: >= 1f and <= 4f } car ? (int)car.Iam : 0;
            BestRuns.KeepGhost(id, _recording);
        }
        BestRuns.SetLast(Runtime, new LastRun(id, run, best ? run : before ?? run, best, best ? before : null, notSaved));
    }
}
