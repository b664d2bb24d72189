using System.Net;
using System.Net.Http.Json;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Server.Tests;

/// <summary>The game's side of the server: its calls off the frame's thread, the player's key, the settings.</summary>
public sealed class ClientTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rs-client-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly IDisposable _scope;

    public ClientTests() => _scope = DataDirectory.BeginScope(_data);

    public void Dispose()
    {
        _scope.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static async Task<T> Done<T>(ServerCall<T> call)
    {
        await call.Task.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(call.IsDone);
        Assert.True(call.Succeeded, call.Error);
        return call.Value!;
    }

    [Fact]
    public async Task The_game_uploads_browses_downloads_and_sends_a_run_that_comes_back_verified_with_its_rank_and_ghost()
    {
        await using var server = await TestServer.Start("sqlite");
        var client = new LevelServer(server.Address, "Ann Player");

        // The first write makes the player's key, kept readable by the player alone.
        string text = Levels.Simple("Client Hill");
        long id = (await Done(client.Upload(text))).Id;
        string keys = Path.Combine(_data, PlayerKeys.FileName);
        Assert.True(File.Exists(keys));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keys));
        var kept = PlayerKeys.Of(server.Address);
        Assert.NotNull(kept);
        Assert.Equal(43, kept.Value.Key.Length);
        Assert.Equal(LevelInfo.Listed, (await server.Settled(id)).Status);

        var page = await Done(client.Browse("client", "new", 1));
        var row = Assert.Single(page.Levels);
        Assert.Equal(("Client Hill", "Ann Player"), (row.Name, row.Author));
        var download = client.Download(row.Hash);
        Assert.Equal(text, await Done(download));
        Assert.Equal(1f, download.Progress);

        // A second write goes with the same key: still one line in the file, and the same player.
        await Done(client.Rate(row.Hash, 5));
        Assert.Single(File.ReadAllLines(keys));

        var won = WonRuns.OwnLevel(1);
        var sent = won.SendTo(client);
        await sent.Work.WaitAsync(TimeSpan.FromSeconds(120));
        Assert.Equal("VERIFIED: RANK 1", sent.Line);
        string level1 = OwnLevels.ContentHash(GameBoot.DefaultContentRoot, 1);
        var records = await Done(client.Records(level1));
        Assert.Equal(("Ann Player", 1), (records.Mine!.Name, records.Mine.Rank));
        var ghost = await Done(client.Ghost(records.Records[0].Run));
        Assert.True(OnlineGhosts.Race("level1", ghost));
        Assert.False(OnlineGhosts.Race("level1", ghost[..^1]));
    }

    [Fact]
    public async Task A_server_that_cannot_be_reached_or_refuses_gives_one_line()
    {
        var closed = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var nowhere = new LevelServer(new Uri($"http://127.0.0.1:{port}/"));
        var browse = nowhere.Browse();
        await browse.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("the level server cannot be reached", browse.Error);
        var upload = nowhere.Upload("x");
        await upload.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("the level server cannot be reached", upload.Error);
        Assert.False(File.Exists(Path.Combine(_data, PlayerKeys.FileName)));

        await using var server = await TestServer.Start("sqlite");
        var client = new LevelServer(server.Address, "Bo");
        var missing = client.Level("123456");
        await missing.Task;
        Assert.Equal("no such level", missing.Error);
        var bad = client.Browse("", "worst");
        await bad.Task;
        Assert.Equal("sort is new, played or rated", bad.Error);
    }

    [Fact]
    public async Task A_won_run_goes_to_the_server_in_the_background_only_when_sending_is_on()
    {
        await using var server = await TestServer.Start("sqlite");
        var (off, _) = WonRuns.WithSettings(new OnlineSettings(server.Address.ToString(), false, "Quiet One"));
        Assert.Null(off);
        var (on, won) = WonRuns.WithSettings(new OnlineSettings(server.Address.ToString(), true, "Loud One"));
        Assert.NotNull(on);
        Assert.Contains(on.Line, new[] { "SENDING RECORD", "RECORD SENT" });
        await on.Work.WaitAsync(TimeSpan.FromSeconds(120));
        Assert.Equal("VERIFIED: RANK 1", on.Line);
        Assert.Equal((RunVerdict.Verified, won.Claim.Steps), (on.Verdict!.Status, on.Verdict.Steps));
        var records = (await server.Http.GetFromJsonAsync<RecordTable>(
            $"/api/levels/{OwnLevels.ContentHash(GameBoot.DefaultContentRoot, 1)}/records", LevelServer.Json))!;
        Assert.Equal(["Loud One"], records.Records.Select(r => r.Name));
    }

    [Theory]
    [InlineData("# roadsketch run: level=level1 car=2 steps=10 simulation=3 screen=1280x720\n1 up", "level1 2 10 3 1280 720")]
    [InlineData("# roadsketch run: level=0123456789abcdef car=4 steps=1 simulation=1 screen=100x16384\r\n", "0123456789abcdef 4 1 1 100 16384")]
    [InlineData("# roadsketch run: level=level1 car=2 steps=10 simulation=3 screen=99x720", null)]
    [InlineData("# roadsketch run: level=level1 car=2 steps=10 simulation=3 screen=1280x16385", null)]
    [InlineData("# roadsketch run: level=level1 car=2 steps=10 simulation=3", null)]
    [InlineData("# roadsketch run: level= car=2 steps=10 simulation=3 screen=1280x720", null)]
    [InlineData("# roadsketch run: level=level1 level=level2 car=2 steps=10 simulation=3 screen=1280x720", null)]
    [InlineData("# roadsketch run: level=level1 car=-2 steps=10 simulation=3 screen=1280x720", null)]
    [InlineData("# roadsketch run: level=aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa car=2 steps=10 simulation=3 screen=1280x720", null)]
    [InlineData("1 up\n# roadsketch run: level=level1 car=2 steps=10 simulation=3 screen=1280x720", null)]
    public void A_tapes_first_line_is_read_strictly(string text, string? expected)
    {
        var header = RunTape.ReadHeader(text);
        Assert.Equal(expected, header is null ? null
            : $"{header.Level} {header.Car} {header.Steps} {header.Simulation} {header.ScreenWidth} {header.ScreenHeight}");
    }

    [Fact]
    public void Nothing_goes_on_the_network_until_a_server_is_set()
    {
        Assert.Equal(new OnlineSettings(), OnlineSettings.Current);
        Assert.Null(LevelServer.FromSettings());
        foreach (var notHttp in new[] { "ftp://example.invalid/", "http://ann:secret@127.0.0.1:9/", "127.0.0.1:9", "file:///etc/passwd" })
        {
            Assert.True(new OnlineSettings(notHttp, true, "Ann").Save());
            Assert.Null(LevelServer.FromSettings());
        }
        Assert.True(new OnlineSettings("https://levels.example.invalid/", true, "Ann").Save());
        Assert.Equal("https", LevelServer.FromSettings()!.Address.Scheme);
        Assert.True(new OnlineSettings(" http://127.0.0.1:9/ ", true, "Ann").Save());
        Assert.Equal(new Uri("http://127.0.0.1:9/"), LevelServer.FromSettings()!.Address);
        var back = OnlineSettings.Current;
        Assert.Equal((true, "Ann"), (back.SendRuns, back.Name));
        Assert.Equal("server=http://127.0.0.1:9/\nsend=on\nname=Ann\n", File.ReadAllText(Path.Combine(_data, OnlineSettings.FileName)));
    }
}
