using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Where a UI object sits, in pixels of the 1280×720 reference screen scaled to the window (y grows downward,
/// (0, 0) is the top-left). <see cref="Anchor"/> is a point of the parent's rectangle (0..1 each way: (0, 0) its
/// top-left, (1, 1) its bottom-right), <see cref="Position"/> offsets the pivot from it, and <see cref="Pivot"/> is
/// the point of this rectangle (0..1) that sits there. With <see cref="Stretch"/> the rectangle fills the parent's,
/// less <see cref="Margin"/> on every side, and <see cref="Size"/> and the anchor are not used. The object's local scale and
/// rotation about z apply about the pivot, to it and its children. The layout keeps the object's local position at
/// its pivot's offset from the parent's pivot in reference pixels, so UI world positions are canvas pixels.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Position;
    public Vector2 Size = new(100f, 100f);
    public bool Stretch;
    /// <summary>With <see cref="Stretch"/>: pixels left free inside the parent's edges (negative reaches past them).</summary>
    public float Margin;
}
