using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Roadsketch.Tests.Support;

/// <summary>
/// The game running in a window with --controls, watched through its debug log: each change of the usable controls
/// is a line there ("frame F controls: ..."), and so is each F12 screenshot. Every wait is bounded; the game is
/// killed at the end.
/// </summary>
public sealed partial class WindowSession : IDisposable
{
    /// <summary>How long each wait lasts before it fails (a whole level driven in the window needs more).</summary>
    public TimeSpan Patience { get; init; } = TimeSpan.FromSeconds(90);
    private readonly Process _process;
    private readonly string _log;
    private readonly Task<string> _stderr;
    private int _seenLines;

    public sealed record Control(string Label, int X, int Y, int W, int H)
    {
        public int CenterX => X + W / 2;
        public int CenterY => Y + H / 2;
    }

    public WindowSession(string display, string dataDir, params string[] args) : this([GameProcess.GameDll], display, dataDir, args) { }

    /// <summary>Another program than the game's in the window: <paramref name="program"/> is its assembly and the
    /// arguments that come first (the test assembly run as a child program and the game it plays), run by
    /// <paramref name="host"/> (default: the dotnet host; Wine for a published Windows build).</summary>
    public WindowSession(string[] program, string display, string dataDir, string[] args, string? host = null)
    {
        _log = Path.Combine(dataDir, "roadsketch.log");
        host ??= Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in (string[])[.. program, "--controls", "--data-dir", dataDir, .. args])
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("XAUTHORITY");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        _process = Process.Start(start)!;
        _ = _process.StandardOutput.ReadToEndAsync();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>Waits for a change of the controls after the ones seen so far that shows a control labelled
    /// <paramref name="label"/>, and returns it.</summary>
    public Control WaitForControl(string label)
    {
        Control? found = null;
        WaitForLine(line =>
        {
            if (ControlsLine().Match(line) is not { Success: true } m) return false;
            found = ParseControls(m.Groups[2].Value).FirstOrDefault(c => c.Label == label);
            return found is not null;
        }, $"a control \"{label}\"");
        return found!;
    }

    /// <summary>Waits for a change of the controls that shows every one of <paramref name="labels"/> at once, and
    /// returns them in that order.</summary>
    public Control[] WaitForControls(params string[] labels)
    {
        Control[]? found = null;
        WaitForLine(line =>
        {
            if (ControlsLine().Match(line) is not { Success: true } m) return false;
            var shown = ParseControls(m.Groups[2].Value).ToList();
            var each = labels.Select(l => shown.FirstOrDefault(c => c.Label == l)).ToArray();
            if (each.Any(c => c is null)) return false;
            found = each!;
            return true;
        }, $"the controls \"{string.Join("\", \"", labels)}\"");
        return found!;
    }

    /// <summary>Waits for the window's size and the screen position of its drawing area, as the game logs them at
    /// its first drawn frame.</summary>
    public (int Width, int Height, int Left, int Top) WaitForWindow()
    {
        Match? found = null;
        WaitForLine(line => (found = WindowLine().Match(line)).Success, "the window's size");
        int Number(int group) => int.Parse(found!.Groups[group].Value);
        return (Number(1), Number(2), Number(3), Number(4));
    }

    /// <summary>Waits for a line of the log after the ones seen so far that holds <paramref name="text"/>.</summary>
    public void WaitForLog(string text) => WaitForLine(line => line.Contains(text, StringComparison.Ordinal), $"a line \"{text}\"");

    /// <summary>Waits for the first line after the ones seen so far that holds one of <paramref name="texts"/>;
    /// returns which one it held.</summary>
    public string WaitForAnyLog(params string[] texts)
    {
        string? found = null;
        WaitForLine(line => (found = texts.FirstOrDefault(t => line.Contains(t, StringComparison.Ordinal))) is not null,
            $"a line with one of \"{string.Join("\", \"", texts)}\"");
        return found!;
    }

    /// <summary>What the game wrote on standard error, once it has ended.</summary>
    public string Stderr => _process.HasExited ? _stderr.Result : "";

    /// <summary>Waits for the next F12 screenshot and reads it.</summary>
    public PngImage WaitForScreenshot() => WaitForShot().Image;

    /// <summary>An F12 screenshot and the game's frame it shows.</summary>
    public sealed record Shot(int Frame, PngImage Image);

    /// <summary>Waits for the next F12 screenshot; reads it and the frame it was taken at.</summary>
    public Shot WaitForShot()
    {
        string? path = null;
        int frame = 0;
        WaitForLine(line =>
        {
            var m = ScreenshotLine().Match(line);
            if (!m.Success) return false;
            frame = int.Parse(m.Groups[1].Value);
            path = m.Groups[2].Value;
            return true;
        }, "a screenshot");
        return new Shot(frame, PngImage.Read(UnixPath(path!.TrimEnd('\r'))));
    }

    // A Windows build under Wine names the files it writes on drive Z:, Wine's view of the whole file system.
    private static string UnixPath(string path) =>
        path.StartsWith(@"Z:\", StringComparison.OrdinalIgnoreCase) ? path[2..].Replace('\\', '/') : path;

    /// <summary>Waits (bounded) for the game to end by itself; its exit status.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
            Assert.Fail($"the game did not end within {Patience.TotalSeconds:0} s; the log:\n{string.Join('\n', ReadLog())}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    private void WaitForLine(Func<string, bool> wanted, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var lines = ReadLog();
            for (; _seenLines < lines.Length; _seenLines++)
                if (wanted(lines[_seenLines]))
                {
                    _seenLines++;
                    return;
                }
            if (_process.HasExited)
                Assert.Fail($"the game ended (exit {_process.ExitCode}) before {what}: {_stderr.Result}\n{string.Join('\n', lines)}");
            if (clock.Elapsed > Patience)
                Assert.Fail($"no {what} within {Patience.TotalSeconds:0} s; the log:\n{string.Join('\n', lines)}");
            Thread.Sleep(100);
        }
    }

    // The log is appended while we read; a line being written is left for the next look.
    private string[] ReadLog()
    {
        try
        {
            using var stream = new FileStream(_log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            string text = new StreamReader(stream).ReadToEnd();
            int end = text.LastIndexOf('\n');
            return end < 0 ? [] : text[..end].Split('\n');
        }
        catch (FileNotFoundException)
        {
            return [];
        }
        catch (DirectoryNotFoundException)
        {
            return [];
        }
    }

    private static IEnumerable<Control> ParseControls(string text) =>
        ControlEntry().Matches(text).Select(m => new Control(m.Groups[1].Value, int.Parse(m.Groups[2].Value),
            int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value)));

    [GeneratedRegex(@"\] frame (\d+) controls: (.*)$")]
    private static partial Regex ControlsLine();

    [GeneratedRegex(@"control ""([^""]*)"" x=(-?\d+) y=(-?\d+) w=(\d+) h=(\d+)")]
    private static partial Regex ControlEntry();

    [GeneratedRegex(@"\] window (\d+)x(\d+) at (-?\d+),(-?\d+)\r?$")]
    private static partial Regex WindowLine();

    [GeneratedRegex(@"\] frame (\d+) screenshot: (.*)$")]
    private static partial Regex ScreenshotLine();

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
        _process.Dispose();
    }
}
