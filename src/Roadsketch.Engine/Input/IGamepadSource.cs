namespace Roadsketch.Engine;

/// <summary>Something that reads a gamepad: the window's first pad, or a test's scripted one.</summary>
public interface IGamepadSource
{
    /// <summary>Writes this frame's buttons, sticks and triggers into <paramref name="pad"/> (at rest when there is none).</summary>
    void Poll(GamepadState pad, int frame);
}
