/*
 * Drives a running server over HTTP through the life of an uploaded level, from upload and proof
 * to search, download, rating and report, and through the requests that it has to refuse. A test
 * starts its own TestServer, registers players to get keys, and sends its writes with them. Upload
 * gives back only an id, and the proof runs afterwards, so a test waits with Settled before it
 * looks at the status, the hash or the reason. The first two tests run once for each backend that
 * Postgres.Backends gives, and the other two on SQLite alone.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Roadsketch.Game;

namespace Roadsketch.Server.Tests;

public sealed class LevelTests
{
    public static TheoryData<string> Backends => Postgres.Backends();

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task An_upload_is_proven_listed_found_downloaded_rated_and_reported_once(string backend)
    {
        await using var server = await TestServer.Start(backend);
        string key = await server.NewPlayer("Ann Maker");
        string text = Levels.Simple("Sunny Hills");
        long id = await server.Upload(key, text);
        var level = await server.Settled(id);
        Assert.Equal(LevelInfo.Listed, level.Status);
        Assert.Equal("Ann Maker", level.Author);
        // A listed level with no steps would have been let through without a proof.
        Assert.True(level.ProofSteps > 0);
        // The hash is taken from the level as the game's reader parses it, so client and server
        // can each work it out from the text and must agree.
        Assert.Equal(PlayerLevelReader.Read(text).ContentHash(), level.Hash);

        // The same content again is the same level.
        Assert.Equal(id, await server.Upload(key, text));

        // The lower-case "sunny" has to find "Sunny Hills". The exact list also shows that the
        // second upload added no second level.
        var found = (await server.Http.GetFromJsonAsync<LevelPage>("/api/levels?q=sunny&sort=new&page=1", LevelServer.Json))!;
        Assert.Equal([id], found.Levels.Select(l => l.Id));
        // The query decodes to "ANN MAK", a part of "Ann Maker" in other letter case, so authors
        // are searched by part and without regard to case.
        var byAuthor = (await server.Http.GetFromJsonAsync<LevelPage>("/api/levels?q=ANN%20MAK", LevelServer.Json))!;
        Assert.Contains(byAuthor.Levels, l => l.Id == id);
        Assert.Equal(text, await server.Http.GetStringAsync($"/api/levels/{level.Hash}/file"));
        // This has to follow the file download above: the one fetch is the one play expected here,
        // and it puts the level ahead of the game's own.
        var played = (await server.Http.GetFromJsonAsync<LevelPage>("/api/levels?sort=played", LevelServer.Json))!;
        Assert.Equal(id, played.Levels[0].Id);
        Assert.Equal(1, played.Levels[0].Plays);

        string other = await server.NewPlayer("Bob");
        // A player rates a level once. Bob's second try is a conflict even though its stars
        // differ, and the first rating stands.
        using (var r = await server.Send(HttpMethod.Post, $"/api/levels/{id}/rating", other, JsonContent.Create(new { stars = 4 })))
            Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
        using (var r = await server.Send(HttpMethod.Post, $"/api/levels/{id}/rating", other, JsonContent.Create(new { stars = 1 })))
            Assert.Equal(HttpStatusCode.Conflict, r.StatusCode);
        // Sent with the author's key, which has not rated yet, so the 400 can only come from the
        // nine stars and not from an earlier rating.
        using (var r = await server.Send(HttpMethod.Post, $"/api/levels/{id}/rating", key, JsonContent.Create(new { stars = 9 })))
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        // Reports follow the same rule as ratings: one for each player and level, whatever the
        // reason says.
        using (var r = await server.Send(HttpMethod.Post, $"/api/levels/{id}/report", other, JsonContent.Create(new { reason = "rude name" })))
            Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
        using (var r = await server.Send(HttpMethod.Post, $"/api/levels/{id}/report", other, JsonContent.Create(new { reason = "again" })))
            Assert.Equal(HttpStatusCode.Conflict, r.StatusCode);
        // Had the refused single star been counted, the average would be (4 + 1) / 2 = 2.5 over
        // two ratings. 4.0 over one shows that the refused requests left nothing behind.
        var rated = (await server.Http.GetFromJsonAsync<LevelPage>("/api/levels?sort=rated", LevelServer.Json))!;
        Assert.Equal((id, 4.0, 1), (rated.Levels[0].Id, rated.Levels[0].Rating, rated.Levels[0].Ratings));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task The_games_own_levels_are_listed_by_content_hash(string backend)
    {
        await using var server = await TestServer.Start(backend);
        // The %20 keeps a space after "level", as in "LEVEL 3". Nothing has been uploaded to this
        // new server, so the total counts the game's own levels only.
        var page = (await server.Http.GetFromJsonAsync<LevelPage>("/api/levels?q=level%20", LevelServer.Json))!;
        Assert.Equal(11, page.Total);
        // Worked out here from the game's content folder, not asked of the server, so the lookup
        // below proves that both sides hash level 3 alike.
        string hash = OwnLevels.ContentHash(GameBoot.DefaultContentRoot, 3);
        var level3 = (await server.Http.GetFromJsonAsync<LevelInfo>($"/api/levels/{hash}", LevelServer.Json))!;
        Assert.Equal((LevelInfo.Listed, "LEVEL 3", true, 3), (level3.Status, level3.Name, level3.Own, level3.Level));
    }

    [Fact]
    public async Task Writes_need_a_valid_key_and_requests_are_checked_at_the_border()
    {
        await using var server = await TestServer.Start("sqlite");
        string key = await server.NewPlayer();
        // The third row changes only the last character of a real key: an A becomes B and anything
        // else becomes A, so the result always differs from the key. The path of the last row
        // decodes to 1' OR 1=1--, which has to be looked up as plain text and found nowhere.
        var cases = new (HttpMethod Method, string Path, string? Key, HttpContent? Body, HttpStatusCode Status)[]
        {
            (HttpMethod.Post, "/api/levels", null, new StringContent("x"), HttpStatusCode.Unauthorized),
            (HttpMethod.Post, "/api/levels", "not-a-key", new StringContent("x"), HttpStatusCode.Unauthorized),
            (HttpMethod.Post, "/api/levels", key[..^1] + (key[^1] == 'A' ? 'B' : 'A'), new StringContent("x"), HttpStatusCode.Unauthorized),
            (HttpMethod.Post, "/api/players", null, JsonContent.Create(new { name = "ab" }), HttpStatusCode.BadRequest),
            (HttpMethod.Post, "/api/players", null, JsonContent.Create(new { name = "<b>x</b>" }), HttpStatusCode.BadRequest),
            (HttpMethod.Post, "/api/players", null, new StringContent("{not json"), HttpStatusCode.BadRequest),
            (HttpMethod.Get, "/api/levels?sort=worst", null, null, HttpStatusCode.BadRequest),
            (HttpMethod.Get, "/api/levels?page=0", null, null, HttpStatusCode.BadRequest),
            (HttpMethod.Get, "/api/levels/999999", null, null, HttpStatusCode.NotFound),
            (HttpMethod.Get, "/api/levels/1%27%20OR%201=1--", null, null, HttpStatusCode.NotFound),
        };
        foreach (var (method, path, k, body, status) in cases)
        {
            using var r = await server.Send(method, path, k, body);
            // Assert.True with a message, because a bare comparison of codes would not tell which
            // row of the table failed.
            Assert.True(status == r.StatusCode, $"{method} {path}: {r.StatusCode}");
            // The closing line break is trimmed first, so "a\n" counts as one line and "a\nb\n" as
            // two.
            if ((int)status >= 400) Assert.Single((await r.Content.ReadAsStringAsync()).TrimEnd('\n').Split('\n'));
        }
    }

    [Fact]
    public async Task Hostile_uploads_are_refused_with_one_line_each()
    {
        await using var server = await TestServer.Start("sqlite");
        string key = await server.NewPlayer();
        string good = Levels.Simple("Plain");

        // The loader's refusals: kept as refused levels with the loader's line.
        var refusedByLoader = new (string Text, string Says)[]
        {
            (good.Replace("include start.prefab", "include ../../secret.prefab"), "secret.prefab"),
            (good + "\nobject hack\n  Launcher Path=x\n", "Launcher"),
            ("", ""),
        };
        // These uploads are accepted and get an id. The refusal comes later, from the check, which
        // is why the reason is read from the settled level and not from the upload's answer.
        foreach (var (text, says) in refusedByLoader)
        {
            var info = await server.Settled(await server.Upload(key, text));
            Assert.Equal(LevelInfo.Refused, info.Status);
            // The row with the empty text expects "", which every string contains, so for it only
            // the status and the single line are really tested.
            Assert.Contains(says, info.Reason);
            Assert.DoesNotContain('\n', info.Reason!);
        }

        // Malformed bodies: 400 or 413 with one line, nothing kept.
        var bomb = ShareCodeBomb();
        // The bytes 0xff and 0xfe occur nowhere in valid UTF-8. The last body has 4 * 1,048,576 +
        // 1 = 4,194,305 bytes, one more than 4 MiB, to hit the limit exactly.
        var malformed = new (HttpContent Body, HttpStatusCode Status, string Says)[]
        {
            (new ByteArrayContent([0x6f, 0x62, 0xff, 0xfe, 0x0a]), HttpStatusCode.BadRequest, "UTF-8"),
            (new StringContent(bomb), HttpStatusCode.BadRequest, "share code"),
            (new ByteArrayContent(new byte[(4 << 20) + 1]), HttpStatusCode.RequestEntityTooLarge, "at most"),
        };
        foreach (var (body, status, says) in malformed)
        {
            using var r = await server.Send(HttpMethod.Post, "/api/levels", key, body);
            Assert.Equal(status, r.StatusCode);
            string line = await r.Content.ReadAsStringAsync();
            Assert.Contains(says, line);
            Assert.Single(line.TrimEnd('\n').Split('\n'));
        }

        // Names and searches made of SQL and HTML are kept and found as the text they are.
        const string hostile = "');DROP TABLE x;--<b>%_\\</b>";
        // The name is set on the parsed level and written out again, so the file stays well formed
        // and only the name is odd.
        var named = PlayerLevelReader.Read(good);
        named.Name = hostile;
        long id = await server.Upload(key, PlayerLevelWriter.Write(named));
        var listed = await server.Settled(id);
        Assert.Equal(LevelInfo.Listed, listed.Status);
        // The name is kept as OneLine gives it, so the expected value goes through the same
        // method.
        Assert.Equal(PlayerLevelNames.OneLine(hostile), listed.Name);
        // In a LIKE pattern % and _ are wildcards and a backslash is often the escape, so these
        // must be matched as ordinary characters. "drop table" checks the letter case as well.
        foreach (var q in new[] { "drop table", "<b>", "%_\\", "');DROP" })
        {
            var page = (await server.Http.GetFromJsonAsync<LevelPage>("/api/levels?q=" + Uri.EscapeDataString(q), LevelServer.Json))!;
            Assert.Equal([id], page.Levels.Select(l => l.Id));
        }
        // Read as SQL this would be true for every row and return the game's own levels too. Taken
        // as text it matches none.
        var none = (await server.Http.GetFromJsonAsync<LevelPage>("/api/levels?q=" + Uri.EscapeDataString("%' OR '1'='1"), LevelServer.Json))!;
        Assert.Equal(0, none.Total);
    }

    // A code that says it unpacks to a little and holds 64 MiB of zeros.
    private static string ShareCodeBomb()
    {
        using var packed = new MemoryStream();
        // The stream is told to leave packed open, and it is disposed before ToArray, since Brotli
        // writes its last block only then. Zeros pack so well that the code stays under the 4 MiB
        // body limit and is refused as a share code, not for its size.
        using (var brotli = new System.IO.Compression.BrotliStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, true))
            brotli.Write(new byte[64 << 20]);
        // Base64 in its URL form: no padding, with - for + and _ for /.
        string data = Convert.ToBase64String(packed.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return $"RS1.1000.0000000000000000.{data}";
    }
}
