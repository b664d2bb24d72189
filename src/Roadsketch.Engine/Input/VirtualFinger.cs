using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// A finger for players without a mouse, where the game switches it on (<see cref="Enabled"/>: a level, where the
/// road is drawn): the arrow keys or the gamepad's right stick move a cursor, and Space or a trigger holds it
/// down, so the road is drawn as with the mouse. Once keys or the pad have moved or held it, the cursor is the
/// pointer the game sees, until the mouse moves again. It stands aside while something covers the middle of the
/// screen (a panel's backdrop): the arrows then move the focus between the panel's controls.
/// </summary>
public sealed class VirtualFinger
{
    /// <summary>Reference pixels the cursor moves in 1/60 s with an arrow held or the stick pushed all the way.</summary>
    public const float FullSpeed = 9f;

    /// <summary>A trigger pulled past this holds the finger down.</summary>
    public const float TriggerHold = 0.5f;

    private Vector2 _lastSource;
    private bool _haveSource;
    // The keys' cursor stood aside for a cover (a pause, a panel) while they drove it: it comes back where it was.
    private bool _parked;

    /// <summary>The game wants a finger here. It lasts one frame: whoever owns the screen switches it on in every
    /// update, so it is off by itself once that screen is gone.</summary>
    public bool Enabled { get; set; }

    /// <summary>Enabled and nothing covers the middle of the screen: the arrows are the finger's, not the focus's.</summary>
    public bool Active { get; private set; }

    /// <summary>Keys or the pad drive the pointer now: the cursor is drawn and the mouse is not read.</summary>
    public bool Taken { get; private set; }

    /// <summary>The cursor, in window pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The finger is held down.</summary>
    public bool Held { get; private set; }

    internal void Apply(InputState input, UiLayout layout, int screenWidth, int screenHeight, float frameSeconds)
    {
        var source = input.PointerPosition;
        bool mouseMoved = _haveSource && source != _lastSource;
        _lastSource = source;
        _haveSource = true;
        bool enabled = Enabled;
        Enabled = false;

        var pad = input.Gamepad;
        var way = pad.RightStick;
        if (input.GetKey(KeyCode.Left)) way.X -= 1f;
        if (input.GetKey(KeyCode.Right)) way.X += 1f;
        if (input.GetKey(KeyCode.Up)) way.Y -= 1f;
        if (input.GetKey(KeyCode.Down)) way.Y += 1f;
        way = Vector2.Clamp(way, -Vector2.One, Vector2.One);
        bool hold = input.GetKey(KeyCode.Space) || pad.RightTrigger >= TriggerHold || pad.LeftTrigger >= TriggerHold;

        // The layout is only asked when keys or the pad want the finger: a mouse player's frames cost nothing here.
        Active = enabled && (Taken || way != Vector2.Zero || hold) && !Covered(layout, screenWidth, screenHeight);
        if (!Active || mouseMoved)
        {
            // Set aside, not moved: unless the mouse moves meanwhile, the cursor is where it was when it comes back.
            _parked = (Taken || _parked) && !mouseMoved;
            Taken = false;
            Held = false;
            if (!_parked) Position = source;
            return;
        }
        if (!Taken && way == Vector2.Zero && !hold) return;

        if (!Taken && !_parked) Position = source;
        _parked = false;
        Taken = true;
        float frames = Math.Clamp(frameSeconds * 60f, 0f, 4f);
        Position = Vector2.Clamp(Position + way * (FullSpeed * layout.Scale * frames), Vector2.Zero,
            new Vector2(Math.Max(1, screenWidth), Math.Max(1, screenHeight)));
        Held = hold;
        input.SetPointer(Position, Held);
    }

    // A panel's backdrop (or any control) over the middle of the screen.
    private static bool Covered(UiLayout layout, int screenWidth, int screenHeight)
    {
        layout.Refresh();
        return UiEvents.HitTest(layout.Nodes, new Vector2(screenWidth, screenHeight) * 0.5f) >= 0;
    }
}
