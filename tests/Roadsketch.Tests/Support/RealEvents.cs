using System.Diagnostics;

namespace Roadsketch.Tests.Support;

/// <summary>Real mouse and keyboard events sent through an X server with xdotool, as a player's would arrive.</summary>
public sealed class RealEvents(string display)
{
    public const string Xdotool = "/usr/bin/xdotool";

    /// <summary>A quick click: the press and the release go out together, well inside one frame.</summary>
    public void Click(int x, int y) => Run("mousemove", $"{x}", $"{y}", "click", "1");

    /// <summary>A quick tap of a key (press and release together).</summary>
    public void Key(string name) => Run("key", name);

    /// <summary>The button held down along <paramref name="points"/>, a short pause at each, then let go.</summary>
    public void Drag(params (int X, int Y)[] points)
    {
        var args = new List<string> { "mousemove", $"{points[0].X}", $"{points[0].Y}", "mousedown", "1" };
        foreach (var (x, y) in points.Skip(1)) args.AddRange(["sleep", "0.08", "mousemove", $"{x}", $"{y}"]);
        args.AddRange(["sleep", "0.08", "mouseup", "1"]);
        Run([.. args]);
    }

    private void Run(params string[] args)
    {
        var start = new ProcessStartInfo(Xdotool) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("XAUTHORITY");
        using var p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode} {err}");
    }
}
