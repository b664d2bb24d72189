using System.Numerics;
using Raylib_cs;
using Roadsketch.Engine;
using PadButton = Raylib_cs.GamepadButton;
using GameButton = Roadsketch.Engine.GamepadButton;

namespace Roadsketch.Desktop;

/// <summary>Every gamepad the window sees, read as one (<see cref="PadReading.Merge"/>): D-pad, A, B, X, Y, Start,
/// Back, the shoulders, both sticks and both triggers (raylib reports a trigger from -1 at rest to 1 pulled). A pad
/// that comes is named in the log once, with what to do if it does nothing: the window library maps the pads it
/// knows and reads an unknown one as a pad at rest, and it does not say which is which.</summary>
internal sealed class RaylibGamepad : IGamepadSource
{
    /// <summary>The pads raylib reads.</summary>
    public const int Pads = 4;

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

    private readonly Action<string> _log;
    private readonly bool[] _connected = new bool[Pads];
    private readonly List<PadReading> _readings = new(Pads);

    public RaylibGamepad(Action<string> log) => _log = log;

    /// <summary>Gives the window library the mapping database beside the game, if there is one (after the window is
    /// open: the library's pad layer starts with it).</summary>
    public static void LoadMappings(Action<string> log)
    {
        var (mappings, line) = GamepadMappings.Read(GamepadMappings.DefaultPath);
        if (mappings is not null && Raylib.SetGamepadMappings(mappings) == 0)
            line = $"gamepad mappings: the window library took none of {GamepadMappings.DefaultPath}";
        if (line is not null) log(line);
    }

    public void Poll(GamepadState pad, int frame)
    {
        _readings.Clear();
        for (int i = 0; i < Pads; i++)
        {
            bool there = Raylib.IsGamepadAvailable(i);
            if (there && !_connected[i])
                _log($"gamepad {i} connected: '{Raylib.GetGamepadName_(i)}'; a pad that does nothing is not known to " +
                     $"the window library: put its line of the community's {GamepadMappings.FileName} beside the game");
            if (!there && _connected[i]) _log($"gamepad {i} gone");
            _connected[i] = there;
            if (there) _readings.Add(Read(i));
        }
        if (_readings.Count == 0) return;
        var merged = PadReading.Merge(_readings);
        pad.SetButtons(merged.Held);
        pad.SetSticks(merged.Left, merged.Right);
        pad.SetTriggers(merged.LeftTrigger, merged.RightTrigger);
    }

    /// <summary>Any button of any pad the window sees is held down now.</summary>
    public static bool AnyButtonDown()
    {
        for (int i = 0; i < Pads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            foreach (var (from, _) in Buttons)
                if (Raylib.IsGamepadButtonDown(i, from)) return true;
        }
        return false;
    }

    private static PadReading Read(int pad)
    {
        var held = GameButton.None;
        foreach (var (from, to) in Buttons)
            if (Raylib.IsGamepadButtonDown(pad, from)) held |= to;
        return new PadReading(held,
            new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
            new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)),
            (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f,
            (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }
}
