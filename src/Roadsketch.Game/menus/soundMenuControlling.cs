using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The settings screen. It puts the saved settings into its controls when it starts, mirrors the controls into
/// its fields every frame, saves the mirrors on request and plays a test sound for each volume at the value the
/// control shows, saved or not. Nothing is stored until save is pressed.
/// The names cross: the slider <see cref="baseVolume"/> holds the music volume and <see cref="musicVolume"/> the
/// main volume, both ways, so a saved value comes back to the slider it was set on.
/// </summary>
public class soundMenuControlling : Behaviour
{
    /// <summary>Music volume.</summary>
    public Slider? baseVolume;
    /// <summary>Main volume.</summary>
    public Slider? musicVolume;
    /// <summary>Mirror of <see cref="baseVolume"/>.</summary>
    public float mainVolumecontrolling = 1;
    /// <summary>Mirror of <see cref="musicVolume"/>.</summary>
    public float musicvolumeControlling = 1;
    /// <summary>Music on/off.</summary>
    public Toggle? music;
    /// <summary>Main sound on/off.</summary>
    public Toggle? main;
    /// <summary>Mirror of <see cref="main"/>.</summary>
    public bool IsMain = true;
    /// <summary>Mirror of <see cref="music"/>.</summary>
    public bool IsMusic = true;
    /// <summary>Plays the test sounds.</summary>
    public AudioSource? test;
    /// <summary>Test sound for the music volume.</summary>
    public AudioClip? tone;
    /// <summary>Test sound for the main volume.</summary>
    public AudioClip? mainSound;
    /// <summary>Test sound for the engine volume.</summary>
    public AudioClip? enSoundsForEngin;
    /// <summary>Engine sound on/off.</summary>
    public Toggle? IsOnEngineSound;
    /// <summary>Engine sound volume.</summary>
    public Slider? ControllEngineSound;
    /// <summary>Mirror of <see cref="IsOnEngineSound"/>.</summary>
    public bool enON = true;
    /// <summary>Mirror of <see cref="ControllEngineSound"/>.</summary>
    public float EnVolume = 1;
    /// <summary>Display effect on/off.</summary>
    public Toggle? HDR;
    /// <summary>Mirror of <see cref="HDR"/>.</summary>
    public bool HDRP;

    protected override void Start()
    {
        var saved = SaveFiles.SettingsOrFirstRun();
        baseVolume!.Value = saved.MusicVolume;
        musicVolume!.Value = saved.mainVolume;
        main!.IsOn = saved.mainOn;
        HDR!.IsOn = saved.HDRProcceing;
        music!.IsOn = saved.musicOn;
        IsOnEngineSound!.IsOn = saved.engineSoundIsOn;
        ControllEngineSound!.Value = saved.engineVolumeEffect;
    }

    protected override void Update()
    {
        mainVolumecontrolling = baseVolume!.Value;
        musicvolumeControlling = musicVolume!.Value;
        EnVolume = ControllEngineSound!.Value;
        enON = IsOnEngineSound!.IsOn;
        IsMain = main!.IsOn;
        IsMusic = music!.IsOn;
        HDRP = HDR!.IsOn;
    }

    public void saveButton()
    {
        var settings = new savingGame();
        settings.PlayerData(this);
    }

    public void MusicSoudTest() => Test(mainVolumecontrolling, tone);

    public void maincSoudTest() => Test(musicvolumeControlling, mainSound);

    public void engineSoundVolumeTest() => Test(EnVolume, enSoundsForEngin);

    private void Test(float volume, AudioClip? clip)
    {
        test!.Volume = volume;
        test.Clip = clip;
        if (!test.IsPlaying) test.Play();
    }
}
