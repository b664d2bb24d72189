namespace Roadsketch.Tests.Support;

/// <summary>A theory whose cases each start an Xvfb of their own; skipped, not passed, where there is none.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!VirtualDisplay.Available) Skip = "no Xvfb (/usr/bin/Xvfb): see .ci/run";
    }
}
