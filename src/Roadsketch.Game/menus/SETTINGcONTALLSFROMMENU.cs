using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>A button that hides the banner and opens the settings screen.</summary>
public class SETTINGcONTALLSFROMMENU : Behaviour
{
    /// <summary>The build index of the settings screen.</summary>
    private const int SettingsScene = 4;

    public void settingOpner()
    {
        FindFirst<Adds>()?.bannerViewHidder();
        Scenes.LoadScene(SettingsScene);
    }
}
