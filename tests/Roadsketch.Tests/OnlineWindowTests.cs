using Roadsketch.Engine;
using Roadsketch.Game;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// The level server end to end in a window: a level uploaded from another data folder is listed on the ONLINE page,
// downloaded into MY LEVELS, played and won, and the run comes back verified with its rank.
public class OnlineWindowTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private static T Done<T>(ServerCall<T> call)
    {
        Assert.True(call.Task.Wait(LevelServer.CallTimeout * 2), "the call never ended");
        Assert.True(call.Succeeded, call.Error);
        return call.Value!;
    }

    [XEventsFact]
    public void A_level_uploaded_from_another_data_folder_is_listed_downloaded_won_and_its_run_verified_and_ranked()
    {
        using var server = Roadsketch.Server.Tests.ServerProcess.Start(Path.Combine(_dir.Path, "server"));
        var editor = LevelEditor.New("HILL FOR TWO");
        editor.Place(LevelPartKind.Coin, new System.Numerics.Vector2(20f, 0f), CoinPattern.Run);
        string text = PlayerLevelWriter.Write(editor.Level);
        using (DataDirectory.BeginScope(Path.Combine(_dir.Path, "maker")))
        {
            var maker = new LevelServer(server.Address, "ANN MAKER");
            long id = Done(maker.Upload(text)).Id;
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(4);
            while (Done(maker.Level(id.ToString())).Status == LevelInfo.Pending && DateTime.UtcNow < deadline) Thread.Sleep(250);
            var level = Done(maker.Level(id.ToString()));
            Assert.True(level.Status == LevelInfo.Listed, $"{level.Status}: {level.Reason}");
        }

        string data = Path.Combine(_dir.Path, "player");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, OnlineSettings.FileName), $"server={server.Address}\nsend=on\nname=BOB RACER\n");
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        var events = new RealEvents(display.Name);
        // The autopilot drives the level; the page itself is worked by real clicks.
        using var game = new WindowSession(display.Name, data, "--scene", "18", "--autopilot", "--fps", "20")
        {
            Patience = TimeSpan.FromMinutes(5),
        };
        // The server lists the game's own eleven levels too; the newest upload comes first.
        var shown = game.WaitForControls("HILL FOR TWO", "PLAY", "RECORDS");
        events.Click(shown[0].CenterX, shown[0].CenterY);
        game.WaitForLog("online: chose HILL FOR TWO");
        events.Click(shown[1].CenterX, shown[1].CenterY);
        game.WaitForLog($"online: playing level ");
        // "RECORD SENT" may last less than a frame of the page on a quiet machine (the verdict comes back while the
        // level still plays): the client's tests follow the lines in order; here the verdict is what must come.
        game.WaitForLog("online: record: VERIFIED: RANK 1");

        // The level's records show the run with the player's rank; RACE plays the level again against its ghost.
        game.WaitForLog("online: listed ");
        events.Click(shown[0].CenterX, shown[0].CenterY);
        game.WaitForLog("online: chose HILL FOR TWO");
        events.Click(shown[2].CenterX, shown[2].CenterY);
        game.WaitForLog("online: records of HILL FOR TWO: 1, own rank 1");
        var race = game.WaitForControl("RACE");
        events.Click(race.CenterX, race.CenterY);
        game.WaitForLog("online: racing run ");
        game.WaitForLog("online: playing level ");
        game.WaitForLog("race: a downloaded ghost of ");

        // The downloaded level was kept in MY LEVELS, once for both plays.
        Assert.Equal(["hill-for-two.scene"], Directory.GetFiles(Path.Combine(data, PlayerLevelFiles.FolderName)).Select(f => Path.GetFileName(f)));
        using (DataDirectory.BeginScope(data))
        {
            var table = Done(new LevelServer(server.Address).Records(PlayerLevelReader.Read(text).ContentHash()));
            Assert.Equal("BOB RACER", Assert.Single(table.Records).Name);
            Assert.Equal(1, table.Mine?.Rank);
        }
    }
}
