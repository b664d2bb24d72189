using Roadsketch.Engine;
using Roadsketch.Game;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

public class MenuFlowTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_player_clicks_from_the_start_up_through_the_settings_and_the_garage_into_level_1()
    {
        // The game's own default start, the mouse only: skip the start-up, open the settings (51 frames of
        // button animation), switch the music off and save, back to the menu, play, and on into level 1.
        string script = _dir.File("flow.txt", """
            5 tap SKIP >
            40 tap SETTINGS
            100 tap musicToggle
            104 tap SAVE
            108 tap BACK
            115 tap PLAY
            140 tap jeep
            145 tap PLAY
            150 tap 1
            210 tap GO!
            """);
        string data = Path.Combine(_dir.Path, "data");

        var run = GameProcess.Run(["--headless", "--frames", "300", "--pointer", script, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"^frames=300 scene=3 .* lives=3 coins=\d+\n$", run.Stdout);
        // The change is in the settings file, for the next start to find.
        using (DataDirectory.BeginScope(data))
        {
            var saved = loadGame.loadPlayer()!;
            Assert.False(saved.musicOn);
            Assert.Equal(SaveFiles.FirstRunSettings().mainVolume, saved.mainVolume);
        }
        string log = File.ReadAllText(Path.Combine(data, "roadsketch.log"));
        Assert.Matches(@"scene 2 loaded in the background: \d+ ms, \d+ frames", log);
    }

    [Fact]
    public void A_script_of_keys_alone_starts_the_garage_load_and_walks_the_focus()
    {
        // PLAY has the focus first on the main menu: the first key shows it there, Tab goes on down the buttons
        // (SETTINGS, QUIT) and Up comes back.
        string script = _dir.File("keys.txt", "10 key Down\n12 key Tab\n14 key Tab\n16 key Up\n18 key Up\n20 key Return\n");
        string plain = _dir.File("return.txt", "10 key Return\n");
        string data = Path.Combine(_dir.Path, "data");

        foreach (var keys in new[] { plain, script })
        {
            var run = GameProcess.Run(["--headless", "--scene", "1", "--frames", "400", "--pointer", keys, "--data-dir", data]);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.StartsWith("frames=400 scene=2 ", run.Stdout);
        }
    }

    [Fact]
    public void Quit_in_the_main_menu_ends_the_game_at_once_and_every_save_stays_as_it_was()
    {
        string data = Path.Combine(_dir.Path, "data");
        using (DataDirectory.BeginScope(data))
        {
            save.savingGame(new savingGame { MusicVolume = 0.5f });
            lavelSavingProcedure.saver(new LAVELsAVER { monycont = 1234 });
            CarProperiesSaving.savingCarEngine(SaveFiles.FirstRunCars());
        }
        var before = Directory.GetFiles(data, "*.gsv").ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

        string script = _dir.File("quit.txt", "5 tap QUIT\n");
        var run = GameProcess.Run(["--headless", "--scene", "1", "--frames", "600", "--pointer", script, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The tap lifts on frame 6, and the click quits in it.
        Assert.StartsWith("frames=6 scene=1 ", run.Stdout);
        var after = Directory.GetFiles(data, "*.gsv").ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, after[name]);
    }
}
