using System.Data.Common;

namespace Roadsketch.Server;

/// <summary>
/// The schema, as numbered steps applied in order at start, each once, in one transaction with its version row;
/// the same steps for SQLite and PostgreSQL. Two instances starting at once over one PostgreSQL take turns (an
/// advisory lock), so no step runs twice. A step, once released, is never changed: a change is a new step.
/// </summary>
public static class Migrations
{
    public static readonly string[] Steps =
    [
        // 1: players, levels, their ratings and reports, runs, and the queue of checks.
        """
        CREATE TABLE players (id {id}, name TEXT NOT NULL, key_hash {bytes} NOT NULL UNIQUE, created BIGINT NOT NULL);
        CREATE TABLE levels (id {id}, hash TEXT NOT NULL, name TEXT NOT NULL, author TEXT NOT NULL, look TEXT NOT NULL,
            player_id BIGINT NULL REFERENCES players(id), own_level INT NULL, body TEXT NULL, status TEXT NOT NULL,
            reason TEXT NULL, proof_car INT NULL, proof_steps INT NULL, plays BIGINT NOT NULL DEFAULT 0,
            rating_sum BIGINT NOT NULL DEFAULT 0, rating_count BIGINT NOT NULL DEFAULT 0, reports BIGINT NOT NULL DEFAULT 0,
            created BIGINT NOT NULL);
        CREATE UNIQUE INDEX levels_hash ON levels(hash) WHERE hash <> '';
        CREATE INDEX levels_listed ON levels(status, created);
        CREATE TABLE ratings (level_id BIGINT NOT NULL REFERENCES levels(id), player_id BIGINT NOT NULL REFERENCES players(id),
            stars INT NOT NULL, PRIMARY KEY (level_id, player_id));
        CREATE TABLE reports (level_id BIGINT NOT NULL REFERENCES levels(id), player_id BIGINT NOT NULL REFERENCES players(id),
            reason TEXT NOT NULL, created BIGINT NOT NULL, PRIMARY KEY (level_id, player_id));
        CREATE TABLE runs (id {id}, level_id BIGINT NOT NULL REFERENCES levels(id), player_id BIGINT NOT NULL REFERENCES players(id),
            car INT NOT NULL, upgrades TEXT NOT NULL, version INT NOT NULL, steps INT NOT NULL, recording TEXT NULL,
            status TEXT NOT NULL, reason TEXT NULL, ghost {bytes} NULL, created BIGINT NOT NULL);
        CREATE INDEX runs_board ON runs(level_id, status, steps);
        CREATE TABLE jobs (id {id}, kind TEXT NOT NULL, target BIGINT NOT NULL, owner TEXT NULL,
            lease_until BIGINT NOT NULL DEFAULT 0, attempts INT NOT NULL DEFAULT 0, created BIGINT NOT NULL);
        CREATE INDEX jobs_free ON jobs(lease_until, id);
        """,
        // 2: a player's own runs of a level, for the player's line on its board.
        """
        CREATE INDEX runs_player ON runs(level_id, player_id, status, steps);
        """,
        // 3: the levels' files in a table of their own: the rows a list reads and sorts stay small (a file in the row
        // came before its status and counts, and a list read every listed file to reach them).
        """
        CREATE TABLE level_files (level_id BIGINT NOT NULL PRIMARY KEY REFERENCES levels(id), body TEXT NOT NULL);
        INSERT INTO level_files (level_id, body) SELECT id, body FROM levels WHERE body IS NOT NULL;
        UPDATE levels SET body = NULL WHERE body IS NOT NULL;
        """,
    ];

    /// <summary>Applies the steps not yet applied; returns the schema version now.</summary>
    public static async Task<int> Apply(Database db, CancellationToken ct)
    {
        await using var connection = await db.OpenAsync(ct);
        if (!db.Postgres)
        {
            // Readers never wait for the writer, and the writer never for readers.
            await connection.Execute("PRAGMA journal_mode = WAL;", null);
        }
        for (int version = 1; version <= Steps.Length; version++)
        {
            await using var transaction = await Begin(db, connection, ct);
            if (db.Postgres) await connection.Execute("SELECT pg_advisory_xact_lock(2029)", transaction);
            await connection.Execute("CREATE TABLE IF NOT EXISTS schema_version (version INT NOT NULL)", transaction);
            long applied = Convert.ToInt64(await connection.Scalar("SELECT COALESCE(MAX(version), 0) FROM schema_version", transaction));
            if (applied >= version)
            {
                await transaction.CommitAsync(ct);
                continue;
            }
            foreach (var statement in db.Sql(Steps[version - 1]).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                await connection.Execute(statement, transaction);
            await connection.Execute("INSERT INTO schema_version (version) VALUES (@v)", transaction, ("@v", version));
            await transaction.CommitAsync(ct);
        }
        return Steps.Length;
    }

    private static async Task<DbTransaction> Begin(Database db, DbConnection connection, CancellationToken ct)
    {
        if (db.Postgres) return await connection.BeginTransactionAsync(ct);
        // SQLite: take the write lock at once, so two starts cannot both see a step as missing.
        var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.Serializable, ct);
        return transaction;
    }
}
