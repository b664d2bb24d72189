/*
 * Checks that the three try-out buttons on the settings screen change their label when the audio
 * reports no device.
 */
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Menus;

public class SoundDeviceNoteTests
{
    [Theory]
    [InlineData(false, "TEST")]
    [InlineData(true, "NO SOUND\nDEVICE")]
    public void The_settings_try_out_buttons_say_when_there_is_no_sound_device(bool noDevice, string label)
    {
        using var game = GameLevel.Load(4);
        // Set before the first frames run here, so the labels are read only after the scene has
        // had three frames to react.
        game.Runtime.Audio.NoDevice = noDevice;
        game.Frames(3);
        // The three buttons beside the volumes, as the scene shows them.
        var buttons = UiControls.Collect(game.Runtime).Where(c => c.Target is Button b &&
            b.Method is "MusicSoudTest" or "maincSoudTest" or "engineSoundVolumeTest").ToList();
        // Counted first, because Assert.All passes on an empty list.
        Assert.Equal(3, buttons.Count);
        Assert.All(buttons, b => Assert.Equal(label, b.Target!.GameObject.Transform.Children[0].GameObject.GetComponent<Text>()!.Value));
    }
}
