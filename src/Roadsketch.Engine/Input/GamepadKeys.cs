using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// What the gamepad means to the screens, said in keys: the D-pad and the left stick (pushed past half-way) are the
/// arrows, A is Return, B is Escape (back), Start is P (pause) and Y is R (retry). The right stick and the triggers move and hold
/// the finger instead (<see cref="VirtualFinger"/>).
/// </summary>
public static class GamepadKeys
{
    private const float Push = 0.5f;

    public static void Apply(InputState input)
    {
        var pad = input.Gamepad;
        if (pad.WentDown(GamepadButton.A)) input.PressKey(KeyCode.Return);
        if (pad.WentDown(GamepadButton.B)) input.PressKey(KeyCode.Escape);
        if (pad.WentDown(GamepadButton.Start)) input.PressKey(KeyCode.P);
        if (pad.WentDown(GamepadButton.Y)) input.PressKey(KeyCode.R);
        Direction(input, pad.WentDown(GamepadButton.DpadUp) || Pushed(pad, -Vector2.UnitY), KeyCode.Up);
        Direction(input, pad.WentDown(GamepadButton.DpadDown) || Pushed(pad, Vector2.UnitY), KeyCode.Down);
        Direction(input, pad.WentDown(GamepadButton.DpadLeft) || Pushed(pad, -Vector2.UnitX), KeyCode.Left);
        Direction(input, pad.WentDown(GamepadButton.DpadRight) || Pushed(pad, Vector2.UnitX), KeyCode.Right);
        Hold(input, GamepadButton.DpadUp, KeyCode.Up);
        Hold(input, GamepadButton.DpadDown, KeyCode.Down);
        Hold(input, GamepadButton.DpadLeft, KeyCode.Left);
        Hold(input, GamepadButton.DpadRight, KeyCode.Right);
    }

    private static void Direction(InputState input, bool went, KeyCode key)
    {
        if (went) input.PressKey(key);
    }

    /// <summary>A D-pad direction held down holds its arrow, as a held key would.</summary>
    private static void Hold(InputState input, GamepadButton button, KeyCode key)
    {
        if (input.Gamepad.IsHeld(button)) input.HoldKey(key);
    }

    // The stick crossed half-way towards `way` in this frame.
    private static bool Pushed(GamepadState pad, Vector2 way) =>
        Vector2.Dot(pad.LeftStick, way) >= Push && Vector2.Dot(pad.PreviousLeftStick, way) < Push;
}
