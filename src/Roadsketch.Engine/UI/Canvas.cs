namespace Roadsketch.Engine;

/// <summary>
/// The root of a screen-space UI panel: its objects are shown (drawn and clickable) while the canvas is enabled.
/// Canvases draw in <see cref="SortingOrder"/> (higher on top), then in creation order. A canvas inside another
/// canvas's tree draws within it, in hierarchy order, and hides its subtree while disabled.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder;

    /// <summary>Enabled on a live object: drawn and clickable.</summary>
    public bool IsShown => IsLive;
}
