using System.Data.Common;
using Roadsketch.Game;

namespace Roadsketch.Server;

/// <summary>A run's row: the claim as sent, and what the replay made of it.</summary>
public sealed record RunRow(long Id, long Level, long Player, string Status, string? Reason, int Car, int[] Upgrades, int Version,
    int Steps, string? Recording);

/// <summary>
/// Won runs sent by players, checked by a replay, and the boards they make: each player's best verified run per
/// level, best first (fewer steps; at equal steps the earlier run), and a run's rank on that board.
/// </summary>
public sealed class Runs(Database db, Jobs jobs)
{
    private static string Upgrades(int[] steps) => string.Join(',', steps);

    private static int[] Upgrades(string text) =>
        text.Length == 0 ? [] : text.Split(',').Select(int.Parse).ToArray();

    /// <summary>A run refused before any replay (another simulation version, a tape of another level): kept with
    /// its reason, without its tape.</summary>
    public async Task<long> AddRefused(long level, Player player, RunClaim claim, string reason)
    {
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        return Convert.ToInt64(await c.Scalar("""
            INSERT INTO runs (level_id, player_id, car, upgrades, version, steps, status, reason, created)
            VALUES (@l, @p, @c, @u, @v, @s, 'refused', @r, @t) RETURNING id
            """, null, ("@l", level), ("@p", player.Id), ("@c", claim.Car), ("@u", Upgrades(claim.Upgrades)), ("@v", claim.Version),
            ("@s", claim.Steps), ("@r", reason), ("@t", Sql.Now())));
    }

    /// <summary>A run waiting for its replay, with the job to replay it, in one transaction.</summary>
    public async Task<long> AddPending(long level, Player player, RunClaim claim)
    {
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        await using var t = await c.BeginTransactionAsync();
        long id = Convert.ToInt64(await c.Scalar("""
            INSERT INTO runs (level_id, player_id, car, upgrades, version, steps, recording, status, created)
            VALUES (@l, @p, @c, @u, @v, @s, @rec, 'pending', @t) RETURNING id
            """, t, ("@l", level), ("@p", player.Id), ("@c", claim.Car), ("@u", Upgrades(claim.Upgrades)), ("@v", claim.Version),
            ("@s", claim.Steps), ("@rec", claim.Recording), ("@t", Sql.Now())));
        await jobs.Add(c, t, Job.Run, id);
        await t.CommitAsync();
        return id;
    }

    /// <summary>A run by its id; its tape only when <paramref name="withRecording"/> (a replay needs it, a verdict
    /// or a rank does not, and a tape is most of a run).</summary>
    public async Task<RunRow?> Find(long id, bool withRecording = false)
    {
        await using var c = await db.OpenAsync();
        var rows = await c.Rows(
            $"SELECT id, level_id, player_id, status, reason, car, upgrades, version, steps, {(withRecording ? "recording" : "NULL")} FROM runs WHERE id = @id",
            r => new RunRow(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.Text(4), Convert.ToInt32(r.GetValue(5)),
                Upgrades(r.GetString(6)), Convert.ToInt32(r.GetValue(7)), Convert.ToInt32(r.GetValue(8)), r.Text(9)), null, ("@id", id));
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>A verified run's place on its level's board: one more than the players whose best is faster (at
    /// equal steps, earlier).</summary>
    public async Task<int> Rank(RunRow run)
    {
        await using var c = await db.OpenAsync();
        return 1 + Convert.ToInt32(await c.Scalar("""
            SELECT COUNT(DISTINCT b.player_id) FROM runs b
            WHERE b.level_id = @l AND b.status = 'verified' AND b.player_id <> @p AND (b.steps < @s OR (b.steps = @s AND b.id < @id))
            """, null, ("@l", run.Level), ("@p", run.Player), ("@s", run.Steps), ("@id", run.Id)));
    }

    public async Task<RunVerdict> Verdict(RunRow run) =>
        new(run.Id, run.Level, run.Status, run.Status == RunVerdict.Verified ? await Rank(run) : null, run.Reason, run.Steps, run.Car);

    // Each player's best verified run of the level (fewest steps; at equal steps the earlier run).
    private const string Best = """
        SELECT id, steps, car, name, player_id FROM (
            SELECT r.id, r.steps, r.car, p.name, r.player_id,
                ROW_NUMBER() OVER (PARTITION BY r.player_id ORDER BY r.steps, r.id) AS place
            FROM runs r JOIN players p ON p.id = r.player_id
            WHERE r.level_id = @l AND r.status = 'verified' {player}) best
        WHERE place = 1
        """;

    /// <summary>The level's board, and <paramref name="player"/>'s own line on it when given and there.</summary>
    public async Task<RecordTable> Records(long level, Player? player)
    {
        await using var c = await db.OpenAsync();
        var top = await c.Rows(Best.Replace("{player}", "") + " ORDER BY steps, id LIMIT @n", Row, null, ("@l", level),
            ("@n", RecordTable.Size));
        var records = top.Select((row, i) => row.Line with { Rank = i + 1 }).ToList();
        RecordRow? mine = null;
        if (player is not null)
        {
            var own = await c.Rows(Best.Replace("{player}", "AND r.player_id = @p"), Row, null, ("@l", level), ("@p", player.Id));
            if (own.Count > 0 && await Find(own[0].Line.Run) is { } run) mine = own[0].Line with { Rank = await Rank(run) };
        }
        return new RecordTable(records, mine);
    }

    private static (RecordRow Line, long Player) Row(DbDataReader r) =>
        (new RecordRow(0, r.GetString(3), Convert.ToInt32(r.GetValue(1)), Convert.ToInt32(r.GetValue(2)), r.GetInt64(0)), r.GetInt64(4));

    public async Task<byte[]?> Ghost(long run)
    {
        await using var c = await db.OpenAsync();
        return await c.Scalar("SELECT ghost FROM runs WHERE id = @id AND status = 'verified'", null, ("@id", run)) as byte[];
    }

    /// <summary>Writes a replay's outcome and removes its job, only while the job is still <paramref name="owner"/>'s.</summary>
    public async Task<bool> FinishReplay(Job job, string owner, string? refusal, byte[]? ghost)
    {
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        await using var t = await c.BeginTransactionAsync();
        if (!await Jobs.Finish(c, t, job, owner)) return false;
        await c.Execute("UPDATE runs SET status = @s, reason = @r, ghost = @g WHERE id = @id AND status = 'pending'", t,
            ("@s", refusal is null ? RunVerdict.Verified : RunVerdict.Refused), ("@r", refusal), ("@g", refusal is null ? ghost : null),
            ("@id", job.Target));
        await t.CommitAsync();
        return true;
    }
}
