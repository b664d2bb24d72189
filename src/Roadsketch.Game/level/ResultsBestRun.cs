using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The results screen's line about the run just won: its stars and time, "NEW BEST" when it beat the best run
/// kept (with the time it beat) or was the first win, "NOT SAVED!!" when it did but could not be kept, else the best
/// time to beat. After a lost level the line stays empty.
/// </summary>
public class ResultsBestRun : Behaviour
{
    public const string NewBestText = "NEW BEST";

    public Text? stars;
    public Text? line;
    /// <summary>The times the level played gives its stars for, won or lost.</summary>
    public Text? starTimes;
    /// <summary>The line's colour when the run is the new best.</summary>
    public Color newBestColor = new(255, 210, 63);
    /// <summary>The line's colour when the run beat the best but could not be saved.</summary>
    public Color notSavedColor = new(255, 107, 94);

    protected override void Start()
    {
        var last = BestRuns.LastOf(Runtime);
        if (starTimes is not null && LevelRetry.Last(Runtime) is { } played)
        {
            string times = StarTimes.Text(BestRuns.LevelOfScene(played.Scene));
            starTimes.Value = times.Length == 0 ? "" : "STARS FOR  " + times;
        }
        if (stars is not null) stars.Value = last is null ? "" : last.Run.StarText;
        if (line is null) return;
        if (last is { NewBest: true }) line.Color = newBestColor;
        if (last is { NotSaved: true }) line.Color = notSavedColor;
        line.Value = last switch
        {
            null => "",
            // A run that beat the best but could not be kept is no best at all once the game ends.
            { NotSaved: true } => $"TIME {last.Run.TimeText}   {SaveFiles.NotSavedMessage}",
            { NewBest: true, Beaten: { } beaten } => $"TIME {last.Run.TimeText}   {NewBestText}   WAS {beaten.TimeText}",
            { NewBest: true } => $"TIME {last.Run.TimeText}   {NewBestText}",
            _ => $"TIME {last.Run.TimeText}   BEST {last.Best.TimeText}",
        };
    }
}
