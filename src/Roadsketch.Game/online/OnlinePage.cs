using System.Globalization;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// ONLINE: the levels of the player's level server, six rows a page, each with its look, name, author, plays, rating
/// and best time; SEARCH, SORT (newest, most played, best rated) and the arrows page through them; PLAY downloads the
/// chosen level, keeps it in MY LEVELS and plays it (through the one player-level loader and its limits), or starts
/// one of the game's own levels as the garage does; RECORDS shows its best runs with the player's own rank, and RACE
/// plays it against the chosen run's ghost; RATE and REPORT say what the player thinks of it, once each. SERVER and
/// NAME are typed as the editor's NAME is; SEND RECORDS switches the sending of won runs, and SEND RECORD sends the
/// run just won while it was off. Every call runs off the frame's thread, with a line of progress; a server that
/// cannot be reached gives its one line and nothing else changes. Coming back from a won level, the page shows the
/// run and what the server made of it.
/// </summary>
public partial class OnlinePage : Behaviour
{
    public const int Rows = 6;
    public const int RecordRows = 6;
    private const int GarageScene = 2;

    public Canvas? page;
    public Canvas? records;
    public Text? status;
    public Text? sentLine;
    public Text? serverLabel;
    public Text? nameLabel;
    public Text? searchLabel;
    public Text? sendLabel;
    public Text? pageLabel;
    public Text? recordsTitle;
    public Text? mineLabel;
    public Text? sortLabel;
    public Canvas? rating;
    public Text? ratingTitle;
    public Canvas? reporting;
    public Text? reportTitle;
    /// <summary>SEND RECORD: shown while the run just won here can be sent.</summary>
    public GameObject? sendRecord;
    public Image[]? rowImages;
    public Text[]? rowNames;
    public Text[]? rowInfos;
    public Image[]? rowSkies;
    public Image[]? rowGrounds;
    public Image[]? recordImages;
    public Text[]? recordLabels;

    private enum Field { None, Server, Name, Search }

    // What stays between visits of the page in one game: the search, the order, the page.
    private sealed class Visit
    {
        public string Query = "";
        public int PageNumber = 1;
        public int SortAt;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, Visit> Visits = new();

    private Visit Visited => Visits.GetValue(Runtime, _ => new Visit());

    // The line of a run come back from.
    internal static string? ReturnLine;

    private Field _typing;
    private string _typed = "";
    private LevelPage? _levels;
    private int _chosen = -1;
    private RecordTable? _records;
    private int _chosenRecord;
    private Pending? _pending;

    /// <summary>A call under way: what it says while it runs, and what is done with it on the frame once it is over.</summary>
    private sealed record Pending(string Doing, Func<bool> IsDone, Func<float> Progress, Action Finish);

    internal LevelPage? Levels => _levels;
    internal bool Busy => _pending is not null;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        if (page is not null) page.Enabled = true;
        if (records is not null) records.Enabled = false;
        // Which of the game's own levels are open, read once: the rows say LOCKED after the others.
        _completed = SaveFiles.LevelOrFirstRun().NumbercompletedLevel;
        Labels();
        Refresh();
        // What the last won run's sending says already is shown, not taken for news.
        _sent = RunSubmission.LastOf(Runtime)?.Line ?? "";
        if (sentLine is not null) sentLine.Value = _sent;
        string? back = ReturnLine;
        ReturnLine = null;
        // The run just won on a downloaded level may be sent from here when sending was off.
        _offerSend = back is not null && PlayedHash is { } played && RunSubmission.LastWonOf(Runtime)?.Level == played;
        if (back is not null && KeptLine is { } kept) back = $"{back}   {kept}";
        KeptLine = null;
        if (LevelServer.FromSettings() is null)
        {
            Say(back ?? "SET THE LEVEL SERVER'S ADDRESS: PRESS SERVER, TYPE IT, PRESS ENTER");
            return;
        }
        _lineAfterListing = back;
        Browse();
    }

    protected override void Update()
    {
        Poll();
        ShowSent();
        if (_typing != Field.None)
        {
            Runtime.Ui.Focus.LeaveAllKeys();
            Typing();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (rating is { Enabled: true }) closeRating();
            else if (reporting is { Enabled: true }) closeReport();
            else if (records is { Enabled: true }) closeRecords();
            else back();
        }
    }

    // The last won run's way to the server, as the results screen shows it.
    private void ShowSent()
    {
        sendRecord?.SetActive(_offerSend && _serverSet && RunSubmission.Unsent(Runtime));
        string line = RunSubmission.LastOf(Runtime)?.Line ?? "";
        if (line == _sent) return;
        _sent = line;
        if (sentLine is not null) sentLine.Value = line;
        if (line.Length > 0) Runtime.Log.Line($"online: record: {line}");
        // A verified run may be the level's new best: the rows are asked for again.
        if (RunSubmission.LastOf(Runtime)?.Verdict is { Status: RunVerdict.Verified }) _listAfterVerdict = true;
    }

    private string _sent = "";
    private string? _lineAfterListing;
    private int _first;
    private bool _toLastRows;
    private int _completed = int.MaxValue;
    private bool _listAfterVerdict;
    private bool _offerSend;
    private bool _serverSet;

    private void Poll()
    {
        if (_pending is null && _listAfterVerdict && LevelServer.FromSettings() is not null)
        {
            _listAfterVerdict = false;
            _lineAfterListing = status?.Value;
            Browse();
        }
        if (_pending is not { } pending) return;
        if (!pending.IsDone())
        {
            float p = pending.Progress();
            Say(p >= 0f ? string.Create(CultureInfo.InvariantCulture, $"{pending.Doing} {p * 100f:0} %") : pending.Doing);
            return;
        }
        _pending = null;
        pending.Finish();
    }

    private void Run<T>(ServerCall<T> call, string doing, Action<T> done)
    {
        _pending = new Pending(doing, () => call.IsDone, () => call.Progress, () =>
        {
            if (call.Succeeded && call.Value is { } value) done(value);
            else
            {
                Runtime.Log.Line($"online: {doing.ToLowerInvariant()} failed: {call.Error}");
                Say((call.Error ?? "no answer").ToUpperInvariant());
            }
        });
        Poll();
    }

    /// <summary>The server, or null with the line that says to set one; null too while a call is under way.</summary>
    private LevelServer? Server()
    {
        if (_pending is not null) return null;
        var server = LevelServer.FromSettings();
        if (server is null) Say("SET THE LEVEL SERVER'S ADDRESS FIRST: PRESS SERVER");
        return server;
    }

    private void Browse()
    {
        if (Server() is not { } server) return;
        Run(server.Browse(Visited.Query, SortNow, Visited.PageNumber), "LOADING LEVELS", levels =>
        {
            long? chosen = ChosenLevel()?.Id;
            _levels = levels;
            Visited.PageNumber = Math.Max(1, levels.Page);
            _first = _toLastRows ? Math.Max(0, (levels.Levels.Count - 1) / Rows * Rows) : 0;
            _toLastRows = false;
            // The level chosen stays chosen when it is still there (the rows asked for again after a verdict).
            _chosen = chosen is { } id ? levels.Levels.ToList().FindIndex(l => l.Id == id) : -1;
            if (_chosen >= 0) _first = _chosen / Rows * Rows;
            Refresh();
            Runtime.Log.Line($"online: listed {levels.Levels.Count} of {levels.Total} levels");
            string line = levels.Total == 0
                ? Visited.Query.Length > 0 ? $"NO LEVEL HOLDS \"{Visited.Query}\"" : "NO LEVELS ON THE SERVER YET"
                : $"{levels.Total} LEVELS";
            Say(_lineAfterListing ?? line);
            _lineAfterListing = null;
        });
    }

    private void Refresh()
    {
        var rows = _levels?.Levels ?? [];
        if (_chosen >= rows.Count) _chosen = -1;
        for (int i = 0; i < Rows; i++)
        {
            int at = _first + i;
            var level = at < rows.Count ? rows[at] : null;
            if (rowNames is { } names && i < names.Length) names[i].Value = level?.Name ?? "";
            if (rowInfos is { } infos && i < infos.Length) infos[i].Value = level is null ? "" : Info(level, _completed);
            LookSwatch.Paint(rowSkies, rowGrounds, i, level is null ? null : LookOf(level));
            if (rowImages is { } images && i < images.Length)
            {
                images[i].Color = level is null ? new Color(29, 35, 46, 120) : at == _chosen ? new Color(47, 111, 214) : new Color(29, 35, 46, 230);
                if (images[i].GameObject.GetComponent<Button>() is { } button) button.Interactable = level is not null;
            }
        }
        if (pageLabel is not null)
            pageLabel.Value = _levels is { Total: > Rows } l && rows.Count > 0
                ? $"{(l.Page - 1) * LevelPage.Size + _first + 1}-{(l.Page - 1) * LevelPage.Size + Math.Min(_first + Rows, rows.Count)} OF {l.Total}"
                : "";
    }

    /// <summary>A row's second line: look, author, plays, rating and best time; LOCKED after one of the game's own
    /// levels that the player, with <paramref name="completed"/> levels won, has not opened yet.</summary>
    internal static string Info(LevelInfo level, int completed = int.MaxValue)
    {
        string locked = level is { Own: true, Level: > 1 and var n } && completed < GarageRules.ThresholdOf(n) ? "   LOCKED" : "";
        string look = LookOf(level)?.Title ?? level.Look.ToUpperInvariant();
        string rating = level.Rating is { } r
            ? string.Create(CultureInfo.InvariantCulture, $"\u2605 {r:0.0} ({level.Ratings})")
            : "NOT RATED";
        string best = level.Best is { } steps ? string.Create(CultureInfo.InvariantCulture, $"BEST {steps / 60f:0.0} S") : "NO RECORD YET";
        string plays = level.Plays == 1 ? "1 PLAY" : string.Create(CultureInfo.InvariantCulture, $"{level.Plays} PLAYS");
        return string.Create(CultureInfo.InvariantCulture, $"{look}   BY {level.Author}   {plays}   {rating}   {best}{locked}");
    }

    // The game's own levels wear their own looks; a player's level names one of the ten.
    private static LevelLook? LookOf(LevelInfo level) =>
        level is { Own: true, Level: { } n } ? LevelLooks.OfLevel(n)
            : LevelLooks.Find(level.Look) ?? LevelLooks.All.FirstOrDefault(l => string.Equals(l.Title, level.Look, StringComparison.OrdinalIgnoreCase));


    private void Say(string line)
    {
        if (status is not null) status.Value = line;
    }

    private LevelInfo? ChosenLevel() =>
        _levels is { } l && _chosen >= 0 && _chosen < l.Levels.Count ? l.Levels[_chosen] : null;

    private void Choose(int row)
    {
        int at = _first + row;
        if (_levels is not { } l || at >= l.Levels.Count) return;
        _chosen = at;
        Refresh();
        Runtime.Log.Line($"online: chose {l.Levels[at].Name}");
        Say($"{l.Levels[at].Name} BY {l.Levels[at].Author}");
    }

    public void row0() => Choose(0);
    public void row1() => Choose(1);
    public void row2() => Choose(2);
    public void row3() => Choose(3);
    public void row4() => Choose(4);
    public void row5() => Choose(5);

    // The server gives twenty levels a page; the page shows six at a time and asks for the next twenty at their end.
    public void previous()
    {
        if (_levels is null || _pending is not null) return;
        if (_first > 0)
        {
            _first = Math.Max(0, _first - Rows);
            Refresh();
            return;
        }
        if (Visited.PageNumber <= 1) return;
        Visited.PageNumber--;
        _toLastRows = true;
        Browse();
    }

    public void next()
    {
        if (_levels is not { } l || _pending is not null) return;
        if (_first + Rows < l.Levels.Count)
        {
            _first += Rows;
            Refresh();
            return;
        }
        if (Visited.PageNumber >= l.Pages) return;
        Visited.PageNumber++;
        Browse();
    }

    public void refresh() => Browse();

    /// <summary>The build index of this page.</summary>
    public const int OnlineScene = 18;

    /// <summary>RECORDS: the chosen level's best runs and the player's own rank.</summary>
    public void showRecords()
    {
        if (ChosenLevel() is not { } level)
        {
            Say("CHOOSE A LEVEL FIRST");
            return;
        }
        if (Server() is not { } server) return;
        Run(server.Records(level.Id.ToString(CultureInfo.InvariantCulture)), "LOADING RECORDS", table =>
        {
            _records = table;
            _chosenRecord = 0;
            Runtime.Log.Line($"online: records of {level.Name}: {table.Records.Count}, own rank {table.Mine?.Rank.ToString(CultureInfo.InvariantCulture) ?? "none"}");
            if (records is not null) records.Enabled = true;
            if (recordsTitle is not null) recordsTitle.Value = $"RECORDS: {level.Name}";
            RefreshRecords();
            Say(table.Records.Count == 0 ? "NO RECORDS YET: WIN IT FIRST" : "CHOOSE A RUN AND PRESS RACE");
        });
    }

    private void RefreshRecords()
    {
        var rows = _records?.Records ?? [];
        for (int i = 0; i < RecordRows; i++)
        {
            var row = i < rows.Count ? rows[i] : null;
            if (recordLabels is { } labels && i < labels.Length)
                labels[i].Value = row is null ? "" : string.Create(CultureInfo.InvariantCulture,
                    $"{row.Rank}.  {row.Name}   {row.Steps / 60f:0.00} S   {CarNames.Of(row.Car)}");
            if (recordImages is { } images && i < images.Length)
            {
                images[i].Color = row is null ? new Color(29, 35, 46, 120) : i == _chosenRecord ? new Color(47, 111, 214) : new Color(29, 35, 46, 230);
                if (images[i].GameObject.GetComponent<Button>() is { } button) button.Interactable = row is not null;
            }
        }
        if (mineLabel is not null)
            mineLabel.Value = _records?.Mine is { } mine
                ? string.Create(CultureInfo.InvariantCulture, $"YOUR RANK: {mine.Rank}  ({mine.Steps / 60f:0.00} S)")
                : "YOUR RANK: NO RUN YET";
    }

    private void ChooseRecord(int row)
    {
        if (_records is not { } r || row >= r.Records.Count) return;
        _chosenRecord = row;
        RefreshRecords();
    }

    public void record0() => ChooseRecord(0);
    public void record1() => ChooseRecord(1);
    public void record2() => ChooseRecord(2);
    public void record3() => ChooseRecord(3);
    public void record4() => ChooseRecord(4);
    public void record5() => ChooseRecord(5);

    /// <summary>RACE: the chosen run's ghost drives beside the car in the level, downloaded first.</summary>
    public void race()
    {
        if (_records is not { } table || _chosenRecord >= table.Records.Count)
        {
            Say("NO RUN TO RACE YET");
            return;
        }
        if (Server() is not { } server) return;
        var run = table.Records[_chosenRecord];
        Run(server.Ghost(run.Run), "DOWNLOADING THE GHOST", ghost =>
        {
            Runtime.Log.Line($"online: racing run {run.Run} of {run.Name}");
            if (records is not null) records.Enabled = false;
            Play(ghost);
        });
    }

    public void closeRecords()
    {
        if (records is not null) records.Enabled = false;
        Say("");
    }

    public void server() => StartTyping(Field.Server, OnlineSettings.Current.Server, "TYPE THE SERVER'S ADDRESS (HTTP://HOST:PORT), THEN PRESS ENTER");

    public void name() => StartTyping(Field.Name, OnlineSettings.Current.Name, "TYPE YOUR NAME ON THE SERVER (3 TO 20 LETTERS, DIGITS, SPACES), THEN ENTER");

    public void search() => StartTyping(Field.Search, Visited.Query, "TYPE WHAT TO LOOK FOR (NAME, AUTHOR OR LOOK), THEN PRESS ENTER");

    /// <summary>SEND RECORDS: whether a won run goes to the server.</summary>
    public void send()
    {
        var settings = OnlineSettings.Current with { SendRuns = !OnlineSettings.Current.SendRuns };
        Say(settings.Save() ? settings.SendRuns ? "WON RUNS ARE SENT TO THE SERVER" : "WON RUNS STAY ON THIS MACHINE"
            : "THE SETTINGS COULD NOT BE WRITTEN");
        Labels();
    }

    private void StartTyping(Field field, string now, string line)
    {
        _typing = field;
        _typed = now;
        Labels();
        Say(line);
    }

    private void Typing()
    {
        int max = _typing == Field.Server ? 200 : _typing == Field.Name ? 20 : 40;
        _typed = TypedLine.Edit(_typed, Input.TypedText, Input.GetKeyDown(KeyCode.Backspace), max,
            upper: _typing != Field.Server);
        if (Input.GetKeyDown(KeyCode.Return)) Keep();
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            _typing = Field.None;
            Say("UNCHANGED");
        }
        Labels();
    }

    private void Keep()
    {
        var field = _typing;
        _typing = Field.None;
        string text = _typed.Trim();
        switch (field)
        {
            case Field.Server:
                if (text.Length > 0 && OnlineSettings.AddressOf(text) is null)
                {
                    Say("NOT AN ADDRESS: IT STARTS WITH HTTP:// OR HTTPS://");
                    return;
                }
                if (!(OnlineSettings.Current with { Server = text }).Save())
                {
                    Say("THE SETTINGS COULD NOT BE WRITTEN");
                    return;
                }
                _levels = null;
                Visited.PageNumber = 1;
                Refresh();
                if (text.Length == 0) Say("NO SERVER: THE GAME STAYS OFF THE NETWORK");
                else Browse();
                break;
            case Field.Name:
                if (text.Length > 0 && !LevelServer.ValidName(text))
                {
                    Say("A NAME IS 3 TO 20 LETTERS, DIGITS AND SPACES");
                    return;
                }
                Say((OnlineSettings.Current with { Name = text }).Save() ? $"YOUR NAME: {text}" : "THE SETTINGS COULD NOT BE WRITTEN");
                break;
            case Field.Search:
                Visited.Query = text;
                Visited.PageNumber = 1;
                Browse();
                break;
        }
    }

    private void Labels()
    {
        var settings = OnlineSettings.Current;
        _serverSet = settings.ServerAddress is not null;
        if (sortLabel is not null) sortLabel.Value = SortLabel;
        if (serverLabel is not null)
            serverLabel.Value = _typing == Field.Server ? _typed + "_" : settings.Server.Length > 0 ? settings.Server : "NO SERVER SET";
        if (nameLabel is not null)
            nameLabel.Value = _typing == Field.Name ? _typed + "_" : settings.Name.Length > 0 ? settings.Name : "PLAYER";
        if (searchLabel is not null) searchLabel.Value = _typing == Field.Search ? _typed + "_" : Visited.Query.Length > 0 ? Visited.Query : "ALL LEVELS";
        if (sendLabel is not null) sendLabel.Value = settings.SendRuns ? "SEND RECORDS: ON" : "SEND RECORDS: OFF";
    }

    public void back() => Scenes.LoadScene(GarageScene);
}
