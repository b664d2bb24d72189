using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Numerics;

namespace Roadsketch.Game;

/// <summary>
/// The level editor. The left button draws with the chosen tool: ground (a stroke becomes ground left to right,
/// replacing what it passes over), the eraser, moving a part, or placing one of the palette's parts with a click.
/// The wheel zooms, the right button drags the view, the arrow keys scroll and + and - zoom; Ctrl+Z and Ctrl+Y (and
/// the buttons) undo and redo; Delete removes the part under the pointer. The bottom bar names the level, picks its
/// look and the car, and plays, proves, saves and shares it. A test play comes back here where it was.
/// </summary>
public partial class EditorScreen : Behaviour
{
    public Canvas? page;
    public Camera? view;
    public Text? status;
    public Text? lookLabel;
    public Text? nameLabel;
    public Text? carLabel;
    public Image[]? toolImages;
    public Text[]? checkpointLabels;
    public MyLevelsPage? levels;

    private LevelEditor? _editor;
    private EditorView? _view;
    private EditorTool _tool = EditorTool.Ground;
    private readonly List<Vector2> _stroke = new();
    private bool _drawing;
    private int _moving = -1;
    private Vector2? _panFrom;
    private bool _naming;
    private string _name = "";
    private bool _leaveAsked;
    private LevelLook? _skyOf;
    private readonly List<LevelPart> _checkpoints = new();
    private static readonly string[] Numbers = Enumerable.Range(1, 64).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    private int _checkpointsOf = -1;
    private PlayerLevel? _checkpointsLevel;

    /// <summary>The car type PLAY and VERIFY drive (one the player owns).</summary>
    public int CarType { get; private set; } = (int)CarMoveIn.StartingCarType;

    internal LevelEditor? Editing => _editor;
    internal EditorView? View => _view;
    internal EditorTool Tool => _tool;

    /// <summary>Opens the editor on <paramref name="editing"/>, with a line on the status bar.</summary>
    public void Open(LevelEditor editing, string? line)
    {
        if (!ReferenceEquals(editing, _editor)) _failedAt = null;
        _editor = editing;
        EditorSession.Editing = editing;
        if (page is not null) page.Enabled = true;
        _view ??= new EditorView(Runtime, GameObject.Scene);
        if (!CarTypes.Owned(SaveFiles.CarsOrFirstRun(), CarType)) CarType = (int)CarMoveIn.StartingCarType;
        _leaveAsked = false;
        Labels();
        Say(line ?? "DRAW THE GROUND WITH THE MOUSE; PICK A PART ABOVE AND CLICK TO PLACE IT");
    }

    protected override void Update()
    {
        if (_editor is null || page is not { Enabled: true }) return;
        PollProof();
        if (Input.DroppedFiles.Count > 0) Say("THE DROPPED FILES WILL BE TAKEN IN ON MY LEVELS");
        // The arrows scroll the view, and a name being typed takes every key: the focus leaves them to the editor.
        if (_naming) Runtime.Ui.Focus.LeaveAllKeys();
        else Runtime.Ui.Focus.LeaveArrows();
        if (_naming) Naming();
        else Keys();
        // Escape may have left the editor for MY LEVELS: nothing is left to show.
        if (_editor is null) return;
        ViewControl();
        Pointer();
        _view!.Show(_editor.Level, _editor.Version, CarType);
        _view.Mark(FailedAt);
        if (view is not null) _view.Grid(view.ViewBounds(), view.UnitsPerPixel);
        Sky();
        CheckpointNumbers();
    }

    // The backdrop wears the sky of the level's look.
    private void Sky()
    {
        var look = _editor!.Level.LookOrDefault;
        if (view is null || ReferenceEquals(look, _skyOf)) return;
        _skyOf = look;
        if (Color.TryParse(look.SkyTop, out var top)) view.BackgroundColor = top;
        if (Color.TryParse(look.SkyBottom, out var bottom)) view.BackgroundColor2 = bottom;
    }

    private void Keys()
    {
        if (Input.ControlHeld && Input.GetKeyDown(KeyCode.Z)) undo();
        if (Input.ControlHeld && Input.GetKeyDown(KeyCode.Y)) redo();
        if (Input.GetKeyDown(KeyCode.Delete) && view is not null)
        {
            int at = _editor!.PartAt(World(Input.PointerPosition));
            if (at >= 0) _editor.Remove(at);
        }
        if (Input.GetKeyDown(KeyCode.Escape)) back();
    }

    private void ViewControl()
    {
        var editor = _editor!;
        float size = editor.ViewSize;
        if (Input.ScrollDelta != 0f) size *= SimMath.Pow(0.85f, Input.ScrollDelta);
        if (!_naming)
        {
            if (Input.GetKeyDown(KeyCode.Plus)) size *= 0.8f;
            if (Input.GetKeyDown(KeyCode.Minus)) size *= 1.25f;
        }
        size = Math.Clamp(size, 3f, 80f);
        var centre = editor.ViewCentre;
        // The wheel zooms about the pointer: the spot under it stays under it.
        if (Input.ScrollDelta != 0f && view is not null && size != editor.ViewSize)
            centre += (World(Input.PointerPosition) - centre) * (1f - size / editor.ViewSize);
        editor.ViewSize = size;
        if (!_naming)
        {
            // Half a screen each way: the view size is half the screen's height.
            var half = HalfScreen(editor.ViewSize);
            if (Input.GetKeyDown(KeyCode.Left)) centre.X -= half.X;
            if (Input.GetKeyDown(KeyCode.Right)) centre.X += half.X;
            if (Input.GetKeyDown(KeyCode.Up)) centre.Y += half.Y;
            if (Input.GetKeyDown(KeyCode.Down)) centre.Y -= half.Y;
        }
        if (view is not null)
        {
            if (Input.SecondaryHeld)
            {
                var at = Input.PointerPosition;
                if (_panFrom is { } from)
                    centre += new Vector2(from.X - at.X, at.Y - from.Y) * view.UnitsPerPixel;
                _panFrom = at;
            }
            else _panFrom = null;
            centre = Vector2.Clamp(centre, new Vector2(-5000f, -2000f), new Vector2(5000f, 2000f));
            view.OrthographicSize = editor.ViewSize;
            view.Transform.Position = new Vector3(centre, -10f);
        }
        editor.ViewCentre = centre;
    }

    // Half the screen's width and height in world units, at a view size of <paramref name="viewSize"/>.
    private Vector2 HalfScreen(float viewSize)
    {
        float aspect = Runtime.ScreenHeight > 0 ? (float)Runtime.ScreenWidth / Runtime.ScreenHeight : 16f / 9f;
        return new Vector2(viewSize * aspect, viewSize);
    }

    private Vector2 World(Vector2 screen)
    {
        var w = view!.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(w.X, w.Y);
    }

    private void Pointer()
    {
        if (view is null) return;
        var editor = _editor!;
        var at = World(Input.PointerPosition);
        if (Input.PointerPressed && !Runtime.Ui.PointerOverUi)
        {
            _drawing = true;
            _stroke.Clear();
            _stroke.Add(at);
            if (_tool == EditorTool.Move) _moving = editor.PartAt(at);
        }
        if (!_drawing) return;
        if (Input.PointerHeld)
        {
            if (_stroke.Count < 20000 && Vector2.Distance(_stroke[^1], at) > 0.15f) _stroke.Add(at);
            return;
        }
        _drawing = false;
        _stroke.Add(at);
        Apply(at);
    }

    // The stroke or click is over: the tool does its work, as one step to undo.
    private void Apply(Vector2 at)
    {
        var editor = _editor!;
        _leaveAsked = false;
        switch (_tool)
        {
            case EditorTool.Ground:
                if (!editor.DrawGround(_stroke)) Say("DRAG FURTHER LEFT OR RIGHT TO LAY GROUND");
                break;
            case EditorTool.Erase:
                editor.Erase(_stroke);
                break;
            case EditorTool.Move:
                if (_moving >= 0) editor.Move(_moving, editor.Level.Parts[_moving].Position + (at - _stroke[0]));
                _moving = -1;
                break;
            default:
                var (kind, pattern) = PartOf(_tool);
                editor.Place(kind, at, pattern);
                break;
        }
    }

    internal static (LevelPartKind Kind, CoinPattern Pattern) PartOf(EditorTool tool) => tool switch
    {
        EditorTool.Start => (LevelPartKind.Start, CoinPattern.Single),
        EditorTool.Finish => (LevelPartKind.Finish, CoinPattern.Single),
        EditorTool.Checkpoint => (LevelPartKind.Checkpoint, CoinPattern.Single),
        EditorTool.CoinRun => (LevelPartKind.Coin, CoinPattern.Run),
        EditorTool.CoinArc => (LevelPartKind.Coin, CoinPattern.Arc),
        EditorTool.Fuel => (LevelPartKind.Fuel, CoinPattern.Single),
        EditorTool.Bomb => (LevelPartKind.Bomb, CoinPattern.Single),
        EditorTool.HangingBomb => (LevelPartKind.HangingBomb, CoinPattern.Single),
        EditorTool.Spikes => (LevelPartKind.Spikes, CoinPattern.Single),
        EditorTool.Rock => (LevelPartKind.Rock, CoinPattern.Single),
        EditorTool.Tree => (LevelPartKind.Tree, CoinPattern.Single),
        _ => (LevelPartKind.Coin, CoinPattern.Single),
    };

    // The checkpoints' numbers, along the way from the left, over their flags.
    private void CheckpointNumbers()
    {
        if (checkpointLabels is not { } labels || view is null) return;
        // Found again only when the level changes: a frame costs the same however many parts there are.
        if (_checkpointsOf != _editor!.Version || !ReferenceEquals(_checkpointsLevel, _editor.Level))
        {
            _checkpointsOf = _editor.Version;
            _checkpointsLevel = _editor.Level;
            _checkpoints.Clear();
            foreach (var part in _editor.Level.Parts)
                if (part.Kind == LevelPartKind.Checkpoint) _checkpoints.Add(part);
            _checkpoints.Sort((a, b) => a.Position.X.CompareTo(b.Position.X));
        }
        int n = 0;
        foreach (var part in _checkpoints)
        {
            if (n >= labels.Length) break;
            var screen = view.WorldToScreenPoint(new Vector3(part.Position + new Vector2(0.6f, 2.4f), 0f));
            if (labels[n].GameObject.GetComponent<UiRect>() is { } rect) rect.Position = new Vector2(screen.X, screen.Y);
            labels[n].Value = Numbers[n++];
        }
        for (int i = n; i < labels.Length; i++) labels[i].Value = "";
    }

    private void Say(string line)
    {
        if (status is not null) status.Value = line;
    }

    private void Labels()
    {
        if (_editor is null) return;
        if (lookLabel is not null) lookLabel.Value = "LOOK: " + _editor.Level.LookOrDefault.Title;
        if (nameLabel is not null) nameLabel.Value = _naming ? _name + "_" : _editor.Level.Name;
        if (carLabel is not null) carLabel.Value = "CAR: " + CarNames.Of(CarType);
        if (toolImages is { } images)
            for (int i = 0; i < images.Length; i++)
                images[i].Color = i == (int)_tool ? new Color(255, 159, 28) : new Color(58, 67, 88);
    }
}
