using System.Collections;
using System.Globalization;
using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The main menu: play loads the garage in the background while the play button grows, the percentage counts up
/// and the loading cover falls away; settings opens the settings screen once its button has shrunk back (51
/// frames); quit leaves the game. Every press clicks.
/// </summary>
public class menuContraller : Behaviour
{
    /// <summary>The build index of the garage.</summary>
    private const int GarageScene = 2;

    /// <summary>The build index of the settings screen.</summary>
    private const int SettingsScene = 4;

    /// <summary>Element 0: the click for play and settings; element 1: the click for quit.</summary>
    public AudioClip[] arr = Array.Empty<AudioClip>();

    /// <summary>Plays the clicks.</summary>
    public AudioSource? audio;

    /// <summary>The loading cover; its fill amount falls as the garage loads.</summary>
    public Image? image;

    private bool settingGame;
    private bool exitGame;

    /// <summary>Grows with the loading progress.</summary>
    public Button? startGameButton;

    /// <summary>Animated after quit.</summary>
    public Button? exitButton;

    /// <summary>Animated after settings.</summary>
    public Button? settingButton;

    /// <summary>Shared by the settings and quit animations: 1 at rest, falling by 0.02 a frame.</summary>
    private float ui = 1;

    /// <summary>The loading percentage.</summary>
    public Text? precxentage;

    // The loading sequence under way, so that a second press of play does not load the garage twice.
    private Coroutine? loading;

    protected override void Update()
    {
        if (settingGame)
        {
            ui -= 0.02f;
            settingButton!.Transform.LocalScale = new Vector3(1 + ui, 1 + ui, 0);
        }
        if (ui < 0)
        {
            ui = 1;
            settingGame = false;
            Scenes.LoadScene(SettingsScene);
        }
        if (exitGame)
        {
            ui -= 0.02f;
            exitButton!.Transform.LocalScale = new Vector3(1 + ui, 1 + ui, 0);
        }
        if (ui < 0)
        {
            ui = 1;
            exitGame = false;
        }
    }

    public void play()
    {
        Click(0);
        if (loading is { IsDone: false }) return;
        loading = StartCoroutine(LoadGarage());
    }

    public void setting()
    {
        Click(0);
        settingGame = true;
    }

    public void quike()
    {
        Click(1);
        exitGame = true;
        Runtime.Quit();
    }

    private void Click(int clip)
    {
        audio!.Clip = arr[clip];
        if (!audio.IsPlaying) audio.Play();
    }

    private IEnumerator LoadGarage()
    {
        var load = Scenes.LoadSceneAsync(GarageScene);
        while (load.Progress < 0.89f)
        {
            ShowProgress(load.Progress);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>One frame of the loading screen: the play button grows, the percentage and the cover follow.</summary>
    internal void ShowProgress(float progress)
    {
        startGameButton!.Transform.LocalScale = new Vector3(1 + progress, 1 + progress, 0);
        float p = Math.Clamp(progress / 0.9f, 0f, 1f);
        precxentage!.Value = "LODING..." + (p * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
        image!.FillAmount = 1 - p;
        Runtime.Log.Value(progress.ToString(CultureInfo.InvariantCulture));
    }
}
