/*
 * Tests the database layer directly, with no HTTP server in between. One test builds the schema of
 * the first two migration steps by hand, puts a level in it, and lets Migrations.Apply bring it up
 * to date before reading the level back through the server's Levels class. The other makes a write
 * fail at opening the database and checks that the next write is not held up. Both work in a new
 * temporary folder with a random name, so runs do not meet.
 */
namespace Roadsketch.Server.Tests;

public sealed class MigrationTests
{
    public static TheoryData<string> Backends => Postgres.Backends();

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_database_of_the_older_schema_keeps_its_levels_files_through_the_migrations(string backend)
    {
        var options = new ServerOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "rs-migrate-" + Guid.NewGuid().ToString("N")[..12]),
            Database = backend == "postgres" ? Postgres.NewDatabase() : null,
        };
        var db = new Database(options);
        // The schema as a server of the first two steps left it, with a listed level's file in its row.
        await using (var c = await db.OpenAsync())
        await using (var t = await c.BeginTransactionAsync())
        {
            await c.Execute("CREATE TABLE schema_version (version INT NOT NULL)", t);
            for (int version = 1; version <= 2; version++)
            {
                // Versions count from 1 and Steps from 0, so version 2 runs Steps[1]. A step holds
                // several statements, which are put through db.Sql for the backend and then run
                // one at a time.
                foreach (var statement in db.Sql(Migrations.Steps[version - 1]).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    await c.Execute(statement, t);
                await c.Execute("INSERT INTO schema_version (version) VALUES (@v)", t, ("@v", version));
            }
            // The player goes in first, because the level below names it as player_id 1, the id of
            // the first row in a new table.
            await c.Execute("INSERT INTO players (name, key_hash, created) VALUES ('Old One', @k, 1)", t, ("@k", new byte[32]));
            await c.Execute("""
                INSERT INTO levels (hash, name, author, look, player_id, body, status, created)
                VALUES ('00000000000000ab', 'OLD HILL', 'Old One', 'hills', 1, 'the old file', 'listed', 1)
                """, t);
            await t.CommitAsync();
        }

        // Apply returns the version reached, not the number of steps it ran, so the second call
        // below expects the same value.
        Assert.Equal(Migrations.Steps.Length, await Migrations.Apply(db, CancellationToken.None));
        // The full name is needed because the test namespace has a Levels class of its own.
        var levels = new Roadsketch.Server.Levels(db, new Jobs(db));
        Assert.Equal("the old file", (await levels.Find("00000000000000ab"))!.Body);
        Assert.Equal(["OLD HILL"], (await levels.List("", "new", 1)).Levels.Select(l => l.Name));
        Assert.Equal(["OLD HILL"], (await levels.List("old", "played", 1)).Levels.Select(l => l.Name));
        // Applied again, nothing changes.
        Assert.Equal(Migrations.Steps.Length, await Migrations.Apply(db, CancellationToken.None));
        // Find takes an id as well as a hash, and the only level has id 1.
        Assert.Equal("the old file", (await levels.Find("1"))!.Body);
        try { Directory.Delete(options.DataDirectory, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_write_that_could_not_open_the_database_leaves_the_next_write_its_turn()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rs-turn-" + Guid.NewGuid().ToString("N")[..12]);
        var db = new Database(new ServerOptions { DataDirectory = folder });
        await Migrations.Apply(db, CancellationToken.None);
        // Pooled connections keep the file open. Left alone they could block the delete on
        // Windows, or go on working with the deleted file elsewhere, and the write below would not
        // fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        // SQLite creates a missing file but not a missing folder, so opening throws.
        await Assert.ThrowsAsync<Microsoft.Data.Sqlite.SqliteException>(() => db.WriteAsync());

        Directory.CreateDirectory(folder);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The folder is back but the file is new and empty, so the write makes its own table
        // instead of using one from the migrations.
        await using (var w = await db.WriteAsync()) await w.Connection.Execute("CREATE TABLE t (x INT)", null);
        // A turn lost by the failed write would keep this one waiting for the whole of WriteWait,
        // so finishing sooner shows that it was given back.
        Assert.True(clock.Elapsed < Database.WriteWait, "the next write waited for a turn never given back");
        Directory.Delete(folder, recursive: true);
    }
}
