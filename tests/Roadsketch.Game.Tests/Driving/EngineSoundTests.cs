using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Driving;

/// <summary>The engine sound as the mixer plays it. The scene starts the source on another clip than the
/// engine's running clip, so that whether the car set the clip shows.</summary>
public class EngineSoundTests
{
    private static GameLevel Load(bool soundOn, string extra = "") => DrivingScene.Load(
        extra: "set car/rig/car:AudioSource Clip=$engine-stop Volume=0.6\n" + extra,
        settings: new savingGame { engineSoundIsOn = soundOn, engineVolumeEffect = 0.37f });

    // The running pitch follows the speed, clamped to 0..3, plus a half. The back-menu panel stops the motors
    // but not the running sound.
    [Theory]
    [InlineData(0f, 0.5f, false)]
    [InlineData(1.25f, 1.75f, false)]
    [InlineData(3f, 3.5f, false)]
    [InlineData(7f, 3.5f, false)]
    [InlineData(1.25f, 1.75f, true)]
    public void The_running_sound_loops_the_idle_clip_at_a_pitch_that_follows_the_speed(float speed, float pitch, bool backMenu)
    {
        using var level = Load(soundOn: true);
        level.Frames(2);
        var car = level.First<engine>();
        DrivingScene.Hold(car, new Vector2(0f, -speed));
        DrivingScene.BackMenu(level).Enabled = backMenu;
        level.Frames(1);
        Assert.Equal(backMenu ? 0f : -0.8f, car.movement);

        var sound = car.engineSounds!;
        Assert.Same(car.engineIdle, sound.Clip);
        Assert.Equal(0.37f, sound.Volume);
        Assert.Equal(pitch, sound.Pitch, 5);
        Assert.True(sound.Loop);
        Assert.True(sound.IsPlaying);
        Assert.False(sound.Mute);
        // The mixer hears it.
        Assert.Contains(ReadMix(level), s => s != 0f);
    }

    [Fact]
    public void With_the_engine_sound_switched_off_the_source_still_plays_its_own_clip()
    {
        using var level = Load(soundOn: false);
        level.Frames(5);
        var sound = level.First<engine>().engineSounds!;

        Assert.Equal("engine-stop", sound.Clip!.Name);
        Assert.Equal(0.6f, sound.Volume);
        Assert.True(sound.Loop);
        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void The_stopped_sound_plays_once_at_pitch_and_volume_one_and_starts_over_when_it_ends()
    {
        using var level = Load(soundOn: true);
        level.Frames(2);
        var car = level.First<engine>();
        var sound = car.engineSounds!;
        car.fuelTime = 120f;

        int restarts = 0, silentFrames = 0;
        double last = sound.PlaybackSeconds;
        for (int i = 0; i < 200; i++)
        {
            level.Runtime.Frame();
            if (!sound.IsPlaying) silentFrames++;
            if (sound.PlaybackSeconds < last) restarts++;
            last = sound.PlaybackSeconds;
        }

        Assert.Equal(1f, sound.Pitch);
        Assert.Equal(1f, sound.Volume);
        Assert.False(sound.Loop);
        // A 1 s clip over 200 frames: it ran out and was started again three times, never silent for two frames.
        Assert.InRange(restarts, 3, 4);
        Assert.True(silentFrames <= restarts, $"{silentFrames} silent frames, {restarts} restarts");
    }

    [Fact]
    public void A_held_car_leaves_the_sound_as_it_was()
    {
        using var level = Load(soundOn: true);
        level.Frames(2);
        var car = level.First<engine>();
        var sound = car.engineSounds!;
        car.vv = true;
        sound.Pitch = 2.25f;
        sound.Volume = 0.8f;
        level.Frames(5);

        Assert.Equal(2.25f, sound.Pitch);
        Assert.Equal(0.8f, sound.Volume);
        Assert.True(sound.Loop);
        Assert.True(sound.IsPlaying);
    }

    public enum Overlay { CountdownShown, FirstPauseMenuShown }

    // The pause slot decides about fuel and the motors; the mute follows the first live pause component. A second
    // pause component, started last, takes the slot, so the first one's menu shows while the car still drives.
    [Theory]
    [InlineData(Overlay.CountdownShown)]
    [InlineData(Overlay.FirstPauseMenuShown)]
    public void The_running_sound_is_muted_while_the_pause_menu_or_the_countdown_is_shown(Overlay overlay)
    {
        using var level = Load(soundOn: true, extra: """
            object slotMenu "slot pause menu"
              Canvas Enabled=false
            object secondPause "second pause"
              PUSETHEGAME can=@slotMenu:Canvas
            """);
        level.Frames(2);
        var car = level.First<engine>();
        var sound = car.engineSounds!;
        Assert.NotSame(level.First<PUSETHEGAME>(), PUSETHEGAME.gamepuse);
        var canvas = overlay == Overlay.CountdownShown ? DrivingScene.Countdown(level) : DrivingScene.PauseMenu(level);

        canvas.Enabled = true;
        level.Frames(2);
        Assert.Equal(-0.8f, car.movement);
        Assert.True(sound.Mute);
        Assert.True(sound.IsPlaying);
        Assert.DoesNotContain(ReadMix(level), s => s != 0f);

        canvas.Enabled = false;
        level.Frames(2);
        Assert.False(sound.Mute);
    }

    /// <summary>The mixer's output of the last frames, as the window would play it.</summary>
    private static float[] ReadMix(GameLevel level)
    {
        var mixer = level.Runtime.Audio;
        var all = new float[mixer.Available];
        mixer.Read(all);
        // The last frame only: earlier samples may predate the state under test.
        return all[^(mixer.SampleRate / 60)..];
    }
}
