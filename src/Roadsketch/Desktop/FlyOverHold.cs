using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Desktop;

/// <summary>
/// The window's side of a level's fly-over (<see cref="FlyOver"/>): while one is under way, each drawn frame runs
/// none of the game's frames, moves the flight on by the real time the frame took and ends it at the first key, click
/// or pad button; the press that skipped it is swallowed, and the game goes on only once it is let go, so nothing
/// the player did to skip reaches the level. The game's time, and with it every recording and replay, never sees it.
/// </summary>
internal sealed class FlyOverHold
{
    private readonly Runtime _runtime;
    private readonly RaylibInput _input;
    private bool _padWasDown;
    private bool _waitingForRelease;

    public FlyOverHold(Runtime runtime, RaylibInput input)
    {
        _runtime = runtime;
        _input = input;
        FlyOver.Allow(runtime);
    }

    /// <summary>Asked after each of the game's frames: a fly-over begins now (the drawn frame's other frames are
    /// not run).</summary>
    public bool Begins()
    {
        bool flying = FlyOver.UnderWay(_runtime) is not null;
        if (!flying && FlyOver.Due(_runtime) is not null)
        {
            // A pad button already held when the flight begins is not a press that skips it.
            _padWasDown = RaylibGamepad.AnyButtonDown();
            return true;
        }
        return flying;
    }

    /// <summary>Once per drawn frame, before the game's frames: whether the game is held in this one.</summary>
    public bool Hold(double realSeconds)
    {
        var flight = FlyOver.UnderWay(_runtime);
        if (flight is null && !_waitingForRelease) return false;
        bool pad = RaylibGamepad.AnyButtonDown();
        bool pressed = _input.Swallow() | (pad && !_padWasDown);
        _padWasDown = pad;
        if (flight is null)
        {
            _waitingForRelease = pad || _input.AnythingHeld();
            return _waitingForRelease;
        }
        if (pressed) flight.Skip();
        else flight.Advance(realSeconds);
        _waitingForRelease = flight.Finished;
        return true;
    }
}
