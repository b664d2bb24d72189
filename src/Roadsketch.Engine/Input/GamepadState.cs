using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// The gamepad in this frame: buttons held and those that went down, the two sticks (each axis -1 to 1, y down,
/// a small dead zone already taken out) and the two triggers (0 to 1). Sources set it in the input snapshot; the
/// runtime turns the stick's and buttons' moves into the keys the screens know (<see cref="GamepadKeys"/>).
/// </summary>
public sealed class GamepadState
{
    /// <summary>Stick travel under this counts as rest.</summary>
    public const float DeadZone = 0.2f;

    private GamepadButton _previous;
    private Vector2 _previousLeft;

    public GamepadButton Held { get; private set; }
    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    public float LeftTrigger { get; private set; }
    public float RightTrigger { get; private set; }

    /// <summary>The left stick in the previous frame, so a push past half-way counts once.</summary>
    public Vector2 PreviousLeftStick => _previousLeft;

    public bool IsHeld(GamepadButton button) => (Held & button) != 0;

    /// <summary>The button went down in this frame.</summary>
    public bool WentDown(GamepadButton button) => (Held & button) != 0 && (_previous & button) == 0;

    public void SetButtons(GamepadButton held) => Held = held;

    public void SetSticks(Vector2 left, Vector2 right)
    {
        LeftStick = Clean(left);
        RightStick = Clean(right);
    }

    public void SetTriggers(float left, float right)
    {
        LeftTrigger = Unit(left);
        RightTrigger = Unit(right);
    }

    internal void BeginFrame()
    {
        _previous = Held;
        _previousLeft = LeftStick;
        Held = GamepadButton.None;
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
    }

    internal void Suppress()
    {
        BeginFrame();
        _previous = GamepadButton.None;
        _previousLeft = Vector2.Zero;
    }

    // Finite, within the unit square, and zero inside the dead zone.
    private static Vector2 Clean(Vector2 v)
    {
        float x = float.IsFinite(v.X) ? Math.Clamp(v.X, -1f, 1f) : 0f;
        float y = float.IsFinite(v.Y) ? Math.Clamp(v.Y, -1f, 1f) : 0f;
        return new Vector2(MathF.Abs(x) < DeadZone ? 0f : x, MathF.Abs(y) < DeadZone ? 0f : y);
    }

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
