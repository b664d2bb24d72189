using System.Globalization;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// What the results screen says beyond the four sums of <see cref="scoreHaddler"/>: whether the level was won or
/// lost, how the coins and lives turned into money (count × 100), and, when the next-level button has nowhere to
/// go, where the player goes from here. Filled from the level result when the scene starts (<see cref="LevelResult"/>).
/// </summary>
public class ResultSummary : Behaviour
{
    public const string WonTitle = "LEVEL COMPLETE!";
    public const string LostTitle = "LEVEL FAILED";
    public const string GameCompleteLine = "GAME COMPLETE! EVERY LEVEL IS WON";
    public const string LostLine = "TRY IT AGAIN FROM THE GARAGE";
    /// <summary>A lost level's line when RETRY can play it again at once.</summary>
    public const string RetryLine = "RETRY PLAYS IT AGAIN AT ONCE, WITH THE SAME CAR";
    public const string PickInGarageLine = "PICK YOUR NEXT LEVEL IN THE GARAGE";
    /// <summary>The lives row of a lost level, which pays nothing for them.</summary>
    public const string LivesNotPaid = "NOT PAID ON A LOSS";

    /// <summary>The last level's build index; a win there ends the game.</summary>
    private const int LastLevelScene = 15;

    public NEXTlEVALSCRIPT? results;
    public Text? title;
    public Color WonColor = new(255, 210, 63);
    public Color LostColor = new(255, 107, 107);
    /// <summary>Shown on a win only (the finish flag beside the title).</summary>
    public GameObject? wonMark;
    /// <summary>The coins as money: the coin count × 100.</summary>
    public Text? coinMoney;
    /// <summary>The lives left, as a count.</summary>
    public Text? lives;
    /// <summary>The lives row's "LIVES LEFT n x 100" parts, shown on a win.</summary>
    public GameObject? livesSum;
    /// <summary>The lives row's line on a loss, in place of <see cref="livesSum"/>.</summary>
    public Text? livesLost;
    /// <summary>The line under the sums: where to go on when the next-level button is not offered.</summary>
    public Text? ending;
    /// <summary>The colour of the line when the result could not be saved.</summary>
    public Color WarningColor = new(255, 107, 94);
    /// <summary>The garage button: centred when it is the only way on.</summary>
    public UiRect? garageButton;
    /// <summary>The retry and next-level buttons: the row of buttons closes up around the ones offered.</summary>
    public UiRect? retryButton;
    public UiRect? nextButton;

    /// <summary>Centre-to-centre distance of the buttons in the bottom row, in pixels.</summary>
    private const float ButtonSpacing = 280f;

    protected override void Start()
    {
        var record = LevelResult.Of(Runtime);
        bool won = record.isnext;
        if (title is not null)
        {
            title.Value = won ? WonTitle : LostTitle;
            title.Color = won ? WonColor : LostColor;
        }
        wonMark?.SetActive(won);
        // Without the flag beside it, the title stands in the middle.
        if (!won && title?.GameObject.GetComponent<UiRect>() is { } at) at.Position = new(0f, at.Position.Y);
        if (coinMoney is not null) coinMoney.Value = scoreHaddler.Money(record.levelNumber * 100.0);
        if (lives is not null) lives.Value = scoreHaddler.Money(record.helthValuecount);
        // A lost level saves no lives, so "LIVES LEFT 0" would say they were gone: the row says how many the run
        // ended with and that a loss does not pay for them. The sum beside it stays the record's.
        livesSum?.SetActive(won);
        if (livesLost is not null)
        {
            livesLost.GameObject.SetActive(!won);
            livesLost.Value = LostLivesLine(LevelResult.LivesAtEnd(Runtime));
        }

        bool leadsOn = results?.LeadsOn(record) ?? false;
        bool retry = LevelRetry.Available(Runtime);
        if (ending is not null) ending.Value = leadsOn ? "" : !won && retry ? RetryLine : EndingLine(record, won);
        // A result that did not reach the disk is shown as this run's, with a warning that it was not kept.
        if (ending is not null && !LevelResult.Saved(Runtime))
        {
            ending.Value = SaveFiles.SaveProblem ?? SaveFiles.NotSavedMessage;
            ending.Color = WarningColor;
        }
        PlaceButtons(leadsOn, retry);
    }

    // Garage, retry, next: the ones offered, side by side about the middle.
    private void PlaceButtons(bool next, bool retry)
    {
        retryButton?.GameObject.SetActive(retry);
        var row = new List<UiRect>(3);
        if (garageButton is not null) row.Add(garageButton);
        if (retry && retryButton is not null) row.Add(retryButton);
        if (next && nextButton is not null) row.Add(nextButton);
        for (int i = 0; i < row.Count; i++)
            row[i].Position = new((i - (row.Count - 1) / 2f) * ButtonSpacing, row[i].Position.Y);
    }

    internal static string LostLivesLine(float? livesAtEnd) => livesAtEnd is { } n && float.IsFinite(n)
        ? string.Create(CultureInfo.InvariantCulture, $"LIVES {scoreHaddler.Money(n)}: {LivesNotPaid}")
        : "LIVES: " + LivesNotPaid;

    private static string EndingLine(LAVELsAVER record, bool won)
    {
        if (!won) return LostLine;
        if (record.buildIndexNumbr > LastLevelScene) return GameCompleteLine;
        int next = GarageRules.LevelAt(record.buildIndexNumbr);
        return next > 0
            ? string.Create(CultureInfo.InvariantCulture, $"LEVEL {next} WAITS ON THE GARAGE'S LEVEL PAGE")
            : PickInGarageLine;
    }
}
