namespace Roadsketch.Engine;

/// <summary>The outline an <see cref="Image"/> fills within its rectangle.</summary>
public enum ImageShape
{
    Rect,
    RoundedRect,
    /// <summary>An ellipse inscribed in the rectangle (a circle for a square one).</summary>
    Circle,
}
