namespace Roadsketch.Tests.Support;

/// <summary>A test that plays the game with real X events: it needs Xvfb and xdotool (.ci/run installs both);
/// skipped, not failed, where either is missing.</summary>
public sealed class XEventsFactAttribute : FactAttribute
{
    public XEventsFactAttribute()
    {
        if (!VirtualDisplay.Available) Skip = "no Xvfb (/usr/bin/Xvfb): see .ci/run";
        else if (!File.Exists(RealEvents.Xdotool)) Skip = $"no xdotool ({RealEvents.Xdotool}): see .ci/run";
    }
}
