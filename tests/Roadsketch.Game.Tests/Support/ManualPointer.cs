using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Support;

/// <summary>A pointer the test moves by hand, in screen pixels, plus keys pressed for the next frame.</summary>
public sealed class ManualPointer : IInputSource
{
    public Vector2 Position;
    public bool Held;
    public readonly List<KeyCode> KeysNextFrame = new();

    public void Poll(InputState input, int frame)
    {
        input.SetPointer(Position, Held);
        foreach (var key in KeysNextFrame) input.PressKey(key);
        KeysNextFrame.Clear();
    }
}
