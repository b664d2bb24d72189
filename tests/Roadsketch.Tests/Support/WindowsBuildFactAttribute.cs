namespace Roadsketch.Tests.Support;

/// <summary>A test of the published Windows build under Wine (see <see cref="WindowsBuild"/>); skipped where there
/// is no such build or no Wine. With <see cref="Window"/>, it also needs Xvfb and xdotool.</summary>
public sealed class WindowsBuildFactAttribute : FactAttribute
{
    public WindowsBuildFactAttribute()
    {
        if (WindowsBuild.Folder is null) Skip = $"no published Windows build in {WindowsBuild.FolderVariable}: see .ci/platforms";
        else if (!File.Exists(WindowsBuild.Wine)) Skip = $"no Wine ({WindowsBuild.Wine}): see .ci/wine-install";
    }

    public bool Window
    {
        get => false;
        init
        {
            if (!value || Skip is not null) return;
            if (!VirtualDisplay.Available) Skip = "no Xvfb (/usr/bin/Xvfb): see .ci/run";
            else if (!File.Exists(RealEvents.Xdotool)) Skip = $"no xdotool ({RealEvents.Xdotool}): see .ci/run";
        }
    }
}
