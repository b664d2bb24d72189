using System.Globalization;
using Roadsketch.Engine;

namespace Roadsketch.Game;

// SORT, RATE and REPORT: the order of the list, and what the player thinks of the chosen level (the server takes one
// rating and one report from each player, and says so to a second).
public partial class OnlinePage
{
    private static readonly (string Sort, string Label)[] Sorts =
        [("new", "SORT: NEWEST"), ("played", "SORT: MOST PLAYED"), ("rated", "SORT: BEST RATED")];

    /// <summary>The reasons REPORT offers, as the server is told them.</summary>
    internal static readonly string[] ReportReasons = ["offensive name", "cannot be won", "a copy of another player's level"];

    private string SortNow => Sorts[Visited.SortAt].Sort;

    private string SortLabel => Sorts[Visited.SortAt].Label;

    /// <summary>SORT: newest, most played, best rated, and round again; the list starts again at its first page.</summary>
    public void sort()
    {
        if (_pending is not null) return;
        Visited.SortAt = (Visited.SortAt + 1) % Sorts.Length;
        Visited.PageNumber = 1;
        Labels();
        if (LevelServer.FromSettings() is not null) Browse();
    }

    /// <summary>RATE: one to five stars for the chosen level.</summary>
    public void rate() => Ask(rating, ratingTitle, "RATE", "HOW MANY STARS? EACH PLAYER RATES A LEVEL ONCE");

    /// <summary>REPORT: tells the server what is wrong with the chosen level.</summary>
    public void report() => Ask(reporting, reportTitle, "REPORT", "WHAT IS WRONG WITH IT? EACH PLAYER REPORTS A LEVEL ONCE");

    private void Ask(Canvas? panel, Text? title, string what, string line)
    {
        if (ChosenLevel() is not { } level)
        {
            Say("CHOOSE A LEVEL FIRST");
            return;
        }
        if (panel is not null) panel.Enabled = true;
        if (title is not null) title.Value = $"{what} {level.Name}";
        Say(line);
    }

    public void stars1() => Rate(1);
    public void stars2() => Rate(2);
    public void stars3() => Rate(3);
    public void stars4() => Rate(4);
    public void stars5() => Rate(5);

    private void Rate(int stars)
    {
        if (rating is not null) rating.Enabled = false;
        if (ChosenLevel() is not { } level || Server() is not { } server) return;
        Run(server.Rate(level.Id.ToString(CultureInfo.InvariantCulture), stars), "RATING " + level.Name, _ =>
        {
            Runtime.Log.Line($"online: rated {level.Name} {stars}");
            // The row shows the new mean once the list is asked for again.
            _lineAfterListing = stars == 1 ? $"YOU RATED {level.Name} 1 STAR" : $"YOU RATED {level.Name} {stars} STARS";
            Browse();
        });
    }

    public void closeRating()
    {
        if (rating is not null) rating.Enabled = false;
        Say("");
    }

    public void reportOffensive() => Report(0);
    public void reportUnwinnable() => Report(1);
    public void reportCopy() => Report(2);

    private void Report(int reason)
    {
        if (reporting is not null) reporting.Enabled = false;
        if (ChosenLevel() is not { } level || Server() is not { } server) return;
        Run(server.Report(level.Id.ToString(CultureInfo.InvariantCulture), ReportReasons[reason]), "REPORTING " + level.Name, _ =>
        {
            Runtime.Log.Line($"online: reported {level.Name}: {ReportReasons[reason]}");
            Say($"REPORTED {level.Name}: THANK YOU");
        });
    }

    public void closeReport()
    {
        if (reporting is not null) reporting.Enabled = false;
        Say("");
    }

    /// <summary>SEND RECORD: the run just won here goes to the server.</summary>
    public void sendRun()
    {
        if (!_offerSend || RunSubmission.SendLastWon(Runtime) is null) return;
        Runtime.Log.Line("online: sending the won run");
    }
}
