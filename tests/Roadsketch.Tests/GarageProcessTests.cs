using Roadsketch.Engine;
using Roadsketch.Game;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// The garage as a script drives the built game: taps by label, the controls it lists, and the save files it leaves.
public class GarageProcessTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_script_buys_the_buggy_upgrades_its_engine_and_launches_level_one_with_it()
    {
        string[] data = [Path.Combine(_dir.Path, "first"), Path.Combine(_dir.Path, "second")];
        foreach (var dir in data)
            using (DataDirectory.BeginScope(dir))
                lavelSavingProcedure.saver(new LAVELsAVER { monycont = 30000 });
        string script = _dir.File("garage.txt", """
            5 tap buggy
            10 tap BUY
            15 tap UPGRADE
            20 tap ENGINE
            25 tap BACK
            30 tap PLAY
            35 tap 1
            """);
        string[] garage = ["--headless", "--scene", "2", "--pointer", script, "--controls"];

        // Back on the garage page after the upgrade: the controls a player can use there (no BUY: the buggy is owned).
        var onPage = GameProcess.Run([.. garage, "--data-dir", data[0], "--frames", "28"]);
        Assert.True(onPage.ExitCode == 0, onPage.ToString());
        var lines = onPage.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("frames=28 scene=2 ", lines[0]);
        Assert.Equal(["COUPE", "JEEP", "BUGGY", "TRUCK", "UPGRADE", "PLAY", "MENU", "SETTINGS"],
            lines.Skip(1).Select(l => l.Split('"')[1]));

        var launched = GameProcess.Run([.. garage, "--data-dir", data[1], "--frames", "45"]);
        Assert.True(launched.ExitCode == 0, launched.ToString());
        Assert.StartsWith("frames=45 scene=3 ", launched.Stdout);
        Assert.Contains(" lives=3 coins=0", launched.Stdout);

        using (DataDirectory.BeginScope(data[1]))
        {
            Assert.Equal(0f, levelDataReder.dataLevel()!.monycont);
            var cars = CarDataReder.savedCarData()!;
            Assert.True(cars.car3buy);
            Assert.Equal(500f, cars.carSpeed2);
        }
    }
}
