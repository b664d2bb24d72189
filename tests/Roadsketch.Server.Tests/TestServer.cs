using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Roadsketch.Game;

namespace Roadsketch.Server.Tests;

/// <summary>
/// A level server of the real build on a free loopback port, in this process: SQLite in a folder of its own, or
/// PostgreSQL in a throwaway database of the one CI starts (<see cref="Postgres"/>). Stopped and cleared at the end.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    public string DataDirectory { get; }
    public HttpClient Http { get; }
    public Uri Address { get; }

    private TestServer(WebApplication app, string dataDirectory, Uri address)
    {
        _app = app;
        DataDirectory = dataDirectory;
        Address = address;
        Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
    }

    public T Service<T>() where T : notnull => _app.Services.GetRequiredService<T>();

    /// <summary>Starts a server on <paramref name="backend"/> ("sqlite" or "postgres") and waits until /health says ok.</summary>
    public static async Task<TestServer> Start(string backend, string? database = null, params string[] extra)
    {
        string data = Path.Combine(Path.GetTempPath(), "rs-server-test-" + Guid.NewGuid().ToString("N")[..12]);
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", data, "--Logging:LogLevel:Default", "Warning" };
        if (backend == "postgres") args.AddRange(["--database", database ?? Postgres.NewDatabase()]);
        args.AddRange(extra);
        var app = ServerApp.Build(args.ToArray());
        await app.StartAsync();
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        var server = new TestServer(app, data, address);
        await server.WaitHealthy();
        return server;
    }

    public async Task WaitHealthy()
    {
        for (int i = 0; i < 600; i++)
        {
            try
            {
                using var r = await Http.GetAsync("/health");
                if ((int)r.StatusCode == 200) return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(50);
        }
        throw new TimeoutException("the server never said ok");
    }

    public async Task<string> NewPlayer(string name = "Tester")
    {
        using var r = await Http.PostAsJsonAsync("/api/players", new { name });
        r.EnsureSuccessStatusCode();
        return (await r.Content.ReadFromJsonAsync<PlayerAccount>(LevelServer.Json))!.Key;
    }

    public async Task<HttpResponseMessage> Send(HttpMethod method, string path, string? key, HttpContent? body = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = body };
        if (key is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        return await Http.SendAsync(request);
    }

    public async Task<long> Upload(string key, string text)
    {
        using var r = await Send(HttpMethod.Post, "/api/levels", key, new StringContent(text, System.Text.Encoding.UTF8, "text/plain"));
        Assert.Equal(202, (int)r.StatusCode);
        return (await r.Content.ReadFromJsonAsync<Accepted>(LevelServer.Json))!.Id;
    }

    /// <summary>The level's status once it is no longer pending.</summary>
    public Task<LevelInfo> Settled(long level) =>
        Until<LevelInfo>($"/api/levels/{level}", info => info.Status != LevelInfo.Pending, $"level {level} is still pending");

    public async Task<long> Submit(string key, string level, RunClaim claim)
    {
        using var r = await Send(HttpMethod.Post, $"/api/levels/{level}/runs", key, JsonContent.Create(claim, options: LevelServer.Json));
        Assert.Equal(202, (int)r.StatusCode);
        return (await r.Content.ReadFromJsonAsync<Accepted>(LevelServer.Json))!.Id;
    }

    public Task<RunVerdict> Verdict(long run) =>
        Until<RunVerdict>($"/api/runs/{run}", verdict => verdict.Status != RunVerdict.Pending, $"run {run} is still pending");

    // Asks again every 100 ms (two minutes at most) until the answer is what is waited for.
    private async Task<T> Until<T>(string path, Func<T, bool> done, string stillNot)
    {
        for (int i = 0; i < 1200; i++)
        {
            var answer = (await Http.GetFromJsonAsync<T>(path, LevelServer.Json))!;
            if (done(answer)) return answer;
            await Task.Delay(100);
        }
        throw new TimeoutException(stillNot);
    }

    private bool _keep, _stopped;

    /// <summary>Stops the server as a stop signal would, leaving its data folder for another to start on.</summary>
    public async Task StopKeepingData()
    {
        _keep = true;
        await Stop();
    }

    private async Task Stop()
    {
        if (_stopped) return;
        _stopped = true;
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Stop();
        if (!_keep) try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }
}
