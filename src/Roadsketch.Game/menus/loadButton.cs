using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Asks for 60 frames per second when it starts. Its button's call is bound by the scene and does nothing
/// more: the loading is the menu's.</summary>
public class loadButton : Behaviour
{
    protected override void Start() => Runtime.TargetFrameRate = 60;

    public void LoadGame()
    {
    }
}
