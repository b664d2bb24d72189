using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The level's end marker. Each frame its slider shows how far the car still has to go; once the slider reads
/// 0.1 or less the level is won: the result is saved and, after the win's moment, the results scene opens. The
/// end is acted on once.
/// </summary>
public class levelEnd : Behaviour
{
    /// <summary>Slider value per local unit of distance: the slider is full at 171 units.</summary>
    internal const float SliderPerUnit = 0.0058479f;

    /// <summary>At or below this slider value the car has arrived.</summary>
    internal const float Arrived = 0.1f;

    /// <summary>How near the marker's root the car is when it arrives: 17.1 units.</summary>
    internal const float WinningReach = Arrived / SliderPerUnit;

    public Slider? Rdistace;
    public bool aa;

    protected override void Update()
    {
        if (Rdistace is null || FindFirst<engine>() is not { } car) return;
        var local = Transform.InverseTransformPoint(car.engineposi);
        Rdistace.Value = local.Length() * SliderPerUnit;
        if (Rdistace.Value <= Arrived && !aa)
        {
            // A player's level pays nothing and unlocks nothing: it keeps its own best run.
            if (PlayerLevelSession.Ends(Runtime, won: true))
            {
                aa = true;
                return;
            }
            // The result (money, the next level's unlock) before the best run: a game stopped between the two
            // writes keeps the prize, never stars without it.
            new NEXTlEVALSCRIPT(Runtime).buckButton(true);
            FindFirst<RunRecorder>()?.RecordWin();
            // The win's moment (confetti, fanfare, banner) opens the results when it ends; without one, at once.
            aa = true;
            if (GameObject.GetComponent<LevelComplete>() is { } moment && moment.Begin()) return;
            Scenes.LoadScene(NEXTlEVALSCRIPT.ResultsScene);
        }
    }
}
