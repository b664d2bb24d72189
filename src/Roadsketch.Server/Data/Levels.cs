using System.Data.Common;
using System.Globalization;
using Roadsketch.Game;

namespace Roadsketch.Server;

/// <summary>A level's row: what the list shows, plus its file and, for one of the game's own, its number.</summary>
public sealed record LevelRow(LevelInfo Info, string? Body, int? OwnLevel)
{
    /// <summary>How a run's tape names this level: "level1" to "level11", or the content hash.</summary>
    public string TapeId => OwnLevel is { } n ? OwnLevels.IdOf(n) : Info.Hash;
}

/// <summary>The levels: uploads, the game's own eleven, the list with its search and sorts, ratings and reports.</summary>
public sealed class Levels(Database db, Jobs jobs)
{
    private const string Columns = """
        l.id, l.status, l.reason, l.hash, l.name, l.author, l.look, l.plays, l.rating_sum, l.rating_count,
        (SELECT MIN(r.steps) FROM runs r WHERE r.level_id = l.id AND r.status = 'verified'), l.proof_car, l.proof_steps,
        l.own_level
        """;

    private static LevelInfo Read(DbDataReader r)
    {
        long count = r.GetInt64(9);
        return new LevelInfo(r.GetInt64(0), r.GetString(1), r.Text(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6),
            r.GetInt64(7), count > 0 ? Math.Round(r.GetInt64(8) / (double)count, 2) : null, (int)count, r.Int(10), r.Int(11), r.Int(12),
            !r.IsDBNull(13), r.Int(13));
    }

    /// <summary>Puts the game's own eleven levels in, listed, by their files' content hash (once each).</summary>
    public async Task SeedOwn(string contentRoot)
    {
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        await using var t = await c.BeginTransactionAsync();
        for (int level = 1; level <= LevelProgress.Levels; level++)
        {
            string text = OwnLevels.SceneText(contentRoot, level);
            var id = await c.Scalar("""
                INSERT INTO levels (hash, name, author, look, own_level, status, created)
                VALUES (@h, @n, 'ROADSKETCH', @look, @l, 'listed', @t) ON CONFLICT DO NOTHING RETURNING id
                """, t, ("@h", PlayerLevelWriter.HashOf(text)), ("@n", $"LEVEL {level}"), ("@look", "level " + level),
                ("@l", level), ("@t", level));
            if (id is not null) await AddFile(c, t, Convert.ToInt64(id), text);
        }
        await t.CommitAsync();
    }

    private static Task<int> AddFile(DbConnection c, DbTransaction t, long level, string body) =>
        c.Execute("INSERT INTO level_files (level_id, body) VALUES (@l, @b)", t, ("@l", level), ("@b", body));

    /// <summary>An upload the loader refused: kept with its one line, so that its status can say why.</summary>
    public async Task<long> AddRefused(Player player, string reason)
    {
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        return Convert.ToInt64(await c.Scalar("""
            INSERT INTO levels (hash, name, author, look, player_id, status, reason, created)
            VALUES ('', '', @a, '', @p, 'refused', @r, @t) RETURNING id
            """, null, ("@a", player.Name), ("@p", player.Id), ("@r", reason), ("@t", Sql.Now())));
    }

    /// <summary>A level the loader took, waiting for its proof (with the job to prove it, in one transaction); a
    /// level of the same content that is there already is answered with its id.</summary>
    public async Task<long> AddPending(Player player, string hash, string name, string look, string body)
    {
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        await using var t = await c.BeginTransactionAsync();
        var id = await c.Scalar("""
            INSERT INTO levels (hash, name, author, look, player_id, status, created)
            VALUES (@h, @n, @a, @look, @p, 'pending', @t) ON CONFLICT DO NOTHING RETURNING id
            """, t, ("@h", hash), ("@n", name), ("@a", player.Name), ("@look", look), ("@p", player.Id), ("@t", Sql.Now()));
        if (id is null)
        {
            var existing = Convert.ToInt64(await c.Scalar("SELECT id FROM levels WHERE hash = @h", t, ("@h", hash)));
            await t.CommitAsync();
            return existing;
        }
        await AddFile(c, t, Convert.ToInt64(id), body);
        await jobs.Add(c, t, Job.Level, Convert.ToInt64(id));
        await t.CommitAsync();
        return Convert.ToInt64(id);
    }

    /// <summary>A level by its id (digits) or its content hash (16 hexadecimal digits); null when there is none.</summary>
    public async Task<LevelRow?> Find(string idOrHash)
    {
        string where;
        object key;
        if (idOrHash.Length == 16 && idOrHash.All(char.IsAsciiHexDigitLower))
            // Said twice, so that the partial index of hashes (which leaves out the empty ones) is used.
            (where, key) = ("l.hash = @k AND l.hash <> ''", idOrHash);
        else if (idOrHash.Length is > 0 and < 16 && long.TryParse(idOrHash, NumberStyles.None, CultureInfo.InvariantCulture, out long id))
            (where, key) = ("l.id = @k", id);
        else return null;
        await using var c = await db.OpenAsync();
        var rows = await c.Rows($"SELECT {Columns}, f.body FROM levels l LEFT JOIN level_files f ON f.level_id = l.id WHERE {where}",
            r => new LevelRow(Read(r), r.Text(14), r.Int(13)), null, ("@k", key));
        return rows.Count > 0 ? rows[0] : null;
    }

    public static readonly IReadOnlyDictionary<string, string> Sorts = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["new"] = "l.created DESC, l.id DESC",
        ["played"] = "l.plays DESC, l.id DESC",
        ["rated"] = "CASE WHEN l.rating_count = 0 THEN 0 ELSE 1 END DESC, " +
                    "l.rating_sum * 1.0 / CASE WHEN l.rating_count = 0 THEN 1 ELSE l.rating_count END DESC, l.id DESC",
    };

    // What a page is sorted and shown by, without the file: the page is chosen on these, and only its rows get their
    // best time.
    private const string PageColumns = """
        l.id, l.status, l.reason, l.hash, l.name, l.author, l.look, l.plays, l.rating_sum, l.rating_count, l.proof_car,
        l.proof_steps, l.own_level, l.created
        """;

    /// <summary>One page of the listed levels whose name, author or look holds <paramref name="query"/> (any case).</summary>
    public async Task<LevelPage> List(string query, string sort, int page)
    {
        string like = "%" + query.ToLowerInvariant().Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
        string where = query.Length == 0 ? "l.status = 'listed'" : """
            l.status = 'listed' AND (lower(l.name) LIKE @q ESCAPE '\' OR lower(l.author) LIKE @q ESCAPE '\'
            OR lower(l.look) LIKE @q ESCAPE '\')
            """;
        await using var c = await db.OpenAsync();
        long total = Convert.ToInt64(await c.Scalar($"SELECT COUNT(*) FROM levels l WHERE {where}", null, ("@q", like)));
        var levels = await c.Rows($"""
            SELECT {Columns} FROM (SELECT {PageColumns} FROM levels l WHERE {where} ORDER BY {Sorts[sort]} LIMIT @n OFFSET @o) l
            ORDER BY {Sorts[sort]}
            """, Read, null, ("@q", like), ("@n", LevelPage.Size), ("@o", (long)(page - 1) * LevelPage.Size));
        return new LevelPage(levels, page, (int)Math.Max(1, (total + LevelPage.Size - 1) / LevelPage.Size), (int)total);
    }

    /// <summary>Counts a download of a listed level.</summary>
    public async Task Played(long id)
    {
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        await c.Execute("UPDATE levels SET plays = plays + 1 WHERE id = @id", null, ("@id", id));
    }

    /// <summary>The player's rating of a level (1 to 5); false when the player has rated it already.</summary>
    public async Task<bool> Rate(long level, Player player, int stars)
    {
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        await using var t = await c.BeginTransactionAsync();
        int added = await c.Execute("INSERT INTO ratings (level_id, player_id, stars) VALUES (@l, @p, @s) ON CONFLICT DO NOTHING", t,
            ("@l", level), ("@p", player.Id), ("@s", stars));
        if (added == 1)
            await c.Execute("UPDATE levels SET rating_sum = rating_sum + @s, rating_count = rating_count + 1 WHERE id = @l", t,
                ("@s", stars), ("@l", level));
        await t.CommitAsync();
        return added == 1;
    }

    /// <summary>The player's report of a level; false when the player has reported it already.</summary>
    public async Task<bool> Report(long level, Player player, string reason)
    {
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        await using var t = await c.BeginTransactionAsync();
        int added = await c.Execute("INSERT INTO reports (level_id, player_id, reason, created) VALUES (@l, @p, @r, @t) ON CONFLICT DO NOTHING",
            t, ("@l", level), ("@p", player.Id), ("@r", reason), ("@t", Sql.Now()));
        if (added == 1) await c.Execute("UPDATE levels SET reports = reports + 1 WHERE id = @l", t, ("@l", level));
        await t.CommitAsync();
        return added == 1;
    }

    /// <summary>Writes a proof's outcome and removes its job, only while the job is still <paramref name="owner"/>'s.</summary>
    public async Task<bool> FinishProof(Job job, string owner, ProofOutcome outcome)
    {
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        await using var t = await c.BeginTransactionAsync();
        if (!await Jobs.Finish(c, t, job, owner)) return false;
        await c.Execute("UPDATE levels SET status = @s, reason = @r, proof_car = @c, proof_steps = @f WHERE id = @id AND status = 'pending'", t,
            ("@s", outcome.Won ? LevelInfo.Listed : LevelInfo.Refused), ("@r", outcome.Reason), ("@c", outcome.Car),
            ("@f", outcome.Won ? outcome.Steps : null), ("@id", job.Target));
        await t.CommitAsync();
        return true;
    }
}
