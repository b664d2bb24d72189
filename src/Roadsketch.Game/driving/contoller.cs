using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Numerics;

namespace Roadsketch.Game;

/// <summary>
/// Road drawing. A current road segment sits under the finger: while the finger is down its road piece turns to
/// point at the finger, and whenever the finger is more than 1.5 units from the segment's origin a new segment is
/// laid at the far end of the piece and becomes the current one. Lifting the finger hides the current segment;
/// the next touch shows it again at the touch point. Laid segments stay for the rest of the run.
/// A segment is a copy of <see cref="rodTextures"/>: a parent at the segment's start with the road piece as its
/// first child. A stroke that starts within <see cref="JoinReach"/> of where the last one ended goes on from its
/// end; the right button or Ctrl+Z takes the last stroke away (<see cref="undo"/>), one stroke a press, back to
/// the start of the run.
/// </summary>
public class contoller : Behaviour
{
    /// <summary>How far the finger may be from the current segment's origin before a new one is laid.</summary>
    private const float LayDistance = 1.5f;

    /// <summary>The most segments that lie in the level at once; the oldest goes when one more is laid.</summary>
    public const int MostSegments = 10_000;

    /// <summary>Segments made ahead when the drawer starts.</summary>
    internal const int FirstStock = 128;

    /// <summary>A stroke that starts this close (units) to the end of the last one joins it.</summary>
    public const float JoinReach = 1f;

    /// <summary>The most strokes an undo can go back through.</summary>
    public const int MostStrokes = 1000;

    // The laid segments, oldest first, in a ring of MostSegments (the oldest goes when one more is laid).
    private GameObject[] _ring = new GameObject[FirstStock];
    private int _first, _count;

    // The strokes, newest last: how many segments each laid, and the current segment when it began (the one it
    // moved to its start, which an undo makes current again).
    // Room for all of them from the start: a drive's strokes grow no list.
    private readonly List<(int Laid, GameObject? Before)> _strokes = new(MostStrokes);
    private bool _rightWasHeld;

    public GameObject? rodTextures;
    public Vector2 mousePosi;
    public Camera? camara;
    public Vector2 passPosi;
    public Quaternion passRoate;
    public GameObject? nowObject;
    public GameObject? wexon;
    public float distance;
    private bool isToched;
    public bool pathsCreatoreAvailable;
    private GameObject? missing;

    protected override void Start()
    {
        nowObject = rodTextures;
        missing = rodTextures;
        if (rodTextures is not null) Runtime.PrepareCopies(rodTextures, FirstStock);
    }

    /// <summary>Makes the template the current segment again; the next stroke moves it to the touch point.</summary>
    public void ErrofixingInpaths() => nowObject = missing;

    protected override void Update()
    {
        pathsCreatoreAvailable = LevelScene.InstructionShown(Runtime);
        bool right = Input.SecondaryHeld;
        bool undoPressed = (right && !_rightWasHeld) || (Input.ControlHeld && Input.GetKeyDown(KeyCode.Z));
        _rightWasHeld = right;
        // Undo works behind the back menu too: a bad plank can go before the car is put back on the road.
        if (undoPressed && !pathsCreatoreAvailable && FindFirst<PUSETHEGAME>() is not { MenuShown: true }) undo();
        if (DrawingSuspended() || pathsCreatoreAvailable) return;
        if (nowObject is null || camara is null || rodTextures is null) return;
        // The run has stopped: a stroke under way when the back menu opened ends there, and no road is laid behind it.
        if (LevelScene.BackMenuShown(Runtime))
        {
            isToched = false;
            nowObject.SetActive(false);
            return;
        }

        // The finger in world coordinates.
        var pointer = Input.PointerPosition;
        var world = camara.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 0f));
        mousePosi = new Vector2(world.X, world.Y);

        // The road piece of the current segment, shown or hidden.
        var segment = nowObject.Transform;
        if (segment.ChildCount == 0) return;
        var piece = segment.GetChild(0);
        var piecePosition = piece.Position;
        passPosi = new Vector2(piecePosition.X, piecePosition.Y);
        passRoate = piece.LocalRotation;

        // The angle's size is measured from the piece; its sign comes from the finger's side of the segment's x axis.
        float angle = UnsignedAngle(new Vector2(10f, 0f), mousePosi - passPosi);
        var local = segment.InverseTransformPoint(new Vector3(mousePosi, 0f));
        if (local.LengthSquared() > 0f && Vector3.Normalize(local).Y < 0f) angle = -angle;
        piece.Rotation = Angles.FromZ(angle);

        var origin = segment.Position;
        float r = angle * 0.017453292f;
        var (sin, cos) = SimMath.SinCos(r);
        var end = new Vector2(origin.X + distance * cos, origin.Y + distance * sin);

        // A finger pressing a button (the pause button, say) is not drawing.
        if (!Input.PointerHeld || Runtime.Ui.PressOnUi)
        {
            isToched = false;
            nowObject.SetActive(false);
            return;
        }

        nowObject.SetActive(true);
        if (!isToched)
        {
            // A new stroke: it begins at the finger, unless the finger is at the end of the last stroke, which it
            // then goes on from.
            if (_strokes.Count == MostStrokes) _strokes.RemoveAt(0);
            _strokes.Add((0, nowObject));
            if (nowObject == missing || Vector2.Distance(new Vector2(origin.X, origin.Y), mousePosi) > JoinReach)
                segment.Position = new Vector3(mousePosi.X, mousePosi.Y, 0f);
            isToched = true;
        }

        var now = segment.Position;
        if (Vector2.Distance(new Vector2(now.X, now.Y), mousePosi) > LayDistance) Lay(rodTextures, end);
    }

    private void Lay(GameObject template, Vector2 at)
    {
        if (_count >= MostSegments)
        {
            Runtime.Recycle(_ring[_first]);
            _first = (_first + 1) % _ring.Length;
            _count--;
        }
        else if (_count == _ring.Length)
        {
            Grow();
        }
        nowObject = Runtime.InstantiatePooled(template, new Vector3(at, 0f), Quaternion.Identity);
        _ring[(_first + _count) % _ring.Length] = nowObject;
        _count++;
        if (_strokes.Count > 0) _strokes[^1] = (_strokes[^1].Laid + 1, _strokes[^1].Before);
    }

    // Doubles the ring (up to MostSegments), keeping the order.
    private void Grow()
    {
        var bigger = new GameObject[Math.Min(MostSegments, _ring.Length * 2)];
        for (int i = 0; i < _count; i++) bigger[i] = _ring[(_first + i) % _ring.Length];
        _ring = bigger;
        _first = 0;
    }

    /// <summary>Takes the last stroke away (the one under way, if any): the right button and Ctrl+Z call it.</summary>
    public void undo()
    {
        if (_strokes.Count == 0) return;
        var (laid, before) = _strokes[^1];
        _strokes.RemoveAt(_strokes.Count - 1);
        // Segments the bound has already recycled are gone with the oldest strokes.
        for (int i = Math.Min(laid, _count); i > 0; i--)
        {
            int last = (_first + _count - 1) % _ring.Length;
            Runtime.Recycle(_ring[last]);
            _ring[last] = null!;
            _count--;
        }
        // The segment the stroke began with is the current one again, put away as after a lifted finger.
        nowObject = before is { IsDestroyed: false } ? before : missing;
        nowObject?.SetActive(false);
        isToched = false;
    }

    /// <summary>A pause under way, the reload panel or the start countdown stops drawing.</summary>
    private bool DrawingSuspended() =>
        FindFirst<PUSETHEGAME>() is { correntProses: true } ||
        FindFirst<gameOverScript>() is { relodPanel: { Enabled: true } } ||
        FindFirst<startenable>() is { isCoundown: true };

    /// <summary>The angle between two vectors in degrees, 0 to 180; 0 when either is (nearly) zero.</summary>
    internal static float UnsignedAngle(Vector2 a, Vector2 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector2.Dot(a, b) / denominator, -1f, 1f);
        return SimMath.Acos(dot) * Angles.RadToDeg;
    }

    internal bool Stroking => isToched;
    internal IEnumerable<GameObject> Laid
    {
        get
        {
            for (int i = 0; i < _count; i++) yield return _ring[(_first + i) % _ring.Length];
        }
    }

    internal int Strokes => _strokes.Count;
    internal GameObject? Template => missing;
}
