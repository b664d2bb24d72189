using System.Numerics;
using Raylib_cs;
using Roadsketch.Engine;
using PadButton = Raylib_cs.GamepadButton;
using GameButton = Roadsketch.Engine.GamepadButton;

namespace Roadsketch.Desktop;

/// <summary>The first gamepad the window sees: D-pad, A, B, X, Y, Start, Back, the shoulders, both sticks and
/// both triggers (raylib reports a trigger from -1 at rest to 1 pulled). Nothing while no pad is plugged in.</summary>
internal sealed class RaylibGamepad : IGamepadSource
{
    private const int Pad = 0;

    private static readonly (PadButton From, GameButton To)[] Buttons =
    {
        (PadButton.LeftFaceUp, GameButton.DpadUp),
        (PadButton.LeftFaceDown, GameButton.DpadDown),
        (PadButton.LeftFaceLeft, GameButton.DpadLeft),
        (PadButton.LeftFaceRight, GameButton.DpadRight),
        (PadButton.RightFaceDown, GameButton.A),
        (PadButton.RightFaceRight, GameButton.B),
        (PadButton.RightFaceLeft, GameButton.X),
        (PadButton.RightFaceUp, GameButton.Y),
        (PadButton.MiddleRight, GameButton.Start),
        (PadButton.MiddleLeft, GameButton.Back),
        (PadButton.LeftTrigger1, GameButton.LeftShoulder),
        (PadButton.RightTrigger1, GameButton.RightShoulder),
    };

    public void Poll(GamepadState pad, int frame)
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return;
        var held = GameButton.None;
        foreach (var (from, to) in Buttons)
            if (Raylib.IsGamepadButtonDown(Pad, from)) held |= to;
        pad.SetButtons(held);
        pad.SetSticks(
            new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)),
            new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));
        pad.SetTriggers(
            (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f,
            (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }
}
