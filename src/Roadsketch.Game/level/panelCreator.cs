using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The pause menu's buttons: resume (carried out by the pause on its next frame) and quit to the garage.</summary>
public class panelCreator : Behaviour
{
    /// <summary>The garage's build index.</summary>
    internal const int GarageScene = 2;

    public bool isResume;

    /// <summary>Bound to the resume button.</summary>
    public void resume() => isResume = true;

    /// <summary>Bound to the pause menu's RETRY: the level starts again, fresh.</summary>
    public void retry() => LevelRetry.Retry(Runtime);

    /// <summary>Bound to the quit button: the garage replaces the level.</summary>
    public void quik()
    {
        if (PlayerLevelSession.Ends(Runtime, won: false)) return;
        // A build without the garage stays in the level rather than failing on a scene that is not there.
        if (Scenes.Exists(GarageScene)) Scenes.LoadScene(GarageScene);
        else Runtime.Log.Line($"quit: there is no garage scene (build index {GarageScene}) to go to");
    }
}
