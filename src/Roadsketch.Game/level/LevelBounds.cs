using System.Collections;
using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The edges of the level's world: its ground (the edge colliders on objects named "ground") from the first point
/// to the last, and a floor below the lowest ground or crash collider. A car that falls below the floor or goes
/// past either end crashes there as on a crash collider: the crash sound, the car over (or its destruction effect
/// with no lives left), and the back menu a second of game time later. It is armed again once a continue has put
/// the car back inside.
/// </summary>
public class LevelBounds : Behaviour
{
    /// <summary>The ground's name: the level's ground pieces carry it.</summary>
    internal const string GroundName = "ground";

    /// <summary>Seconds of game time from leaving the world to the back menu, as for a crash.</summary>
    private const float PanelAfter = 1f;

    /// <summary>How far below the lowest ground (or crash collider) the floor lies, in units.</summary>
    public float below = 8f;

    /// <summary>How far past the first and the last ground point the car may go, in units.</summary>
    public float beyond = 6f;

    public AudioClip? cashSound;
    public cashSondController? cash;

    private savingGame? _settings;
    private float _left, _right, _floor;
    private bool _known;
    private bool _armed = true;
    private bool _over;

    internal (float Left, float Right, float Floor)? Bounds => _known ? (_left, _right, _floor) : null;

    protected override void Start()
    {
        _settings = SaveFiles.SettingsOrFirstRun();
        float left = float.MaxValue, right = float.MinValue, low = float.MaxValue;
        foreach (var edge in Runtime.FindAll<EdgeCollider2D>())
        {
            if (edge.GameObject.Name != GroundName || edge.Points is not { } points) continue;
            foreach (var p in points)
            {
                var w = edge.Transform.TransformPoint(new Vector3(p, 0f));
                left = MathF.Min(left, w.X);
                right = MathF.Max(right, w.X);
                low = MathF.Min(low, w.Y);
            }
        }
        if (left > right) return;
        foreach (var hazard in Runtime.FindAll<gameOverScript>()) low = MathF.Min(low, hazard.Transform.Position.Y);
        (_left, _right, _floor, _known) = (left - beyond, right + beyond, low - below, true);
    }

    protected override void Update()
    {
        if (!_known || FindFirst<engine>() is not { } car) return;
        var p = car.engineposi;
        if (p.Y >= _floor && p.X >= _left && p.X <= _right)
        {
            // Back inside: a continue put the car back.
            if (_over)
            {
                car.isGameover = false;
                _over = false;
            }
            _armed = true;
            return;
        }
        if (!_armed || LevelComplete.Underway(Runtime)) return;
        _armed = false;
        // A run already stopped (the car fell on behind the back menu) is not stopped twice.
        if (LevelScene.BackMenuShown(Runtime)) return;
        Crash(car);
    }

    private void Crash(engine car)
    {
        FailureReason.Note(Runtime, RunEnd.FellOut);
        float lives = FindFirst<relodActive>()?.helth ?? 0f;
        if (!(lives > 0f))
        {
            car.isDistroind = true;
        }
        else
        {
            if (_settings?.mainOn == true && cash is not null) cash.PlayOnce(cashSound);
            Time.TimeScale = 0f;
            car.isGameover = true;
            _over = true;
            if (lives <= 1f)
            {
                car.isHelthlow = true;
                car.casheffect?.Play();
            }
        }
        StartCoroutine(PanelLater());
    }

    private IEnumerator PanelLater()
    {
        yield return new WaitForSeconds(PanelAfter);
        if (FindFirst<engine>() is { } car) car.isDistroind = false;
        if (LevelScene.BackMenu(Runtime) is { } panel) panel.Enabled = true;
        if (FindFirst<PUSETHEGAME>() is { can: { } pauseMenu }) pauseMenu.Enabled = false;
    }
}
