using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The garage screen until the garage is built: its banner and full-screen advert, and one button that hides the
/// banner and plays level 1.
/// </summary>
public class garageStandIn : Behaviour
{
    public void playLevelOne()
    {
        FindFirst<Adds>()?.bannerViewHidder();
        Scenes.LoadScene(LevelScene.FirstLevel);
    }
}
