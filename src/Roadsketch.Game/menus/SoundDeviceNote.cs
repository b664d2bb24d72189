using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>On a system without a sound device, the settings' try-out buttons say so instead of TEST: pressed, they
/// would play nothing.</summary>
public class SoundDeviceNote : Behaviour
{
    public const string Label = "NO SOUND\nDEVICE";

    /// <summary>The try-out buttons' labels.</summary>
    public Text[] labels = Array.Empty<Text>();

    protected override void Update()
    {
        if (!Runtime.Audio.NoDevice) return;
        foreach (var label in labels)
        {
            if (label.Value == Label) continue;
            label.Value = Label;
            label.FontSize = 16;
        }
    }
}
