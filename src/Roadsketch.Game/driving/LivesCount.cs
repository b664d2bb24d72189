using System.Globalization;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The lives bar's words: its label carries the count ("LIVES 3"), and with no lives left (a bomb took them) a line
/// under the bar says at once that the next crash ends the run.
/// </summary>
public class LivesCount : Behaviour
{
    public const string NoLivesText = "NO LIVES LEFT: THE NEXT CRASH ENDS THE RUN";

    public Text? label;
    /// <summary>The warning under the bar, shown while no lives are left.</summary>
    public GameObject? warning;

    private float _shown = float.NaN;

    protected override void Update()
    {
        if (FindFirst<relodActive>() is not { } lives || lives.helth.Equals(_shown)) return;
        _shown = lives.helth;
        if (label is not null) label.Value = Label(lives.helth);
        warning?.SetActive(!(lives.helth > 0f));
    }

    internal static string Label(float lives) =>
        float.IsFinite(lives) ? string.Create(CultureInfo.InvariantCulture, $"LIVES {Math.Max(0, (int)lives)}") : "LIVES";
}
