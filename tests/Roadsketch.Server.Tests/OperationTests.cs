/*
 * Checks how the server behaves under load, with several instances, and when it is stopped, killed
 * or cut off from its database. The common thread is the jobs table: an upload adds a job, a
 * worker takes it under a lease with its own name as owner, renews it while it works, and removes
 * it when finished. Some tests call Jobs directly, others run servers in this process through
 * TestServer or ServerApp, and the kill test starts separate processes through ServerProcess. The
 * Owner and Status helpers read the tables past the server, to see who holds a job and how a level
 * stands.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Roadsketch.Game;

namespace Roadsketch.Server.Tests;

public sealed class OperationTests
{
    public static TheoryData<string> Backends => Postgres.Backends();

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_job_stays_with_the_instance_that_renews_it_and_goes_to_another_when_its_lease_runs_out(string backend)
    {
        var options = new ServerOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "rs-lease-" + Guid.NewGuid().ToString("N")[..12]),
            Database = backend == "postgres" ? Postgres.NewDatabase() : null,
        };
        var db = new Database(options);
        await Migrations.Apply(db, CancellationToken.None);
        var jobs = new Jobs(db);
        await using (var c = await db.OpenAsync())
        await using (var t = await c.BeginTransactionAsync())
        {
            // Add writes inside the caller's transaction, so the job exists for others only after
            // the commit.
            await jobs.Add(c, t, Job.Level, 7);
            await t.CommitAsync();
        }
        var lease = TimeSpan.FromMilliseconds(600);
        var taken = await jobs.Take("a", lease, CancellationToken.None);
        Assert.Equal((7L, 1), (taken!.Target, taken.Attempts));
        // Four rounds of 300 ms make 1200 ms, twice the lease. Without the renewals "b" would get
        // the job on the way. Each renewal comes with about 300 ms to spare.
        for (int i = 0; i < 4; i++)
        {
            await Task.Delay(300);
            Assert.True(await jobs.Renew(taken, "a", lease));
            Assert.Null(await jobs.Take("b", lease, CancellationToken.None));
        }
        // Only the holder can renew, even when another instance has the same job object in hand.
        Assert.False(await jobs.Renew(taken, "b", lease));
        // 900 ms without a renewal outlasts the 600 ms lease, so the job is free again.
        await Task.Delay(900);
        var retaken = await jobs.Take("b", lease, CancellationToken.None);
        // Attempts goes up with each take, not with each renewal: it was 1 for "a" and is 2 now.
        Assert.Equal((7L, 2), (retaken!.Target, retaken.Attempts));
        // The late first holder has to learn that it lost the job, or two instances would go on
        // with the same work.
        Assert.False(await jobs.Renew(taken, "a", lease));
        await using (var c = await db.OpenAsync())
        await using (var t = await c.BeginTransactionAsync())
        {
            // Finish reports whether the caller still held the job. The refused call from "a" must
            // leave the row in place, since "b" finishes it in the same transaction.
            Assert.False(await Jobs.Finish(c, t, taken, "a"));
            Assert.True(await Jobs.Finish(c, t, retaken, "b"));
            await t.CommitAsync();
        }
        try { Directory.Delete(options.DataDirectory, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_flood_from_one_key_or_one_address_is_answered_429_with_Retry_After()
    {
        await using (var server = await TestServer.Start("sqlite", null, "--rate-per-key", "5"))
        {
            string key = await server.NewPlayer();
            var statuses = new List<HttpStatusCode>();
            for (int i = 0; i < 8; i++)
            {
                // Nine stars is an invalid rating, so 400 marks a request that got past the limit
                // and 429 one that did not. Of eight requests, five pass and three are turned
                // away. Registering the player has used up none of the five.
                using var r = await server.Send(HttpMethod.Post, "/api/levels/1/rating", key, JsonContent.Create(new { stars = 9 }));
                statuses.Add(r.StatusCode);
                if (r.StatusCode == HttpStatusCode.TooManyRequests)
                {
                    Assert.True(int.Parse(r.Headers.GetValues("Retry-After").Single()) >= 1);
                    Assert.Equal("too many requests: try again later\n", await r.Content.ReadAsStringAsync());
                }
            }
            Assert.Equal(5, statuses.Count(s => s == HttpStatusCode.BadRequest));
            Assert.Equal(3, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
            // Another key is not held up by the flood.
            using var other = await server.Send(HttpMethod.Post, "/api/levels/1/rating", await server.NewPlayer(), JsonContent.Create(new { stars = 9 }));
            Assert.Equal(HttpStatusCode.BadRequest, other.StatusCode);
        }
        await using (var server = await TestServer.Start("sqlite", null, "--rate-per-address", "10"))
        {
            var codes = new List<int>();
            for (int i = 0; i < 15; i++)
            {
                using var r = await server.Http.GetAsync("/api/levels");
                codes.Add((int)r.StatusCode);
            }
            Assert.Contains(429, codes);
            // With at most 10 of the 15 answered 200, at least five were turned away.
            Assert.True(codes.Count(c => c == 200) <= 10);
        }
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task Two_instances_take_each_job_once(string backend)
    {
        string? database = backend == "postgres" ? Postgres.NewDatabase() : null;
        string data = Path.Combine(Path.GetTempPath(), "rs-twins-" + Guid.NewGuid().ToString("N")[..12]);
        var options = new ServerOptions { DataDirectory = data, Database = database };
        var db = new Database(options);
        await Migrations.Apply(db, CancellationToken.None);
        var jobs = new Jobs(db);
        await using (var c = await db.OpenAsync())
        await using (var t = await c.BeginTransactionAsync())
        {
            // The targets run from 1000 to 1059, so that each job can be recognised in the
            // results.
            for (int i = 0; i < 60; i++) await jobs.Add(c, t, "test", 1000 + i);
            await t.CommitAsync();
        }
        // Six takers, as the workers of several instances, race for the 60 jobs.
        var taken = await Task.WhenAll(Enumerable.Range(0, 6).Select(n => Task.Run(async () =>
        {
            var mine = new List<long>();
            // Each taker has its own Jobs and Database objects, so it cannot rely on state kept in
            // another taker's.
            var own = new Jobs(new Database(options));
            // The jobs are never finished, only held. The five-minute lease outlasts the race, so
            // none comes free a second time, and null means that all of them are taken.
            while (await own.Take($"taker-{n}", TimeSpan.FromMinutes(5), CancellationToken.None) is { } job)
            {
                mine.Add(job.Target);
                // As a check takes its time, the others take the next jobs meanwhile.
                await Task.Delay(1);
            }
            return mine;
        })));
        var all = taken.SelectMany(t => t).ToList();
        Assert.Equal(60, all.Count);
        // Sorted, the targets must be exactly 1000 to 1059. A job taken twice would show as a
        // duplicate and a lost one as a gap.
        Assert.Equal(Enumerable.Range(1000, 60).Select(i => (long)i), all.Order());
        // If one taker had got everything, there would have been no race and the checks above
        // would prove little.
        Assert.True(taken.Count(t => t.Count > 0) > 1, "only one taker got jobs");

        // Through two servers: levels uploaded to either are proven by the two, each once, all listed.
        await using (var c = await db.OpenAsync()) await c.Execute("DELETE FROM jobs", null);
        // SQLite instances share their data through the file, so both need the same folder. With
        // PostgreSQL the connection string is enough. The jobs held since the race are deleted
        // above, so that the final count covers only the uploads.
        string[] shared = backend == "sqlite" ? ["--data-dir", data, "--workers", "2"] : ["--workers", "2"];
        await using var first = await TestServer.Start(backend, database, shared);
        await using var second = await TestServer.Start(backend, database, shared);
        string key = await first.NewPlayer();
        var ids = new List<long>();
        // Even numbers go to the first server and odd ones to the second. The key was registered
        // at the first only, and the second knows it through the shared database.
        for (int i = 0; i < 6; i++) ids.Add(await (i % 2 == 0 ? first : second).Upload(key, Levels.Simple($"Twin {i}")));
        foreach (var id in ids) Assert.Equal(LevelInfo.Listed, (await first.Settled(id)).Status);
        // A finished job leaves the table, so zero means that none is waiting, held or added
        // twice.
        Assert.Equal(0, await jobs.Count());
    }

    [Fact]
    public async Task A_full_queue_is_answered_503_with_Retry_After_and_a_stop_gives_the_check_under_way_back()
    {
        string data;
        long first;
        await using (var server = await TestServer.Start("sqlite", null, "--queue-limit", "1", "--workers", "1"))
        {
            data = server.DataDirectory;
            string key = await server.NewPlayer();
            // This level has to be still unproven when the next upload arrives. A job counts
            // against the limit of one until it is finished, whether it is waiting or already
            // taken.
            first = await server.Upload(key, Levels.CopyOf(11));
            using var full = await server.Send(HttpMethod.Post, "/api/levels", key, new StringContent(Levels.Simple("Second")));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, full.StatusCode);
            Assert.Equal("30", full.Headers.GetValues("Retry-After").Single());
            Assert.Equal("the queue of checks is full\n", await full.Content.ReadAsStringAsync());

            // Stopped while its one worker proves the level: the job goes back to the queue, not taken, not lost.
            var clock = Stopwatch.StartNew();
            while (Owner(Path.Combine(data, "roadsketch.db")) is null && clock.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(2);
            // Called once the worker's name stands in the job row, so that the stop falls into the
            // proof. The data folder stays, because the checks below read its file.
            await server.StopKeepingData();
        }
        try
        {
            string file = Path.Combine(data, "roadsketch.db");
            // The level must be neither refused nor listed because of the interrupted check, and
            // the job must have no owner, so that the next server need not wait for a lease to run
            // out.
            Assert.Equal(LevelInfo.Pending, Status(file, first));
            Assert.Null(Owner(file));
            await using var again = await TestServer.Start("sqlite", null, "--data-dir", data);
            Assert.Equal(LevelInfo.Listed, (await again.Settled(first)).Status);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_server_killed_during_a_proof_finishes_it_after_its_restart(string backend)
    {
        string data = Path.Combine(Path.GetTempPath(), "rs-kill-" + Guid.NewGuid().ToString("N")[..12]);
        // Over PostgreSQL the job is finished by another instance on the same database, with a data folder of its own.
        string? database = backend == "postgres" ? Postgres.NewDatabase() : null;
        // With no --database the server keeps its data in SQLite under the data folder.
        string[] store = database is null ? [] : ["--database", database];
        // The test's own way into the database that the server processes use, to watch them from
        // outside.
        var db = new Database(new ServerOptions { DataDirectory = data, Database = database });
        try
        {
            // A killed server cannot give its job back, so the next one has to wait for the lease
            // to run out. Two seconds keeps that short.
            using var first = ServerProcess.Start(data, ["--lease", "2", "--workers", "1", .. store]);
            using var http = new HttpClient { BaseAddress = first.Address };
            string key = await Register(http);
            using var upload = await Post(http, key, Levels.CopyOf(11));
            long id = (await upload.Content.ReadFromJsonAsync<Accepted>(LevelServer.Json))!.Id;

            // The moment its one worker has taken the job, the server dies with the game's proof under way.
            var clock = Stopwatch.StartNew();
            while (await Owner(db) is null && clock.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(2);
            // The loop also ends after 30 seconds with no owner, and then the kill would not fall
            // into a proof.
            Assert.NotNull(await Owner(db));
            first.Kill();
            Assert.Equal(LevelInfo.Pending, await Status(db, id));

            // SQLite data lives in the folder, so the restart must use the same one. Over
            // PostgreSQL a new folder shows that the database alone is enough to go on.
            using var second = ServerProcess.Start(database is null ? data : data + "-second", ["--lease", "2", .. store]);
            using var again = new HttpClient { BaseAddress = second.Address };
            LevelInfo info;
            do
            {
                // Asks until the level is settled. The clock has run since before the kill, so the
                // 90 seconds cover the wait for the owner, the restart, the old lease and the
                // whole proof.
                await Task.Delay(100);
                info = (await again.GetFromJsonAsync<LevelInfo>($"/api/levels/{id}", LevelServer.Json))!;
            } while (info.Status == LevelInfo.Pending && clock.Elapsed < TimeSpan.FromSeconds(90));
            Assert.True(info.Status == LevelInfo.Listed, $"{info.Status}: {info.Reason}");
            Assert.Null(await Owner(db));
        }
        finally
        {
            foreach (var folder in new[] { data, data + "-second" })
                try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
        }
    }

    private static async Task<string?> Owner(Database db)
    {
        await using var c = await db.OpenAsync();
        // Gives null both when there is no job and when the job has no owner, since a database
        // NULL arrives as DBNull, which is not a string. One row is enough, as the test has a
        // single job.
        return await c.Scalar("SELECT owner FROM jobs LIMIT 1", null) as string;
    }

    private static async Task<string> Status(Database db, long id)
    {
        await using var c = await db.OpenAsync();
        return (string)(await c.Scalar("SELECT status FROM levels WHERE id = @id", null, ("@id", id)))!;
    }

    [Fact]
    public async Task With_the_database_out_of_reach_the_answer_is_503_and_nothing_is_half_written()
    {
        // No database at all: not ready, and every request that needs it is 503 with Retry-After.
        var closed = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        // The system picks a free port, which is then closed again, so connections to it are
        // refused at once.
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        // Port 0 lets the system choose the server's own port too, and the real address is read
        // from app.Urls after the start. Timeout=2 keeps each attempt to connect short.
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--data-dir", Path.GetTempPath(),
            "--database", $"Host=127.0.0.1;Port={port};Username=nobody;Database=none;Timeout=2", "--Logging:LogLevel:Default", "None"]);
        // The start must succeed without a database. The outage shows in the answers, not as a
        // server that fails to come up.
        await app.StartAsync();
        try
        {
            var address = app.Urls.First();
            using var http = new HttpClient { BaseAddress = new Uri(address) };
            using (var health = await http.GetAsync("/health")) Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            using var r = await http.PostAsJsonAsync("/api/players", new { name = "Nobody" });
            Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
            Assert.True(r.Headers.RetryAfter is not null);
            Assert.Equal("the database cannot be reached: try again later\n", await r.Content.ReadAsStringAsync());
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }

        // A database that goes away under a running server: 503, and what was under way is not there by half.
        if (Postgres.Admin is null && !Postgres.Required) return;
        // Reached only where a PostgreSQL server is set up or demanded. Elsewhere the test ends
        // above, with its first half done.
        string database = Postgres.NewDatabase();
        await using var server = await TestServer.Start("postgres", database);
        string key = await server.NewPlayer();
        // The name is put into the ALTER statements as text, because PostgreSQL takes no
        // parameters there. The SELECT can and does use one.
        string name = new NpgsqlConnectionStringBuilder(database).Database!;
        await using (var admin = new NpgsqlConnection(Postgres.Admin))
        {
            await admin.OpenAsync();
            // New connections are barred before the open ones are ended, or the server could
            // reconnect in between. Clearing the pools then drops the dead connections that this
            // process still keeps.
            await admin.Execute($"ALTER DATABASE {name} ALLOW_CONNECTIONS false", null);
            await admin.Execute("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = @d", null, ("@d", name));
            NpgsqlConnection.ClearAllPools();
            using (var r = await server.Send(HttpMethod.Post, "/api/levels", key, new StringContent(Levels.Simple("Lost Hill"))))
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
                Assert.NotNull(r.Headers.RetryAfter);
            }
            // Connections are allowed again so that the counts below can be read.
            await admin.Execute($"ALTER DATABASE {name} ALLOW_CONNECTIONS true", null);
        }
        // The game's own levels are in the same table, so only rows without an own_level count as
        // uploads. A level without its job would stay pending for good, and a job without its
        // level would have nothing to check, so both counts must be zero.
        await using var c = await new Database(server.Service<ServerOptions>()).OpenAsync();
        Assert.Equal(0L, Convert.ToInt64(await c.Scalar("SELECT COUNT(*) FROM levels WHERE own_level IS NULL", null)));
        Assert.Equal(0L, Convert.ToInt64(await c.Scalar("SELECT COUNT(*) FROM jobs", null)));
    }

    private static async Task<string> Register(HttpClient http)
    {
        using var r = await http.PostAsJsonAsync("/api/players", new { name = "Killer" });
        r.EnsureSuccessStatusCode();
        return (await r.Content.ReadFromJsonAsync<PlayerAccount>(LevelServer.Json))!.Key;
    }

    private static async Task<HttpResponseMessage> Post(HttpClient http, string key, string text)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/levels") { Content = new StringContent(text) };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", key);
        // The request is disposed here, but the response goes to the caller, who reads the id from
        // it and disposes it.
        var r = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Accepted, r.StatusCode);
        return r;
    }

    private static string? Owner(string file)
    {
        // Opens the file directly, so it works both beside a running server and after the stop,
        // when there is nobody left to ask over HTTP.
        using var c = new SqliteConnection($"Data Source={file}");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT owner FROM jobs LIMIT 1";
        return cmd.ExecuteScalar() as string;
    }

    private static string Status(string file, long id)
    {
        using var c = new SqliteConnection($"Data Source={file}");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT status FROM levels WHERE id = @id";
        cmd.Parameters.AddWithValue("@id", id);
        // The cast fails if there is no such level, so a lost row breaks the test instead of
        // passing as some status.
        return (string)cmd.ExecuteScalar()!;
    }
}
