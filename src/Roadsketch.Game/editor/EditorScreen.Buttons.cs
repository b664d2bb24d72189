using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The editor's buttons: the palette, undo and redo, the level's name, look and car, and its way out.</summary>
public partial class EditorScreen
{
    public Canvas? proofPanel;
    public Text? proofText;
    public Slider? proofBar;

    private Task<VerifyOutcome>? _proof;
    private CancellationTokenSource? _cancel;
    private string? _proofContent;
    private volatile float _progress;
    private (Vector2 At, int Version)? _failedAt;

    /// <summary>Where the last proof went wrong, while the level is unchanged since; null otherwise.</summary>
    internal Vector2? FailedAt => _failedAt is { } f && _editor is not null && f.Version == _editor.Version ? f.At : null;

    private void Choose(EditorTool tool)
    {
        _tool = tool;
        _naming = false;
        Labels();
        Say(tool switch
        {
            EditorTool.Ground => "DRAG LEFT OR RIGHT TO LAY GROUND; OVER GROUND IT REPLACES THAT STRETCH",
            EditorTool.Erase => "DRAG OVER GROUND OR PARTS TO TAKE THEM AWAY",
            EditorTool.Move => "DRAG A PART TO WHERE IT SHOULD GO; DELETE REMOVES THE PART UNDER THE POINTER",
            _ => "CLICK WHERE THE PART GOES: IT SITS ON THE GROUND BELOW",
        });
    }

    public void toolGround() => Choose(EditorTool.Ground);
    public void toolErase() => Choose(EditorTool.Erase);
    public void toolMove() => Choose(EditorTool.Move);
    public void toolStart() => Choose(EditorTool.Start);
    public void toolFinish() => Choose(EditorTool.Finish);
    public void toolCheckpoint() => Choose(EditorTool.Checkpoint);
    public void toolCoin() => Choose(EditorTool.Coin);
    public void toolCoinRun() => Choose(EditorTool.CoinRun);
    public void toolCoinArc() => Choose(EditorTool.CoinArc);
    public void toolFuel() => Choose(EditorTool.Fuel);
    public void toolBomb() => Choose(EditorTool.Bomb);
    public void toolHangingBomb() => Choose(EditorTool.HangingBomb);
    public void toolSpikes() => Choose(EditorTool.Spikes);
    public void toolRock() => Choose(EditorTool.Rock);
    public void toolTree() => Choose(EditorTool.Tree);

    public void undo()
    {
        if (_editor?.Undo() == true) Say("UNDONE");
        Labels();
    }

    public void redo()
    {
        if (_editor?.Redo() == true) Say("REDONE");
        Labels();
    }

    /// <summary>LOOK: the next of the ten looks.</summary>
    public void look()
    {
        if (_editor is null) return;
        int i = LevelLooks.All.ToList().FindIndex(l => l.Id == _editor.Level.LookOrDefault.Id);
        _editor.SetLook(LevelLooks.All[(i + 1) % LevelLooks.All.Count].Id);
        Labels();
    }

    /// <summary>NAME: type the level's name; Enter keeps it, Escape drops the change.</summary>
    public void name()
    {
        if (_editor is null) return;
        _naming = true;
        _name = _editor.Level.Name;
        Labels();
        Say("TYPE THE LEVEL'S NAME, THEN PRESS ENTER");
    }

    private void Naming()
    {
        _name = TypedLine.Edit(_name, Input.TypedText, Input.GetKeyDown(KeyCode.Backspace), PlayerLevelNames.MaxLength,
            upper: true);
        if (Input.GetKeyDown(KeyCode.Return))
        {
            _naming = false;
            _editor!.Rename(_name);
            Say($"NAMED {_editor.Level.Name}");
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            _naming = false;
            Say("NAME UNCHANGED");
        }
        Labels();
    }

    /// <summary>CAR: the next car the player owns, for PLAY and VERIFY.</summary>
    public void car()
    {
        var cars = SaveFiles.CarsOrFirstRun();
        for (int step = 1; step <= 4; step++)
        {
            int type = (CarType - 1 + step) % 4 + 1;
            if (!CarTypes.Owned(cars, type)) continue;
            CarType = type;
            break;
        }
        Labels();
    }

    /// <summary>PLAY: a test drive at once with the chosen car; Escape comes back here.</summary>
    public void play()
    {
        if (_editor is null || Busy()) return;
        if (_editor.Level.Unplayable() is { } why)
        {
            Say(why);
            return;
        }
        var editing = _editor;
        string text = PlayerLevelWriter.Write(editing.Level);
        EditorSession.Editing = editing;
        PlayerLevelPlay.Load(Runtime, "test play", text, s =>
        {
            s.FromEditor = true;
            s.CarType = CarType;
            // Only a saved level, unchanged since, keeps a best run.
            s.Stem = editing.Unsaved ? null : editing.Stem;
        });
    }

    /// <summary>VERIFY: the autopilot plays the level with the chosen car on a thread of its own.</summary>
    public void verify()
    {
        if (_editor is null || Busy()) return;
        if (_editor.Level.Unplayable() is { } why)
        {
            Say(why);
            return;
        }
        string text = PlayerLevelWriter.Write(_editor.Level);
        string root = PlayerLevelPlay.Files(Runtime).ContentRoot;
        int carType = CarType;
        _proofContent = _editor.Level.ContentHash();
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        _progress = 0f;
        _proof = Task.Run(() => LevelVerifier.Run(root, "level", text, carType, token, p => _progress = p), token);
        if (proofPanel is not null) proofPanel.Enabled = true;
        if (proofText is not null) proofText.Value = $"THE AUTOPILOT DRIVES YOUR LEVEL WITH THE {CarNames.Of(carType)}...";
    }

    /// <summary>CANCEL on the proof's panel.</summary>
    public void cancelProof() => _cancel?.Cancel();

    private bool Busy() => _proof is { IsCompleted: false };

    /// <summary>The proof's progress on its panel, and its outcome once it is over.</summary>
    private void PollProof()
    {
        if (_proof is not { } proof) return;
        if (proofBar is not null) proofBar.Value = _progress;
        if (!proof.IsCompleted) return;
        _proof = null;
        if (proofPanel is not null) proofPanel.Enabled = false;
        VerifyOutcome? outcome = null;
        try
        {
            outcome = proof.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            Say("PROOF STOPPED");
        }
        catch (SceneLoadException e)
        {
            Say(e.Message);
        }
        if (outcome is null) return;
        if (outcome.Won && _editor is not null && _editor.Level.ContentHash() == _proofContent)
            _editor.Level.Proof = new LevelProof(outcome.Car, outcome.Frames, _proofContent!);
        // Where it went wrong is marked, and the view goes there.
        if (!outcome.Won && !outcome.Cancelled && _editor is not null && float.IsFinite(outcome.X))
        {
            var at = new Vector2(outcome.X, _editor.Level.GroundAt(outcome.X) ?? _editor.ViewCentre.Y);
            _failedAt = (at, _editor.Version);
            _editor.ViewCentre = at + new Vector2(0f, 2f);
        }
        Say(outcome.Shown + (outcome.Won ? ": PROVEN (SAVE TO KEEP THE BADGE)" : Hint(outcome)));
    }

    // What to change when the car could not get up the ground there: a road takes a climb of about 20 degrees.
    private string Hint(VerifyOutcome outcome)
    {
        if (_editor is null || outcome.Cancelled || outcome.Reason is not ("the car turned over" or "a climb too steep")) return "";
        return _editor.Level.SteepestClimb(outcome.X - 2f, outcome.X + 8f) > Autopilot.MaxSlope * 1.2f
            ? " - THE GROUND CLIMBS TOO STEEPLY THERE: SOFTEN IT" : "";
    }

    /// <summary>The last proof's outcome, for tests: null while none has ended.</summary>
    internal bool ProofRunning => _proof is not null;

    /// <summary>SAVE: levels/NAME.scene in the data folder, whole or not at all.</summary>
    public void save()
    {
        if (_editor is null) return;
        try
        {
            // A new level takes a name of its own: it never goes over another level's file.
            string stem = _editor.Stem ?? PlayerLevelFiles.SaveNew(_editor.Level);
            if (_editor.Stem is not null) PlayerLevelFiles.Save(_editor.Level, stem);
            _editor.MarkSaved(stem);
            Say($"SAVED AS {PlayerLevelFiles.FolderName}/{stem}{PlayerLevelFiles.Extension}" +
                (_editor.Level.Proven ? " WITH ITS PROOF" : ""));
        }
        catch (SceneLoadException e)
        {
            Say(e.Message);
        }
    }

    /// <summary>SHARE: the level as a short text code on the clipboard.</summary>
    public void share()
    {
        if (_editor is null) return;
        string code = ShareCode.Encode(PlayerLevelWriter.Write(_editor.Level));
        Runtime.Clipboard.Text = code;
        Say($"SHARE CODE COPIED ({code.Length} CHARACTERS): PASTE IT ON MY LEVELS");
    }

    /// <summary>BACK: to MY LEVELS; unsaved changes ask for a second press.</summary>
    public void back()
    {
        if (_editor is null) return;
        if (_editor.Unsaved && !_leaveAsked)
        {
            _leaveAsked = true;
            Say("THE LEVEL HAS UNSAVED CHANGES: SAVE, OR PRESS BACK AGAIN TO LEAVE");
            return;
        }
        _cancel?.Cancel();
        _proof = null;
        if (proofPanel is not null) proofPanel.Enabled = false;
        _editor = null;
        EditorSession.Editing = null;
        if (page is not null) page.Enabled = false;
        _view?.Show(new PlayerLevel(), -1);
        _view?.Mark(null);
        levels?.Show();
    }

    protected override void OnDestroy() => _cancel?.Cancel();
}
