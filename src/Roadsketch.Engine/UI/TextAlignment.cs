namespace Roadsketch.Engine;

/// <summary>Horizontal placement of a <see cref="Text"/> in its rectangle; lines are centred vertically.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
