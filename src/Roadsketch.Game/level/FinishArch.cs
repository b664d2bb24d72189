using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Stands the end marker's finish arch where the level is won: on the ground before the marker, at the point where
/// a car coming from the left is within the winning distance of the marker's root (17.1 units). So the finish is
/// in view as far ahead as the road is, and the car wins as it drives under the arch.
/// </summary>
public class FinishArch : Behaviour
{
    /// <summary>The arch (poles, banner, pennants); its origin goes one unit above the ground.</summary>
    public GameObject? arch;

    /// <summary>How high above the ground the car's body passes, in units.</summary>
    private const float BodyHeight = 1f;

    protected override void Start()
    {
        if (arch is null) return;
        var ground = new GroundProfile();
        ground.Read(Runtime);
        var root = Transform.Position;
        float reach = levelEnd.WinningReach;
        // The body's height depends on the ground under it, and where it is depends on its height: a few rounds
        // settle it.
        float x = root.X - reach;
        for (int i = 0; i < 4; i++)
        {
            float dy = ground.HeightAt(x) + BodyHeight - root.Y;
            float across = reach * reach - dy * dy;
            x = across > 0f ? root.X - MathF.Sqrt(across) : root.X;
        }
        arch.Transform.Position = new Vector3(x, ground.HeightAt(x) + BodyHeight, root.Z);
    }
}
