namespace Roadsketch.Engine;

/// <summary>
/// A clickable control: a press and release over it calls <see cref="Method"/> (a public method without arguments)
/// on <see cref="Target"/>. The <see cref="Image"/> on its object, if any, is tinted with the colour of its state.
/// Its object's local scale scales it (and its hit area) about its pivot.
/// </summary>
public sealed class Button : Behaviour
{
    public bool Interactable = true;
    /// <summary>Takes the keyboard's and gamepad's focus when its screen comes up (else the first control does).</summary>
    public bool FocusFirst;
    public Component? Target;
    public string? Method;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(200, 200, 200);
    public Color DisabledColor = new(200, 200, 200, 128);

    private readonly BoundCall _call = new();

    /// <summary>For code that wants to hear clicks too (not carried by copies or scene files).</summary>
    public event Action? Clicked;

    /// <summary>
    /// A press and release over the button while it is not interactable (for code that says why it is off). Such
    /// a button is no usable control: it calls nothing of its own and lists as none.
    /// </summary>
    public event Action? LockedClicked;

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The tint its image is drawn with: disabled, pressed or normal.</summary>
    public Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    internal void ClickLocked() => LockedClicked?.Invoke();

    /// <summary>Does what a click does, whether or not the button is interactable.</summary>
    public void Click()
    {
        _call.Invoke(this, Target, Method);
        Clicked?.Invoke();
    }
}
