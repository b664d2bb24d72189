/*
 * Checks how a level is paused and resumed, through the Escape key, through puesed() and through
 * scripted taps. A pause sets correntProses and stops time with a time scale of 0. A resume is a
 * request that takes effect on the next frame, so the tests step frames between acting and
 * asserting. The slot PUSETHEGAME.gamepuse is static and therefore shared by the rigs, which is
 * why two tests clear it before pressing Escape.
 */
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Level;

public class PauseTests
{
    [Fact]
    public void The_key_and_the_button_both_pause_but_only_the_button_hides_the_panels_and_only_the_key_takes_the_slot()
    {
        using var key = LevelRig.Create(buildIndex: 3);
        using var button = LevelRig.Create(buildIndex: 3);
        foreach (var rig in new[] { key, button })
        {
            // At build index 3 the countdown is started by hand. Five frames in, its overlay is
            // still up, and that panel tells the two kinds of pause apart below.
            rig.Countdown.creat();
            rig.Frames(5);
            rig.LowFuel.Enabled = true;
            rig.Reload.Enabled = true;
            // One static slot serves both rigs. The second pass clears it after the last warm-up
            // frame, so what it holds at the end comes from the pauses below.
            PUSETHEGAME.gamepuse = null;
        }

        key.Press(KeyCode.Escape);
        button.Pause.puesed();
        // Press ran a frame of its own; this gives the other rig one frame after its pause too.
        button.Frames(1);

        foreach (var rig in new[] { key, button })
        {
            Assert.True(rig.Pause.correntProses);
            Assert.True(rig.PauseMenu.Enabled);
            Assert.False(rig.LowFuel.Enabled);
            Assert.False(rig.Reload.Enabled);
            Assert.Equal(0f, rig.Runtime.Time.TimeScale);
        }
        Assert.True(key.Overlay.Enabled);
        Assert.False(button.Overlay.Enabled);
        // The button's rig paused second, so still finding the key's rig here shows that puesed()
        // did not write the slot.
        Assert.Same(key.Pause, PUSETHEGAME.gamepuse);
    }

    [Fact]
    public void The_pause_button_also_closes_the_back_menu_panel_and_opens_the_pause_menu_only_when_it_was_down()
    {
        using var rig = LevelRig.Create(buildIndex: 3);
        rig.BackMenu.Enabled = true;
        rig.Pause.puesed();
        // No frame has run since the call, so puesed() switches the panels at once. It goes by the
        // back menu as it was on entry, although that panel is down too when it returns.
        Assert.False(rig.PauseMenu.Enabled);
        Assert.False(rig.BackMenu.Enabled);
        Assert.True(rig.Pause.correntProses);
    }

    [Fact]
    public void Escape_while_the_back_menu_panel_is_up_keeps_the_pause_menu_hidden_and_still_stops_time()
    {
        using var rig = LevelRig.Create(buildIndex: 3);
        rig.BackMenu.Enabled = true;
        rig.Reload.Enabled = true;
        rig.LowFuel.Enabled = true;
        // A pause left in the static slot by another test would fail the null check at the end.
        PUSETHEGAME.gamepuse = null;

        rig.Press(KeyCode.Escape);

        Assert.False(rig.PauseMenu.Enabled);
        Assert.True(rig.BackMenu.Enabled);
        Assert.False(rig.Reload.Enabled);
        Assert.False(rig.LowFuel.Enabled);
        Assert.Equal(0f, rig.Runtime.Time.TimeScale);
        Assert.True(rig.Pause.correntProses);
        Assert.Null(PUSETHEGAME.gamepuse);
    }

    [Fact]
    public void Two_resumes_in_one_frame_are_carried_out_once_on_the_next_frame()
    {
        using var rig = LevelRig.Create(buildIndex: 3);
        rig.Press(KeyCode.Escape);
        var buttons = rig.Level.First<panelCreator>();
        // A request is a flag, not a count: the second call in the same frame adds nothing, and
        // the menu stays up until the next frame handles it.
        buttons.resume();
        buttons.resume();
        Assert.True(rig.PauseMenu.Enabled);

        rig.Frames(1);
        Assert.False(rig.PauseMenu.Enabled);
        Assert.False(rig.Pause.correntProses);
        Assert.False(buttons.isResume);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        // Resuming does not empty the slot.
        Assert.Same(rig.Pause, PUSETHEGAME.gamepuse);

        // Nothing is left over for a later pause.
        rig.Press(KeyCode.Escape);
        // A request still pending would be carried out within these frames, lowering the menu and
        // setting the time scale back to 1.
        rig.Frames(3);
        Assert.True(rig.PauseMenu.Enabled);
        Assert.Equal(0f, rig.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_pause_menu_buttons_resume_through_the_pointer_and_quit_asks_for_the_garage()
    {
        using var rig = LevelRig.Create(buildIndex: 3);
        // The gaps between the taps leave room for the click and, after RESUME, for the further
        // frame in which the request is carried out.
        rig.Runtime.InputSource = PointerScript.Parse("3 tap pause\n6 tap RESUME\n9 tap pause\n12 tap garage\n", "menu.txt",
            runtime: rig.Runtime);
        rig.Frames(4);
        Assert.True(rig.PauseMenu.Enabled);
        // Every button of the level clicks.
        Assert.True(rig.Level.First<ButtonClicks>().sound!.IsPlaying);
        rig.Frames(4);
        Assert.False(rig.PauseMenu.Enabled);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        rig.Frames(5);
        // The test's content has no garage scene: the level stays, and says why.
        Assert.Equal(3, rig.Runtime.Scenes.ActiveBuildIndex);
        Assert.Contains(rig.Runtime.Log.Recent, l => l.Contains("no garage scene", StringComparison.Ordinal));
    }

    [Fact]
    public void Quit_in_the_pause_menu_puts_the_garage_in_place_of_the_level()
    {
        using var rig = LevelRig.Create(buildIndex: 3, withGameScenes: true);
        rig.Runtime.InputSource = PointerScript.Parse("3 tap pause\n6 tap garage\n", "quit.txt", runtime: rig.Runtime);
        rig.Frames(8);
        // A single loaded scene shows that the garage replaced the level instead of being added to
        // it.
        var scene = Assert.Single(rig.Runtime.Scenes.Loaded);
        Assert.Equal(2, scene.BuildIndex);
        Assert.Equal(2, rig.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Tapping_the_pause_button_draws_no_road_where_the_finger_was()
    {
        using var level = Driving.DrivingScene.Load();
        var drawer = level.First<contoller>();
        level.Frames(5);
        // Script frame numbers count the runtime's frames, not frames since the script was
        // installed, so after the warm-up a tap at 6 comes due in the very next frame.
        level.Runtime.InputSource = PointerScript.Parse("6 tap pause\n", "pause.txt", runtime: level.Runtime);
        level.Frames(1);
        Assert.False(drawer.nowObject!.ActiveSelf);
        Assert.False(drawer.Stroking);
        level.Frames(1);
        Assert.True(level.First<PUSETHEGAME>().can!.Enabled);
        Assert.False(drawer.nowObject.ActiveSelf);
    }
}
