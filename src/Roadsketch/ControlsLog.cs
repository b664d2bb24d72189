using Roadsketch.Engine;

namespace Roadsketch;

/// <summary>
/// With --controls in the window: a line in the debug log whenever the usable controls change, "frame F controls:"
/// followed by the lines --controls prints, joined by " | ". A tester (or a script driving the window with real
/// events) reads it to know which screen is up and where its controls are.
/// </summary>
internal sealed class ControlsLog
{
    private readonly List<UiControl> _now = new();
    private string _last = "";

    public void Update(Runtime runtime)
    {
        _now.Clear();
        UiControls.Collect(runtime, _now);
        string line = string.Join(" | ", _now);
        if (line == _last) return;
        _last = line;
        runtime.Log.Line($"frame {runtime.Time.FrameCount} controls: {line}");
    }
}
