/*
 * Measures the store by calling it directly from concurrent tasks. Run seeds a database in a fresh
 * temporary folder, then starts one writer and the readers against a shared stopwatch, which ends
 * their loops when the time is up. Readers put their latencies into one concurrent bag, which is
 * sorted for the percentiles after all tasks finish. The folder is deleted at the end, whether or
 * not the run succeeded.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Roadsketch.Game;

namespace Roadsketch.Server.Load;

/// <summary>
/// <c>--store</c>: the level server's store alone, in this process, without HTTP: 600 listed levels and 200 verified
/// runs of level 1, then simulated readers (the load test's mix of lists, searches, levels and records, 50 to 150 ms
/// apart) beside one writer counting plays as downloads do. It tells the store's own latency and the CPU it takes
/// (user and system time) from what the web server, the client and the machine add.
/// </summary>
public static class StoreLoad
{
    public static int Run(int readers, int seconds, int writesPerSecond, string? database)
    {
        var c = CultureInfo.InvariantCulture;
        string folder = Path.Combine(Path.GetTempPath(), "rs-store-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            var db = new Database(new ServerOptions { DataDirectory = folder, Database = database });
            var (levels, runs) = Seed(db).GetAwaiter().GetResult();
            var times = new ConcurrentBag<double>();
            var cpu = Process.GetCurrentProcess();
            // Taken after seeding, so the reported CPU time is the difference over the measured
            // period only.
            var (user, system) = (cpu.UserProcessorTime, cpu.PrivilegedProcessorTime);
            var stopAt = Stopwatch.StartNew();
            var length = TimeSpan.FromSeconds(seconds);
            var writer = Task.Run(async () =>
            {
                // A rate of zero ends the loop before the division by it below.
                for (long n = 0; stopAt.Elapsed < length && writesPerSecond > 0; n++)
                {
                    // Cycles through ids 12 to 611, spreading the writes over 600 levels.
                    await levels.Played(12 + n % 600);
                    // Due times count from the start, not from the last write, so a slow write is
                    // caught up without pauses. At 20 a second, the first write is followed by a
                    // wait until 50 ms and the tenth until 500 ms.
                    var due = TimeSpan.FromSeconds((n + 1) / (double)writesPerSecond);
                    if (stopAt.Elapsed < due) await Task.Delay(due - stopAt.Elapsed);
                }
            });
            var tasks = Enumerable.Range(0, readers).Select(k => Task.Run(async () =>
            {
                // Seeded with the reader's number, so each reader makes the same sequence of
                // choices in every run.
                var random = new Random(k);
                while (stopAt.Elapsed < length)
                {
                    var clock = Stopwatch.StartNew();
                    switch (random.Next(4))
                    {
                        case 0: await levels.List("", Sorts[random.Next(3)], 1 + random.Next(3)); break;
                        case 1: await levels.List($"load {random.Next(60)}", "new", 1); break;
                        // Same 16-digit hexadecimal form as the keys made in Seed, so the lookup
                        // aims at a seeded level: 255 gives 00000000000000ff.
                        case 2: await levels.Find($"{random.Next(600):x16}"); break;
                        default: await runs.Records(1, null); break;
                    }
                    // Recorded before the pause, so only the store call is timed.
                    times.Add(clock.Elapsed.TotalMilliseconds);
                    await Task.Delay(50 + random.Next(100));
                }
            })).Append(writer).ToArray();
            Task.WaitAll(tasks);
            // Process caches its figures; without this the later CPU readings could be the old
            // ones.
            cpu.Refresh();
            var sorted = times.Order().ToArray();
            Console.WriteLine(string.Create(c,
                $"store alone ({(database is null ? "SQLite" : "PostgreSQL")}): {readers} readers and {writesPerSecond} plays counted a second for {seconds} s: " +
                $"{sorted.Length / (double)seconds:0} reads/s, p50 {At(sorted, 0.50):0.00} ms, p99 {At(sorted, 0.99):0.00} ms, max {sorted[^1]:0.0} ms; " +
                $"CPU {(cpu.UserProcessorTime - user).TotalSeconds:0.0} s user, {(cpu.PrivilegedProcessorTime - system).TotalSeconds:0.0} s system; " +
                $"load average {File.ReadAllText("/proc/loadavg")[..14].Trim()}"));
            return 0;
        }
        finally
        {
            // A folder that is missing or still in use must not hide the result or an earlier
            // exception.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static readonly string[] Sorts = ["new", "played", "rated"];

    /// <summary>
    /// Nearest-rank percentile of an ascending array. With 5 samples and p 0.50, 2.5 rounds up to
    /// 3, giving index 2, the middle one. The array must not be empty.
    /// </summary>
    private static double At(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>
    /// Migrations come first because everything after them needs the tables. Levels and runs enter
    /// through the store's own pending path and are then switched over by SQL.
    /// </summary>
    private static async Task<(Levels, Runs)> Seed(Database db)
    {
        await Migrations.Apply(db, CancellationToken.None);
        var jobs = new Jobs(db);
        var levels = new Levels(db, jobs);
        var runs = new Runs(db, jobs);
        var players = new Players(db);
        await levels.SeedOwn(GameBoot.DefaultContentRoot);
        var author = (await players.ByKey((await players.Create("Store Load")).Key))!;
        for (int i = 0; i < 600; i++)
            await levels.AddPending(author, $"{i:x16}", $"LOAD {i}", "hills", "a level file of about two kilobytes " + new string('x', 2000));
        // Each run gets its own player and a different number, 5000 to 5199.
        for (int i = 0; i < 200; i++)
        {
            var player = (await players.ByKey((await players.Create($"Runner {i}")).Key))!;
            await runs.AddPending(1, player, new RunClaim(2, [0, 0, 0], SimulationVersion.Current, 5000 + i, "tape"));
        }
        await using var w = await db.WriteAsync();
        // Only pending levels change, so any other status set by SeedOwn stays. Setting the
        // statuses directly and emptying the jobs table leaves no queued work behind for the
        // measurement.
        await w.Connection.Execute("UPDATE levels SET status = 'listed' WHERE status = 'pending'", null);
        await w.Connection.Execute("UPDATE runs SET status = 'verified'", null);
        await w.Connection.Execute("DELETE FROM jobs", null);
        return (levels, runs);
    }
}
