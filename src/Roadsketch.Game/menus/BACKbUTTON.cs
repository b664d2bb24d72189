using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>A button that goes back to the main menu.</summary>
public class BACKbUTTON : Behaviour
{
    /// <summary>The build index of the main menu.</summary>
    private const int MainMenu = 1;

    public void backMenubuttonStart() => Scenes.LoadScene(MainMenu);
}
