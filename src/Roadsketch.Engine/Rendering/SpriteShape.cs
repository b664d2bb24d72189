namespace Roadsketch.Engine;

/// <summary>The vector shapes a <see cref="SpriteRenderer"/> draws.</summary>
public enum SpriteShape
{
    /// <summary>A box of <see cref="SpriteRenderer.Size"/> centred on the offset.</summary>
    Rectangle,
    /// <summary>A box with corners rounded by <see cref="SpriteRenderer.Radius"/>.</summary>
    RoundedRectangle,
    /// <summary>A disc of <see cref="SpriteRenderer.Radius"/> centred on the offset.</summary>
    Circle,
    /// <summary>A filled simple polygon through <see cref="SpriteRenderer.Points"/>, convex or not.</summary>
    Polygon,
    /// <summary>An open line through the points, <see cref="SpriteRenderer.LineWidth"/> thick.</summary>
    Polyline,
    /// <summary>Ground: the points are the surface, filled down by <see cref="SpriteRenderer.Depth"/> with an edge band on top.</summary>
    GroundStrip,
}
