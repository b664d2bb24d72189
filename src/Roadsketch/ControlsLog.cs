using Roadsketch.Engine;

namespace Roadsketch;

/// <summary>
/// With --controls in the window: a line in the debug log whenever the usable controls change, "frame F controls:"
/// followed by the lines --controls prints, joined by " | ". A tester (or a script driving the window with real
/// events) reads it to know which screen is up and where its controls are. A control changes when it comes, goes,
/// is relabelled or moves its centre by more than two pixels; a button that pulses about its centre does not.
/// </summary>
internal sealed class ControlsLog
{
    private readonly List<UiControl> _now = new();
    private readonly List<(string Label, string Name, float X, float Y)> _last = new();
    private bool _logged;

    // How far a control's centre may sway (pixels) before it counts as moved.
    private const float Moved = 2f;

    /// <summary>Logs the controls when they changed since the last line; returns whether it did.</summary>
    public bool Update(Runtime runtime)
    {
        _now.Clear();
        UiControls.Collect(runtime, _now);
        if (_logged && Same()) return false;
        _logged = true;
        _last.Clear();
        foreach (var c in _now) _last.Add((c.Label, c.ObjectName, c.Center.X, c.Center.Y));
        runtime.Log.Line($"frame {runtime.Time.FrameCount} controls: {string.Join(" | ", _now)}");
        return true;
    }

    private bool Same()
    {
        if (_now.Count != _last.Count) return false;
        for (int i = 0; i < _now.Count; i++)
        {
            var (label, name, x, y) = _last[i];
            var c = _now[i];
            if (c.Label != label || c.ObjectName != name || MathF.Abs(c.Center.X - x) > Moved || MathF.Abs(c.Center.Y - y) > Moved) return false;
        }
        return true;
    }
}
