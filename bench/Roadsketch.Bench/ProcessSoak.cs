using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// --process-soak [--runs N] [--window M] [--jobs J] [--seed S]: the built game run as a player's process, N (480)
/// times headless and M (24) times in a window (needs a display: run under xvfb-run), over every scene 0 to 17 in
/// turn (17 is a player's level, played with --level). Each run feeds a pointer script made from its seed: strokes
/// and taps anywhere on the screen (buttons included), the keys the game knows pressed now and then. Runs of one
/// lane share a data folder, so saves, players' levels and purchases pile up as a player's would. A run that ends
/// with anything but 0, says "internal error", or has to be killed, is a failure, printed with the command that
/// repeats it; the figures at the end are runs, failures and exit codes per scene and the time taken.
/// </summary>
internal static class ProcessSoak
{
    private static readonly string[] Keys =
        ["Escape", "P", "R", "Space", "Return", "Backspace", "Tab", "Up", "Down", "Left", "Right", "Delete", "Z", "Y", "Plus", "Minus"];

    private const int Scenes = 18;

    private sealed record Outcome(int Scene, bool Window, int Exit, string Why, string Command, double Seconds);

    public static int Run(string[] args)
    {
        int runs = Option(args, "--runs", 480), windows = Option(args, "--window", 24);
        int jobs = Option(args, "--jobs", 6), seed0 = Option(args, "--seed", 1);
        string game = Path.Combine(AppContext.BaseDirectory, "Roadsketch.dll");
        string root = Path.Combine(Path.GetTempPath(), $"roadsketch-soak-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        string level = Path.Combine(root, "soak-level.scene");
        File.WriteAllText(level, PlayerLevelWriter.Write(SoakLevel()));
        if (windows > 0 && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("--process-soak: no DISPLAY for the window runs; run it under xvfb-run, or give --window 0");
            return 2;
        }

        var work = new ConcurrentQueue<(int Seed, bool Window)>();
        for (int i = 0; i < runs; i++) work.Enqueue((seed0 + i, false));
        for (int i = 0; i < windows; i++) work.Enqueue((seed0 + runs + i, true));
        var outcomes = new ConcurrentBag<Outcome>();
        var clock = Stopwatch.StartNew();
        var lanes = Enumerable.Range(0, jobs).Select(lane => Task.Run(() =>
        {
            string data = Path.Combine(root, $"lane{lane}");
            while (work.TryDequeue(out var job))
            {
                var outcome = RunOne(game, root, data, level, job.Seed, job.Window);
                outcomes.Add(outcome);
                if (outcome.Why.Length > 0) Console.WriteLine($"FAILED scene {outcome.Scene}: {outcome.Why}\n  {outcome.Command}");
            }
        })).ToArray();
        Task.WaitAll(lanes);

        var all = outcomes.ToList();
        Console.WriteLine($"process soak: {all.Count} runs ({all.Count(o => !o.Window)} headless, {all.Count(o => o.Window)} " +
                          $"in a window) in {clock.Elapsed.TotalSeconds:0} s with {jobs} at a time, load average {Load()}");
        Console.WriteLine("scene  runs  window  failures  exit codes          slowest");
        foreach (var group in all.GroupBy(o => o.Scene).OrderBy(g => g.Key))
        {
            string codes = string.Join(" ", group.GroupBy(o => o.Exit).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{group.Key,5}  {group.Count(),4}  {group.Count(o => o.Window),6}  {group.Count(o => o.Why.Length > 0),8}  {codes,-18}  {group.Max(o => o.Seconds),5:0.0} s"));
        }
        int failures = all.Count(o => o.Why.Length > 0);
        Console.WriteLine($"failures: {failures}");
        if (failures == 0) Directory.Delete(root, recursive: true);
        else Console.WriteLine($"kept for a look: {root}");
        return failures == 0 ? 0 : 1;
    }

    private static Outcome RunOne(string game, string root, string data, string level, int seed, bool window)
    {
        var random = new Random(seed);
        int scene = seed % Scenes;
        int frames = random.Next(300, 1500);
        string script = Path.Combine(root, $"run{seed}.txt");
        File.WriteAllText(script, Script(random, frames));
        var args = new List<string>();
        if (scene == 17) args.AddRange(["--level", level]);
        else args.AddRange(["--scene", scene.ToString(CultureInfo.InvariantCulture)]);
        if (!window) args.Add("--headless");
        args.AddRange(["--frames", frames.ToString(CultureInfo.InvariantCulture), "--pointer", script, "--data-dir", data]);
        string command = $"dotnet {game} {string.Join(' ', args)}";

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // Headless a run takes a few seconds; a window at 60 drawn frames a second under a loaded machine, more.
        bool ended = process.WaitForExit(TimeSpan.FromSeconds(window ? 240 : 120));
        if (!ended) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        string err = stderr.Result;
        string why = !ended ? "did not end: killed"
            : err.Contains("internal error", StringComparison.Ordinal) ? $"internal error: {FirstLine(err)}"
            : process.ExitCode != 0 ? $"exit {process.ExitCode}: {FirstLine(err)}"
            : "";
        if (why.Length == 0) File.Delete(script);
        return new Outcome(scene, window, ended ? process.ExitCode : -1, why, command, clock.Elapsed.TotalSeconds);
    }

    // A player's pointer: strokes that wander, quick taps, the keys now and then; all inside the 1280x720 window.
    private static string Script(Random random, int frames)
    {
        var text = new StringBuilder();
        int frame = 1;
        while (frame < frames)
        {
            if (random.Next(8) == 0) text.Append(CultureInfo.InvariantCulture, $"{frame} key {Keys[random.Next(Keys.Length)]}\n");
            float x = random.Next(1280), y = random.Next(720);
            int hold = random.Next(3) == 0 ? 1 : random.Next(5, 90);
            for (int i = 0; i < hold && frame < frames; i++, frame++)
            {
                text.Append(CultureInfo.InvariantCulture, $"{frame} {x:0} {y:0}\n");
                x = Math.Clamp(x + random.Next(-30, 31), 0, 1279);
                y = Math.Clamp(y + random.Next(-20, 21), 0, 719);
            }
            text.Append(CultureInfo.InvariantCulture, $"{frame} up\n");
            frame += random.Next(1, 40);
        }
        return text.ToString();
    }

    private static PlayerLevel SoakLevel()
    {
        var editor = LevelEditor.New("soak");
        editor.Place(LevelPartKind.Coin, new System.Numerics.Vector2(20f, 0f), CoinPattern.Run);
        return editor.Level;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) ? n : fallback;
    }

    private static string FirstLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
}
