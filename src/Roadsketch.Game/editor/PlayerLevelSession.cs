using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The game's own object in a player's level while it plays (the level's file cannot name it). It brings the car
/// in when none came with the level, and it decides how a player's level ends: a win records the level's own best
/// run and nothing else (no money, no unlocked level, no results screen); a win, a give-up or a quit goes back to the
/// editor. A test play from the editor goes back to it with Escape too, and its win first holds the win's moment
/// (confetti, fanfare, banner), as every level's win does; Escape during the moment goes back at once. While the
/// autopilot proves the level (<see cref="Proving"/>) nothing is recorded or loaded: the outcome is only noted for
/// the proof to read.
/// </summary>
public class PlayerLevelSession : Behaviour
{
    private const int GarageScene = 2;

    /// <summary>The car type (1 to 4) brought in when the level has no car yet.</summary>
    public int CarType = (int)CarMoveIn.StartingCarType;

    /// <summary>The level's file stem in the levels folder, for its best run; null for a level that has no file.</summary>
    public string? Stem;

    /// <summary>The frames of the level's standing proof (0: none): its stars are given against it, as the eleven
    /// levels' are against the autopilot's runs.</summary>
    public int ProofFrames;

    /// <summary>The level's content hash (see <see cref="PlayerLevel.ContentHash"/>): what a level server knows it by.</summary>
    public string? ContentHash { get; set; }

    /// <summary>The id a player's level keeps its best run under with the game's best runs.</summary>
    public static string BestRunId(string stem) => BestRunIdPrefix + stem;

    /// <summary>What a player's level's best-run id starts with, before its file stem.</summary>
    public const string BestRunIdPrefix = "my.";

    /// <summary>Started from the editor's PLAY: Escape goes back to the editor.</summary>
    public bool FromEditor;

    /// <summary>The scene the level goes back to when it ends (the ONLINE page for a downloaded level); below 0 the
    /// editor's, as MY LEVELS's PLAY does.</summary>
    public int ReturnScene = -1;

    /// <summary>The autopilot is proving the level: the outcome is noted, nothing else happens.</summary>
    public bool Proving;

    private bool _left;

    /// <summary>Null while the level plays; true once won, false once given up or quit.</summary>
    [RuntimeState] public bool? Won { get; private set; }

    /// <summary>The run's length in physics steps from GO (the countdown and pauses do not count): the clock the best
    /// runs and their stars are kept by, so a proof's time, a run's time and its stars agree.</summary>
    public int Frames => FindFirst<RunRecorder>() is { } recorder ? recorder.Steps : (int)MathF.Round(Time.TimeSinceLevelLoad * 60f);

    protected override void Start()
    {
        Time.TimeScale = 1f;
        if (FindFirst<RunRecorder>() is { } recorder)
        {
            // An unsaved level has no id: its runs are kept nowhere.
            recorder.LevelId = Stem is null ? "" : BestRunId(Stem);
            recorder.ThreeStarSteps = ProofFrames > 0 ? ProofFrames * 11 / 10 : -1;
            recorder.TwoStarSteps = ProofFrames > 0 ? ProofFrames * 135 / 100 : -1;
        }
        if (FindFirst<engine>() is not null || GameObject.Scene is not { IsLoaded: true } level) return;
        CarMoveIn.MoveIntoLevel(Runtime, CarMoveIn.MakeCar(Runtime, level, CarMoveIn.CarTypeOrStarting(CarType)), level);
    }

    protected override void Update()
    {
        if (FromEditor && !Proving && (Won is null || LevelComplete.Underway(Runtime)) && Input.GetKeyDown(KeyCode.Escape))
            Leave();
    }

    /// <summary>
    /// How the level's end marker, the back-menu's give-up and the pause menu's quit end a player's level: true when
    /// the active level is a player's one and this has dealt with it (the caller then does nothing of its own).
    /// </summary>
    public static bool Ends(Runtime runtime, bool won)
    {
        if (runtime.Scenes.ActiveBuildIndex != PlayerLevelRules.PlayScene ||
            runtime.FindFirst<PlayerLevelSession>() is not { } session) return false;
        if (session.Won is not null) return true;
        session.Won = won;
        if (session.Proving) return true;
        if (won)
        {
            var car = runtime.FindFirst<engine>();
            int carType = car is null ? session.CarType : (int)car.Iam;
            runtime.FindFirst<RunRecorder>()?.RecordWin();
            EditorSession.LastRun = $"WON IN {session.Frames / 60f:0.0} S WITH {CarNames.Of(carType)}";
        }
        else EditorSession.LastRun = "NOT WON";
        if (won && session.FromEditor && runtime.FindFirst<LevelComplete>() is { } moment && moment.Begin(session.Leave))
            return true;
        session.Leave();
        return true;
    }

    private void Leave()
    {
        // Escape in the frame the win's moment ends would go twice.
        if (_left) return;
        _left = true;
        Time.TimeScale = 1f;
        EditorSession.ReturnToEditor = FromEditor;
        if (ReturnScene >= 0 && Scenes.Exists(ReturnScene))
        {
            OnlinePage.ReturnLine = EditorSession.LastRun;
            EditorSession.LastRun = null;
            Scenes.LoadScene(ReturnScene);
            return;
        }
        // A build without the editor goes to the garage, as a level's quit does.
        Scenes.LoadScene(Scenes.Exists(PlayerLevelRules.EditorScene) ? PlayerLevelRules.EditorScene : GarageScene);
    }
}
