using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Hints that teach as the level goes, on a strip under the distance bar that asks for nothing and goes by itself:
/// the first checkpoint passed says what it is for, and a car that has stood still for a while is told that
/// a car that stops ends the run. A level switches on the hints it teaches; none are on by default.
/// </summary>
public class LevelHints : Behaviour
{
    internal const string CheckpointText = "CHECKPOINT! AFTER A CRASH YOU GO ON FROM HERE";
    internal const string StandStillText = "KEEP ROLLING: A CAR THAT STOPS ENDS THE RUN";

    /// <summary>The strip and its line.</summary>
    public Canvas? panel;
    public Text? line;

    /// <summary>Which hints this level gives.</summary>
    public bool checkpoints;
    public bool standStill;

    /// <summary>Seconds of game time a hint stays up.</summary>
    public float seconds = 4f;

    /// <summary>Seconds of game time the car is slow before the stand-still hint shows.</summary>
    public float slowFor = 1f;

    /// <summary>At or below this speed the car counts as standing.</summary>
    public float slowSpeed = 0.5f;

    private float _left;
    private float _slow;
    private bool _checkpointTold;

    protected override void Update()
    {
        if (panel is null) return;
        float dt = Time.DeltaTime;
        // A panel over the level, or the win, takes the hint away.
        if (LevelScene.WaitingOnPanel(Runtime))
        {
            _left = 0f;
            _slow = 0f;
        }
        else
        {
            if (checkpoints && !_checkpointTold && gameSaverforcontinue.PassedIn(Runtime) > 0)
            {
                _checkpointTold = true;
                Show(CheckpointText);
            }
            if (standStill) WatchStanding(dt);
            if (_left > 0f) _left -= dt;
        }
        bool shown = _left > 0f;
        if (panel.Enabled != shown) panel.Enabled = shown;
    }

    private void WatchStanding(float dt)
    {
        bool released = FindFirst<startenable>() is { Started: true, Count: <= 0 };
        float speed = FindFirst<engine>()?.carSpeeder?.Velocity.Length() ?? float.MaxValue;
        if (!released || speed > slowSpeed)
        {
            _slow = 0f;
            return;
        }
        bool was = _slow >= slowFor;
        _slow += dt;
        if (!was && _slow >= slowFor) Show(StandStillText);
        // Still standing: the hint stays up.
        else if (was && _left < 1f) _left = 1f;
    }

    private void Show(string text)
    {
        if (line is not null) line.Value = text;
        _left = seconds;
    }
}
