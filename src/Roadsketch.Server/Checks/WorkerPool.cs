using System.Collections.Concurrent;

namespace Roadsketch.Server;

/// <summary>
/// This instance's warm workers of the game, one per check under way: a check takes an idle worker (or starts one),
/// and gives it back after a clean answer. A worker is put aside and a fresh one started ahead in its place when it
/// timed out, died, answered anything but a check's known outcome, or has served <see cref="ChecksPerWorker"/> checks.
/// </summary>
public sealed class WorkerPool(ILogger<WorkerPool> log) : IDisposable
{
    /// <summary>Checks one worker serves before it is replaced (what caches keyed by check folders hold stays small).</summary>
    public const int ChecksPerWorker = 200;

    private readonly ConcurrentBag<WorkerProcess> _idle = new();
    private readonly ConcurrentDictionary<WorkerProcess, byte> _all = new();
    private volatile bool _disposed;

    /// <summary>Workers started since this pool was made (a replaced one counts again).</summary>
    public int Started;

    /// <summary>For tests: called with the worker a check is about to go to.</summary>
    internal Action<WorkerProcess>? BeforeCheck;

    /// <summary>Starts <paramref name="count"/> workers ahead of the first checks.</summary>
    public void Prepare(int count)
    {
        for (int i = 0; i < count; i++) StartAhead();
    }

    public async Task<GameExit> Check(IReadOnlyList<string> arguments, TimeSpan timeout, CancellationToken stop)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var worker = Take() ?? Start();
        bool keep = false;
        try
        {
            BeforeCheck?.Invoke(worker);
            var exit = await worker.Check(arguments, timeout, stop);
            // Exit statuses 0 to 3 are the outcomes a check ends with; anything else leaves nothing to trust in it.
            keep = !exit.TimedOut && exit.Code is >= 0 and <= 3 && worker.Checks < ChecksPerWorker && worker.Alive;
            return exit;
        }
        finally
        {
            if (keep && !_disposed) _idle.Add(worker);
            else
            {
                Retire(worker);
                if (!stop.IsCancellationRequested) StartAhead();
            }
        }
    }

    private WorkerProcess? Take()
    {
        while (_idle.TryTake(out var worker))
        {
            if (worker.Alive) return worker;
            Retire(worker);
        }
        return null;
    }

    private WorkerProcess Start()
    {
        var worker = WorkerProcess.Start();
        Interlocked.Increment(ref Started);
        _all[worker] = 0;
        if (_disposed) Retire(worker);
        return worker;
    }

    private void StartAhead()
    {
        if (_disposed) return;
        try
        {
            _idle.Add(Start());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // The next check starts one itself and fails there, with the reason, if the game cannot be started.
            log.LogWarning("a check worker could not be started ahead: {Reason}", e.Message);
        }
    }

    private void Retire(WorkerProcess worker)
    {
        _all.TryRemove(worker, out _);
        worker.Dispose();
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var worker in _all.Keys) Retire(worker);
    }
}
