using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Draws the road the way a player would: the finger goes down just ahead of the car and then stays a few units
/// ahead of it, a little above the ground, moving smoothly. It reads the level from the physics world alone
/// (<see cref="RoadSight"/>): where the ground has a gap, a step or a hazard on it, the finger follows a line that
/// never climbs or falls faster than a drivable slope, so the road bridges the gap, ramps the step and rides over
/// the hazard. It feeds the same pointer input as the mouse, in the window and headless alike, and starts a level
/// as a player does: it taps the instruction panel's (or the tip card's) button and waits out the countdown before it draws; after a
/// crash it presses continue (watching the rewarded video when no lives are left) and draws on.
/// </summary>
public sealed class Autopilot : IInputSource
{
    /// <summary>How far ahead of the car the finger is held, in units.</summary>
    public float LookAhead = 4.5f;

    /// <summary>How high above the ground the road is drawn.</summary>
    public float Clearance = 0.05f;

    /// <summary>Steepest slope the drawn road takes (rise per unit of run, about 20 degrees).</summary>
    public const float MaxSlope = 0.36f;

    /// <summary>Fastest the finger moves, in units per frame.</summary>
    public float FingerSpeed = 0.6f;

    private readonly Runtime _runtime;
    private readonly IInputSource? _keys;
    private readonly RoadSight _sight;
    private Vector2 _finger;
    private bool _down;
    private Scene? _groundScene;
    private bool _tapping;
    private Vector2 _tapAt;
    private readonly List<Button> _buttons = new();
    private int _settling;
    private bool _continued;

    /// <summary>Frames the finger waits after a continue, while the camera swings back to the car.</summary>
    public int SettleFrames = 90;

    public Autopilot(Runtime runtime, IInputSource? keys = null)
    {
        _runtime = runtime;
        _keys = keys;
        _sight = new RoadSight(MaxSlope);
    }

    public void Poll(InputState input, int frame)
    {
        _keys?.Poll(input, frame);
        // The published car is a slot shared by every runtime of the process, and input is polled before a new
        // level's car has started: a car of another runtime (a test, a benchmark iteration) would hold the finger
        // far away for the whole drive. Only this runtime's car counts.
        var car = engine.intance is { } published && published.Runtime == _runtime ? published : _runtime.FindFirst<engine>();
        var camera = Camera.Main(_runtime);
        if (car is null || car.IsDestroyed || camera is null || !LevelScene.IsLevel(_runtime.Scenes.ActiveBuildIndex))
        {
            // Off the road the window's own pointer works the menus (a watching player's, a window test's clicks).
            if (_keys is null || _down || LevelScene.IsLevel(_runtime.Scenes.ActiveBuildIndex))
                input.SetPointer(input.PointerPosition, false);
            _down = false;
            return;
        }
        if (ContinuingAfterCrash(input) || WaitingForStart(input)) return;
        var scene = _runtime.Scenes.ActiveScene;
        if (scene != _groundScene)
        {
            _sight.Reset(_runtime);
            _groundScene = scene;
            _down = false;
        }

        var carPosition = new Vector2(car.engineposi.X, car.engineposi.Y);
        if (!_down && !_sight.SeesGround(carPosition.X))
        {
            // The level's colliders join the physics world at its first step: nothing to see yet.
            input.SetPointer(input.PointerPosition, false);
            return;
        }
        if (!_down)
        {
            // The stroke starts just ahead of the front wheel, on the ground, so the car drives onto it.
            // After a continue the car may stand on old road: the new stroke starts further on, clear of it.
            float x = carPosition.X + (_continued ? LookAhead : 1.8f);
            _continued = false;
            _finger = new Vector2(x, RoadHeight(x));
            _down = true;
        }
        else
        {
            float x = MathF.Max(_finger.X, carPosition.X + LookAhead);
            var target = new Vector2(x, RoadHeight(x));
            var step = target - _finger;
            float length = step.Length();
            _finger = length > FingerSpeed ? _finger + step * (FingerSpeed / length) : target;
        }

        var screen = camera.WorldToScreenPoint(new Vector3(_finger, 0f));
        input.SetPointer(new Vector2(screen.X, screen.Y), true);
    }

    /// <summary>
    /// While the instruction panel or a tip card is up, clicks its button through the pointer (down one frame, up the next);
    /// while the countdown has not released the car, keeps the finger up. True while the start is not over.
    /// </summary>
    private bool WaitingForStart(InputState input)
    {
        if (LevelScene.InstructionShown(_runtime))
        {
            Tap(input, () => ShownButton(typeof(iNSTRACTIONhADDLER), nameof(iNSTRACTIONhADDLER.isStated)) ??
                             ShownButton(typeof(TipCard), nameof(TipCard.dismiss)));
            return true;
        }
        _tapping = false;
        if (_runtime.FindFirst<startenable>() is not { Count: > 0 }) return false;
        _down = false;
        input.SetPointer(input.PointerPosition, false);
        return true;
    }

    /// <summary>
    /// After a crash, goes on as a player would: presses the back-menu panel's continue button (OK on the video
    /// error screen), watches a rewarded video to its end and closes it. True while any of that is under way.
    /// </summary>
    private bool ContinuingAfterCrash(InputState input)
    {
        // No local here is captured by a lambda: a captured local would cost a closure on every frame.
        if (_runtime.Ads.Cover is { } cover)
        {
            if (cover is RewardedVideoAd { Finished: false })
            {
                _tapping = false;
                input.SetPointer(input.PointerPosition, false);
            }
            else Tap(input, () => _runtime.Ads.Overlay.CloseCenter);
            return true;
        }
        if (!LevelScene.BackMenuShown(_runtime))
        {
            if (_settling == 0) return false;
            _settling--;
            _down = false;
            input.SetPointer(input.PointerPosition, false);
            return true;
        }
        _settling = SettleFrames;
        _continued = true;
        PressContinue(input);
        return true;
    }

    /// <summary>Presses the back-menu panel's continue button, or OK on the video error screen.</summary>
    private void PressContinue(InputState input)
    {
        bool error = _runtime.FindFirst<gameOverBackPanel>() is { ErroWhathingvideo.Enabled: true };
        Tap(input, () => error
            ? ShownButton(typeof(gameOverBackPanel), nameof(gameOverBackPanel.okbutton))
            : ShownButton(typeof(gameOverBackPanel), nameof(gameOverBackPanel.contuneButtonRuntime)));
    }

    /// <summary>Clicks through the pointer: down on the spot one frame, up over the same spot the next.</summary>
    private void Tap(InputState input, Func<Vector2?> where)
    {
        _down = false;
        var at = _tapping ? null : where();
        _tapping = at is not null;
        if (at is { } spot) _tapAt = spot;
        input.SetPointer(_tapAt, _tapping);
    }

    /// <summary>The centre of the shown, usable button that calls <paramref name="method"/> on a component of
    /// <paramref name="target"/>, in window pixels.</summary>
    private Vector2? ShownButton(Type target, string method)
    {
        _buttons.Clear();
        _runtime.FindAll(_buttons);
        var layout = _runtime.Ui.Layout;
        layout.Refresh();
        foreach (var button in _buttons)
        {
            if (!button.Interactable || button.Target?.GetType() != target || button.Method != method) continue;
            int i = layout.IndexOf(button.GameObject);
            if (i < 0 || !layout.Nodes[i].Shown) continue;
            var (min, max) = layout.Nodes[i].ScreenBounds();
            return (min + max) * 0.5f;
        }
        return null;
    }

    /// <summary>The height of the road at x: the line <see cref="RoadSight"/> sees, plus the clearance.</summary>
    private float RoadHeight(float x) => _sight.LineAt(x, Clearance);
}
