using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Server.Load;

/// <summary>
/// The level server under load, on loopback: the built server started as a process of its own (SQLite in a
/// temporary folder, or the PostgreSQL database given), then simulated players for a bounded time, each
/// registering and then browsing, searching, reading levels and records, downloading, uploading levels and
/// submitting a won run, with a short pause between requests. Afterwards every write the server accepted is looked
/// up again (lost writes), and the queue is left to drain to measure verified runs a second against the game's
/// own headless speed for the same check.
/// </summary>
public static class LoadTest
{
    public static int Run(string[] args)
    {
        int players = Option(args, "--players", 200);
        int seconds = Option(args, "--seconds", 60);
        int workers = Option(args, "--workers", 4);
        // --burst N: no browsing players; N runs submitted at once, to time the checks alone.
        int burst = Option(args, "--burst", 0);
        // --backlog N: N runs submitted at the start beside the players, so that the workers are busy all along and the
        // checks a second are the workers' pace, not the players'.
        int backlog = Option(args, "--backlog", 0);
        string? database = OptionText(args, "--database");
        // --store: the store alone, in this process (see StoreLoad).
        if (args.Contains("--store"))
            return StoreLoad.Run(Option(args, "--readers", 200), Option(args, "--seconds", 15), Option(args, "--writes", 250), database);
        var invariant = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(invariant,
            $"load test: {players} players, {seconds} s, {workers} check workers, {(database is null ? "SQLite" : "PostgreSQL")}, " +
            $"{Environment.ProcessorCount} cores, load average {LoadAverage()}"));

        var run = WonRun();
        // --write-tape FILE: the won run's tape, to time the game's own check of it by hand.
        if (OptionText(args, "--write-tape") is { } tapeFile)
        {
            File.WriteAllText(tapeFile, run.Claim.Recording);
            return 0;
        }
        string work = Path.Combine(Path.GetTempPath(), "rs-load-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(work);
        try
        {
            string tape = Path.Combine(work, "baseline.tape");
            File.WriteAllText(tape, run.Claim.Recording);
            string level = Path.Combine(work, "baseline.scene");
            File.WriteAllText(level, UploadText(0, 0));
            string[] replayCheck = ["--check-run", tape, "--car", "2", "--upgrades", "0,0,0"];
            string[] proofCheck = ["--verify", level, "--car", "2", "--upgrades", Checker.FullUpgrades(2)];
            var replay = Baseline(work, replayCheck);
            var proof = Baseline(work, proofCheck);
            var warmReplay = WarmBaseline(work, replayCheck);
            var warmProof = WarmBaseline(work, proofCheck);
            Console.WriteLine(string.Create(invariant,
                $"the game's own headless checks, one at a time: in a process of their own (median of 5) a run's replay " +
                $"{replay.TotalMilliseconds:0} ms, an uploaded level's proof {proof.TotalMilliseconds:0} ms; one after another in one " +
                $"process, warm (median of the last {WarmRounds - WarmUp}) {warmReplay.TotalMilliseconds:0.0} ms and {warmProof.TotalMilliseconds:0.0} ms"));
            // The rate limits are out of the way (every simulated player comes from one address), the queue long enough.
            string[] serverArgs =
            [
                "--workers", workers.ToString(invariant), "--rate-per-address", "10000000", "--rate-per-key", "10000000",
                "--queue-limit", "100000", "--Logging:LogLevel:Default", "Warning", "--Logging:LogLevel:Microsoft.Hosting.Lifetime", "Information",
                .. database is null ? Array.Empty<string>() : ["--database", database],
            ];
            using var server = Roadsketch.Server.Tests.ServerProcess.Start(Path.Combine(work, "server"), serverArgs);
            var result = (burst > 0 ? Burst(server.Address, run, burst)
                    : Drive(server.Address, run, players, TimeSpan.FromSeconds(seconds), backlog))
                .GetAwaiter().GetResult();
            result.Print(workers, [("in a process each", replay.TotalSeconds, proof.TotalSeconds),
                ("warm", warmReplay.TotalSeconds, warmProof.TotalSeconds)]);
            Console.WriteLine($"load average after: {LoadAverage()}");
            return result.Lost == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    private static int Option(string[] args, string name, int fallback) =>
        OptionText(args, name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

    private static string? OptionText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Level 1 won by the game's autopilot with the first-run jeep, as the game sends such a run.</summary>
    private static WonRun WonRun()
    {
        string data = Path.Combine(Path.GetTempPath(), "rs-load-run-" + Guid.NewGuid().ToString("N")[..12]);
        DataDirectory.Override = data;
        try
        {
            var runtime = GameBoot.CreateRuntime(GameBoot.DefaultContentRoot);
            runtime.Log.Sink = _ => { };
            runtime.Audio.CaptureWhenDetached = false;
            runtime.Scenes.Repeatable = true;
            runtime.Scenes.LoadScene(LevelProgress.BuildIndexOf(1));
            runtime.EndFrame();
            CarMoveIn.BringCarIntoDirectStart(runtime);
            runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
            for (int frame = 0; frame < 20_000; frame++)
            {
                runtime.RunFrame(1.0 / 60.0);
                runtime.EndFrame();
                if (RunSubmission.LastWonOf(runtime) is { } won) return won;
            }
            throw new InvalidOperationException("the autopilot did not win level 1");
        }
        finally
        {
            DataDirectory.Override = null;
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The game's own headless speed for a check the server runs: the median wall time of the same check,
    /// run as the server runs it (a child process of the built game), one at a time.</summary>
    private static TimeSpan Baseline(string work, string[] check)
    {
        var times = new List<TimeSpan>();
        for (int i = 0; i < 5; i++)
        {
            string data = Path.Combine(work, $"baseline-{Guid.NewGuid():N}");
            var clock = Stopwatch.StartNew();
            var exit = GameProcess.Run([.. check, "--data-dir", data], TimeSpan.FromMinutes(2), CancellationToken.None).GetAwaiter().GetResult();
            times.Add(clock.Elapsed);
            if (exit.Code != 0) throw new InvalidOperationException($"the baseline check failed: {exit.Out} {exit.Error}");
        }
        return times.Order().ElementAt(times.Count / 2);
    }

    private const int WarmRounds = 15, WarmUp = 6;

    /// <summary>The game's own headless speed for the same check once its code is warm: the check run through the
    /// game's launcher in this process, one after another, the median of the rounds after the first few.</summary>
    private static TimeSpan WarmBaseline(string work, string[] check)
    {
        var times = new List<TimeSpan>();
        for (int i = 0; i < WarmRounds; i++)
        {
            string data = Path.Combine(work, $"warm-{Guid.NewGuid():N}");
            var output = new StringWriter();
            var error = new StringWriter();
            var clock = Stopwatch.StartNew();
            int code = Roadsketch.Launcher.Run([.. check, "--data-dir", data], output, error);
            if (i >= WarmUp) times.Add(clock.Elapsed);
            if (code != 0) throw new InvalidOperationException($"the warm baseline check failed: {output} {error}");
        }
        return times.Order().ElementAt(times.Count / 2);
    }

    private static async Task<LoadResult> Drive(Uri address, WonRun run, int players, TimeSpan length, int backlog)
    {
        var result = new LoadResult();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = address,
            Timeout = TimeSpan.FromSeconds(60),
        };
        string level1 = OwnLevels.ContentHash(GameBoot.DefaultContentRoot, 1);
        var backlogKeys = new List<string>();
        for (int i = 0; i < Math.Min(backlog, 10); i++)
        {
            using var r = await http.PostAsJsonAsync("/api/players", new { name = $"Backlog {i}" });
            backlogKeys.Add((await r.Content.ReadFromJsonAsync<PlayerAccount>(LevelServer.Json))!.Key);
        }
        var start = Stopwatch.StartNew();
        var deadline = start.Elapsed + length;
        var tasks = Enumerable.Range(0, players).Select(n => Task.Run(() => Player(n, http, run, level1, deadline, start, result)))
            .Append(Task.Run(() => Backlog(http, run, level1, backlogKeys, backlog, start, result))).ToArray();
        await Task.WhenAll(tasks);
        result.LoadSeconds = start.Elapsed.TotalSeconds;
        await result.Settle(http, start);
        return result;
    }

    private static async Task Backlog(HttpClient http, WonRun run, string level1, List<string> keys, int runs, Stopwatch clock,
        LoadResult result)
    {
        for (int i = 0; i < runs; i++)
        {
            var accepted = await result.Timed("write: backlog run", clock,
                () => Send(http, keys[i % keys.Count], $"/api/levels/{level1}/runs", JsonContent.Create(run.Claim, options: LevelServer.Json)),
                r => r.StatusCode == HttpStatusCode.Accepted ? r.Content.ReadFromJsonAsync<Accepted>(LevelServer.Json) : Task.FromResult<Accepted?>(null));
            if (accepted is not null) result.Runs.Add((accepted.Id, clock.Elapsed.TotalSeconds));
        }
    }

    private static async Task<LoadResult> Burst(Uri address, WonRun run, int runs)
    {
        var result = new LoadResult();
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
        string level1 = OwnLevels.ContentHash(GameBoot.DefaultContentRoot, 1);
        var keys = new List<string>();
        for (int i = 0; i < runs; i++)
        {
            using var r = await http.PostAsJsonAsync("/api/players", new { name = $"Burst {i}" });
            keys.Add((await r.Content.ReadFromJsonAsync<PlayerAccount>(LevelServer.Json))!.Key);
        }
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(keys.Select(async key =>
        {
            var accepted = await result.Timed("write: run", clock,
                () => Send(http, key, $"/api/levels/{level1}/runs", JsonContent.Create(run.Claim, options: LevelServer.Json)),
                r => r.Content.ReadFromJsonAsync<Accepted>(LevelServer.Json));
            result.Runs.Add((accepted!.Id, clock.Elapsed.TotalSeconds));
        }));
        result.LoadSeconds = clock.Elapsed.TotalSeconds;
        await result.Settle(http, clock);
        return result;
    }

    private static async Task Player(int n, HttpClient http, WonRun run, string level1, TimeSpan deadline, Stopwatch clock, LoadResult result)
    {
        var random = new Random(n);
        string? key = null;
        int uploads = 0, runs = 0;
        var known = new List<string> { level1 };
        while (clock.Elapsed < deadline)
        {
            try
            {
                if (key is null)
                {
                    var account = await result.Timed("write: player", clock, () => http.PostAsJsonAsync("/api/players", new { name = $"Player {n}" }),
                        r => r.Content.ReadFromJsonAsync<PlayerAccount>(LevelServer.Json));
                    key = account?.Key;
                    continue;
                }
                int roll = random.Next(100);
                string level = known[random.Next(known.Count)];
                if (roll < 30)
                {
                    var page = await result.Timed("read: list", clock, () => http.GetAsync($"/api/levels?sort={Sort(random)}&page={1 + random.Next(3)}"),
                        r => r.Content.ReadFromJsonAsync<LevelPage>(LevelServer.Json));
                    if (page is not null) foreach (var l in page.Levels.Take(3)) if (!known.Contains(l.Hash)) known.Add(l.Hash);
                }
                else if (roll < 45) await result.Timed("read: search", clock, () => http.GetAsync($"/api/levels?q=level%20{1 + random.Next(11)}"), Drop);
                else if (roll < 60) await result.Timed("read: level", clock, () => http.GetAsync($"/api/levels/{level}"), Drop);
                else if (roll < 75) await result.Timed("read: download", clock, () => http.GetAsync($"/api/levels/{level}/file"), Drop);
                else if (roll < 88) await result.Timed("read: records", clock, () => http.GetAsync($"/api/levels/{level1}/records"), Drop);
                else if (roll < 94 && uploads < 2)
                {
                    uploads++;
                    string text = UploadText(n, uploads);
                    var accepted = await result.Timed("write: upload", clock, () => Send(http, key, "/api/levels", new StringContent(text)),
                        r => r.StatusCode == HttpStatusCode.Accepted ? r.Content.ReadFromJsonAsync<Accepted>(LevelServer.Json) : Task.FromResult<Accepted?>(null));
                    if (accepted is not null) result.Levels.Add((accepted.Id, clock.Elapsed.TotalSeconds));
                }
                else if (runs < 1)
                {
                    runs++;
                    var accepted = await result.Timed("write: run", clock,
                        () => Send(http, key, $"/api/levels/{level1}/runs", JsonContent.Create(run.Claim, options: LevelServer.Json)),
                        r => r.StatusCode == HttpStatusCode.Accepted ? r.Content.ReadFromJsonAsync<Accepted>(LevelServer.Json) : Task.FromResult<Accepted?>(null));
                    if (accepted is not null) result.Runs.Add((accepted.Id, clock.Elapsed.TotalSeconds));
                }
                else await result.Timed("read: list", clock, () => http.GetAsync("/api/levels?sort=played"), Drop);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Interlocked.Increment(ref result.Errors);
            }
            await Task.Delay(50 + random.Next(100));
        }
    }

    // A level of its own for each upload (the content hash leaves the name out): a coin placed by the numbers.
    private static string UploadText(int player, int upload)
    {
        var level = LevelEditor.New($"LOAD {player} {upload}").Level;
        level.Parts.Add(new LevelPart(LevelPartKind.Coin, new System.Numerics.Vector2(4f + player * 0.01f + upload * 0.001f, 2.5f)));
        return PlayerLevelWriter.Write(level);
    }

    private static string Sort(Random random) => random.Next(3) switch { 0 => "new", 1 => "played", _ => "rated" };

    private static Task<object?> Drop(HttpResponseMessage response) => Task.FromResult<object?>(null);

    private static async Task<HttpResponseMessage> Send(HttpClient http, string key, string path, HttpContent body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = body };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        return await http.SendAsync(request);
    }
}
