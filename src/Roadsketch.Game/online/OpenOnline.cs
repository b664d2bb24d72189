using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The ONLINE buttons of the garage's level page and of MY LEVELS: the level server's page.</summary>
public class OpenOnline : Behaviour
{
    public void open()
    {
        if (Scenes.Exists(OnlinePage.OnlineScene)) Scenes.LoadScene(OnlinePage.OnlineScene);
    }
}
