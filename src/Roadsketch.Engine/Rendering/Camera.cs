using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// An orthographic camera looking down the depth axis. <see cref="OrthographicSize"/> is half the height of the
/// view in world units; the width follows the window's aspect. Screen positions are pixels from the top-left.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the view's height in world units (typical: 7 for a level).</summary>
    public float OrthographicSize = 5f;
    public Color BackgroundColor = new(120, 180, 230);

    /// <summary>The sky's colour at the bottom of the view, blended from <see cref="BackgroundColor"/> at the top;
    /// transparent: a flat sky.</summary>
    public Color BackgroundColor2 = Color.Transparent;

    /// <summary>The camera that draws the world: the first live one.</summary>
    public static Camera? Main(Runtime runtime) => runtime.FindFirst<Camera>();

    public float UnitsPerPixel => 2f * OrthographicSize / Math.Max(1, Runtime.ScreenHeight);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        float k = UnitsPerPixel;
        return new Vector3(p.X + (screen.X - Runtime.ScreenWidth * 0.5f) * k,
            p.Y + (Runtime.ScreenHeight * 0.5f - screen.Y) * k, p.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        float k = UnitsPerPixel;
        return new Vector3(Runtime.ScreenWidth * 0.5f + (world.X - p.X) / k,
            Runtime.ScreenHeight * 0.5f - (world.Y - p.Y) / k, world.Z - p.Z);
    }

    /// <summary>The world rectangle in view: (min x, min y, max x, max y).</summary>
    public Vector4 ViewBounds()
    {
        var p = Transform.Position;
        float halfH = OrthographicSize;
        float halfW = halfH * Runtime.ScreenWidth / Math.Max(1, Runtime.ScreenHeight);
        return new Vector4(p.X - halfW, p.Y - halfH, p.X + halfW, p.Y + halfH);
    }
}
