using System.Numerics;
using Roadsketch.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// One laid-out UI object, as the layout hands it to the input dispatch and the painter. Local coordinates are
/// reference pixels relative to the object's pivot (y down); its rectangle spans <see cref="Min"/> to
/// <see cref="Min"/> + <see cref="Size"/>.
/// </summary>
public struct UiNode
{
    public GameObject Object;
    /// <summary>The top-level canvas this node belongs to.</summary>
    public Canvas Canvas;
    public UiRect? Rect;
    /// <summary>From local coordinates to window pixels.</summary>
    public Matrix3x2 ToScreen;
    /// <summary>From window pixels back to local coordinates (valid when <see cref="Invertible"/>).</summary>
    public Matrix3x2 FromScreen;
    public bool Invertible;
    public Vector2 Min;
    public Vector2 Size;
    /// <summary>Its canvas (and any canvas between) is enabled.</summary>
    public bool Shown;
    /// <summary>Depth below its canvas's object (0 for the canvas object).</summary>
    public int Depth;
    /// <summary>Index of the nearest scroll row above it that clips, or -1.</summary>
    public int ClipNode;
    /// <summary>Index of the nearest scroll row above it, or -1.</summary>
    public int RowNode;
    public Image? Image;
    public Text? Text;
    public Button? Button;
    public Slider? Slider;
    public Toggle? Toggle;
    public ScrollRow? Row;

    /// <summary>Length of one reference pixel on screen along the node's x axis (window scale × object scale).</summary>
    public readonly float ScreenScale => new Vector2(ToScreen.M11, ToScreen.M12).Length();

    /// <summary>Whether a window pixel falls inside the node's rectangle.</summary>
    public readonly bool Contains(Vector2 screen)
    {
        if (!Invertible) return false;
        var local = SimMatrix.TransformPoint(screen, FromScreen);
        return local.X >= Min.X && local.Y >= Min.Y && local.X <= Min.X + Size.X && local.Y <= Min.Y + Size.Y;
    }

    /// <summary>The axis-aligned window-pixel box around the node's (possibly scaled or turned) rectangle.</summary>
    public readonly (Vector2 Min, Vector2 Max) ScreenBounds()
    {
        var a = SimMatrix.TransformPoint(Min, ToScreen);
        var b = SimMatrix.TransformPoint(Min + new Vector2(Size.X, 0f), ToScreen);
        var c = SimMatrix.TransformPoint(Min + Size, ToScreen);
        var d = SimMatrix.TransformPoint(Min + new Vector2(0f, Size.Y), ToScreen);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
