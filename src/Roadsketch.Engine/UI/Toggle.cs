namespace Roadsketch.Engine;

/// <summary>An on/off switch that flips on click while interactable; it draws itself as a rounded switch.</summary>
public sealed class Toggle : Behaviour
{
    public bool IsOn;
    public bool Interactable = true;
    public Color OnColor = new(90, 190, 90);
    public Color OffColor = new(110, 110, 120);
    public Color KnobColor = Color.White;
    /// <summary>Called (public method without arguments) after a click flipped it.</summary>
    public Component? Target;
    public string? Method;

    private readonly BoundCall _call = new();

    /// <summary>What a click does: flip, then tell the target.</summary>
    public void Click()
    {
        IsOn = !IsOn;
        _call.Invoke(this, Target, Method);
    }
}
