using System.Diagnostics;
using System.Globalization;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tools;

/// <summary>
/// The `screenshots` verb: draws the README's pictures with the game itself, each by one run in a 1280x720 window
/// of a virtual X server (xvfb-run, Mesa's software renderer), on data of its own, and writes them to
/// docs/screenshots. With --check it writes them to a temporary folder instead and compares each with the committed
/// picture: two runs draw the same bytes, but another Mesa or font build may move a few pixels' colours, so a
/// picture counts as the same when at most <see cref="MaxChangedShare"/> of its pixels differ by more than
/// <see cref="ChannelTolerance"/> in a channel. Linux only (it needs xvfb-run); it builds the game first.
/// </summary>
internal static class ScreenshotsVerb
{
    public const int ChannelTolerance = 24;
    public const double MaxChangedShare = 0.002;

    /// <summary>One picture: its file name, the game's options, and the pointer script it plays (or none).</summary>
    internal sealed record Shot(string Name, string[] Options, string? Script = null);

    public static readonly Shot[] Shots =
    [
        new("level4.png", ["--demo", "4", "--frames", "1500"]),
        new("level5.png", ["--demo", "5", "--frames", "1100"]),
        new("level7.png", ["--demo", "7", "--frames", "2400"]),
        new("level8.png", ["--demo", "8", "--frames", "1800"]),
        // The first arrow shows the focus on PLAY, the second moves it down.
        new("menu-focus.png", ["--scene", "1", "--frames", "40"], "10 key Down\n20 key Down\n"),
        new("settings-focus-ghost.png", ["--scene", "4", "--frames", "60"],
            "10 key Down\n16 key Down\n22 key Down\n28 key Down\n"),
    ];

    /// <summary>Draws every picture (or those named) into <paramref name="pictures"/>, or with
    /// <paramref name="check"/> compares them with the ones there; the exit status (0 the same, 1 not).</summary>
    public static int Run(string repository, string pictures, bool check, IReadOnlyCollection<string> only,
        TextWriter stdout, TextWriter stderr)
    {
        var shots = Shots.Where(s => only.Count == 0 || only.Contains(s.Name)).ToArray();
        if (shots.Length != Math.Max(only.Count, shots.Length) || shots.Length == 0)
        {
            stderr.WriteLine($"screenshots: unknown picture; the pictures are {string.Join(", ", Shots.Select(s => s.Name))}");
            return 2;
        }
        string work = Path.Combine(Path.GetTempPath(), $"roadsketch-shots-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            string game = Build(repository, work);
            string into = check ? Path.Combine(work, "drawn") : pictures;
            Directory.CreateDirectory(into);
            // One virtual display each, side by side: the runs take a minute or two apiece under a software renderer.
            var failures = shots.AsParallel().WithDegreeOfParallelism(Math.Min(shots.Length, 4))
                .Select(shot => Draw(game, shot, Path.Combine(work, Path.GetFileNameWithoutExtension(shot.Name)), into))
                .Where(f => f is not null).ToList();
            foreach (var f in failures) stderr.WriteLine($"screenshots: {f}");
            if (failures.Count > 0) return 1;
            if (!check)
            {
                foreach (var shot in shots) stdout.WriteLine($"wrote {Path.Combine(pictures, shot.Name)}");
                return 0;
            }
            int stale = 0;
            foreach (var shot in shots)
            {
                string committed = Path.Combine(pictures, shot.Name);
                string verdict = File.Exists(committed)
                    ? Compare(PngImage.Read(committed), PngImage.Read(Path.Combine(into, shot.Name)))
                    : "not committed";
                bool same = verdict.StartsWith("same", StringComparison.Ordinal);
                if (!same) stale++;
                (same ? stdout : stderr).WriteLine($"{shot.Name}: {verdict}");
            }
            if (stale > 0)
                stderr.WriteLine($"screenshots: {stale} picture(s) no longer what the game draws: " +
                                 "run `dotnet run --project tools/Roadsketch.Tools -- screenshots` and commit them");
            return stale == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>"same (N pixels of M differ)" or why not.</summary>
    internal static string Compare(PngImage committed, PngImage drawn)
    {
        if ((committed.Width, committed.Height) != (drawn.Width, drawn.Height))
            return $"differs: {drawn.Width}x{drawn.Height} drawn, {committed.Width}x{committed.Height} committed";
        int changed = 0;
        for (int i = 0; i < committed.Pixels.Length; i++)
        {
            int a = committed.Pixels[i], b = drawn.Pixels[i];
            for (int shift = 0; shift <= 16; shift += 8)
                if (Math.Abs(((a >> shift) & 0xff) - ((b >> shift) & 0xff)) > ChannelTolerance)
                {
                    changed++;
                    break;
                }
        }
        string counted = string.Create(CultureInfo.InvariantCulture, $"{changed} pixels of {committed.Pixels.Length} differ");
        return changed <= committed.Pixels.Length * MaxChangedShare ? $"same ({counted})" : $"differs ({counted})";
    }

    // The game built from this repository into a folder of the verb's own; returns its assembly.
    private static string Build(string repository, string work)
    {
        string output = Path.Combine(work, "game");
        var (code, text) = Start("dotnet", ["build", Path.Combine(repository, "src", "Roadsketch"), "-v", "q", "-nologo",
            "-o", output], repository, TimeSpan.FromMinutes(15));
        if (code != 0) throw new IOException($"the game did not build:\n{text}");
        return Path.Combine(output, "Roadsketch.dll");
    }

    private static string? Draw(string game, Shot shot, string folder, string into)
    {
        Directory.CreateDirectory(folder);
        List<string> args = ["-a", "-s", "-screen 0 1280x720x24", "dotnet", game, .. shot.Options,
            "--screenshot", Path.Combine(into, shot.Name)];
        // A demo plays on saves of its own; the other pictures start from a first run's.
        if (!shot.Options.Contains("--demo")) args.AddRange(["--data-dir", Path.Combine(folder, "data")]);
        if (shot.Script is not null)
        {
            string script = Path.Combine(folder, "pointer.txt");
            File.WriteAllText(script, shot.Script);
            args.AddRange(["--pointer", script]);
        }
        var (code, text) = Start("xvfb-run", args, folder, TimeSpan.FromMinutes(10));
        return code == 0 ? null : $"{shot.Name}: the game exited {code}: {text.Trim()}";
    }

    private static (int Code, string Output) Start(string program, IEnumerable<string> args, string folder, TimeSpan limit)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The pictures are the virtual display's, never the desktop's.
        start.Environment.Remove("DISPLAY");
        Process p;
        try
        {
            p = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new IOException($"cannot start {program} ({e.Message}); the verb needs xvfb-run (Debian: xvfb xauth)");
        }
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(limit))
            {
                p.Kill(entireProcessTree: true);
                return (-1, $"{program} did not finish in {limit.TotalMinutes} minutes");
            }
            return (p.ExitCode, output.Result + errors.Result);
        }
    }
}
