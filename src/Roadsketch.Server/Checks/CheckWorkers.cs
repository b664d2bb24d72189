namespace Roadsketch.Server;

/// <summary>
/// This instance's workers: each takes the oldest free job from the database's queue, runs its check in a warm
/// worker process of the game, renews the job's lease while it runs, and writes the outcome together with the job's
/// removal. A stop in the middle of a check gives the job back at once; a job whose check crashed is tried again,
/// up to <see cref="MaxAttempts"/> times, then refused.
/// </summary>
public sealed class CheckWorkers(ServerOptions options, Database db, Jobs jobs, Levels levels, Runs runs, Checker checker,
    WorkerPool game, ILogger<CheckWorkers> log) : BackgroundService
{
    public const int MaxAttempts = 3;

    /// <summary>This instance's name on the jobs it takes.</summary>
    public string Owner { get; } = OwnerName(Environment.MachineName, Environment.ProcessId, Guid.NewGuid());

    /// <summary>A name unique to this instance whatever the machine is called: the random part comes first, so that
    /// cutting a long machine name never cuts it away, and a short machine name leaves nothing to cut.</summary>
    internal static string OwnerName(string machine, int processId, Guid id)
    {
        string name = $"{id:N}:{processId}:{machine}";
        return name.Length <= 80 ? name : name[..80];
    }

    private readonly SemaphoreSlim _wake = new(0);

    /// <summary>Tells an idle worker that a job was just queued here.</summary>
    public void Wake() => _wake.Release();

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        while (!db.Ready && !stop.IsCancellationRequested) await Task.Delay(100, stop);
        game.Prepare(options.Workers);
        var loops = Enumerable.Range(0, options.Workers).Select(_ => Task.Run(() => Loop(stop), stop)).ToArray();
        await Task.WhenAll(loops);
    }

    private async Task Loop(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            Job? job;
            try
            {
                job = await jobs.Take(Owner, options.Lease, stop);
            }
            catch (Exception e) when (Database.Unreachable(e) && !stop.IsCancellationRequested)
            {
                log.LogWarning("the queue cannot be read: {Reason}", e.Message);
                await Pause(TimeSpan.FromSeconds(2), stop);
                continue;
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (job is null)
            {
                await Pause(TimeSpan.FromMilliseconds(500), stop);
                continue;
            }
            await Work(job, stop);
        }
    }

    private async Task Pause(TimeSpan time, CancellationToken stop)
    {
        try
        {
            await _wake.WaitAsync(time, stop);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task Work(Job job, CancellationToken stop)
    {
        using var renewing = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var renew = Renew(job, renewing.Token);
        var started = DateTime.UtcNow;
        try
        {
            bool written = job.Kind == Job.Level ? await Prove(job, stop) : await Replay(job, stop);
            log.LogInformation("{Kind} {Target}: checked in {Ms} ms{Lost}", job.Kind, job.Target,
                (int)(DateTime.UtcNow - started).TotalMilliseconds, written ? "" : " (the job had gone to another instance)");
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopping: the job goes back to the queue for the next instance, or for this one after its restart.
            try { await jobs.Release(job, Owner); } catch (Exception e) when (Database.Unreachable(e)) { }
            log.LogInformation("{Kind} {Target}: given back at the stop", job.Kind, job.Target);
        }
        catch (Exception e) when (!stop.IsCancellationRequested)
        {
            log.LogWarning("{Kind} {Target}: attempt {Attempt} failed: {Reason}", job.Kind, job.Target, job.Attempts, e.Message);
            if (job.Attempts >= MaxAttempts) await GiveUp(job);
            else
            {
                // Tried again at once (in a fresh worker: the pool replaced the one that failed), not after the lease.
                try { await jobs.Release(job, Owner, attemptCounts: true); } catch (Exception f) when (Database.Unreachable(f)) { }
            }
        }
        finally
        {
            await renewing.CancelAsync();
            try { await renew; } catch (OperationCanceledException) { }
        }
    }

    private async Task<bool> Prove(Job job, CancellationToken stop)
    {
        var level = await levels.Find(job.Target.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (level is not { Body: { } body } || level.Info.Status != Game.LevelInfo.Pending)
            return await levels.FinishProof(job, Owner, new ProofOutcome(false, 0, 0, "the level is gone"));
        var outcome = await checker.Prove(body, stop);
        return await levels.FinishProof(job, Owner, outcome);
    }

    private async Task<bool> Replay(Job job, CancellationToken stop)
    {
        var run = await runs.Find(job.Target, withRecording: true);
        var level = run is null ? null : await levels.Find(run.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (run is null || level is null || run.Status != Game.RunVerdict.Pending)
            return await runs.FinishReplay(job, Owner, "the run is gone", null);
        var (refusal, ghost) = await checker.Replay(run, level, stop);
        return await runs.FinishReplay(job, Owner, refusal, ghost);
    }

    private async Task GiveUp(Job job)
    {
        try
        {
            const string why = "the check could not be run";
            if (job.Kind == Job.Level) await levels.FinishProof(job, Owner, new ProofOutcome(false, 0, 0, why));
            else await runs.FinishReplay(job, Owner, why, null);
        }
        catch (Exception e) when (Database.Unreachable(e))
        {
        }
    }

    private async Task Renew(Job job, CancellationToken ct)
    {
        var every = options.Lease / 3;
        while (!ct.IsCancellationRequested)
        {
            await Task.Delay(every, ct);
            try
            {
                if (!await jobs.Renew(job, Owner, options.Lease)) return;
            }
            catch (Exception e) when (Database.Unreachable(e))
            {
            }
        }
    }
}
