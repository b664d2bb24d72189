using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The level's run clock, in the level's panels: it counts the physics steps from the end of the start countdown,
/// and when the level records its win it offers the run (time, coins, lives left, stars) as the level's best. The
/// level is known by <see cref="LevelId"/> (for the game's own levels it comes from the build index) and its
/// stars by <see cref="ThreeStarSteps"/> and <see cref="TwoStarSteps"/> (for the game's own, from their table).
/// </summary>
public class RunRecorder : Behaviour
{
    public string LevelId = "";
    public int ThreeStarSteps;
    public int TwoStarSteps;

    private startenable? _countdown;
    private int _steps;
    private bool _finished;

    /// <summary>Physics steps driven since the countdown ended.</summary>
    public int Steps => _steps;

    /// <summary>The countdown is over: the run's clock is going.</summary>
    public bool Running => !_finished && _countdown is { Started: true, Count: <= 0 };

    protected override void Start()
    {
        _countdown = FindFirst<startenable>();
        BestRuns.SetLast(Runtime, null);
    }

    protected override void FixedUpdate()
    {
        if (Running) _steps++;
    }

    /// <summary>The level is won: the run is offered as the best, and remembered for the results screen.</summary>
    public void RecordWin()
    {
        if (_finished) return;
        _finished = true;
        int scene = GameObject.Scene.BuildIndex;
        string? id = string.IsNullOrEmpty(LevelId) ? BestRuns.IdOfScene(scene) : LevelId;
        if (id is null || _steps <= 0) return;
        var (three, two) = ThreeStarSteps > 0 || TwoStarSteps > 0
            ? (ThreeStarSteps, TwoStarSteps)
            : StarTimes.Of(BestRuns.LevelOfScene(scene));
        int coins = FindFirst<coinPicker>()?.money ?? 0;
        int lives = (int)Math.Clamp(FindFirst<relodActive>()?.helth ?? 0f, 0f, MedalBookLayout.MaxLives);
        var run = new BestRun(Math.Min(_steps, MedalBookLayout.MaxSteps), Math.Clamp(coins, 0, MedalBookLayout.MaxCoins),
            lives, BestRuns.StarsFor(_steps, three, two));
        bool best = BestRuns.Offer(id, run);
        BestRuns.SetLast(Runtime, new LastRun(id, run, best ? run : BestRuns.Of(id) ?? run, best));
    }
}
