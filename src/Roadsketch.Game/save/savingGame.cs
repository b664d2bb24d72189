namespace Roadsketch.Game;

/// <summary>
/// The settings record, kept in "Data.gsv": sound, engine-sound and display settings. Field order is the order in
/// the file. The constructor values are not the first-run values (see <see cref="SaveFiles.FirstRunSettings"/>).
/// </summary>
public class savingGame
{
    /// <summary>Volume of the background music player.</summary>
    public float MusicVolume = 1;
    /// <summary>Volume of the main background sound player.</summary>
    public float mainVolume = 1;
    /// <summary>Background music switch.</summary>
    public bool musicOn = true;
    /// <summary>Main sound switch: the main background sound and the crash sound.</summary>
    public bool mainOn = true;
    /// <summary>Always true; nothing reads it.</summary>
    public bool enginesoundOnOff = true;
    /// <summary>Engine sound volume.</summary>
    public float engineVolumeEffect = 1;
    /// <summary>Engine sound switch.</summary>
    public bool engineSoundIsOn = true;
    /// <summary>Always false; nothing sets or reads it.</summary>
    public bool titeOn = false;
    /// <summary>Always 0; nothing sets or reads it.</summary>
    public float titeValue1 = 0;
    /// <summary>Display effect switch: the camera's post-processing layer is on while it is true.</summary>
    public bool HDRProcceing = false;

    /// <summary>
    /// Takes the settings screen's seven values (the sliders' names cross: <c>baseVolume</c> is the music volume)
    /// and writes the record to the settings file. The three fields the screen has no control for stay as they are.
    /// </summary>
    public void PlayerData(soundMenuControlling player)
    {
        MusicVolume = player.mainVolumecontrolling;
        mainVolume = player.musicvolumeControlling;
        mainOn = player.IsMain;
        musicOn = player.IsMusic;
        HDRProcceing = player.HDRP;
        engineSoundIsOn = player.enON;
        engineVolumeEffect = player.EnVolume;
        save.savingGame(this);
    }
}
