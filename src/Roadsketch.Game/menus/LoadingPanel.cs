using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The main menu's loading readout: its card stays hidden (holding no empty space in the menu) until the loading
/// percentage has something to say, then shows.
/// </summary>
public class LoadingPanel : Behaviour
{
    public GameObject? panel;
    /// <summary>The percentage line; the panel is up once it is not empty.</summary>
    public Text? text;

    protected override void Update()
    {
        if (panel is null || text is null || panel.ActiveSelf || text.Value.Length == 0) return;
        panel.SetActive(true);
    }
}
