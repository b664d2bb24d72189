using System.Globalization;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// MY LEVELS: the player's levels in the levels folder, six rows a page, each with its name, look, badge (PROVEN while
/// unchanged since its proof, PROVE AGAIN when that proof was made under another simulation version) and best run; NEW, EDIT, PLAY and DELETE (with a confirmation) for the chosen row;
/// PASTE imports a share code from the clipboard, COPY opens one of the eleven levels as a new level to start from, and
/// a level file dropped on the window is taken in. Files the loader refuses are listed with their one line. The folder
/// is read off the frame's thread, a line saying how far it has come; the rows show what was read last meanwhile.
/// </summary>
public class MyLevelsPage : Behaviour
{
    public const int Rows = 6;
    private const int GarageScene = 2;

    public Canvas? page;
    public Canvas? confirm;
    public Text? confirmText;
    public Text? status;
    public Text? copyLabel;
    public Text? pageLabel;
    public Image[]? rowImages;
    public Text[]? rowNames;
    public Text[]? rowInfos;
    public Image[]? rowSkies;
    public Image[]? rowGrounds;
    public Image[]? rowBadges;
    public Text[]? rowBadgeLabels;
    public EditorScreen? editor;

    /// <summary>How long each line of a drop of several files stays on the status line, in seconds.</summary>
    public const float DropLineSeconds = 2.5f;

    private List<PlayerLevelFiles.Entry> _entries = new();
    private int _first;
    private int _chosen = -1;
    private int _copyLevel = 1;
    private Task<List<PlayerLevelFiles.Entry>>? _listing;
    private CancellationTokenSource? _stopListing;
    private bool _listAgain;
    private volatile int _listedFiles, _filesToList;
    private string? _lineAfterListing;
    private readonly List<string> _dropLines = new();
    private int _dropLine;
    private float _dropLineShown;

    internal IReadOnlyList<PlayerLevelFiles.Entry> Entries => _entries;
    internal int Chosen => _chosen;

    /// <summary>Whether the folder is being read.</summary>
    internal bool Listing => _listing is not null;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        if (EditorSession.ReturnToEditor && EditorSession.Editing is { } editing)
        {
            EditorSession.ReturnToEditor = false;
            editor?.Open(editing, EditorSession.LastRun);
            EditorSession.LastRun = null;
            if (page is not null) page.Enabled = false;
            return;
        }
        Show(EditorSession.LastRun);
        EditorSession.LastRun = null;
    }

    protected override void Update()
    {
        PollListing();
        if (page is not { Enabled: true }) return;
        ShowDropLines();
        // Files dropped on any screen since are taken in here.
        if (Input.HasDroppedFiles) TakeDropped(Input.TakeDroppedFiles());
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (confirm is { Enabled: true }) confirm.Enabled = false;
            else back();
        }
    }

    /// <summary>Shows the page and reads the folder again, off the frame; <paramref name="line"/> shows once it is read.</summary>
    public void Show(string? line = null)
    {
        if (page is not null) page.Enabled = true;
        if (confirm is not null) confirm.Enabled = false;
        _lineAfterListing = line;
        Refresh();
        // Only here is the folder read (every file checked, or known by its size and time): choosing a row or a
        // page only redraws the rows.
        if (_listing is not null)
        {
            _listAgain = true;
            return;
        }
        StartListing();
        PollListing();
    }

    private void StartListing()
    {
        var files = PlayerLevelPlay.Files(Runtime);
        string root = files.ContentRoot, folder = PlayerLevelFiles.Folder;
        _stopListing = new CancellationTokenSource();
        var stop = _stopListing.Token;
        _listedFiles = 0;
        _filesToList = 0;
        _listing = Task.Run(() => PlayerLevelFiles.List(PlayerLevelFiles.OwnSource(root), folder, (done, all) =>
        {
            _listedFiles = done;
            _filesToList = all;
        }, stop), stop);
    }

    // The listing's progress on the status line, and its rows once it is over.
    private void PollListing()
    {
        if (_listing is not { } listing) return;
        if (!listing.IsCompleted)
        {
            if (_filesToList > 0 && status is not null) status.Value = $"READING YOUR LEVELS: {_listedFiles} OF {_filesToList}";
            return;
        }
        _listing = null;
        if (listing.IsCompletedSuccessfully) _entries = listing.Result;
        else if (listing.Exception?.GetBaseException() is { } e and not OperationCanceledException)
            Runtime.Log.Line($"my levels: the folder could not be read ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})");
        Refresh();
        if (_listAgain)
        {
            _listAgain = false;
            StartListing();
            return;
        }
        if (_dropLines.Count > 1) return;
        Say(_lineAfterListing ?? (_entries.Count == 0 ? "NO LEVELS YET: PRESS NEW, OR COPY ONE OF THE ELEVEN" : ""));
    }

    // A drop of several files says each file's line in turn, over and over until the next thing is said.
    private void ShowDropLines()
    {
        if (_dropLines.Count < 2 || _listing is not null) return;
        _dropLineShown += Time.UnscaledDeltaTime;
        if (_dropLineShown < DropLineSeconds) return;
        _dropLineShown = 0f;
        _dropLine = (_dropLine + 1) % _dropLines.Count;
        if (status is not null) status.Value = $"{_dropLine + 1} OF {_dropLines.Count}: {_dropLines[_dropLine]}";
    }

    private void Refresh()
    {
        if (_chosen >= _entries.Count) _chosen = _entries.Count - 1;
        _first = Math.Clamp(_first, 0, Math.Max(0, (_entries.Count - 1) / Rows * Rows));
        for (int i = 0; i < Rows; i++)
        {
            int at = _first + i;
            var entry = at < _entries.Count ? _entries[at] : null;
            if (rowNames is { } names && i < names.Length) names[i].Value = entry is null ? "" : entry.Level?.Name ?? entry.Stem;
            if (rowInfos is { } infos && i < infos.Length) infos[i].Value = entry is null ? "" : Info(entry);
            Looks(i, entry);
            if (rowImages is { } images && i < images.Length)
            {
                images[i].Color = entry is null ? new Color(29, 35, 46, 120) : at == _chosen ? new Color(47, 111, 214) : new Color(29, 35, 46, 230);
                // An empty row is no control: nothing to choose there.
                if (images[i].GameObject.GetComponent<Button>() is { } button) button.Interactable = entry is not null;
            }
        }
        if (pageLabel is not null)
            pageLabel.Value = _entries.Count <= Rows ? "" : $"{_first / Rows + 1} / {(_entries.Count - 1) / Rows + 1}";
        if (copyLabel is not null) copyLabel.Value = $"COPY LEVEL {_copyLevel}";
    }

    private static string Info(PlayerLevelFiles.Entry entry)
    {
        if (entry.Level is not { } level) return entry.Error ?? "";
        string best = entry.Best is { } run
            ? string.Create(CultureInfo.InvariantCulture,
                $"   BEST {run.Steps / 60f:0.0} S {new string('\u2605', run.Stars)}{new string('\u2606', Math.Max(0, 3 - run.Stars))}")
            : "   NOT WON YET";
        return $"{level.Look.Title}{best}";
    }

    /// <summary>The badge's text for a level: PROVEN while it is unchanged since its proof under this game's
    /// simulation, PROVE AGAIN when that proof was made under another simulation version.</summary>
    internal static string Badge(PlayerLevelFiles.LevelRow? level) =>
        level is null ? "REFUSED" : level.Proven ? "PROVEN" : level.ProveAgain ? "PROVE AGAIN" : "NOT PROVEN";

    // A row's look (its sky over its ground) and badge; an empty row shows neither.
    private void Looks(int row, PlayerLevelFiles.Entry? entry)
    {
        LookSwatch.Paint(rowSkies, rowGrounds, row, entry?.Level?.Look);
        string badge = entry is null ? "" : Badge(entry.Level);
        if (rowBadges is { } badges && row < badges.Length)
            badges[row].Color = badge switch
            {
                "PROVEN" => new Color(46, 158, 91),
                "NOT PROVEN" => new Color(74, 86, 112),
                "PROVE AGAIN" => new Color(196, 122, 20),
                "REFUSED" => new Color(192, 57, 43),
                _ => Color.Transparent,
            };
        if (rowBadgeLabels is { } labels && row < labels.Length) labels[row].Value = badge;
    }


    private void Say(string line)
    {
        _dropLines.Clear();
        if (status is not null) status.Value = line;
    }

    private PlayerLevelFiles.Entry? ChosenEntry() => _chosen >= 0 && _chosen < _entries.Count ? _entries[_chosen] : null;

    private void Choose(int row)
    {
        int at = _first + row;
        if (at >= _entries.Count) return;
        _chosen = at;
        Refresh();
        var entry = _entries[at];
        Say(entry.Level is null ? entry.Error! : $"{entry.Level.Name} BY {entry.Level.Author}");
    }

    public void row0() => Choose(0);
    public void row1() => Choose(1);
    public void row2() => Choose(2);
    public void row3() => Choose(3);
    public void row4() => Choose(4);
    public void row5() => Choose(5);

    public void previous()
    {
        _first = Math.Max(0, _first - Rows);
        Refresh();
    }

    public void next()
    {
        if (_first + Rows < _entries.Count) _first += Rows;
        Refresh();
    }

    public void newLevel() => OpenEditor(LevelEditor.New());

    public void edit()
    {
        if (ChosenEntry() is not { Level: not null } entry)
        {
            Say("CHOOSE A LEVEL FIRST");
            return;
        }
        try
        {
            OpenEditor(new LevelEditor(PlayerLevelFiles.Load(PlayerLevelPlay.Files(Runtime), entry.Path), entry.Stem));
        }
        catch (SceneLoadException e)
        {
            Say(e.Message);
        }
    }

    public void play()
    {
        if (ChosenEntry() is not { Level: not null } entry)
        {
            Say("CHOOSE A LEVEL FIRST");
            return;
        }
        try
        {
            var text = PlayerLevelFiles.ReadFile(entry.Path);
            PlayerLevelPlay.Load(Runtime, PlayerLevelFiles.Label(entry.Path), text, s =>
            {
                s.Stem = entry.Stem;
                s.CarType = editor?.CarType ?? (int)CarMoveIn.StartingCarType;
            });
        }
        catch (SceneLoadException e)
        {
            Say(e.Message);
        }
    }

    public void delete()
    {
        if (ChosenEntry() is not { } entry)
        {
            Say("CHOOSE A LEVEL FIRST");
            return;
        }
        if (confirmText is not null) confirmText.Value = $"DELETE \"{entry.Level?.Name ?? entry.Stem}\"?";
        if (confirm is not null) confirm.Enabled = true;
    }

    public void confirmDelete()
    {
        if (confirm is not null) confirm.Enabled = false;
        if (ChosenEntry() is not { } entry) return;
        PlayerLevelFiles.Delete(entry.Stem);
        _chosen = -1;
        Show($"DELETED {entry.Level?.Name ?? entry.Stem}");
    }

    public void cancelDelete()
    {
        if (confirm is not null) confirm.Enabled = false;
    }

    /// <summary>PASTE: the clipboard's share code becomes a level in the folder.</summary>
    public void paste()
    {
        try
        {
            var text = ShareCode.Decode(Runtime.Clipboard.Text);
            string stem = PlayerLevelFiles.Import(PlayerLevelPlay.Files(Runtime), "share code", text);
            Show($"PASTED AS {PlayerLevelFiles.FolderName}/{stem}{PlayerLevelFiles.Extension}");
        }
        catch (SceneLoadException e)
        {
            Say(e.Message);
        }
    }

    public void copyPrevious()
    {
        _copyLevel = _copyLevel <= 1 ? LevelProgress.Levels : _copyLevel - 1;
        Refresh();
    }

    public void copyNext()
    {
        _copyLevel = _copyLevel >= LevelProgress.Levels ? 1 : _copyLevel + 1;
        Refresh();
    }

    /// <summary>COPY: one of the eleven levels, opened as a new level of the player's to start from.</summary>
    public void copy()
    {
        var source = PlayerLevelPlay.Files(Runtime);
        string? file = source.SceneFile(LevelProgress.BuildIndexOf(_copyLevel));
        if (file is null) return;
        // Through the one reader of content files: a pipe or a device by the level's name must not hang the game.
        var text = RegularFile.ReadAllText(Path.Combine(source.ContentRoot, file), SceneFileSource.MaxFileBytes);
        var level = PlayerLevelReader.Read(text, LevelLooks.OfLevel(_copyLevel));
        level.Name = $"LEVEL {_copyLevel} COPY";
        OpenEditor(new LevelEditor(level));
    }

    public void back() => Scenes.LoadScene(GarageScene);

    protected override void OnDestroy() => _stopListing?.Cancel();

    /// <summary>Files dropped on the window: each checked as a level to be played and taken into the folder, each
    /// with its line.</summary>
    internal void TakeDropped(IReadOnlyList<string> paths)
    {
        var lines = new List<string>();
        foreach (var path in paths)
        {
            try
            {
                // A link is not read: what it points to is not the player's level file, and nothing of it is shown.
                if (PlayerLevelFiles.IsLink(path))
                    throw new SceneLoadException($"{Path.GetFileName(path)}: refused: {PlayerLevelFiles.LinkRefused}; drop the level file itself");
                var text = PlayerLevelFiles.ReadFile(path);
                string stem = PlayerLevelFiles.Import(PlayerLevelPlay.Files(Runtime), Path.GetFileName(path), text);
                lines.Add($"ADDED {PlayerLevelFiles.FolderName}/{stem}{PlayerLevelFiles.Extension}");
            }
            catch (SceneLoadException e)
            {
                lines.Add(e.Message);
            }
        }
        foreach (var line in lines) Runtime.Log.Line($"drop: {line}");
        Show(lines.Count == 1 ? lines[0] : null);
        if (lines.Count < 2) return;
        _dropLines.AddRange(lines);
        _dropLine = -1;
        _dropLineShown = DropLineSeconds;
    }

    /// <summary>The lines of the last drop of several files, for tests.</summary>
    internal IReadOnlyList<string> DropLines => _dropLines;

    private void OpenEditor(LevelEditor editing)
    {
        if (page is not null) page.Enabled = false;
        if (confirm is not null) confirm.Enabled = false;
        editor?.Open(editing, null);
    }
}
