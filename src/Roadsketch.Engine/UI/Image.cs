namespace Roadsketch.Engine;

/// <summary>A filled shape covering its object's <see cref="UiRect"/>; shown while enabled.</summary>
public sealed class Image : Behaviour
{
    public Color Color = Color.White;
    /// <summary>Bottom colour of a vertical gradient from <see cref="Color"/>; transparent: none.</summary>
    public Color Color2 = Color.Transparent;
    public ImageShape Shape = ImageShape.Rect;
    /// <summary>Corner radius of a rounded rectangle, reference pixels.</summary>
    public float CornerRadius = 12f;
    public Color OutlineColor = Color.Transparent;
    /// <summary>Outline thickness inside the edge, reference pixels; 0: none.</summary>
    public float OutlineWidth;

    /// <summary>Share of the image that is drawn, 0 to 1, cut as <see cref="FillMethod"/> says.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Takes the pointer like a control (so a panel's backdrop stops road drawing and clicks below it).</summary>
    public bool BlocksPointer;

    private float _fillAmount = 1f;
}
