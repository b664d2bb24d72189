namespace Roadsketch.Engine;

/// <summary>The gamepad buttons the game reads, as bits (the layout of the common twin-stick pads: A is the lower
/// face button, B the right one).</summary>
[Flags]
public enum GamepadButton
{
    None = 0,
    DpadUp = 1 << 0,
    DpadDown = 1 << 1,
    DpadLeft = 1 << 2,
    DpadRight = 1 << 3,
    A = 1 << 4,
    B = 1 << 5,
    X = 1 << 6,
    Y = 1 << 7,
    Start = 1 << 8,
    Back = 1 << 9,
    LeftShoulder = 1 << 10,
    RightShoulder = 1 << 11,
}
