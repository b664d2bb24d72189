/*
 * Works the settings scene by taps, comparing the toggle, BestRuns and the files on disk after
 * each step. A tap alone changes only the toggle; SAVE writes the choice, and a reload of the
 * scene shows it again.
 */
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Medals;

// The ghost switch on the real settings screen.
public class GhostSwitchTests
{
    [Fact]
    public void The_switch_shows_the_kept_choice_and_save_keeps_a_new_one_in_the_medals_file_only()
    {
        using var game = GameLevel.Load(4);
        game.Frames(2);
        var toggle = game.First<GhostSwitch>().toggle!;
        Assert.True(toggle.IsOn);

        game.Tap("ghostToggle");
        Assert.False(toggle.IsOn);
        Assert.True(BestRuns.GhostOn, "nothing is kept before SAVE");
        Assert.False(File.Exists(Path.Combine(game.DataDir, BestRuns.FileName)));

        game.Tap("SAVE");
        Assert.False(BestRuns.GhostOn);
        Assert.Equal("roadsketch medals 2\nghost off\n", File.ReadAllText(Path.Combine(game.DataDir, BestRuns.FileName)));
        // The settings record is written as it always was, its own fields only.
        var settings = File.ReadAllBytes(Path.Combine(game.DataDir, SaveFiles.SettingsFileName));
        Assert.Equal(SettingsLayout.Instance.Encode(loadGame.loadPlayer()!), settings);

        // The screen is built anew from the kept choice, so the switch is looked up again below:
        // `toggle` still points at the one from before the reload.
        game.Runtime.Scenes.LoadScene(4);
        game.Runtime.EndFrame();
        game.Frames(2);
        Assert.False(game.First<GhostSwitch>().toggle!.IsOn);
    }
}
