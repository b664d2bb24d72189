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
/// first child.
/// </summary>
public class contoller : Behaviour
{
    /// <summary>How far the finger may be from the current segment's origin before a new one is laid.</summary>
    private const float LayDistance = 1.5f;

    /// <summary>The most segments that lie in the level at once; the oldest goes when one more is laid.</summary>
    public const int MostSegments = 10_000;

    /// <summary>Segments made ahead when the drawer starts.</summary>
    internal const int FirstStock = 128;

    // The laid segments, oldest first.
    private readonly Queue<GameObject> _laid = new(FirstStock);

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
            segment.Position = new Vector3(mousePosi.X, mousePosi.Y, 0f);
            isToched = true;
        }

        var now = segment.Position;
        if (Vector2.Distance(new Vector2(now.X, now.Y), mousePosi) > LayDistance) Lay(rodTextures, end);
    }

    private void Lay(GameObject template, Vector2 at)
    {
        if (_laid.Count >= MostSegments) Runtime.Recycle(_laid.Dequeue());
        nowObject = Runtime.InstantiatePooled(template, new Vector3(at, 0f), Quaternion.Identity);
        _laid.Enqueue(nowObject);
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
    internal IEnumerable<GameObject> Laid => _laid;
    internal GameObject? Template => missing;
}
