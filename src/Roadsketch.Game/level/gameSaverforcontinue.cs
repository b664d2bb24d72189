using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A checkpoint. It counts itself as passed, once, when the car comes within 3 units; the level's count of passed
/// checkpoints lives on the first live checkpoint. A continue puts the car back at the checkpoint whose number
/// (<see cref="myname"/>: 1, 2, ... along the road) equals that count.
/// </summary>
public class gameSaverforcontinue : Behaviour
{
    /// <summary>The car counts a checkpoint within this many units.</summary>
    internal const float PassDistance = 3f;

    public int numberOfPassingPoint;
    public bool ispass = true;
    public int myname;
    public Vector2 myposition;

    protected override void Start()
    {
        var p = Transform.Position;
        myposition = new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        if (FindFirst<engine>() is not { } car) return;
        var carAt = new Vector2(car.engineposi.X, car.engineposi.Y);
        var own = Transform.Position;
        if (Vector2.Distance(carAt, new Vector2(own.X, own.Y)) <= PassDistance && ispass)
        {
            FindFirst<gameSaverforcontinue>()!.numberOfPassingPoint += 1;
            ispass = false;
        }
    }

    /// <summary>The passed-checkpoint count of the level (0 when it has no checkpoint).</summary>
    internal static int PassedIn(Runtime runtime) => runtime.FindFirst<gameSaverforcontinue>()?.numberOfPassingPoint ?? 0;
}
