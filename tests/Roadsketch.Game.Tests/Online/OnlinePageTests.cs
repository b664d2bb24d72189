using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Online;

/// <summary>The ONLINE page and the results' record line with no server and with one that cannot be reached: one
/// clear line each, no call on the frame, and the way back to the garage still there.</summary>
public class OnlinePageTests
{
    // No port listens on 1: a refused connection, at once.
    private const string Unreachable = "http://127.0.0.1:1";

    private static Action<string> Settings(string text) => dir =>
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, OnlineSettings.FileName), text);
    };

    private static string Status(GameLevel game) =>
        game.Runtime.FindFirst<OnlinePage>()!.status!.Value;


    [Fact]
    public void Without_a_server_the_page_asks_for_one_and_makes_no_call()
    {
        using var game = GameLevel.Load(OnlinePage.OnlineScene);
        game.Frames(2);
        Assert.Equal("SET THE LEVEL SERVER'S ADDRESS: PRESS SERVER, TYPE IT, PRESS ENTER", Status(game));
        Assert.False(game.First<OnlinePage>().Busy);
        game.Tap("RECORDS");
        Assert.Equal("CHOOSE A LEVEL FIRST", Status(game));
        Assert.Null(UiControls.Find(game.Runtime, "row0"));
        Assert.False(File.Exists(Path.Combine(game.DataDir, OnlineSettings.FileName)));
        game.Tap("SEND RECORDS: OFF");
        Assert.Equal("server=\nsend=on\nname=\n", File.ReadAllText(Path.Combine(game.DataDir, OnlineSettings.FileName)));
        game.Tap("BACK");
        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);
    }

    // The test's pointer, and text typed in the next frame.
    private sealed class Typist(ManualPointer pointer) : IInputSource
    {
        public string TextNextFrame = "";

        public void Poll(InputState input, int frame)
        {
            pointer.Poll(input, frame);
            input.Type(TextNextFrame);
            TextNextFrame = "";
        }
    }

    private static void Type(GameLevel game, Typist typist, string text, KeyCode end)
    {
        typist.TextNextFrame = text;
        game.Frames(1);
        game.Pointer.KeysNextFrame.Add(end);
        game.Frames(1);
    }

    [Fact]
    public void The_server_is_typed_into_the_settings_checked_first_and_escape_keeps_the_old_one()
    {
        using var game = GameLevel.Load(OnlinePage.OnlineScene, Settings("server=\nsend=on\nname=ANN\n"));
        var typist = new Typist(game.Pointer);
        game.Runtime.InputSource = typist;
        game.Frames(1);
        string file = Path.Combine(game.DataDir, OnlineSettings.FileName);

        game.Tap("SERVER");
        Type(game, typist, "ftp://127.0.0.1:1", KeyCode.Return);
        Assert.Equal("NOT AN ADDRESS: IT STARTS WITH HTTP:// OR HTTPS://", Status(game));
        Assert.Equal("server=\nsend=on\nname=ANN\n", File.ReadAllText(file));

        game.Tap("SERVER");
        Type(game, typist, Unreachable, KeyCode.Return);
        Assert.Equal($"server={Unreachable}\nsend=on\nname=ANN\n", File.ReadAllText(file));
        OnlineFrames.Until(game, () => !game.First<OnlinePage>().Busy);
        Assert.Equal("THE LEVEL SERVER CANNOT BE REACHED", Status(game));

        // Typing takes every key: Escape drops the change and stays on the page; the next Escape leaves it.
        game.Tap("SERVER");
        Type(game, typist, "\b\b\b", KeyCode.Escape);
        Assert.Equal("UNCHANGED", Status(game));
        Assert.Equal(OnlinePage.OnlineScene, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal($"server={Unreachable}\nsend=on\nname=ANN\n", File.ReadAllText(file));

        // A name the server would not take is refused; an empty address takes the game off the network.
        game.Tap("NAME");
        Type(game, typist, "\b\b\bA<", KeyCode.Return);
        Assert.Equal("A NAME IS 3 TO 20 LETTERS, DIGITS AND SPACES", Status(game));
        game.Tap("SERVER");
        Type(game, typist, new string('\b', 40), KeyCode.Return);
        Assert.Equal("NO SERVER: THE GAME STAYS OFF THE NETWORK", Status(game));
        Assert.Equal("server=\nsend=on\nname=ANN\n", File.ReadAllText(file));
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(2);
        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_gives_one_line_and_the_page_goes_on()
    {
        using var game = GameLevel.Load(OnlinePage.OnlineScene, Settings($"server={Unreachable}\nsend=on\nname=ANN\n"));
        game.Frames(1);
        OnlineFrames.Until(game, () => !game.First<OnlinePage>().Busy);
        Assert.Equal("THE LEVEL SERVER CANNOT BE REACHED", Status(game));
        game.Tap("REFRESH");
        OnlineFrames.Until(game, () => !game.First<OnlinePage>().Busy);
        Assert.Equal("THE LEVEL SERVER CANNOT BE REACHED", Status(game));
        game.Tap("BACK");
        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void The_results_show_the_won_runs_sending_and_nothing_for_a_run_not_won()
    {
        using var game = GameLevel.Load(5, Settings($"server={Unreachable}\nsend=on\nname=ANN\n"));
        var line = game.Runtime.FindFirst<RecordLine>()!.text!;
        game.Frames(2);
        Assert.Equal("", line.Value);

        RunSubmission.Offer(game.Runtime, "level1", 2, 4992, "tape");
        BestRuns.SetLast(game.Runtime, new LastRun("level1", new BestRun(4992, 0, 3, 3), new BestRun(4992, 0, 3, 3), true));
        OnlineFrames.Until(game, () => RunSubmission.LastOf(game.Runtime)!.Finished);
        game.Frames(1);
        Assert.Equal("RECORD NOT SENT: THE LEVEL SERVER CANNOT BE REACHED", line.Value);

        // A level started since, and not won: its results say nothing of the run before.
        BestRuns.SetLast(game.Runtime, null);
        game.Frames(1);
        Assert.Equal("", line.Value);
    }
}

/// <summary>What a row of the ONLINE page says of a level: its look, author, plays, rating and best time.</summary>
public class OnlineRowTests
{
    private static LevelInfo Level(string look, double? rating, int ratings, int? best, bool own = false, int? number = null, long plays = 12) =>
        new(7, LevelInfo.Listed, null, "0123456789abcdef", "HILL", "ANN", look, plays, rating, ratings, best, 2, 600, own, number);

    public static TheoryData<LevelInfo, string> Rows() => new()
    {
        { Level("snow", 4.24, 8, 754), "SNOW   BY ANN   12 PLAYS   \u2605 4.2 (8)   BEST 12.6 S" },
        { Level("desert", null, 0, null), "DESERT   BY ANN   12 PLAYS   NOT RATED   NO RECORD YET" },
        // The game's own level 5 wears its own look, whatever the server calls it.
        { Level("LEVEL 5", 3, 1, 6000, own: true, number: 5), "DESERT   BY ANN   12 PLAYS   \u2605 3.0 (1)   BEST 100.0 S" },
        // A look this game does not know is shown by its name.
        { Level("moon", null, 0, 60), "MOON   BY ANN   12 PLAYS   NOT RATED   BEST 1.0 S" },
        { Level("snow", 5, 1, 61, plays: 1), "SNOW   BY ANN   1 PLAY   \u2605 5.0 (1)   BEST 1.0 S" },
        { Level("snow", 1, 2, null, plays: 0), "SNOW   BY ANN   0 PLAYS   \u2605 1.0 (2)   NO RECORD YET" },
    };

    [Theory]
    [InlineData(5, -1, true)]
    [InlineData(5, 0, false)]
    [InlineData(1, 0, false)]
    public void One_of_the_games_own_levels_not_open_yet_says_LOCKED(int number, int wonPastThreshold, bool locked)
    {
        // wonPastThreshold -1: one level fewer won than opens it; 0: exactly as many.
        int completed = GarageRules.ThresholdOf(number) + wonPastThreshold;
        string info = OnlinePage.Info(Level("LEVEL", 3, 1, 6000, own: true, number: number), completed);
        Assert.Equal(locked, info.EndsWith("   LOCKED", StringComparison.Ordinal));
        // A player's level is never locked.
        Assert.DoesNotContain("LOCKED", OnlinePage.Info(Level("snow", 3, 1, 6000), 0));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_shows_look_author_plays_rating_and_best_time(LevelInfo level, string expected) =>
        Assert.Equal(expected, OnlinePage.Info(level));
}

/// <summary>The ONLINE page pages through a server's list: six rows at a time through its pages of twenty, asking for
/// the next page at the end of one and coming back to the last rows of the one before. The server is a stand-in on
/// loopback that answers the list as the level server does.</summary>
public class OnlinePagingTests
{
    [Fact]
    public void Six_rows_at_a_time_through_the_servers_pages_of_twenty_and_back()
    {
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var listener = new System.Net.HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var asked = new System.Collections.Concurrent.ConcurrentQueue<string>();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                System.Net.HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException)
                {
                    return;
                }
                asked.Enqueue(context.Request.Url!.PathAndQuery);
                int page = context.Request.QueryString["page"] == "2" ? 2 : 1;
                var levels = Enumerable.Range(page == 1 ? 1 : 21, page == 1 ? 20 : 5)
                    .Select(n => new LevelInfo(n, LevelInfo.Listed, null, $"{n:x16}", $"L{n}", "ANN", "meadow", 0, null, 0, null, 2, 600, false, null))
                    .ToList();
                var body = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new LevelPage(levels, page, 2, 25), LevelServer.Json);
                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
        });

        using var game = GameLevel.Load(OnlinePage.OnlineScene, dir =>
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, OnlineSettings.FileName), $"server=http://127.0.0.1:{port}\nsend=off\nname=ANN\n");
        });
        var page = game.First<OnlinePage>();
        void Settle()
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            do
            {
                game.Frames(1);
                Thread.Sleep(5);
            } while (page.Busy && DateTime.UtcNow < deadline);
        }
        string Shown() => $"{page.pageLabel!.Value}: {string.Join(" ", page.rowNames!.Select(t => t.Value).Where(v => v.Length > 0))}";

        Settle();
        Assert.Equal("1-6 OF 25: L1 L2 L3 L4 L5 L6", Shown());
        for (int i = 0; i < 3; i++) game.Tap(">");
        Assert.Equal("19-20 OF 25: L19 L20", Shown());
        Assert.Null(UiControls.Find(game.Runtime, "row2"));
        game.Tap(">");
        Settle();
        Assert.Equal("21-25 OF 25: L21 L22 L23 L24 L25", Shown());
        game.Tap(">");
        Settle();
        Assert.Equal("21-25 OF 25: L21 L22 L23 L24 L25", Shown());
        game.Tap("<");
        Settle();
        Assert.Equal("19-20 OF 25: L19 L20", Shown());
        Assert.Equal(["/api/levels?q=&sort=new&page=1", "/api/levels?q=&sort=new&page=2", "/api/levels?q=&sort=new&page=1"], asked.ToArray());
        listener.Stop();
    }
}
