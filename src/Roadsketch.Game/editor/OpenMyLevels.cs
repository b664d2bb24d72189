using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The garage level page's MY LEVELS button: the editor's scene, opening on the player's levels.</summary>
public class OpenMyLevels : Behaviour
{
    public void open()
    {
        EditorSession.ReturnToEditor = false;
        if (Scenes.Exists(PlayerLevelRules.EditorScene)) Scenes.LoadScene(PlayerLevelRules.EditorScene);
    }
}
