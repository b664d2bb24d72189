/*
 * Gathers what concurrent callers measure during a load run, then turns it into a printed report.
 * While the load runs, callers pass requests through Timed and add accepted writes to Levels and
 * Runs, which is why those collections are concurrent. Once the load has ended, the caller sets
 * LoadSeconds, awaits Settle to follow the accepted writes to their verdicts, and then calls
 * Print. Settle fills plain counters that Print reads, so the two run one after the other.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Roadsketch.Game;

namespace Roadsketch.Server.Load;

/// <summary>What the load test saw: each request's latency by kind, the writes the server accepted, and what became
/// of them once the queue had drained.</summary>
public sealed class LoadResult
{
    private readonly ConcurrentDictionary<string, ConcurrentBag<double>> _latencies = new();
    private readonly ConcurrentDictionary<int, int> _statuses = new();
    /// <summary>
    /// At is the acceptance time in seconds on the stopwatch that is later handed to Settle; a
    /// different clock would make the checking time meaningless.
    /// </summary>
    public readonly ConcurrentBag<(long Id, double At)> Levels = new();
    public readonly ConcurrentBag<(long Id, double At)> Runs = new();
    /// <summary>
    /// A field rather than a property, so that concurrent callers can pass it by reference to
    /// Interlocked.Increment.
    /// </summary>
    public int Errors;
    public double LoadSeconds;
    public int Lost;
    private int _verified, _refused, _pending, _listed, _levelsRefused;
    private double _checkingSeconds;

    /// <summary>
    /// The latency covers the request and whatever read does with the response. If either throws,
    /// neither latency nor status is recorded, and the exception reaches the caller. The response
    /// is disposed on return, so read must be finished with it by then.
    /// </summary>
    public async Task<T?> Timed<T>(string kind, Stopwatch clock, Func<Task<HttpResponseMessage>> call, Func<HttpResponseMessage, Task<T?>> read)
    {
        var began = clock.Elapsed;
        using var response = await call();
        var value = await read(response);
        _latencies.GetOrAdd(kind, _ => new()).Add((clock.Elapsed - began).TotalMilliseconds);
        // Under contention the update function may run more than once, which is harmless because
        // it only computes n + 1.
        _statuses.AddOrUpdate((int)response.StatusCode, 1, (_, n) => n + 1);
        return value;
    }

    /// <summary>Waits (at most ten minutes) for every accepted upload and run to be checked, then looks each up.</summary>
    public async Task Settle(HttpClient http, Stopwatch clock)
    {
        var runs = Runs.ToList();
        var levels = Levels.ToList();
        var waitingRuns = new HashSet<long>(runs.Select(r => r.Id));
        var waitingLevels = new HashSet<long>(levels.Select(l => l.Id));
        var starts = runs.Select(r => r.At).Concat(levels.Select(l => l.At)).ToList();
        // With nothing accepted both ends are the same moment, so the checking time is zero.
        double first = starts.Count > 0 ? starts.Min() : clock.Elapsed.TotalSeconds, last = first;
        // The clock is already running, so the limit is a point on it: entered at 75 s, it gives
        // up at 675 s.
        var give = clock.Elapsed + TimeSpan.FromMinutes(10);
        while (waitingRuns.Count + waitingLevels.Count > 0 && clock.Elapsed < give)
        {
            foreach (var id in waitingRuns.ToList())
            {
                var verdict = await http.GetFromJsonAsync<RunVerdict>($"/api/runs/{id}", LevelServer.Json);
                if (verdict is null || verdict.Status == RunVerdict.Pending) continue;
                waitingRuns.Remove(id);
                // The time the verdict was seen here, so it includes the polling delay.
                last = clock.Elapsed.TotalSeconds;
                if (verdict.Status == RunVerdict.Verified) _verified++;
                else _refused++;
            }
            foreach (var id in waitingLevels.ToList())
            {
                var info = await http.GetFromJsonAsync<LevelInfo>($"/api/levels/{id}", LevelServer.Json);
                if (info is null || info.Status == LevelInfo.Pending) continue;
                waitingLevels.Remove(id);
                last = clock.Elapsed.TotalSeconds;
                if (info.Status == LevelInfo.Listed) _listed++;
                else _levelsRefused++;
            }
            await Task.Delay(100);
        }
        // Whatever outlasted the wait counts as pending and stays out of the rates Print works
        // out.
        _pending = waitingRuns.Count + waitingLevels.Count;
        _checkingSeconds = last - first;
        // Goes through the full lists, including writes that already had a verdict, so one that
        // has since vanished is counted too.
        foreach (var (id, _) in runs)
            if ((await http.GetAsync($"/api/runs/{id}")).StatusCode != System.Net.HttpStatusCode.OK) Lost++;
        foreach (var (id, _) in levels)
            if ((await http.GetAsync($"/api/levels/{id}")).StatusCode != System.Net.HttpStatusCode.OK) Lost++;
    }

    /// <param name="baselines">The game's own headless time for one replay of the run and one proof of an uploaded
    /// level, one at a time, each way it was measured.</param>
    public void Print(int workers, IEnumerable<(string Way, double ReplaySeconds, double ProofSeconds)> baselines)
    {
        var c = CultureInfo.InvariantCulture;
        int requests = _latencies.Values.Sum(b => b.Count);
        Console.WriteLine(string.Create(c, $"{requests} requests in {LoadSeconds:0.0} s: {requests / LoadSeconds:0} requests/s, {Errors} failed to connect"));
        Console.WriteLine("statuses: " + string.Join(", ", _statuses.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}")));
        Console.WriteLine("| requests | count | p50 ms | p99 ms | max ms |");
        Console.WriteLine("| --- | --- | --- | --- | --- |");
        // Each kind, then all reads and all writes together (a kind is "read: ..." or "write: ...").
        var lines = _latencies.OrderBy(p => p.Key).Select(p => (p.Key, Times: (IEnumerable<double>)p.Value)).ToList();
        foreach (var group in new[] { "read", "write" })
            lines.Add(("all " + group + "s", _latencies.Where(p => p.Key.StartsWith(group, StringComparison.Ordinal)).SelectMany(p => p.Value)));
        foreach (var (kind, times) in lines)
        {
            var sorted = times.Order().ToArray();
            // A group can be empty, as reads are when only runs were submitted, and sorted[^1]
            // would then throw.
            if (sorted.Length == 0) continue;
            Console.WriteLine(string.Create(c,
                $"| {kind} | {sorted.Length} | {Percentile(sorted, 0.50):0.0} | {Percentile(sorted, 0.99):0.0} | {sorted[^1]:0.0} |"));
        }
        Console.WriteLine(string.Create(c,
            $"runs: {Runs.Count} accepted, {_verified} verified, {_refused} refused; levels: {Levels.Count} accepted, {_listed} listed, " +
            $"{_levelsRefused} refused; {_pending} still pending"));
        Console.WriteLine(string.Create(c,
            $"checking took {_checkingSeconds:0.0} s from the first accepted check to the last verdict: {_verified / Math.Max(0.001, _checkingSeconds):0.00} " +
            $"verified runs/s and {(_verified + _refused + _listed + _levelsRefused) / Math.Max(0.001, _checkingSeconds):0.00} checks/s"));
        // The checks' work at the game's own headless speed, spread over the workers, against the time they took.
        foreach (var (way, replaySeconds, proofSeconds) in baselines)
        {
            // For example, 40 runs at 0.5 s and 10 levels at 1 s are 30 s of work, or 7.5 s over 4
            // workers; if checking took 10 s, that prints 75 %.
            double ideal = ((_verified + _refused) * replaySeconds + (_listed + _levelsRefused) * proofSeconds) / workers;
            Console.WriteLine(string.Create(c,
                $"at the game's own headless speed ({way}) {workers} workers need {ideal:0.0} s for them: " +
                $"{ideal / Math.Max(0.001, _checkingSeconds) * 100:0} % of that speed"));
        }
        Console.WriteLine($"lost writes: {Lost}");
    }

    /// <summary>
    /// Nearest rank on an ascending array, with p above 0: for 5 samples p = 0.50 gives rank 3,
    /// index 2; for 10 samples p = 0.99 gives rank 10, the maximum.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
