/*
 * Assembles the web application and prepares its database once it is running. Build reads the
 * options, registers the services as singletons, sets up the middleware and endpoints, and returns
 * the application not yet started. When the host reports that it has started, Prepare runs beside
 * the request handling and sets db.Ready only after migrations and seeding have succeeded, so
 * requests can arrive before the schema exists. Exceptions that escape a request end in Failed,
 * which chooses the answer by the kind of exception.
 */
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.RateLimiting;

namespace Roadsketch.Server;

/// <summary>
/// The level server: ASP.NET Core's own web server with its limits set, the rate limits per address and per player
/// key, the database (migrations applied at start, the game's own levels put in), the check workers, and the
/// endpoints. A request that finds the database out of reach is answered 503 with Retry-After.
/// </summary>
public static class ServerApp
{
    public static WebApplication Build(string[] args)
    {
        // With the program's own folder as content root, settings files are found there whatever
        // directory the server is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var options = ServerOptions.From(builder.Configuration);
        // UseUrls would override an address from the command line or configuration, so the default
        // is set only when neither source names one.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ASPNETCORE_URLS")))
            builder.WebHost.UseUrls(ServerOptions.DefaultUrls);
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o => o.IncludeScopes = false);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The cap moves with Endpoints.MaxRunBytes and leaves 4096 bytes over it; a larger
            // body fails with a BadHttpRequestException, which Failed answers with the status it
            // carries.
            k.Limits.MaxRequestBodySize = Endpoints.MaxRunBytes + 4096;
            k.Limits.MaxRequestHeadersTotalSize = 16 << 10;
            k.Limits.MaxRequestLineSize = 8 << 10;
            k.Limits.MaxConcurrentConnections = 2000;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(60);
            // After a grace period of 5 seconds a body must arrive at 1024 bytes per second or
            // more, so a stalled sender cannot hold one of the 2000 connections for long.
            k.Limits.MinRequestBodyDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(1024, TimeSpan.FromSeconds(5));
        });
        // Hosted services, the check workers among them, have up to 20 seconds to stop before the
        // host gives up waiting.
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(20));

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<Database>();
        builder.Services.AddSingleton<Jobs>();
        builder.Services.AddSingleton<Players>();
        builder.Services.AddSingleton<Levels>();
        builder.Services.AddSingleton<Runs>();
        builder.Services.AddSingleton<LevelUploads>();
        builder.Services.AddSingleton<WorkerPool>();
        builder.Services.AddSingleton<Checker>();
        builder.Services.AddSingleton<CheckWorkers>();
        // Resolves the singleton registered above, so the host starts the same instance that other
        // services receive; registering the type directly would create a second one.
        builder.Services.AddHostedService(s => s.GetRequiredService<CheckWorkers>());
        builder.Services.AddRateLimiter(r =>
        {
            // A request must pass both limiters. The first counts each request by remote address;
            // the second counts only non-GET requests that carry a key, and lets the rest through.
            // Two players behind one address therefore share its RatePerAddress, but each has a
            // separate RatePerKey for writes.
            r.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(context => RateLimitPartition.GetFixedWindowLimiter(
                    "address:" + (context.Connection.RemoteIpAddress?.ToString() ?? "none"),
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RatePerAddress, Window = options.RateWindow })),
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    !HttpMethods.IsGet(context.Request.Method) && KeyCheck.KeyOf(context.Request) is { } key
                        ? RateLimitPartition.GetFixedWindowLimiter("key:" + KeyPartition(key),
                            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RatePerKey, Window = options.RateWindow })
                        : RateLimitPartition.GetNoLimiter("reads")));
            r.OnRejected = async (rejected, ct) =>
            {
                var response = rejected.HttpContext.Response;
                response.StatusCode = StatusCodes.Status429TooManyRequests;
                // Rounded up so that a client waiting as told does not return early: 12.3 seconds
                // becomes 13, and 0 becomes 1. When the limiter gives no wait, the whole window is
                // named.
                int seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after)
                    ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds))
                    : (int)Math.Ceiling(options.RateWindow.TotalSeconds);
                response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                response.ContentType = "text/plain; charset=utf-8";
                await response.WriteAsync("too many requests: try again later\n", ct);
            };
        });

        var app = builder.Build();
        // Stands first in the pipeline, so it also catches what the rate limiter and the endpoints
        // throw. The middleware's own diagnostics are suppressed because Failed decides what is
        // worth logging.
        app.UseExceptionHandler(new ExceptionHandlerOptions { ExceptionHandler = Failed, SuppressDiagnosticsCallback = _ => true });
        app.UseRateLimiter();
        Endpoints.Map(app);
        // Nothing awaits this task, so the server listens while the database is prepared, and
        // Prepare has to deal with failures itself: an exception leaving it would go unseen.
        app.Lifetime.ApplicationStarted.Register(() => _ = Prepare(app));
        return app;
    }

    // The key's own text never becomes a name anything keeps: only a hash of it does.
    private static string KeyPartition(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)), 0, 16);

    /// <summary>Migrations, then the game's own levels; /health says ok once both are done. A database that cannot
    /// be reached yet is tried again.</summary>
    private static async Task Prepare(WebApplication app)
    {
        var db = app.Services.GetRequiredService<Database>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Roadsketch.Server");
        var stop = app.Lifetime.ApplicationStopping;
        var options = app.Services.GetRequiredService<ServerOptions>();
        log.LogInformation("level server on {Database}, {Workers} check workers", db.Describe, options.Workers);
        ClearWork(options);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // Both steps can be repeated after a failure halfway: Apply skips versions already
                // recorded, and SeedOwn skips levels whose hash is already there.
                int version = await Migrations.Apply(db, stop);
                await app.Services.GetRequiredService<Levels>().SeedOwn(Roadsketch.Game.GameBoot.DefaultContentRoot);
                db.Ready = true;
                log.LogInformation("database ready at schema version {Version}", version);
                return;
            }
            catch (Exception e) when (Database.Unreachable(e))
            {
                log.LogWarning("the database is not ready: {Reason}", e.Message);
                // A stop during the one-second wait ends the preparation quietly.
                try { await Task.Delay(1000, stop); } catch (OperationCanceledException) { return; }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Nothing will make it ready: the server stops rather than answer 503 for ever.
                log.LogCritical(e, "the database cannot be prepared");
                app.Lifetime.StopApplication();
                return;
            }
        }
    }

    // Work folders left by a check that was under way when the server died.
    private static void ClearWork(ServerOptions options)
    {
        string work = Path.Combine(options.DataDirectory, "work");
        if (!Directory.Exists(work)) return;
        foreach (var folder in Directory.EnumerateDirectories(work))
        {
            // A folder that cannot be deleted is skipped, so leftovers do not keep the server from
            // starting; the next start tries it again.
            try { Directory.Delete(folder, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Answers in plain text: 503 for an unreachable database, the exception's own status for a bad
    /// request, 500 for anything else.
    /// </summary>
    private static async Task Failed(HttpContext context)
    {
        var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        var response = context.Response;
        response.ContentType = "text/plain; charset=utf-8";
        if (error is not null && Database.Unreachable(error))
        {
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            response.Headers.RetryAfter = "5";
            await response.WriteAsync("the database cannot be reached: try again later\n");
            return;
        }
        if (error is BadHttpRequestException bad)
        {
            response.StatusCode = bad.StatusCode;
            // The message may span lines; joining them keeps the answer to a single line.
            await response.WriteAsync(bad.Message.ReplaceLineEndings(" ") + "\n");
            return;
        }
        // Only unexpected errors are logged here, with the exception; the client gets a fixed text
        // without its details.
        context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Roadsketch.Server")
            .LogError(error, "internal error on {Path}", context.Request.Path.Value);
        response.StatusCode = StatusCodes.Status500InternalServerError;
        await response.WriteAsync("internal error\n");
    }
}
