/*
 * Drives the real ONLINE page in a loaded game against a loopback server whose six rows, files and
 * refusals are fixed by Server(). Each test loads the scene, lets the first list settle, taps
 * controls by their label, then checks three sides: the status line, the requests noted in
 * server.Asked, and what is on disk or which scene is active. Row order matters, since some taps
 * go by row number: row3 is id 4, row4 is id 5, row5 is id 6. Some tests also set static fields of
 * OnlinePage, which carry news from a played level back to the page.
 */
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Online;

/// <summary>What the ONLINE page does with a chosen level, against a stand-in server: SORT orders the list, RATE and
/// REPORT are taken once, PLAY keeps a player's level in MY LEVELS (once) and starts one of the game's own levels here
/// when it is open and the server's file of it is this game's.</summary>
public class OnlineLevelsTests
{
    private static readonly string Hill = PlayerLevelWriter.Write(LevelEditor.New("HILL FOR TWO").Level);

    /// <summary>
    /// Same name as Hill but with one coin added, so its content hash differs. That pair separates
    /// "the same level again" from "another level of the same name".
    /// </summary>
    private static string OtherHill()
    {
        var editor = LevelEditor.New("HILL FOR TWO");
        editor.Place(LevelPartKind.Coin, new System.Numerics.Vector2(20f, 0f), CoinPattern.Run);
        return PlayerLevelWriter.Write(editor.Level);
    }

    /// <summary>
    /// With own set, the author and the look ("level 3" for level 3) follow the game's own levels,
    /// and the number goes along; otherwise the number stays null.
    /// </summary>
    private static LevelInfo Row(long id, string name, string hash, bool own = false, int? level = null) =>
        new(id, LevelInfo.Listed, null, hash, name, own ? "ROADSKETCH" : "ANN", own ? $"level {level}" : "meadow", 0, null, 0, null,
            null, null, own, level);

    /// <summary>
    /// Ids 4 to 6 have files and ids 1 to 3, the game's own levels, have none. Row 3 carries a hash
    /// that level 1 of this game does not have. The default file of row 6 breaks on its third line,
    /// the Camera component.
    /// </summary>
    private static StandInServer Server(string? bad = null)
    {
        var files = new Dictionary<long, string> { [4] = Hill, [5] = OtherHill(), [6] = bad ?? "# Roadsketch player level\nobject x\n  Camera\n" };
        var rows = new List<LevelInfo>
        {
            Row(1, "LEVEL 1", OwnLevels.ContentHash(GameLevel.RealContent, 1), own: true, level: 1),
            Row(2, "LEVEL 3", OwnLevels.ContentHash(GameLevel.RealContent, 3), own: true, level: 3),
            Row(3, "OLD LEVEL 1", "00000000deadbeef", own: true, level: 1),
            Row(4, "HILL FOR TWO", PlayerLevelReader.Read(Hill).ContentHash()),
            Row(5, "HILL FOR TWO", PlayerLevelReader.Read(OtherHill()).ContentHash()),
            Row(6, "BAD ONE", "0123456789abcdef"),
        };
        // Holds whole request paths, so a rating and a report of the same level count separately,
        // while a second rating is refused whatever its stars. Each server starts with an empty
        // set.
        var rated = new HashSet<string>();
        var ghost = new GhostRun { Steps = 600, CarType = 2 };
        // Adds a pose at each even step from 0 to 598, 300 in all. At step 10 the three points are
        // (1, 1), (0, 0.5) and (2, 0.5).
        for (int step = 0; step < 600; step += 2) ghost.Add(step, new GhostPose(new(step * 0.1f, 1f, 0f), new(step * 0.1f - 1f, 0.5f, 0f), new(step * 0.1f + 1f, 0.5f, 0f)));
        // The list arm ignores sort and page and returns the same six rows, so tests check the
        // order asked for, not the order shown. For a file, "/api/levels/4/file" splits at '/'
        // into "", "api", "levels", "4", "file", and index 3 is the id.
        return new StandInServer((method, path, _) => (method, path) switch
        {
            ("POST", "/api/players") => (200, new PlayerAccount(7, "key-of-ann")),
            ("GET", _) when path.StartsWith("/api/levels?", StringComparison.Ordinal) => (200, new LevelPage(rows, 1, 1, rows.Count)),
            ("GET", _) when path.EndsWith("/file", StringComparison.Ordinal) => (200, files[long.Parse(path.Split('/')[3])]),
            ("GET", "/api/levels/1/records") => (200, new RecordTable([new RecordRow(1, "ANN", 600, 2, 9)], null)),
            ("GET", "/api/runs/9/ghost") => (200, GhostRunLayout.Instance.Encode(ghost)),
            ("POST", _) when path.EndsWith("/rating", StringComparison.Ordinal) =>
                rated.Add(path) ? (204, null) : (409, "you have rated this level already"),
            ("POST", _) when path.EndsWith("/report", StringComparison.Ordinal) =>
                rated.Add(path) ? (204, null) : (409, "you have reported this level already"),
            _ => (404, "no such thing"),
        });
    }

    private static string Status(GameLevel game) => game.First<OnlinePage>().status!.Value;

    /// <summary>
    /// Settles the page after the tap, so that the asserts that follow see the answer and not a
    /// request still under way.
    /// </summary>
    private static void Tap(GameLevel game, string label)
    {
        game.Tap(label);
        OnlineFrames.Settle(game);
    }

    [Fact]
    public void Sort_goes_round_its_three_orders_and_rate_and_report_are_taken_once_each()
    {
        using var server = Server();
        using var game = GameLevel.Load(OnlinePage.OnlineScene, server.Settings(send: false));
        OnlineFrames.Settle(game);
        Tap(game, "SORT: NEWEST");
        Tap(game, "SORT: MOST PLAYED");
        Tap(game, "SORT: BEST RATED");
        Assert.NotNull(UiControls.Find(game.Runtime, "SORT: NEWEST"));
        // Four list requests: one from loading the page and one from each tap. "sort=new&page=1"
        // is cut after "sort=" and before '&', leaving "new".
        Assert.Equal(["new", "played", "rated", "new"],
            server.Asked.Where(a => a.StartsWith("GET /api/levels?", StringComparison.Ordinal)).Select(a => a.Split("sort=")[1].Split('&')[0]));

        Tap(game, "RATE");
        Assert.Equal("CHOOSE A LEVEL FIRST", Status(game));
        // Two rows bear this name; the path with id 4 below shows that the first of them is taken.
        Tap(game, "HILL FOR TWO");
        Tap(game, "RATE");
        Assert.Null(UiControls.Find(game.Runtime, "PLAY"));   // the panel is over the page
        Tap(game, "4 STARS");
        Assert.Equal("YOU RATED HILL FOR TWO 4 STARS", Status(game));
        Assert.Contains("POST /api/levels/4/rating {\"stars\":4}", server.Asked);
        Assert.Equal("GET /api/levels?q=&sort=new&page=1", server.Asked.Last());   // its new rating is listed
        // No level is chosen again here: the choice outlives the reload of the list that followed
        // the first rating. The server's refusal is shown in capitals.
        Tap(game, "RATE");
        Tap(game, "1 STAR");
        Assert.Equal("YOU HAVE RATED THIS LEVEL ALREADY", Status(game));

        // Escape closes a panel and stays on the page; CANCEL too.
        Tap(game, "REPORT");
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(2);
        Assert.Equal(OnlinePage.OnlineScene, game.Runtime.Scenes.ActiveBuildIndex);
        // PLAY can be found again only because the panel is gone, so this shows that Escape closed
        // it.
        Assert.NotNull(UiControls.Find(game.Runtime, "PLAY"));
        Tap(game, "REPORT");
        Tap(game, "CANNOT BE WON");
        Assert.Equal("REPORTED HILL FOR TWO: THANK YOU", Status(game));
        Assert.Contains("POST /api/levels/4/report {\"reason\":\"cannot be won\"}", server.Asked);
        // Another reason goes to the same path, so the server refuses it as a second report.
        Tap(game, "REPORT");
        Tap(game, "OFFENSIVE NAME");
        Assert.Equal("YOU HAVE REPORTED THIS LEVEL ALREADY", Status(game));
    }

    [Fact]
    public void A_downloaded_level_is_kept_in_my_levels_once_a_name_clash_takes_the_next_name_and_a_refused_one_is_not_played()
    {
        using var server = Server();
        using var game = GameLevel.Load(OnlinePage.OnlineScene, server.Settings(send: false));
        string levels = Path.Combine(game.DataDir, PlayerLevelFiles.FolderName);
        // Gives an empty list while the folder does not exist yet. Sorting is needed because
        // Directory.GetFiles promises no order.
        string[] Kept() => Directory.Exists(levels) ? Directory.GetFiles(levels).Select(f => Path.GetFileName(f)).Order().ToArray() : [];

        // Loads the page anew each time, because a successful PLAY leaves it for the play scene.
        // It goes by row number since a name would not tell rows 3 and 4 apart.
        void PlayRow(int row)
        {
            game.Runtime.Scenes.LoadScene(OnlinePage.OnlineScene);
            OnlineFrames.Settle(game);
            Tap(game, $"row{row}");
            Tap(game, "PLAY");
            game.Frames(2);
        }

        PlayRow(3);
        Assert.Equal(["hill-for-two.scene"], Kept());
        Assert.Equal(PlayerLevelRules.PlayScene, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal("hill-for-two", game.First<PlayerLevelSession>().Stem);
        Assert.Equal(PlayerLevelReader.Read(Hill).ContentHash(), game.First<PlayerLevelSession>().ContentHash);
        // The hash is compared in the session and again in the file read back from disk, so both
        // the level played and the level kept are the one served.
        Assert.Equal(PlayerLevelReader.Read(Hill).ContentHash(),
            PlayerLevelReader.Read(File.ReadAllText(Path.Combine(levels, "hill-for-two.scene"))).ContentHash());

        // The same level again is the file kept the first time; another of the same name gets the next name.
        PlayRow(3);
        Assert.Equal(["hill-for-two.scene"], Kept());
        PlayRow(4);
        Assert.Equal(["hill-for-two-2.scene", "hill-for-two.scene"], Kept());
        Assert.Equal("hill-for-two-2", game.First<PlayerLevelSession>().Stem);
        // The match now lies under the second name: the search must go past hill-for-two.scene,
        // which has other content, and must not make a third file.
        PlayRow(4);
        Assert.Equal(["hill-for-two-2.scene", "hill-for-two.scene"], Kept());
        Assert.Equal("hill-for-two-2", game.First<PlayerLevelSession>().Stem);

        // The refusal names the row, the line and the component, the page stays, and the folder is
        // as before.
        PlayRow(5);
        Assert.Equal(OnlinePage.OnlineScene, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.StartsWith("BAD ONE:3: object 'x': component 'Camera'", Status(game));
        Assert.Equal(["hill-for-two-2.scene", "hill-for-two.scene"], Kept());
    }

    // Comment lines that bring a level file to exactly this many bytes.
    private static string PaddedTo(string text, long bytes)
    {
        // The closing line break keeps the first padding line from running on from the level's
        // last line.
        var padded = new System.Text.StringBuilder(text.EndsWith('\n') ? text : text + "\n");
        long left = bytes - System.Text.Encoding.UTF8.GetByteCount(padded.ToString());
        // Each turn adds '#', 98 'x' and a line break: 100 bytes, as ASCII takes one byte a
        // character. With 250 bytes left, two such lines leave 50, which become 49 '#' and a line
        // break. A text already longer than the target is returned uncut.
        for (; left >= 100; left -= 100) padded.Append('#').Append('x', 98).Append('\n');
        if (left > 0) padded.Append('#', (int)left - 1).Append('\n');
        return padded.ToString();
    }

    [Fact]
    public void A_level_file_larger_than_a_level_file_may_be_is_refused_before_it_is_read_and_nothing_is_kept()
    {
        using var game = GameLevel.Load(OnlinePage.OnlineScene);
        var source = PlayerLevelFiles.OwnSource(GameLevel.RealContent);
        var e = Assert.Throws<SceneLoadException>(() => DownloadedLevels.Keep(source, "BIG", PaddedTo(Hill, SceneFileSource.MaxFileBytes + 1)));
        Assert.Equal("BIG: cannot be read: larger than 4 MiB (4194304 bytes)", e.Message);
        // Has to be checked before the accepted case, which does keep a file. There the stem comes
        // from the level's own name, not from the "FULL" passed in, while the refusal above is
        // headed by the passed "BIG".
        Assert.False(Directory.Exists(PlayerLevelFiles.Folder));
        // At the limit it is a level like any other.
        Assert.Equal("hill-for-two", DownloadedLevels.Keep(source, "FULL", PaddedTo(Hill, SceneFileSource.MaxFileBytes)).Stem);
    }

    [Fact]
    public void A_level_that_cannot_be_kept_is_still_played_and_says_why_on_coming_back()
    {
        using var server = Server();
        using var game = GameLevel.Load(OnlinePage.OnlineScene, server.Settings(send: false));
        // A file where the levels folder should be: nothing can be written there.
        File.WriteAllText(Path.Combine(game.DataDir, PlayerLevelFiles.FolderName), "not a folder");
        OnlineFrames.Settle(game);
        Tap(game, "row3");
        Tap(game, "PLAY");
        game.Frames(2);
        Assert.Equal(PlayerLevelRules.PlayScene, game.Runtime.Scenes.ActiveBuildIndex);
        // A null stem marks a level played without a kept file; the hash below still proves which
        // level it is.
        Assert.Null(game.First<PlayerLevelSession>().Stem);
        Assert.Equal(PlayerLevelReader.Read(Hill).ContentHash(), game.First<PlayerLevelSession>().ContentHash);

        // Stands for the line a finished level leaves for the page. The reason for not keeping the
        // level is added after it, not put in its place.
        OnlinePage.ReturnLine = "NOT WON";
        game.Runtime.Scenes.LoadScene(OnlinePage.OnlineScene);
        OnlineFrames.Settle(game);
        Assert.StartsWith("NOT WON   NOT KEPT IN MY LEVELS: levels/hill-for-two.scene: not saved: ", Status(game));
    }

    [Fact]
    public void The_games_own_level_starts_here_when_it_is_open_and_the_servers_file_of_it_is_this_games()
    {
        using var server = Server();
        using var game = GameLevel.Load(OnlinePage.OnlineScene, server.Settings(send: false));
        // Level 3 opens once the level before it is won: one short of it, it is locked.
        void Completed(int count)
        {
            var record = SaveFiles.FirstRunLevel();
            record.NumbercompletedLevel = count;
            lavelSavingProcedure.saver(record);
        }
        Completed(GarageRules.ThresholdOf(3) - 1);
        OnlineFrames.Settle(game);
        Tap(game, "LEVEL 3");
        Tap(game, "PLAY");
        Assert.Equal("LEVEL 3 OPENS WHEN YOU WIN LEVEL 2", Status(game));
        // Level 1 is open, so here it is the differing hash alone that stops PLAY.
        Tap(game, "OLD LEVEL 1");
        Tap(game, "PLAY");
        Assert.Equal("THIS GAME'S LEVEL 1 IS NOT THE SERVER'S: ITS RECORDS ARE OF ANOTHER VERSION OF THE GAME", Status(game));
        Assert.Equal(OnlinePage.OnlineScene, game.Runtime.Scenes.ActiveBuildIndex);

        // RACE on one of the game's own levels: its top run's ghost drives there, started from here.
        Tap(game, "LEVEL 1");
        // RECORDS lists one run, number 9, and RACE fetches the ghost of that run; the log line
        // with its 600 steps shows that it arrived and drives.
        Tap(game, "RECORDS");
        Tap(game, "RACE");
        game.Frames(2);
        Assert.Equal(LevelProgress.BuildIndexOf(1), game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Contains(game.Runtime.Log.Recent, l => l.Contains("race: a downloaded ghost of 600 steps drives in level1", StringComparison.Ordinal));

        game.Runtime.Scenes.LoadScene(OnlinePage.OnlineScene);
        OnlineFrames.Settle(game);
        // Saved after the page has loaded, so the page must look at the progress afresh when the
        // level is chosen or played.
        Completed(GarageRules.ThresholdOf(3));
        Tap(game, "LEVEL 3");
        Tap(game, "PLAY");
        game.Frames(2);
        Assert.Equal(LevelProgress.BuildIndexOf(3), game.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(2f, game.First<engine>().Iam);
        Assert.Single(game.Runtime.FindAll<engine>());
        // The own levels start from this game's content; the hash in the row is enough to compare
        // them, without a download.
        Assert.DoesNotContain(server.Asked, a => a.Contains("/file", StringComparison.Ordinal));
    }

    [Fact]
    public void Back_from_a_downloaded_level_won_while_sending_was_off_the_page_offers_SEND_RECORD()
    {
        using var server = Server();
        using var game = GameLevel.Load(OnlinePage.OnlineScene, server.Settings(send: false));
        OnlineFrames.Settle(game);
        Assert.Null(UiControls.Find(game.Runtime, "SEND RECORD"));
        // With sending off this only holds the run ready. The 600 steps are 10.0 s at 60 steps a
        // second.
        RunSubmission.Offer(game.Runtime, "00c0ffee00c0ffee", 2, 600, "tape");
        OnlinePage.PlayedHash = "00c0ffee00c0ffee";
        // A visit of the page that does not come back from that level does not offer it.
        game.Runtime.Scenes.LoadScene(OnlinePage.OnlineScene);
        OnlineFrames.Settle(game);
        Assert.Null(UiControls.Find(game.Runtime, "SEND RECORD"));
        // The visit before had the same run and PlayedHash but no ReturnLine, and offered nothing.
        // PlayedHash is not set again, so it outlives that visit.
        OnlinePage.ReturnLine = "WON IN 10.0 S WITH JEEP";
        game.Runtime.Scenes.LoadScene(OnlinePage.OnlineScene);
        OnlineFrames.Settle(game);
        Assert.StartsWith("WON IN 10.0 S WITH JEEP", Status(game));
        Tap(game, "SEND RECORD");
        OnlineFrames.Until(game, () => RunSubmission.LastOf(game.Runtime) is { Finished: true });
        game.Frames(1);
        Assert.Contains("POST /api/levels/00c0ffee00c0ffee/runs", server.Asked.Last());
        // The stand-in has no such level (404): sending the same run again cannot change that, so it is not offered.
        Assert.StartsWith("RECORD NOT SENT: ", game.First<OnlinePage>().sentLine!.Value);
        Assert.Null(UiControls.Find(game.Runtime, "SEND RECORD"));
    }
}
