/*
 * Follows the player from the start-up scene (index 0) through the main menu (1) and the garage
 * (2) to the settings (4) and back. Some tests load the game's own scenes, others a few lines of
 * scene text holding just the components under test. Many waits are counted in frames, so a test
 * often runs to the frame before a change, checks that nothing has happened, and then runs one
 * more. The garage tests also check that the banner is hidden before the scene is left.
 */
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Menus;

public class StartUpAndMenuTests
{
    // The main menu, started.
    private static (GameLevel Game, menuContraller Menu) OpenMenu()
    {
        var game = GameLevel.Load(1);
        game.Frames(1);
        return (game, game.First<menuContraller>());
    }

    [Fact]
    public void The_start_up_counts_each_transition_once_and_the_second_opens_the_menu()
    {
        using var game = GameLevel.Load(0);
        var startUp = game.First<startGameLoding>();
        var animator = startUp.animi!;
        int frames = 0, transitionFrames = 0, counted = 0;
        // The bound of 600 frames, 10 s, turns a start-up that never finishes into a failed
        // assertion below instead of an endless loop.
        while (game.Runtime.Scenes.ActiveBuildIndex == 0 && frames < 600)
        {
            game.Frames(1);
            frames++;
            // Once the menu is active the start-up scene has ended, so its animator and count are
            // no longer checked.
            if (game.Runtime.Scenes.ActiveBuildIndex != 0) break;
            if (animator.IsInTransition(0)) transitionFrames++;
            // However many frames the first transition lasts, it is counted once.
            Assert.InRange(startUp.count, 0, 1);
            counted += startUp.count;
        }
        // counted adds up the count of each frame, so with the count limited to 0 or 1 it is the
        // number of frames spent at 1. More than 20 means that the count stayed at 1 for a while
        // and did not jump to the menu.
        Assert.True(counted > 20);
        Assert.True(transitionFrames >= 20, $"the first transition lasted {transitionFrames} frames");
        Assert.Equal(1, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.NotNull(game.Runtime.FindFirst<menuContraller>());
    }

    [Fact]
    public void A_long_transition_counts_once_and_an_animation_without_one_keeps_the_start_up()
    {
        // 30 frames of transition, then no more: one count, and the scene stays.
        using var once = GameLevel.FromScene("""
            object a
              Animator States=["in" "out"] Durations=[0.1 5] TransitionDuration=0.5
              startGameLoding animi=@a:Animator
            """, buildIndex: 0);
        var counter = once.First<startGameLoding>();
        // 200 frames are about 3.3 s. The first state and the transition take about 0.6 s, and the
        // rest passes inside the 5 s state, where the count must stand still.
        once.Frames(200);
        Assert.Equal(1, counter.count);
        Assert.Equal(0, once.Runtime.Scenes.ActiveBuildIndex);

        using var never = GameLevel.FromScene("""
            object a
              Animator States=["only"] Durations=[0.5]
              startGameLoding animi=@a:Animator
            """, buildIndex: 0);
        // 600 frames are 10 s, twenty times the length of the one state; with no second state
        // there is no transition to count.
        never.Frames(600);
        Assert.Equal(0, never.First<startGameLoding>().count);
        Assert.Equal(0, never.Runtime.Scenes.ActiveBuildIndex);
    }

    [Theory]
    [InlineData(-0.5f, false, 1)]
    [InlineData(1f, true, 20)]
    public void The_go_button_loads_the_next_scene_when_its_size_runs_out(float startSize, bool press, int loadFrame)
    {
        using var game = GameLevel.WithScenes(0, (0, $"""
            object a
              UiRect Size=100,40
              Button
              carSelectMenu GoGamebutton=@a:Button sizeforPlaybutton={startSize}
            """));
        // The press sets the size running down. A size already below zero needs no press and loads
        // on the first frame.
        if (press) game.First<carSelectMenu>().getIntoGame();
        // Stops one frame short to prove that the load is not early. For the row with loadFrame 1
        // this runs no frames at all.
        game.Frames(loadFrame - 1);
        Assert.Equal(0, game.Runtime.Scenes.ActiveBuildIndex);
        game.Frames(1);
        Assert.Equal(1, game.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Settings_open_on_the_51st_frame_after_the_press_not_the_50th()
    {
        var (game, menu) = OpenMenu();
        using var _ = game;
        menu.setting();
        game.Frames(50);
        Assert.Equal(1, game.Runtime.Scenes.ActiveBuildIndex);
        // After 50 frames the button has grown by less than 0.02, so the wait is visible only as a
        // slight swelling before the scene changes.
        Assert.True(menu.settingButton!.Transform.LocalScale.X < 1.02f);
        game.Frames(1);
        Assert.Equal(4, game.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void The_loading_screen_shows_progress_as_the_button_size_the_percentage_and_the_cover()
    {
        var (game, menu) = OpenMenu();
        using var _ = game;
        // The scale takes the progress as it is, 1 + 0.45. The text and the cover show it as a
        // share of 0.9: 0.45 / 0.9 = 0.5, or 50%.
        menu.ShowProgress(0.45f);
        Assert.Equal(1.45f, menu.startGameButton!.Transform.LocalScale.X, 5);
        Assert.Equal("LODING...50%", menu.precxentage!.Value);
        Assert.Equal(0.5f, menu.image!.FillAmount, 5);
    }

    [Fact]
    public void Play_loads_the_garage_in_visible_steps_and_never_shows_more_than_99_percent()
    {
        var (game, menu) = OpenMenu();
        using var _ = game;
        game.Runtime.Scenes.Repeatable = true;
        // Held from before the press, because the menu's scene is gone by the time its destruction
        // is checked.
        var cover = menu.image!;
        game.Tap("PLAY");
        var shown = new List<string>();
        for (int i = 0; i < 120 && game.Runtime.Scenes.ActiveBuildIndex == 1; i++)
        {
            // Read before the frame runs, while the menu is sure to be there; the frame may
            // already open the garage.
            shown.Add(menu.precxentage!.Value);
            game.Frames(1);
        }
        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);
        // Cuts off the leading text and the percent sign. Distinct keeps the order of first
        // appearance, so comparing with the sorted list shows that the figure does not run
        // backwards.
        var percents = shown.Distinct().Select(t => int.Parse(t["LODING...".Length..^1])).ToList();
        Assert.True(percents.Count >= 3, string.Join(" ", shown));
        Assert.All(percents, p => Assert.InRange(p, 0, 99));
        Assert.Equal(percents.OrderBy(p => p), percents);
        Assert.True(cover.IsDestroyed);
    }

    [Fact]
    public void Clicks_use_the_first_clip_for_play_and_settings_and_the_second_for_quit()
    {
        var (game, menu) = OpenMenu();
        using var _ = game;
        game.Tap("SETTINGS");
        Assert.Same(menu.arr[0], menu.audio!.Clip);
        Assert.True(menu.audio.IsPlaying);
        // A click while one plays is not restarted, but the clip changes.
        menu.quike();
        Assert.Same(menu.arr[1], menu.audio.Clip);
        // Quitting is a request noted by the runtime, which lets the test check it and go on.
        Assert.True(game.Runtime.QuitRequested);
    }
}

public class SceneButtonTests
{
    /// <summary>
    /// The components sit on one object, and the text ends on the last of them. A test can
    /// therefore add another by appending a line indented by two spaces.
    /// </summary>
    private const string Garage = """
        object ads
          Adds
          carSelectMenu
          SETTINGcONTALLSFROMMENU
          BACKbUTTON
        """;

    [Theory]
    [InlineData("settings", 4)]
    [InlineData("back", 1)]
    public void Buttons_that_leave_a_scene_with_a_banner_hide_it_first(string button, int opens)
    {
        using var game = GameLevel.WithScenes(2, (2, Garage));
        game.Frames(1);
        var banner = game.First<Adds>().Banner!;
        Assert.True(banner.IsShown);
        if (button == "settings") game.First<SETTINGcONTALLSFROMMENU>().settingOpner();
        else game.First<carSelectMenu>().BackMenu();
        // Checked before any frame runs, so the banner is hidden by the button's own call while
        // the garage is still the active scene.
        Assert.False(banner.IsShown);
        game.Frames(1);
        Assert.Equal(opens, game.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void The_back_button_opens_the_main_menu_and_the_load_button_logs_the_saved_main_volume()
    {
        using var game = GameLevel.WithScenes(2, (2, Garage + "\n  loadButton\n"));
        // A value other than 60, so that the 60 found after the first frame must have been set by
        // the scene.
        game.Runtime.TargetFrameRate = 30;
        game.Frames(1);
        Assert.Equal(60, game.Runtime.TargetFrameRate);
        game.First<loadButton>().LoadGame();
        // No settings were saved, so the logged number is the first-run main volume.
        Assert.Equal("0.2", game.Runtime.Log.Recent.Last());
        game.First<BACKbUTTON>().backMenubuttonStart();
        game.Frames(1);
        Assert.Equal(1, game.Runtime.Scenes.ActiveBuildIndex);
    }
}

public class GarageWayOutTests
{
    [Fact]
    public void In_the_garage_escape_closes_what_is_on_top_and_then_goes_back_to_the_menu()
    {
        using var game = GameLevel.Load(2);
        game.Frames(2);
        game.Tap("buggy");
        // With first-run saves the buggy is not available, so PLAY opens the refusal canvas and
        // not a level.
        game.Tap("PLAY");
        var refusal = game.First<carSelectedPaths>().carbuyErroCanves!;
        Assert.True(refusal.Enabled);

        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        // The second frame gives a wrong scene change time to happen: one press of escape must
        // close the canvas and do no more.
        game.Frames(2);
        Assert.False(refusal.Enabled);
        Assert.Equal(2, game.Runtime.Scenes.ActiveBuildIndex);

        var banner = game.First<Adds>().Banner!;
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        // One frame handles the key and hides the banner; the menu is checked after the next.
        game.Frames(1);
        Assert.False(banner.IsShown);
        game.Frames(1);
        Assert.Equal(1, game.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void The_garage_opens_the_settings_and_the_settings_lead_back_to_the_menu()
    {
        using var game = GameLevel.Load(2);
        game.Frames(2);
        // The settings are active as soon as the tap returns, without the 51 frames that the main
        // menu's button takes.
        game.Tap("SETTINGS");
        Assert.Equal(4, game.Runtime.Scenes.ActiveBuildIndex);
        game.Tap("BACK");
        game.Frames(1);
        Assert.Equal(1, game.Runtime.Scenes.ActiveBuildIndex);
    }
}
