using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The results screen's line of the won run's way to the level server: "SENDING RECORD", "RECORD SENT", then
/// "VERIFIED: RANK 12" or the reason, as <see cref="RunSubmission"/> has it; empty when nothing was sent for the run
/// the screen shows (sending off, no server, or the level was not won).
/// </summary>
public class RecordLine : Behaviour
{
    public Text? text;

    private string _shown = "";

    protected override void Update()
    {
        // A level start forgets the last run; a win names it again, and only that win's sending is this screen's.
        string line = BestRuns.LastOf(Runtime) is not null ? RunSubmission.LastOf(Runtime)?.Line ?? "" : "";
        if (line == _shown) return;
        _shown = line;
        if (text is not null) text.Value = line;
        if (line.Length > 0) Runtime.Log.Line($"results: record: {line}");
    }
}
