using Roadsketch.Engine;

namespace Roadsketch;

/// <summary>What --controls prints: one line per control a player can use now, in drawing order.</summary>
internal static class ControlsReport
{
    public static void Write(Runtime runtime, TextWriter stdout)
    {
        foreach (var control in UiControls.Collect(runtime)) stdout.WriteLine(control.ToString());
    }
}
