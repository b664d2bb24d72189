using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Asks for 60 frames per second when it starts; its button writes the saved main volume to the log.</summary>
public class loadButton : Behaviour
{
    protected override void Start() => Runtime.TargetFrameRate = 60;

    public void LoadGame() =>
        Runtime.Log.Value(SaveFiles.SettingsOrFirstRun().mainVolume.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
