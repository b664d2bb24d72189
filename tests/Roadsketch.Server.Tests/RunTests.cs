/*
 * Sends runs won by the game's autopilot to a server over HTTP and checks the verdict, rank and
 * ghost that come back. WonRuns plays a level and hands over the claim, Submit posts it and gets
 * an id, and Verdict polls that id until the run is no longer pending. Forged runs are taken at
 * posting and refused in their verdict, while malformed ones get 400 at once. Each test starts a
 * server with a store of its own, so ranks count from an empty board. The won run of an own level
 * is made once and shared, so variants are copies made by "with".
 */
using System.Net.Http.Json;
using Roadsketch.Game;

namespace Roadsketch.Server.Tests;

public sealed class RunTests
{
    public static TheoryData<string> Backends => Postgres.Backends();

    /// <summary>
    /// Names the level by the hash of its content in the default content root, which is how the run
    /// and record paths below address it.
    /// </summary>
    private static string Level1 => OwnLevels.ContentHash(GameBoot.DefaultContentRoot, 1);

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_won_run_is_verified_ranked_and_its_ghost_downloaded(string backend)
    {
        // The autopilot's run gives the expected step count, so no number is fixed here: the
        // server's replay has to arrive at the same one.
        var won = WonRuns.OwnLevel(1);
        await using var server = await TestServer.Start(backend);
        string key = await server.NewPlayer("Fast One");
        var verdict = await server.Verdict(await server.Submit(key, Level1, won.Claim));
        Assert.True(verdict.Status == RunVerdict.Verified, verdict.Reason);
        // On an empty board the first verified run ranks 1, and the steps in the verdict must
        // equal those claimed.
        Assert.Equal((1, won.Claim.Steps), (verdict.Rank, verdict.Steps));

        // The same run again is verified too, and the board still shows the player once, with the earlier run.
        var again = await server.Verdict(await server.Submit(key, Level1, won.Claim));
        Assert.Equal((RunVerdict.Verified, 1), (again.Status, again.Rank));
        string other = await server.NewPlayer("Slow One");
        // Asked before this player has sent a run: their own entry is null although the board
        // already holds another player's.
        using (var none = await server.Send(HttpMethod.Get, $"/api/levels/{Level1}/records", other))
            Assert.Null((await none.Content.ReadFromJsonAsync<RecordTable>(LevelServer.Json))!.Mine);
        // A second player with a run as fast, but later, ranks second.
        var second = await server.Verdict(await server.Submit(other, Level1, won.Claim));
        Assert.Equal((RunVerdict.Verified, 2), (second.Status, second.Rank));
        var records = (await server.Http.GetFromJsonAsync<RecordTable>($"/api/levels/{Level1}/records", LevelServer.Json))!;
        // The first row must carry the id of the first verdict, not of the repeat. With equal
        // steps the order of arrival decides, so the rows rank 1 and 2 rather than sharing a
        // place.
        Assert.Equal([("Fast One", won.Claim.Steps, 1, verdict.Id), ("Slow One", won.Claim.Steps, 2, second.Id)],
            records.Records.Select(r => (r.Name, r.Steps, r.Rank, r.Run)));
        // The path is the same for both players and only the key differs, so Mine has to be picked
        // by who asks.
        using (var mine = await server.Send(HttpMethod.Get, $"/api/levels/{Level1}/records", key))
            Assert.Equal(1, (await mine.Content.ReadFromJsonAsync<RecordTable>(LevelServer.Json))!.Mine!.Rank);
        using (var theirs = await server.Send(HttpMethod.Get, $"/api/levels/{Level1}/records", other))
            Assert.Equal(2, (await theirs.Content.ReadFromJsonAsync<RecordTable>(LevelServer.Json))!.Mine!.Rank);

        var ghost = await server.Http.GetByteArrayAsync($"/api/runs/{verdict.Id}/ghost");
        Assert.True(OnlineGhosts.IsGhost(ghost));
        Assert.Equal("RSGHOST2", System.Text.Encoding.ASCII.GetString(ghost, 0, 8));
        // The eight letters of the mark fill bytes 0 to 7, so the step count is the 32-bit number
        // starting at byte 8.
        Assert.Equal(won.Claim.Steps, BitConverter.ToInt32(ghost, 8));
    }

    /// <summary>
    /// FromGarage taps its way through the garage at frames 5, 10 and 15 and lets the autopilot
    /// drive from frame 20, so the level starts from another state than in a direct start. The
    /// claimed steps must still come out of the replay.
    /// </summary>
    [Fact]
    public async Task A_run_won_after_a_launch_from_the_garage_replays_to_the_same_step()
    {
        var won = WonRuns.FromGarage();
        await using var server = await TestServer.Start("sqlite");
        var verdict = await server.Verdict(await server.Submit(await server.NewPlayer(), Level1, won.Claim));
        Assert.True(verdict.Status == RunVerdict.Verified, verdict.Reason);
    }

    /// <summary>
    /// With -1 the player's level is loaded straight away; with 1 that scene is loaded and runs for
    /// ten frames first. Both starts must give a run the server can repeat.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public async Task A_players_level_won_after_the_menu_replays_to_the_same_step(int firstScene)
    {
        await using var server = await TestServer.Start("sqlite");
        string key = await server.NewPlayer();
        string text = Levels.CopyOf(2);
        // The run is addressed by the level's hash, so the upload has to be settled and listed
        // before a run is sent.
        var level = await server.Settled(await server.Upload(key, text));
        Assert.Equal(LevelInfo.Listed, level.Status);
        var won = WonRuns.PlayerLevel(text, firstScene);
        var verdict = await server.Verdict(await server.Submit(key, level.Hash, won.Claim));
        Assert.True(verdict.Status == RunVerdict.Verified, verdict.Reason);

        // Its ghost, downloaded and chosen to race, drives the next time the level is played.
        var ghost = await server.Http.GetByteArrayAsync($"/api/runs/{verdict.Id}/ghost");
        // Asked before Race as well, because the second answer proves something only if no ghost
        // drove without it. GhostDrives starts a new game on a new data folder both times.
        Assert.False(WonRuns.GhostDrives(text));
        Assert.True(OnlineGhosts.Race(level.Hash, ghost));
        Assert.True(WonRuns.GhostDrives(text));
    }

    /// <summary>
    /// Every forgery is well formed enough to be accepted with 202, so its refusal has to come from
    /// the check that follows, and the reason tells which lie was caught.
    /// </summary>
    [Fact]
    public async Task Forged_runs_are_refused_each_with_its_reason()
    {
        var won = WonRuns.OwnLevel(1);
        var claim = won.Claim;
        await using var server = await TestServer.Start("sqlite");
        string key = await server.NewPlayer();
        string level2 = OwnLevels.ContentHash(GameBoot.DefaultContentRoot, 2);
        var lines = claim.Recording.Split('\n');
        // Looks from the 41st line on for one that starts with a frame number and is not a pen-up,
        // so that it has a position to move. For example, "57 100 100" becomes "57 100 220", and
        // the recording keeps its form.
        int middle = Array.FindIndex(lines, 40, l => l.Length > 0 && char.IsDigit(l[0]) && !l.EndsWith("up", StringComparison.Ordinal));
        var edited = lines.ToArray();
        var parts = edited[middle].Split(' ');
        edited[middle] = $"{parts[0]} {parts[1]} {float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) + 120f}";
        // Reasons are matched as parts of the verdict's text. Where only "the replay" is given,
        // the altered input or car decides how the replay ends, so the rest is left open. The
        // fifth case changes the car in both claim and recording: they agree, and only the replay
        // can tell.
        var forgeries = new (string Level, RunClaim Claim, string Reason)[]
        {
            (Level1, claim with { Steps = claim.Steps - 30 }, $"the replay reached the flag in {claim.Steps} steps, not in {claim.Steps - 30}"),
            (level2, claim, "the recording is of another level"),
            (Level1, claim with { Recording = string.Join('\n', edited) }, "the replay"),
            (Level1, claim with { Car = 3 }, "the recording was driven with car 2, not car 3"),
            (Level1, claim with { Car = 3, Recording = claim.Recording.Replace(" car=2 ", " car=3 ") }, "the replay"),
            (Level1, claim with { Version = SimulationVersion.Current + 1 }, $"simulation version {SimulationVersion.Current + 1}"),
        };
        // All are sent before any verdict is awaited; the ids are kept in the same order, so
        // runs[i] belongs to forgeries[i].
        var runs = new List<long>();
        foreach (var (level, forged, _) in forgeries) runs.Add(await server.Submit(key, level, forged));
        for (int i = 0; i < forgeries.Length; i++)
        {
            var verdict = await server.Verdict(runs[i]);
            Assert.True(verdict.Status == RunVerdict.Refused, $"forgery {i} was {verdict.Status}");
            Assert.Null(verdict.Rank);
            Assert.Contains(forgeries[i].Reason, verdict.Reason);
        }
    }

    [Fact]
    public async Task Malformed_runs_are_400_with_one_line_and_leave_nothing_behind()
    {
        var claim = WonRuns.OwnLevel(1).Claim;
        await using var server = await TestServer.Start("sqlite");
        string key = await server.NewPlayer();
        // The values lie just outside each range: car 0 and 5 around 1 to 4, steps 0 and 216001
        // around 1 to 216000, and one step above the third upgrade's limit. Messages count
        // upgrades from 1, so index 1 is "upgrade 2".
        var cases = new (RunClaim Claim, string Says)[]
        {
            (claim with { Car = 0 }, "car is a car type from 1 to 4"),
            (claim with { Car = 5 }, "car is a car type from 1 to 4"),
            (claim with { Upgrades = [0, 0] }, "upgrades are three step counts"),
            (claim with { Upgrades = [0, -1, 0] }, "cannot have -1 steps of upgrade 2"),
            (claim with { Upgrades = [0, 0, CarUpgrades.Limit(CarUpgrades.Balance, 2) + 1] }, "steps of upgrade 3"),
            (claim with { Steps = 0 }, "steps is a number from 1 to 216000"),
            (claim with { Steps = 216001 }, "steps is a number from 1 to 216000"),
            (claim with { Recording = "" }, "the run has no recording"),
        };
        foreach (var (bad, says) in cases)
        {
            // Posted with Send because Submit asserts a 202.
            using var r = await server.Send(HttpMethod.Post, $"/api/levels/{OwnLevels.ContentHash(GameBoot.DefaultContentRoot, 1)}/runs", key,
                JsonContent.Create(bad, options: LevelServer.Json));
            Assert.Equal(System.Net.HttpStatusCode.BadRequest, r.StatusCode);
            string line = await r.Content.ReadAsStringAsync();
            Assert.Contains(says, line);
            // The closing newline is trimmed first, as splitting would otherwise count an empty
            // second line.
            Assert.Single(line.TrimEnd('\n').Split('\n'));
        }
        // The edges themselves are taken (and then judged by the replay).
        var edge = claim with { Upgrades = [CarUpgrades.Limit(0, 2), 0, 0] };
        // Submit itself asserts the 202, which shows that the highest step count is within range.
        // The level is given here by its number instead of its hash.
        Assert.Equal(RunVerdict.Refused, (await server.Verdict(await server.Submit(key, "1", edge))).Status);
        using var none = await server.Send(HttpMethod.Post, "/api/levels/1/runs", key, new StringContent("[1, 2]"));
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, none.StatusCode);
        // The recording is not empty, so posting succeeds, and the missing header only shows in
        // the verdict.
        var noHeader = claim with { Recording = "1 100 100\n" };
        Assert.Equal("the recording has no run header", (await server.Verdict(await server.Submit(key, "1", noHeader))).Reason);
    }
}
