namespace Roadsketch.Tests.Support;

/// <summary>A test that needs an X display (a real one or Xvfb); skipped, not failed, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run under xvfb-run (see .ci/run)";
    }
}

/// <summary>A table of cases that need an X display; skipped, not failed, where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run under xvfb-run (see .ci/run)";
    }
}
