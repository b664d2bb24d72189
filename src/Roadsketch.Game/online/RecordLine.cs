using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The results screen's line of the won run's way to the level server: "SENDING RECORD", "RECORD SENT", then
/// "VERIFIED: RANK 12" or the reason, as <see cref="RunSubmission"/> has it; empty when nothing was sent for the run
/// the screen shows (sending off, no server, or the level was not won). A run won while sending was off (or one that
/// did not get there) has the <see cref="send"/> button instead, while a server is set: it sends the run as a win
/// does when sending is on, and the line follows.
/// </summary>
public class RecordLine : Behaviour
{
    public Text? text;

    /// <summary>The SEND button: shown while the screen's won run can be sent.</summary>
    public GameObject? send;

    private string _shown = "";
    private bool _serverSet;

    protected override void Start()
    {
        // The settings do not change on this screen.
        _serverSet = OnlineSettings.Current.ServerAddress is not null;
        Update();
    }

    protected override void Update()
    {
        // A level start forgets the last run; a win names it again, and only that win's sending is this screen's.
        bool won = BestRuns.LastOf(Runtime) is not null;
        var sending = RunSubmission.LastOf(Runtime);
        send?.SetActive(won && _serverSet && RunSubmission.Unsent(Runtime));
        string line = won ? sending?.Line ?? "" : "";
        if (line == _shown) return;
        _shown = line;
        if (text is not null) text.Value = line;
        if (line.Length > 0) Runtime.Log.Line($"results: record: {line}");
    }

    /// <summary>SEND: the won run goes to the level server now.</summary>
    public void sendRun()
    {
        if (BestRuns.LastOf(Runtime) is null || RunSubmission.SendLastWon(Runtime) is null) return;
        Runtime.Log.Line("results: sending the won run");
        Update();
    }
}
