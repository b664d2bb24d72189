using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Gives one sound source the saved main volume when it starts, and switches it on if the main sound is on.
/// With the main sound off the source keeps the state the scene gave it.</summary>
public class volumecontrollingforthis : Behaviour
{
    public AudioSource? backgroundplay;

    protected override void Start()
    {
        var settings = SaveFiles.SettingsOrFirstRun();
        backgroundplay!.Volume = settings.mainVolume;
        if (settings.mainOn) backgroundplay.Enabled = true;
    }
}
