using System.Diagnostics;
using System.Globalization;
using Roadsketch.Game;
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
internal static partial class ScreenshotsVerb
{
    public const int ChannelTolerance = 24;

    /// <summary>How many pictures are drawn at once, each in an Xvfb of its own.</summary>
    private const int SideBySide = 6;
    public const double MaxChangedShare = 0.002;

    /// <summary>One picture: its file name, the game's options, and the pointer script it plays (or none). The
    /// game plays on data of the picture's own, which the steps <see cref="Before"/> make first, in their order.</summary>
    internal sealed record Shot(string Name, string[] Options, string? Script = null)
    {
        public Step[] Before { get; init; } = [];
    }

    /// <summary>One step of making a picture's data: a headless run of the game on it (the data folder added;
    /// "{repo}" in an option is the repository, "{data}" the data folder), a file put there (its text made from the
    /// repository), a folder with a file in it, which no start takes away (a save's temporary name the game cannot
    /// write through), or a player's level proven: the autopilot's --verify, its proof written into the file.</summary>
    internal sealed record Step(string[]? Run = null, string? Path = null, Func<string, string>? Make = null, int ProveWith = 0)
    {
        public static Step Headless(params string[] options) => new(Run: options);
        public static Step Put(string path, string text) => new(Path: path, Make: _ => text);
        public static Step Level(string stem, Func<string, PlayerLevel> make) =>
            new(Path: $"{PlayerLevelFiles.FolderName}/{stem}{PlayerLevelFiles.Extension}", Make: repository => PlayerLevelWriter.Write(make(repository)));
        public static Step Folder(string path) => new(Path: path);
        public static Step Prove(string stem, int car) =>
            new(Path: $"{PlayerLevelFiles.FolderName}/{stem}{PlayerLevelFiles.Extension}", ProveWith: car);
    }

    // The autopilot wins level 1 (1:23.2); the drive drawn by hand in .ci/level1-by-hand.txt wins it in 1:23.8.
    private static readonly Step AutopilotWinsLevel1 = Step.Headless("--scene", "3", "--autopilot", "--frames", "5300");
    private static readonly Step HandWinsLevel1 =
        Step.Headless("--scene", "3", "--pointer", "{repo}/.ci/level1-by-hand.txt", "--frames", "5300");
    // Levels 1 to 3 won, and the garage's PLAY taken with the jeep: the level page.
    private static readonly Step[] ThreeLevelsWon = [AutopilotWinsLevel1,
        Step.Headless("--scene", "6", "--autopilot", "--frames", "7000"), Step.Headless("--scene", "7", "--autopilot", "--frames", "8000")];
    private static readonly Step HillAndDale = Step.Level("hill-and-dale", _ => ScreenshotLevels.HillAndDale());
    private const string ToTheLevelPage = "10 tap JEEP\n20 tap PLAY\n";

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
        new("level-page-medals.png", ["--scene", "2", "--frames", "100"], ToTheLevelPage) { Before = ThreeLevelsWon },
        // The first arrow shows the focus on level 1, the second moves it to level 2.
        new("level-page-focus.png", ["--scene", "2", "--frames", "100"], ToTheLevelPage + "60 key Right\n70 key Right\n")
        {
            Before = ThreeLevelsWon,
        },
        // Won by hand first, then by the autopilot: a new best, with the time it beat. Drawn at 20 frames a second
        // (the game's frames are the same at any rate), which spares the software renderer two frames in three.
        new("results-new-best.png", ["--scene", "3", "--autopilot", "--frames", "5400", "--fps", "20"])
        {
            Before = [HandWinsLevel1],
        },
        // The same best run again, with a folder in the way of level.gsv's temporary file: the run's result, NOT SAVED.
        new("results-not-saved.png", ["--scene", "3", "--autopilot", "--frames", "5400", "--fps", "20"])
        {
            Before = [AutopilotWinsLevel1, Step.Folder("level.gsv.tmp")],
        },
        // Level 1 driven by hand beside the ghost of the autopilot's quicker best run, a car length ahead by then.
        new("level1-ghost.png", ["--scene", "3", "--pointer", "{repo}/.ci/level1-by-hand.txt", "--frames", "4500", "--fps", "20"])
        {
            Before = [AutopilotWinsLevel1],
        },
        // MY LEVELS (build index 16): a refused file, a proven level with its best run, two copies of the eleven.
        new("my-levels.png", ["--scene", "16", "--frames", "180"], "120 tap LEVEL 3 COPY\n")
        {
            Before = [Step.Put("levels/broken.scene", ScreenshotLevels.Refused), HillAndDale,
                Step.Level("level-3-copy", repository => ScreenshotLevels.CopyOf(repository, 3, 7)),
                Step.Level("level-4-copy", repository => ScreenshotLevels.CopyOf(repository, 4, 8)),
                Step.Prove("hill-and-dale", 2),
                Step.Headless("--level", "{data}/levels/hill-and-dale.scene", "--autopilot", "--frames", "1200")],
        },
        new("dense-scribble.png", ["--scene", "3", "--frames", "400"], DenseScribble()),
        new("editor-half-made.png", ["--scene", "16", "--frames", "200"], "90 tap MY LEVEL\n100 tap EDIT\n160 tap ROCK\n")
        {
            Before = [Step.Level("my-level", _ => ScreenshotLevels.HalfMade())],
        },
        new("editor-test-play.png", ["--scene", "16", "--frames", "650"], "90 tap HILL AND DALE\n100 tap EDIT\n160 tap PLAY\n")
        {
            Before = [HillAndDale],
        },
        // MY LEVELS reads its folder and a proof runs beside the frames, in the machine's time: the taps come a second
        // and a half in, and the proof has 17 s for its half second.
        new("editor-proof.png", ["--scene", "16", "--frames", "1200"], "90 tap HILL AND DALE\n100 tap EDIT\n160 tap VERIFY\n")
        {
            Before = [HillAndDale],
        },
        new("editor-proof-not-won.png", ["--scene", "16", "--frames", "1200"], "90 tap MY LEVEL\n100 tap EDIT\n160 tap VERIFY\n")
        {
            Before = [Step.Level("too-steep", _ => ScreenshotLevels.TooSteep())],
        },
    ];


    // GO! tapped, then the finger held down for six seconds, sweeping to and fro across the level's view 60 pixels a
    // frame while it wanders up and down, ahead of the car: road laid over road, densely.
    private static string DenseScribble()
    {
        var script = new System.Text.StringBuilder("5 tap GO!\n");
        for (int frame = 40, x = 480, step = 60; frame < 400; frame++, x += step)
        {
            if (x is < 480 or > 1200) step = -step;
            int y = 440 + (int)Math.Round(70 * Math.Sin(frame / 23.0));
            script.Append(CultureInfo.InvariantCulture, $"{frame} {x} {y}\n");
        }
        return script.ToString();
    }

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
            // One virtual display each, side by side, the longest runs first: a run waits out its frames in real time
            // (a level won in the window takes 90 s), drawn by a software renderer.
            var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var longestFirst = shots.OrderByDescending(WindowFrames).ToList();
            Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(longestFirst,
                    System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering),
                new ParallelOptions { MaxDegreeOfParallelism = Math.Min(shots.Length, SideBySide) },
                shot =>
                {
                    if (Draw(repository, game, shot, Path.Combine(work, Path.GetFileNameWithoutExtension(shot.Name)), into) is { } failed)
                        failures.Enqueue(failed);
                });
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

    // The frames a picture's window run waits out: its --frames.
    private static int WindowFrames(Shot shot) =>
        int.Parse(shot.Options[Array.IndexOf(shot.Options, "--frames") + 1], CultureInfo.InvariantCulture);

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

    private static string? Draw(string repository, string game, Shot shot, string folder, string into)
    {
        Directory.CreateDirectory(folder);
        string data = Path.Combine(folder, "data");
        string[] Expand(string[] options) => options
            .Select(o => o.Replace("{repo}", repository, StringComparison.Ordinal).Replace("{data}", data, StringComparison.Ordinal)).ToArray();
        foreach (var step in shot.Before)
        {
            string? file = step.Path is { } p ? Path.Combine(data, p) : null;
            if (step.Run is { } run || step.ProveWith > 0)
            {
                string[] options = step.Run is { } r ? ["--headless", .. Expand(r)]
                    : ["--verify", file!, "--car", step.ProveWith.ToString(CultureInfo.InvariantCulture)];
                var (ran, said) = Start("dotnet", [game, .. options, "--data-dir", data], folder, TimeSpan.FromMinutes(10));
                if (ran != 0) return $"{shot.Name}: the run before it ({string.Join(' ', options)}) exited {ran}: {said.Trim()}";
                if (step.ProveWith == 0) continue;
                if (VerifiedFrames().Match(said) is not { Success: true } won)
                    return $"{shot.Name}: the proof of {step.Path} said: {said.Trim()}";
                var level = PlayerLevelReader.Read(File.ReadAllText(file!));
                level.Proof = new LevelProof(step.ProveWith, int.Parse(won.Groups[1].Value, CultureInfo.InvariantCulture), level.ContentHash());
                File.WriteAllText(file!, PlayerLevelWriter.Write(level));
                continue;
            }
            Directory.CreateDirectory(step.Make is null ? file! : Path.GetDirectoryName(file!)!);
            File.WriteAllText(step.Make is null ? Path.Combine(file!, "kept") : file!, step.Make?.Invoke(repository) ?? "");
        }
        List<string> args = ["-a", "-s", "-screen 0 1280x720x24", "dotnet", game, .. Expand(shot.Options),
            "--screenshot", Path.Combine(into, shot.Name)];
        // A demo plays on saves of its own; the other pictures start from a first run's, or what was made before.
        if (!shot.Options.Contains("--demo")) args.AddRange(["--data-dir", data]);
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

    [System.Text.RegularExpressions.GeneratedRegex(@"verified: won in ([0-9]+) frames")]
    private static partial System.Text.RegularExpressions.Regex VerifiedFrames();
}
