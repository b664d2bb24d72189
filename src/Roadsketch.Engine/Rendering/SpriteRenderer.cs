using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// A vector shape drawn in its object's local space with the object's world transform; shown while enabled.
/// Sizes are world units (metres). Higher <see cref="SortingOrder"/> draws later (on top); within one order,
/// renderers draw in creation order.
/// </summary>
public sealed class SpriteRenderer : Behaviour, ISlotted
{
    public SpriteShape Shape = SpriteShape.Rectangle;

    /// <summary>Width and height of a rectangle or rounded rectangle.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Moves the shape within the object's local space.</summary>
    public Vector2 Offset;

    /// <summary>Radius of a circle; corner radius of a rounded rectangle.</summary>
    public float Radius = 0.5f;

    /// <summary>Corners of a polygon, or the vertices of a polyline or ground surface, in local space.</summary>
    public Vector2[]? Points;

    public Color Color = Color.White;

    /// <summary>Bottom colour of a vertical gradient from <see cref="Color"/> at the top; transparent: none.</summary>
    public Color Color2 = Color.Transparent;

    public Color OutlineColor = Color.Black;

    /// <summary>Outline thickness in world units; 0: no outline.</summary>
    public float OutlineWidth;

    /// <summary>Thickness of a polyline, world units.</summary>
    public float LineWidth = 0.1f;

    /// <summary>Ground strip: how far below the lowest surface point the fill reaches, world units.</summary>
    public float Depth = 10f;

    /// <summary>Ground strip: thickness of the band along the surface (the grass), world units.</summary>
    public float EdgeWidth = 0.3f;

    public Color EdgeColor = new(90, 170, 60);

    public int SortingOrder;

    /// <summary>0: moves with the world; 1: fixed to the camera; between: lags behind (far scenery). The shape is
    /// drawn at its world position plus the camera position times this, in x and y.</summary>
    public float Parallax;

    /// <summary>
    /// The shape keeps its look while it is shown (road, scenery): once its object has stood still a while, the
    /// window may draw it from a picture of its patch of world (<see cref="SpriteTile"/>) made once and made
    /// again when something in the patch changes. Only opaque shapes are drawn so; call
    /// <see cref="RefreshShape"/> after changing the look of a cached one.
    /// </summary>
    public bool Cached;

    // Creation order: renderers of one sorting order draw in it.
    private static long s_created;

    /// <summary>Where the renderer is in <see cref="SpriteIndex"/>.</summary>
    internal const int NotInCell = int.MinValue;
    internal bool InIndex;
    internal int IndexCell = NotInCell;
    internal int IndexSlot = -1;
    int ISlotted.Slot { get => IndexSlot; set => IndexSlot = value; }
    internal SpriteTile? IndexTile;
    internal int IndexTileArrival;

    /// <summary>The tile the renderer is in (<see cref="Cached"/>, still), or none.</summary>
    public SpriteTile? Tile => IndexTile;

    /// <summary>The version of its tile (<see cref="SpriteTile.Version"/>) at which the renderer came into it.</summary>
    public int TileArrival => IndexTileArrival;
    internal long IndexStillSince;
    internal bool IndexWide;

    /// <summary>Counts up as renderers are made; within one sorting order, a lower one draws first.</summary>
    public long CreationOrder { get; private set; } = Interlocked.Increment(ref s_created);

    // A kept copy taken again counts as made now.
    internal void Renew() => CreationOrder = Interlocked.Increment(ref s_created);

    /// <summary>The drawing order as one number: sorting order first, then creation order.</summary>
    public long DrawKey => ((long)SortingOrder << 32) | (uint)CreationOrder;

    protected internal override void OnEnable() => Runtime.Sprites.Add(this);

    protected internal override void OnDisable() => Runtime.Sprites.Remove(this);

    private Vector2[]? _trianglesFor;
    private int _trianglesCount;
    private int[] _triangles = Array.Empty<int>();

    /// <summary>Where a point at <paramref name="world"/> is drawn for a camera at <paramref name="camera"/>.</summary>
    public static Vector2 ParallaxPosition(Vector3 world, Vector3 camera, float parallax) =>
        new(world.X + camera.X * parallax, world.Y + camera.Y * parallax);

    /// <summary>From shape space (the points, centred shapes at 0; offset not yet applied) to the drawn world plane.</summary>
    public Matrix3x2 GetDrawMatrix(Vector3 cameraPosition)
    {
        var m = Transform.LocalToWorld;
        var world = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        var shift = new Vector2(cameraPosition.X * Parallax, cameraPosition.Y * Parallax);
        return Matrix3x2.CreateTranslation(Offset) * world * Matrix3x2.CreateTranslation(shift);
    }

    /// <summary>Ear-clipped triangles of the polygon, as indices into <see cref="Points"/>; computed once per
    /// points array (call <see cref="RefreshShape"/> after changing the array's contents in place).</summary>
    public ReadOnlySpan<int> PolygonTriangles
    {
        get
        {
            var points = Points;
            if (points is null) return ReadOnlySpan<int>.Empty;
            if (!ReferenceEquals(points, _trianglesFor) || points.Length != _trianglesCount)
            {
                _triangles = Triangulator.Triangulate(points);
                _trianglesFor = points;
                _trianglesCount = points.Length;
            }
            return _triangles;
        }
    }

    /// <summary>Forgets cached geometry and pictures after <see cref="Points"/> was edited in place or the look
    /// of a <see cref="Cached"/> shape changed.</summary>
    public void RefreshShape()
    {
        _trianglesFor = null;
        IndexTile?.Restyled();
    }

    /// <summary>The shape's bounds in shape space (before the offset), outline and line width included.</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds()
    {
        Vector2 min, max;
        switch (Shape)
        {
            case SpriteShape.Circle:
                min = new Vector2(-Radius);
                max = new Vector2(Radius);
                break;
            case SpriteShape.Polygon or SpriteShape.Polyline or SpriteShape.GroundStrip:
                var points = Points;
                if (points is null || points.Length == 0) return (Vector2.Zero, Vector2.Zero);
                min = max = points[0];
                for (int i = 1; i < points.Length; i++)
                {
                    min = Vector2.Min(min, points[i]);
                    max = Vector2.Max(max, points[i]);
                }
                if (Shape == SpriteShape.Polyline)
                {
                    min -= new Vector2(LineWidth * 0.5f);
                    max += new Vector2(LineWidth * 0.5f);
                }
                if (Shape == SpriteShape.GroundStrip) min.Y -= Depth;
                break;
            default:
                min = -Size * 0.5f;
                max = Size * 0.5f;
                break;
        }
        var pad = new Vector2(Math.Max(0f, OutlineWidth));
        return (min - pad, max + pad);
    }
}
