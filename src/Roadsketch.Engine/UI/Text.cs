using System.Globalization;

namespace Roadsketch.Engine;

/// <summary>A line (or lines, split at '\n') of text in its object's <see cref="UiRect"/>; shown while enabled.</summary>
public sealed class Text : Behaviour
{
    private string _value = "";
    private long _number = long.MinValue;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (string.Equals(_value, value, StringComparison.Ordinal)) return;
            _value = value;
            _number = long.MinValue;
            Version++;
        }
    }

    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize = 28f;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;
    /// <summary>A soft drop shadow behind the letters; transparent: none.</summary>
    public Color ShadowColor = Color.Transparent;

    /// <summary>Changes whenever <see cref="Value"/> does, so painters can cache what they made of it.</summary>
    [RuntimeState]
    public int Version { get; private set; }

    /// <summary>Shows a whole number in decimal; makes no new string while the number stays the same.</summary>
    public void SetValue(long number)
    {
        if (number == _number && _number != long.MinValue) return;
        Value = number.ToString(CultureInfo.InvariantCulture);
        _number = number;
    }
}
