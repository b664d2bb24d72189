using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Bench;

/// <summary>
/// A player scribbling: the finger stays down and jumps between two points near the top of the window every
/// frame, so the road drawer lays a segment on every frame for as long as it is held. Lifted, it is simply up.
/// </summary>
internal sealed class Scribbler : IInputSource
{
    private static readonly Vector2 Left = new(140f, 90f);
    private static readonly Vector2 Right = new(1140f, 130f);

    /// <summary>While true the finger is down and scribbling.</summary>
    public bool Down { get; set; } = true;

    public void Poll(InputState input, int frame) =>
        input.SetPointer(frame % 2 == 0 ? Left : Right, Down);
}
