/*
 * Drives the settings scene (build index 4) through its own sliders, toggles and buttons and
 * checks what lands in the settings file, then loads other scenes to see which saved values they
 * take up. Tests about the screen start in OpenSettings; those about the music and the main sound
 * mostly write a record themselves with save.savingGame. The file is what links one scene to the
 * next, so a save has to come before the LoadScene that is meant to read it. The names are
 * crossed: the slider baseVolume is saved as MusicVolume, and musicVolume as mainVolume.
 */
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Menus;

public class SettingsTests
{
    /// <summary>
    /// The frame lets the screen fill its controls before a test reads them. The caller owns the
    /// returned game and has to dispose it, which is why each test puts it in a using variable
    /// straight away.
    /// </summary>
    private static (GameLevel Game, soundMenuControlling Screen) OpenSettings()
    {
        var game = GameLevel.Load(4);
        game.Frames(1);
        return (game, game.First<soundMenuControlling>());
    }

    /// <summary>
    /// The values shown must come from the first-run defaults, since the last check before SAVE
    /// proves that opening the screen wrote no file. After SAVE the file is compared field by field
    /// with a new first-run record.
    /// </summary>
    [Fact]
    public void A_first_run_shows_the_first_run_values_and_saving_them_writes_them_back_unchanged()
    {
        var (game, screen) = OpenSettings();
        using var _ = game;
        Assert.Equal(1f, screen.baseVolume!.Value);
        Assert.Equal(0.2f, screen.musicVolume!.Value);
        Assert.Equal(0.1f, screen.ControllEngineSound!.Value);
        Assert.True(screen.music!.IsOn);
        Assert.True(screen.main!.IsOn);
        Assert.False(screen.IsOnEngineSound!.IsOn);
        Assert.False(screen.HDR!.IsOn);
        Assert.False(File.Exists(SaveFiles.PathOf(SaveFiles.SettingsFileName)));

        game.Tap("SAVE");
        var saved = loadGame.loadPlayer()!;
        var firstRun = SaveFiles.FirstRunSettings();
        Assert.Equal(firstRun.MusicVolume, saved.MusicVolume);
        Assert.Equal(firstRun.mainVolume, saved.mainVolume);
        Assert.Equal(firstRun.musicOn, saved.musicOn);
        Assert.Equal(firstRun.mainOn, saved.mainOn);
        Assert.Equal(firstRun.engineVolumeEffect, saved.engineVolumeEffect);
        Assert.Equal(firstRun.engineSoundIsOn, saved.engineSoundIsOn);
        Assert.Equal(firstRun.HDRProcceing, saved.HDRProcceing);
    }

    [Fact]
    public void Save_takes_the_seven_controls_crossed_as_named_and_gives_the_other_three_their_fresh_values()
    {
        var (game, screen) = OpenSettings();
        using var _ = game;
        // A file whose three unused fields are odd: the screen's save starts from a fresh record.
        save.savingGame(new savingGame { enginesoundOnOff = false, titeOn = true, titeValue1 = 5 });
        // Three different values, so that a slider saved into the wrong field shows: 0.3 set on
        // baseVolume must come back as MusicVolume, and 0.6 set on musicVolume as mainVolume.
        screen.baseVolume!.Value = 0.3f;
        screen.musicVolume!.Value = 0.6f;
        screen.ControllEngineSound!.Value = 0.7f;
        // The four taps turn the first-run switches on, on, off, off into off, off, on, on.
        game.Tap("musicToggle");
        game.Tap("soundsToggle");
        game.Tap("engineToggle");
        game.Tap("effectToggle");
        game.Tap("SAVE");

        var saved = loadGame.loadPlayer()!;
        Assert.Equal(0.3f, saved.MusicVolume);
        Assert.Equal(0.6f, saved.mainVolume);
        Assert.Equal(0.7f, saved.engineVolumeEffect);
        Assert.False(saved.musicOn);
        Assert.False(saved.mainOn);
        Assert.True(saved.engineSoundIsOn);
        Assert.True(saved.HDRProcceing);
        // The file planted above held false, true and 5 in these fields. Reading true, false and 0
        // shows that SAVE did not carry the old file's values over.
        Assert.True(saved.enginesoundOnOff);
        Assert.False(saved.titeOn);
        Assert.Equal(0f, saved.titeValue1);

        // Back on the screen, each value returns to the control it was set on.
        game.Runtime.Scenes.LoadScene(4);
        game.Frames(2);
        // The screen has to be looked up again, because the earlier reference belongs to the scene
        // that was left.
        screen = game.First<soundMenuControlling>();
        Assert.Equal(0.3f, screen.baseVolume!.Value);
        Assert.Equal(0.6f, screen.musicVolume!.Value);
        Assert.Equal(0.7f, screen.ControllEngineSound!.Value);
        Assert.True(screen.HDR!.IsOn);
    }

    // From the first-run switches (music and sounds on, engine and effect off) only music and engine are flipped,
    // so that a switch saved into, or read back from, another switch's field shows.
    [Fact]
    public void Each_switch_is_saved_in_its_own_field_and_comes_back_to_its_own_toggle()
    {
        var (game, _) = OpenSettings();
        using var __ = game;
        game.Tap("musicToggle");
        game.Tap("engineToggle");
        game.Tap("SAVE");

        // On, on, off, off with music and engine flipped gives off, on, on, off. Had music and
        // main changed places, the first two would read on, off.
        var saved = loadGame.loadPlayer()!;
        Assert.Equal((false, true, true, false),
            (saved.musicOn, saved.mainOn, saved.engineSoundIsOn, saved.HDRProcceing));

        game.Runtime.Scenes.LoadScene(4);
        game.Frames(2);
        var screen = game.First<soundMenuControlling>();
        Assert.Equal((false, true, true, false),
            (screen.music!.IsOn, screen.main!.IsOn, screen.IsOnEngineSound!.IsOn, screen.HDR!.IsOn));
    }

    /// <summary>
    /// Visits level 1 twice, before and after the save. The first visit shows the layer off with
    /// nothing saved, so the second can only have it on because of the switch stored in between.
    /// </summary>
    [Fact]
    public void The_display_effect_saved_on_the_settings_screen_is_on_when_the_next_level_starts()
    {
        var (game, _) = OpenSettings();
        using var __ = game;
        game.Runtime.Scenes.LoadScene(3);
        game.Frames(2);
        Assert.False(game.First<camaraFollow>().layer!.Enabled);

        game.Runtime.Scenes.LoadScene(4);
        game.Frames(2);
        game.Tap("effectToggle");
        game.Tap("SAVE");
        game.Runtime.Scenes.LoadScene(3);
        game.Frames(2);
        Assert.True(game.First<camaraFollow>().layer!.Enabled);
    }

    /// <summary>
    /// Calls PlayerData directly instead of tapping SAVE. It copies the screen's mirror fields, not
    /// the controls, and also writes the file, as loadPlayer finds the values with no other save
    /// call. The record's own false, true and 5 survive here, whereas the SAVE button starts from a
    /// fresh record.
    /// </summary>
    [Fact]
    public void The_record_copies_the_mirrors_and_keeps_its_own_three_fields()
    {
        var (game, screen) = OpenSettings();
        using var _ = game;
        screen.mainVolumecontrolling = 0.11f;
        screen.musicvolumeControlling = 0.22f;
        screen.EnVolume = 0.33f;
        screen.IsMain = false;
        screen.IsMusic = false;
        screen.enON = true;
        screen.HDRP = true;
        var record = new savingGame { enginesoundOnOff = false, titeOn = true, titeValue1 = 5 };
        record.PlayerData(screen);
        var saved = loadGame.loadPlayer()!;
        Assert.Equal((0.11f, 0.22f, 0.33f), (saved.MusicVolume, saved.mainVolume, saved.engineVolumeEffect));
        Assert.Equal((false, false, true, true), (saved.mainOn, saved.musicOn, saved.engineSoundIsOn, saved.HDRProcceing));
        Assert.Equal((false, true, 5f), (saved.enginesoundOnOff, saved.titeOn, saved.titeValue1));
    }

    /// <summary>
    /// Both try-out buttons share one audio source. The second press swaps its clip and volume
    /// while it is playing, and the position must not fall back.
    /// </summary>
    [Fact]
    public void Test_sounds_play_at_the_unsaved_control_values_and_a_playing_one_is_not_restarted()
    {
        var (game, screen) = OpenSettings();
        using var _ = game;
        screen.baseVolume!.Value = 0.35f;
        game.Frames(1);
        screen.MusicSoudTest();
        var test = screen.test!;
        Assert.Equal(0.35f, test.Volume);
        Assert.Same(screen.tone, test.Clip);
        Assert.True(test.IsPlaying);
        game.Frames(3);
        // Noted after three frames of playing, so that a restart by the next button would show as
        // a smaller position.
        double into = test.PlaybackSeconds;

        screen.ControllEngineSound!.Value = 0.8f;
        game.Frames(1);
        screen.engineSoundVolumeTest();
        Assert.Equal(0.8f, test.Volume);
        Assert.Same(screen.enSoundsForEngin, test.Clip);
        Assert.True(test.PlaybackSeconds >= into);
        Assert.False(File.Exists(SaveFiles.PathOf(SaveFiles.SettingsFileName)));
    }

    /// <summary>
    /// The music switch is followed while the scene runs, but only in one direction: on starts the
    /// player, off does not stop it. The volume is not followed, so it stays at 0.4 although 0.9 is
    /// saved later.
    /// </summary>
    [Fact]
    public void Music_switched_on_starts_next_frame_and_switched_off_plays_on()
    {
        using var game = GameLevel.Load(4);
        save.savingGame(new savingGame { musicOn = false, MusicVolume = 0.4f });
        game.Runtime.Scenes.LoadScene(1);
        game.Frames(5);
        var player = game.First<soundcontrolling>();
        Assert.Equal(0.4f, player.musicvolume);
        Assert.False(player.Audio!.IsPlaying);

        save.savingGame(new savingGame { musicOn = true, MusicVolume = 0.9f });
        game.Frames(1);
        Assert.True(player.Audio.IsPlaying);
        // The volume was taken when the player started.
        Assert.Equal(0.4f, player.Audio.Volume);

        save.savingGame(new savingGame { musicOn = false });
        game.Frames(10);
        Assert.True(player.Audio.IsPlaying);
    }

    /// <summary>
    /// 120 frames are about two seconds of music. Two frames after the change of scene the position
    /// must still be near that; a restarted track would be close to zero and fall below 1.9.
    /// </summary>
    [Fact]
    public void The_music_plays_on_from_the_menu_into_the_settings_instead_of_starting_again()
    {
        using var game = GameLevel.Load(1);
        game.Frames(120);
        Assert.True(game.First<soundcontrolling>().Audio!.PlaybackSeconds > 1.9);
        game.Runtime.Scenes.LoadScene(4);
        game.Frames(2);
        var music = game.First<soundcontrolling>().Audio!;
        Assert.True(music.IsPlaying);
        Assert.InRange(music.PlaybackSeconds, 1.9, 2.2);
    }

    /// <summary>
    /// The volume is taken over even while the main sound is off (0.5 on a disabled source). The
    /// scene is loaded again after the second save, so the new values are read at its start.
    /// </summary>
    [Fact]
    public void The_main_sound_source_takes_the_saved_volume_and_plays_only_with_the_main_sound_on()
    {
        using var game = GameLevel.Load(4);
        save.savingGame(new savingGame { mainOn = false, mainVolume = 0.5f });
        game.Runtime.Scenes.LoadScene(1);
        game.Frames(3);
        var wind = game.First<volumecontrollingforthis>().backgroundplay!;
        Assert.Equal(0.5f, wind.Volume);
        Assert.False(wind.Enabled);

        save.savingGame(new savingGame { mainOn = true, mainVolume = 0.25f });
        game.Runtime.Scenes.LoadScene(1);
        game.Frames(3);
        wind = game.First<volumecontrollingforthis>().backgroundplay!;
        Assert.True(wind.Enabled);
        Assert.True(wind.IsPlaying);
        Assert.Equal(0.25f, wind.Volume);
    }

    // Card i sits 330 pixels right of the row's middle at offset 0.
    [Fact]
    public void The_tips_row_clicks_as_each_of_its_first_four_cards_becomes_current()
    {
        var (game, _) = OpenSettings();
        using var __ = game;
        var player = game.First<soundcontrolling>();
        var row = game.First<ScrollRow>();
        // The order of the steps matters, as a click depends on which card was current before. At
        // offset 330 card 0 is at -150 and card 1 at 155, so card 1 stays current and silent.
        var click = player.clikeSounds!;
        (float Offset, int Current, bool Clicks)[] steps =
        {
            // The row starts at its left end (card 0 at -480, one card every 305): card k is in the middle at 480 - 305k.
            (175, 1, true),         // card 1 comes to the middle
            (165, 1, false),        // and stays there
            (330, 1, false),        // cards 0 and 1 both within 200: the higher wins, still 1
            (-130, 2, true),
            (-740, 4, false),       // index 4 and beyond never click
            (-1045, 5, false),
            (175, 1, true),         // back to card 1: a new click
            (480, 0, true),
        };
        foreach (var (offset, current, clicks) in steps)
        {
            // Silenced before each scroll, so that a playing click can only come from this step.
            click.Stop();
            row.ScrollTo(offset);
            Assert.Equal(current, player.Current);
            Assert.Equal(clicks, click.IsPlaying);
        }

        // A click asked for while the click still sounds is not restarted, but the card counts as announced.
        click.Play();
        game.Frames(1);
        double into = click.PlaybackSeconds;
        // The last step left card 0 current, so this scroll does make card 1 new and asks for a
        // click.
        row.ScrollTo(175);
        Assert.Equal(1, player.Current);
        Assert.Equal(into, click.PlaybackSeconds);
        click.Stop();
        // Card 1 moves from 0 to -5 and stays current. Silence here shows that it was announced
        // even though its click was swallowed.
        row.ScrollTo(170);
        Assert.False(click.IsPlaying);
    }

    [Fact]
    public void Back_and_the_back_key_return_to_the_main_menu_without_saving()
    {
        var (game, screen) = OpenSettings();
        using var _ = game;
        // An unsaved change, so that leaving with BACK has something it could wrongly write.
        screen.baseVolume!.Value = 0.1f;
        game.Tap("BACK");
        game.Frames(1);
        Assert.Equal(1, game.Runtime.Scenes.ActiveBuildIndex);
        Assert.False(File.Exists(SaveFiles.PathOf(SaveFiles.SettingsFileName)));

        game.Runtime.Scenes.LoadScene(4);
        game.Frames(2);
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(2);
        Assert.Equal(1, game.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void The_notice_says_saved_only_when_the_settings_file_was_written()
    {
        var (game, screen) = OpenSettings();
        using var _ = game;
        var notice = game.Runtime.FindFirst<SaveNotice>()!.Notice!;

        game.Tap("SAVE");
        game.Frames(1);
        Assert.True(notice.Enabled);
        Assert.Equal("SAVED", notice.Value);

        Assert.Equal(new Color(0x7e, 0xe0, 0x81), notice.Color);

        // A folder in the way of the settings' temporary file: the write fails and the old state stays.
        var previousWarn = SaveFiles.Warn;
        // Warn is static and would stay replaced for later tests, hence the finally block that
        // puts the old handler back even when a step throws.
        SaveFiles.Warn = _ => { };
        try
        {
            // The inner folder keeps the blocking one from being empty, so a plain delete could
            // not clear it out of the way.
            Directory.CreateDirectory(Path.Combine(SaveFiles.PathOf(SaveFiles.SettingsFileName + ".tmp"), "mine"));
            game.Tap("SAVE");
            game.Frames(1);
        }
        finally
        {
            SaveFiles.Warn = previousWarn;
        }
        Assert.True(notice.Enabled);
        Assert.Equal("NOT SAVED", notice.Value);
        Assert.Equal(new Color(0xff, 0x6b, 0x5e), notice.Color);
    }
}
