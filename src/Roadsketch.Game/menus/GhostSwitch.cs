using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The settings screen's ghost switch: it shows whether the best run's ghost drives beside the car, and, as the
/// screen's other settings, keeps the choice when <see cref="save"/> is pressed (in the medals file, since the
/// settings record has no place for it).
/// </summary>
public class GhostSwitch : Behaviour
{
    public Toggle? toggle;
    public Button? save;

    protected override void Start()
    {
        if (toggle is not null) toggle.IsOn = BestRuns.GhostOn;
        if (save is not null) save.Clicked += Keep;
    }

    protected override void OnDestroy()
    {
        if (save is not null) save.Clicked -= Keep;
    }

    private void Keep()
    {
        if (toggle is not null && IsLive) BestRuns.GhostOn = toggle.IsOn;
    }
}
