namespace Roadsketch.Desktop;

internal static class CocoaEventMonitor
{
    public static string? TryInstall() => OperatingSystem.IsMacOS() ? "not yet" : "not a macOS system";
}
