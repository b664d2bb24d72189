using System.Data.Common;

namespace Roadsketch.Server;

/// <summary>A check waiting or under way: a level to prove or a run to replay, and how often it was taken.</summary>
public sealed record Job(long Id, string Kind, long Target, int Attempts)
{
    public const string Level = "level", Run = "run";
}

/// <summary>
/// The queue of checks, in the database so that every instance shares it. An instance takes a job by writing its
/// name and a lease time into it; while it works it renews the lease, and it removes the job in the same
/// transaction that writes the outcome, only while the job is still its own. A job whose instance died is free again
/// once its lease has run out; one whose instance stopped cleanly is freed at the stop.
/// </summary>
public sealed class Jobs(Database db)
{
    public async Task Add(DbConnection c, DbTransaction t, string kind, long target) =>
        await c.Execute("INSERT INTO jobs (kind, target, created) VALUES (@k, @g, @t)", t, ("@k", kind), ("@g", target), ("@t", Sql.Now()));

    public async Task<long> Count()
    {
        await using var c = await db.OpenAsync();
        return Convert.ToInt64(await c.Scalar("SELECT COUNT(*) FROM jobs", null));
    }

    /// <summary>Takes the oldest free job for <paramref name="owner"/> until <paramref name="lease"/> from now; null
    /// when none is free.</summary>
    public async Task<Job?> Take(string owner, TimeSpan lease, CancellationToken ct)
    {
        await using var w = await db.WriteAsync(ct);
        var c = w.Connection;
        long now = Sql.Now();
        var rows = await c.Rows(db.Sql("""
            UPDATE jobs SET owner = @o, lease_until = @u, attempts = attempts + 1
            WHERE id = (SELECT id FROM jobs WHERE lease_until < @now ORDER BY id LIMIT 1 {skip locked})
            RETURNING id, kind, target, attempts
            """), r => new Job(r.GetInt64(0), r.GetString(1), r.GetInt64(2), Convert.ToInt32(r.GetValue(3))), null,
            ("@o", owner), ("@u", now + (long)lease.TotalMilliseconds), ("@now", now));
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>Keeps the job taken a lease longer; false when it is no longer this owner's.</summary>
    public async Task<bool> Renew(Job job, string owner, TimeSpan lease)
    {
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        return await c.Execute("UPDATE jobs SET lease_until = @u WHERE id = @id AND owner = @o", null,
            ("@u", Sql.Now() + (long)lease.TotalMilliseconds), ("@id", job.Id), ("@o", owner)) == 1;
    }

    /// <summary>Gives a job back at once, for the next worker of any instance to take: an instance stopping in the
    /// middle of it (the attempt does not count), or a check that failed (it counts).</summary>
    public async Task Release(Job job, string owner, bool attemptCounts = false)
    {
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        await c.Execute($"UPDATE jobs SET owner = NULL, lease_until = 0{(attemptCounts ? "" : ", attempts = attempts - 1")} WHERE id = @id AND owner = @o",
            null, ("@id", job.Id), ("@o", owner));
    }

    /// <summary>Removes the job inside <paramref name="t"/> if it is still this owner's; false when it is not (the
    /// outcome is then not written: another instance has the job).</summary>
    public static async Task<bool> Finish(DbConnection c, DbTransaction t, Job job, string owner) =>
        await c.Execute("DELETE FROM jobs WHERE id = @id AND owner = @o", t, ("@id", job.Id), ("@o", owner)) == 1;
}
