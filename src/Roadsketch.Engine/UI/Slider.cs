namespace Roadsketch.Engine;

/// <summary>
/// A horizontal bar with a value between <see cref="MinValue"/> and <see cref="MaxValue"/>; the pointer drags it
/// while it is interactable. A value set outside the range is held at its nearest end; the range may be set before
/// or after the value (the value is clamped again when the range changes). It draws itself: the track, the filled
/// part and, unless <see cref="HandleColor"/> is transparent, a round handle.
/// </summary>
public sealed class Slider : Behaviour
{
    private float _min;
    private float _max = 1f;
    private float _requested;
    private float _value;

    public float MinValue
    {
        get => _min;
        set { _min = value; Reclamp(); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Reclamp(); }
    }

    public float Value
    {
        get => _value;
        set { _requested = float.IsNaN(value) ? _min : value; Reclamp(); }
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    public bool Interactable = true;
    public Color BackgroundColor = new(40, 44, 52, 200);
    public Color FillColor = new(250, 190, 60);
    public Color HandleColor = Color.White;
    /// <summary>Called (public method without arguments) after the pointer changed the value.</summary>
    public Component? Target;
    public string? Method;

    private readonly BoundCall _call = new();

    internal void SetFromPointer(float share)
    {
        float before = _value;
        Value = _min + Math.Clamp(share, 0f, 1f) * (_max - _min);
        if (_value != before) _call.Invoke(this, Target, Method);
    }

    private void Reclamp()
    {
        float lo = Math.Min(_min, _max);
        float hi = Math.Max(_min, _max);
        _value = Math.Clamp(_requested, lo, hi);
    }
}
