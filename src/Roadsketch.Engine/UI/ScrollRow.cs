namespace Roadsketch.Engine;

/// <summary>
/// A horizontally scrolling row: its children are the content, shifted right by <see cref="Offset"/> reference
/// pixels. The pointer drags it (a drag that starts on a button in the row scrolls instead of clicking once it
/// has moved a little), and a flick coasts to a stop. The offset is held so that any child's centre can be brought
/// to the row's centre and no further. Every change of position calls <see cref="Method"/> on <see cref="Target"/>.
/// </summary>
public sealed class ScrollRow : Behaviour
{
    public float Offset;
    public bool Interactable = true;
    /// <summary>Hides content outside the row's rectangle.</summary>
    public bool Clip = true;
    /// <summary>Keeps moving after a flick, slowing down.</summary>
    public bool Inertia = true;
    public Component? Target;
    public string? Method;

    private readonly BoundCall _call = new();

    // Extent of the children's centres along the row at offset 0, measured by the last layout.
    internal float ContentCenterMin;
    internal float ContentCenterMax;
    internal float RowCenter;
    internal bool HasContent;
    internal float Velocity;

    /// <summary>Moves the content to <paramref name="offset"/> (held within range) and reports a change.</summary>
    public void ScrollTo(float offset)
    {
        float clamped = HasContent
            ? Math.Clamp(offset, RowCenter - ContentCenterMax, RowCenter - ContentCenterMin)
            : offset;
        if (clamped == Offset) return;
        Offset = clamped;
        // Lay out again first, so that whoever hears of the change sees the row's children where they now are.
        if (IsAttached) Runtime.Ui.Layout.Refresh();
        _call.Invoke(this, Target, Method);
    }
}
