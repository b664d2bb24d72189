using System.Numerics;
using Roadsketch.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Lays out every canvas: the rectangle of each UI object in window pixels, in drawing order (canvases by sorting
/// order, then creation order; inside a canvas, depth first in hierarchy order). The input dispatch and the painter
/// both read <see cref="Nodes"/>, so what is clicked is what is drawn. The 1280×720 reference screen is scaled
/// uniformly to fit the window; the root rectangle stretches to the window's own aspect.
/// </summary>
public sealed class UiLayout
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _found = new();
    private readonly List<Canvas> _canvases = new();
    private UiNode[] _nodes = new UiNode[64];
    private int _count;

    internal UiLayout(Runtime runtime) => _runtime = runtime;

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The window in reference pixels (1280×720 for a 16:9 window; wider or taller otherwise).</summary>
    public Vector2 RootSize { get; private set; } = new(ReferenceWidth, ReferenceHeight);

    public ReadOnlySpan<UiNode> Nodes => _nodes.AsSpan(0, _count);

    /// <summary>The node of <paramref name="go"/> in the last layout, or -1.</summary>
    public int IndexOf(GameObject go)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_nodes[i].Object, go)) return i;
        return -1;
    }

    /// <summary>Window-pixel box of <paramref name="go"/>'s rectangle in the last layout; zero when it has none.</summary>
    public (Vector2 Min, Vector2 Max) ScreenBounds(GameObject go)
    {
        int i = IndexOf(go);
        return i < 0 ? (Vector2.Zero, Vector2.Zero) : _nodes[i].ScreenBounds();
    }

    /// <summary>Lays out everything for the window's current size.</summary>
    public void Refresh()
    {
        float w = Math.Max(1, _runtime.ScreenWidth);
        float h = Math.Max(1, _runtime.ScreenHeight);
        Scale = Math.Min(w / ReferenceWidth, h / ReferenceHeight);
        RootSize = new Vector2(w / Scale, h / Scale);

        _found.Clear();
        _runtime.FindAll(_found);
        _canvases.Clear();
        for (int i = 0; i < _found.Count; i++)
            if (!HasCanvasAbove(_found[i])) InsertSorted(_found[i]);

        Array.Clear(_nodes, 0, _count);
        _count = 0;
        var root = new Frame(Matrix3x2.CreateScale(Scale), Vector2.Zero, RootSize, Vector2.Zero, null);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            Walk(canvas.GameObject, canvas, root, canvas.Enabled, 0, -1, -1);
        }
    }

    private static bool HasCanvasAbove(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    // Stable: equal orders keep creation order.
    private void InsertSorted(Canvas canvas)
    {
        int at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].SortingOrder > canvas.SortingOrder) at--;
        _canvases.Insert(at, canvas);
    }

    private readonly record struct Frame(Matrix3x2 ToScreen, Vector2 Min, Vector2 Size, Vector2 Shift, ScrollRow? Row);

    private void Walk(GameObject go, Canvas canvas, in Frame parent, bool shown, int depth, int clip, int rowNode)
    {
        if (!go.ActiveInHierarchy) return;
        var node = new UiNode { Object = go, Canvas = canvas, Depth = depth, ClipNode = clip, RowNode = rowNode };
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }: break;
                case UiRect r: node.Rect ??= r; break;
                case Image img: node.Image ??= img; break;
                case Text txt: node.Text ??= txt; break;
                case Button b: node.Button ??= b; break;
                case Slider s: node.Slider ??= s; break;
                case Toggle t: node.Toggle ??= t; break;
                case ScrollRow row: node.Row ??= row; break;
                case Canvas c when depth > 0: shown &= c.Enabled; break;
            }
        }
        node.Shown = shown;

        var rect = node.Rect;
        if (rect is null)
        {
            // No rectangle of its own: it passes its parent's on to its children unchanged.
            node.ToScreen = parent.ToScreen;
            node.Min = parent.Min;
            node.Size = parent.Size;
        }
        else
        {
            Vector2 size, pivotAt;
            if (rect.Stretch)
            {
                var margin = new Vector2(rect.Margin);
                size = Vector2.Max(Vector2.Zero, parent.Size - 2f * margin);
                pivotAt = parent.Min + margin + rect.Pivot * size + rect.Position;
            }
            else
            {
                size = rect.Size;
                pivotAt = parent.Min + rect.Anchor * parent.Size + rect.Position;
            }
            var t = go.Transform;
            var scale = t.LocalScale;
            var rotation = t.LocalRotation;
            // A positive turn about the depth axis is counter-clockwise on screen, as it is in the world
            // (screen pixels run downward, so the matrix turns the other way).
            float angle = -2f * SimMath.Atan2(rotation.Z, rotation.W);
            if (parent.Row is { } row) MeasureRowChild(row, pivotAt, size, rect.Pivot, scale);
            pivotAt += parent.Shift;
            var (sin, cos) = SimMath.SinCos(angle);
            var local = Matrix3x2.CreateScale(scale.X, scale.Y) * new Matrix3x2(cos, sin, -sin, cos, 0f, 0f) *
                        Matrix3x2.CreateTranslation(pivotAt);
            node.ToScreen = local * parent.ToScreen;
            node.Min = -rect.Pivot * size;
            node.Size = size;
            var lp = t.LocalPosition;
            if (lp.X != pivotAt.X || lp.Y != pivotAt.Y) t.LocalPosition = new Vector3(pivotAt.X, pivotAt.Y, lp.Z);
        }
        node.Invertible = Matrix3x2.Invert(node.ToScreen, out node.FromScreen);

        int index = Add(node);
        var childRow = node.Row is { Enabled: true } ? node.Row : null;
        if (childRow is not null)
        {
            childRow.HasContent = false;
            childRow.RowCenter = node.Min.X + node.Size.X * 0.5f;
        }
        var frame = new Frame(node.ToScreen, node.Min, node.Size,
            childRow is null ? Vector2.Zero : new Vector2(childRow.Offset, 0f), childRow);
        int childClip = childRow is { Clip: true } ? index : clip;
        int childRowNode = childRow is not null ? index : rowNode;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].GameObject, canvas, frame, shown, depth + 1, childClip, childRowNode);
    }

    private static void MeasureRowChild(ScrollRow row, Vector2 pivotAt, Vector2 size, Vector2 pivot, Vector3 scale)
    {
        float center = pivotAt.X + (0.5f - pivot.X) * size.X * scale.X;
        if (!row.HasContent)
        {
            row.ContentCenterMin = row.ContentCenterMax = center;
            row.HasContent = true;
            return;
        }
        row.ContentCenterMin = Math.Min(row.ContentCenterMin, center);
        row.ContentCenterMax = Math.Max(row.ContentCenterMax, center);
    }

    private int Add(in UiNode node)
    {
        if (_count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        _nodes[_count] = node;
        return _count++;
    }
}
