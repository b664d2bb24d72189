/*
 * Registers the routes through which players are created, levels are uploaded, listed, rated and
 * reported, and runs are submitted and read back. Handlers turn bad input away first, then pass
 * the work to injected services and shape the result as JSON, text or bytes. Level uploads and
 * runs that pass the first tests are only stored here: the handler wakes the check workers and
 * answers 202 with an id, and a run's outcome is read later by that id. Request bodies go through
 * two shared helpers that cap their size, one giving raw bytes and the other a JSON object.
 */
using System.Globalization;
using System.Text.Json;
using Roadsketch.Game;

namespace Roadsketch.Server;

/// <summary>The HTTP interface: players, levels, runs and records, as JSON; every refusal one line of text.</summary>
public static class Endpoints
{
    /// <summary>The largest level body taken: the loader's own limit for a level file.</summary>
    public const long MaxLevelBytes = Roadsketch.Engine.SceneFileSource.MaxFileBytes;

    /// <summary>The largest run taken (its tape is most of it): far beyond a ten-minute run's input.</summary>
    public const long MaxRunBytes = 4L << 20;

    /// <summary>
    /// The bound is inclusive: page 10000 is looked up, page 10001 gets a 400 before the level list
    /// is queried.
    /// </summary>
    public const int MaxPages = 10_000;

    /// <summary>
    /// Handler parameters such as Players, Jobs and CheckWorkers come from the service container,
    /// so their types must be registered there; id comes from the route.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapGet("/health", async (Database db) =>
        {
            // Tested before a connection is opened, so a database that is not ready gets a plain
            // 503. The query after it makes a real round trip, and a failure there is not caught
            // in this handler.
            if (!db.Ready) return Answers.Line(503, "the database is not ready");
            await using var c = await db.OpenAsync();
            await c.Scalar("SELECT 1", null);
            return Results.Text("ok", "text/plain");
        });

        app.MapPost("/api/players", async (HttpRequest request, Players players) =>
        {
            var body = await Json(request, 4096);
            // Json returns nothing but objects, so TryGetProperty is valid here; the kind test
            // must precede GetString, which throws on a number or an object.
            if (body is null || !body.Value.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
                return Answers.BadRequest("expected {\"name\": \"...\"}");
            string name = n.GetString()!;
            if (!LevelServer.ValidName(name)) return Answers.BadRequest("a name is 3 to 20 letters, digits and spaces");
            return Results.Json(await players.Create(name), LevelServer.Json);
        });

        app.MapPost("/api/levels", async (HttpContext context, Players players, LevelUploads uploads, Jobs jobs, ServerOptions options,
            CheckWorkers workers) =>
        {
            // The key and the queue are tested before the body is read, so a refused upload is not
            // buffered. The queue test refuses at the limit itself: with a limit of 50, a count of
            // 49 passes and 50 gets the 503.
            if (await KeyCheck.PlayerOf(context.Request, players) is not { } player) return Answers.Unauthorized();
            if (await jobs.Count() >= options.QueueLimit) return Answers.Busy(context, "the queue of checks is full", 30);
            if (await Body(context.Request, MaxLevelBytes) is not { } bytes)
                return Answers.Line(413, $"a level file is at most {MaxLevelBytes} bytes");
            var (text, refusal) = LevelUploads.Read(bytes);
            if (text is null) return Answers.BadRequest(refusal!);
            long id = await uploads.Add(player, text);
            // Waking comes after the awaited Add, so that a worker does not look for the upload
            // before it is stored.
            workers.Wake();
            return Results.Json(new Accepted(id), LevelServer.Json, statusCode: 202);
        });

        app.MapGet("/api/levels", async (HttpRequest request, Levels levels) =>
        {
            string q = request.Query["q"].ToString();
            // A repeated parameter is joined with commas, so sort=new&sort=played becomes
            // "new,played" and is refused below.
            string sort = request.Query["sort"] is { Count: > 0 } s ? s.ToString() : "new";
            if (q.Length > 100) return Answers.BadRequest("a search is at most 100 characters");
            if (!Levels.Sorts.ContainsKey(sort)) return Answers.BadRequest("sort is new, played or rated");
            int page = 1;
            // NumberStyles.None takes digits alone: "+2", "-1" and " 2" fail, as does a number too
            // large for int. Without the parameter, page stays 1.
            if (request.Query["page"] is { Count: > 0 } p &&
                (!int.TryParse(p.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out page) || page < 1 || page > MaxPages))
                return Answers.BadRequest($"page is a number from 1 to {MaxPages}");
            return Results.Json(await levels.List(q, sort, page), LevelServer.Json);
        });

        // Status is not tested here, unlike the file route, which gives out listed levels only.
        app.MapGet("/api/levels/{id}", async (string id, Levels levels) =>
            await levels.Find(id) is { } level ? Results.Json(level.Info, LevelServer.Json) : Answers.NotFound("no such level"));

        app.MapGet("/api/levels/{id}/file", async (string id, Levels levels) =>
        {
            if (await levels.Find(id) is not { Info.Status: LevelInfo.Listed, Body: { } body } level) return Answers.NotFound("no such level listed");
            // Awaited before the text is returned, so if this call fails the client gets no file.
            await levels.Played(level.Info.Id);
            return Results.Text(body, "text/plain; charset=utf-8");
        });

        app.MapPost("/api/levels/{id}/rating", async (string id, HttpRequest request, Players players, Levels levels) =>
        {
            if (await KeyCheck.PlayerOf(request, players) is not { } player) return Answers.Unauthorized();
            // The route's id serves only for the lookup; the rating is stored under the found
            // level's own Info.Id.
            if (await levels.Find(id) is not { Info.Status: LevelInfo.Listed } level) return Answers.NotFound("no such level listed");
            var body = await Json(request, 4096);
            if (body is null || !body.Value.TryGetProperty("stars", out var s) || !s.TryGetInt32(out int stars) || stars is < 1 or > 5)
                return Answers.BadRequest("expected {\"stars\": 1 to 5}");
            return await levels.Rate(level.Info.Id, player, stars) ? Results.NoContent() : Answers.Conflict("you have rated this level already");
        });

        app.MapPost("/api/levels/{id}/report", async (string id, HttpRequest request, Players players, Levels levels) =>
        {
            if (await KeyCheck.PlayerOf(request, players) is not { } player) return Answers.Unauthorized();
            // Wider than the rating's test: any status but Refused can be reported.
            if (await levels.Find(id) is not { } level || level.Info.Status == LevelInfo.Refused) return Answers.NotFound("no such level");
            var body = await Json(request, 4096);
            string reason = body is { } b && b.TryGetProperty("reason", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : "";
            // Splitting on whitespace and joining again trims the ends and removes line breaks: "
            // bad \n level " becomes "bad level", 9 characters. The length is tested afterwards,
            // so a reason of spaces alone counts as 0 and is refused.
            reason = string.Join(' ', reason.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
            if (reason.Length is 0 or > 200) return Answers.BadRequest("expected {\"reason\": \"...\"} of 1 to 200 characters");
            return await levels.Report(level.Info.Id, player, reason) ? Results.NoContent() : Answers.Conflict("you have reported this level already");
        });

        app.MapPost("/api/levels/{id}/runs", async (string id, HttpContext context, Players players, Levels levels, Runs runs, Jobs jobs,
            ServerOptions options, CheckWorkers workers) =>
        {
            if (await KeyCheck.PlayerOf(context.Request, players) is not { } player) return Answers.Unauthorized();
            if (await levels.Find(id) is not { Info.Status: LevelInfo.Listed } level) return Answers.NotFound("no such level listed");
            if (await Body(context.Request, MaxRunBytes) is not { } bytes) return Answers.Line(413, $"a run is at most {MaxRunBytes} bytes");
            RunClaim? claim;
            try
            {
                claim = JsonSerializer.Deserialize<RunClaim>(bytes, LevelServer.Json);
            }
            catch (JsonException e)
            {
                // The parser's message may span lines, and a refusal is one line of text.
                return Answers.BadRequest("the run is not the expected JSON: " + e.Message.ReplaceLineEndings(" "));
            }
            // The JSON literal null deserializes to a null claim without an exception, so
            // Malformed has to refuse it; the uses of claim! below depend on that.
            if (RunClaims.Malformed(claim) is { } malformed) return Answers.BadRequest(malformed);
            // A claim refused at this point is still stored and answered with 202, so the client
            // reads the refusal by run id like any other verdict. It needs no worker, which is why
            // it comes before the queue test and wakes nobody.
            if (RunClaims.Refusal(claim!, level) is { } refusal)
                return Results.Json(new Accepted(await runs.AddRefused(level.Info.Id, player, claim!, refusal)), LevelServer.Json, statusCode: 202);
            if (await jobs.Count() >= options.QueueLimit) return Answers.Busy(context, "the queue of checks is full", 30);
            long run = await runs.AddPending(level.Info.Id, player, claim!);
            workers.Wake();
            return Results.Json(new Accepted(run), LevelServer.Json, statusCode: 202);
        });

        // The long constraint is part of the route, so an id that is not a number matches no route
        // and never reaches the handler.
        app.MapGet("/api/runs/{id:long}", async (long id, Runs runs) =>
            await runs.Find(id) is { } run ? Results.Json(await runs.Verdict(run), LevelServer.Json) : Answers.NotFound("no such run"));

        app.MapGet("/api/runs/{id:long}/ghost", async (long id, Runs runs) =>
            await runs.Ghost(id) is { } ghost ? Results.Bytes(ghost, "application/octet-stream") : Answers.NotFound("no ghost for that run"));

        app.MapGet("/api/levels/{id}/records", async (string id, HttpRequest request, Players players, Levels levels, Runs runs) =>
        {
            if (await levels.Find(id) is not { Info.Status: LevelInfo.Listed } level) return Answers.NotFound("no such level listed");
            // The key is optional here: a null player is passed on to Records instead of being
            // refused.
            var player = await KeyCheck.PlayerOf(request, players);
            return Results.Json(await runs.Records(level.Info.Id, player), LevelServer.Json);
        });
    }

    /// <summary>The request's body, or null when it is larger than <paramref name="limit"/>.</summary>
    /// <remarks>The rest of a body too large is read and dropped (the web server's own limit bounds it), so that the
    /// client hears the refusal instead of a broken connection.</remarks>
    private static async Task<byte[]?> Body(HttpRequest request, long limit)
    {
        using var bytes = new MemoryStream();
        var buffer = new byte[16 << 10];
        bool tooLarge = false;
        int n;
        while ((n = await request.Body.ReadAsync(buffer)) > 0)
        {
            // With a limit of 4096, a body of 4096 bytes is kept and one of 4097 is too large.
            // Once set, the flag stays set, so the buffered bytes never exceed the limit while the
            // rest is drained.
            if (tooLarge || bytes.Length + n > limit)
            {
                tooLarge = true;
                continue;
            }
            bytes.Write(buffer, 0, n);
        }
        // An empty body gives an empty array, not null, so callers can take null to mean too
        // large.
        return tooLarge ? null : bytes.ToArray();
    }

    /// <summary>
    /// Null stands for a body too large, malformed or not an object; the callers answer all three
    /// with the same 400.
    /// </summary>
    private static async Task<JsonElement?> Json(HttpRequest request, long limit)
    {
        if (await Body(request, limit) is not { } bytes) return null;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            // The clone outlives the document, which is disposed on return; the bare RootElement
            // would throw when the caller read it.
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
