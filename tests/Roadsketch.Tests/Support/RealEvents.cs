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

    /// <summary>A key pressed and held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(string name) => Run("keydown", name);

    /// <summary>A held key let go.</summary>
    public void KeyUp(string name) => Run("keyup", name);

    /// <summary>The pointer moved to <paramref name="x"/>, <paramref name="y"/> and the button pressed there (and
    /// held).</summary>
    public void Press(int x, int y) => Run("mousemove", $"{x}", $"{y}", "mousedown", "1");

    /// <summary>The pointer moved, the button as it is.</summary>
    public void Move(int x, int y) => Run("mousemove", $"{x}", $"{y}");

    /// <summary>The button let go where the pointer is.</summary>
    public void Release() => Run("mouseup", "1");

    /// <summary>The size and screen position of the visible window titled <paramref name="title"/>, as the X server
    /// has it.</summary>
    public (int Width, int Height, int Left, int Top) WindowGeometry(string title)
    {
        string shell = Run("search", "--onlyvisible", "--name", $"^{title}$", "getwindowgeometry", "--shell", "%1");
        var values = shell.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=', 2))
            .Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1]));
        return (values["WIDTH"], values["HEIGHT"], values["X"], values["Y"]);
    }

    private string Run(params string[] args)
    {
        var start = new ProcessStartInfo(Xdotool)
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("XAUTHORITY");
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode} {err}");
        return output.Result;
    }
}
