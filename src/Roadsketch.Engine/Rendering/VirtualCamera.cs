using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Moves its own object after <see cref="Follow"/> every frame: toward the target's position plus
/// <see cref="Offset"/>, covering (1 − <see cref="Damping"/>) of the remaining distance per frame.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public Transform? Follow;
    public Vector3 Offset;
    /// <summary>0: stays exactly on the target; 0.9: lags smoothly; 1: never moves.</summary>
    public float Damping;

    protected internal override void Update()
    {
        if (Follow is null || Follow.IsDestroyed) return;
        var goal = Follow.Position + Offset;
        var p = Transform.Position;
        float share = 1f - Math.Clamp(Damping, 0f, 1f);
        Transform.Position = p + (goal - p) * share;
    }
}
