using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The level page's ghost choice, made before a level is played again: race the ghost of your own best run, or no
/// ghost. The same choice as the settings' ghost switch, kept with the best runs.
/// </summary>
public class GhostPick : Behaviour
{
    public const string BestText = "GHOST: YOUR BEST RUN";
    public const string NoneText = "GHOST: NONE";

    public Text? label;

    protected override void Start() => Show();

    /// <summary>Bound to the button: switches between the best run's ghost and none.</summary>
    public void toggle()
    {
        BestRuns.GhostOn = !BestRuns.GhostOn;
        Show();
    }

    private void Show()
    {
        if (label is not null) label.Value = BestRuns.GhostOn ? BestText : NoneText;
    }
}
