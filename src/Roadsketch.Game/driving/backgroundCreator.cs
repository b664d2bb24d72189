using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Endless background: once the car is more than 20 units from this piece, lays a copy of the background piece
/// <see cref="ofset"/> units to the right and removes this piece a second of game time later. Each piece lays
/// one copy only, and only once the car has passed it, so the number of pieces stays bounded however long
/// the drive and the background stays where the car is; a car put back far behind the piece gets it laid again
/// where it is. A removed piece is kept for the next copy: the endless background allocates nothing once its
/// first copies exist.
/// </summary>
public class backgroundCreator : Behaviour
{
    private const float LayAfter = 20f;

    private const float RemoveAfter = 1f;

    public GameObject? backGround;
    public float ofset = 10f;
    private bool _laid;
    private double _removeAt;

    // Two pieces are out at a time (the one the car is passing and the next), and one waits to go: the scene's own
    // piece makes the first two copies when the level starts, and the pieces that go are laid again after them.
    private const int FirstStock = 2;

    // A piece taken again from the kept ones starts over.
    protected override void OnEnable() => _laid = false;

    protected override void Start()
    {
        if (!GameObject.IsCopy && backGround is not null) Runtime.PrepareCopies(backGround, FirstStock);
    }

    protected override void Update()
    {
        if (_laid)
        {
            if (Time.TimeAsDouble >= _removeAt) Runtime.Recycle(GameObject);
            return;
        }
        if (backGround is null || FindFirst<engine>() is not { } car) return;
        var p = Transform.Position;
        var c = car.engineposi;
        float x;
        if (c.X > p.X)
        {
            // Only a car that has moved on past the piece asks for the next one: a piece far ahead of a car that
            // rolled back would otherwise lay copy after copy ever further ahead, out of sight.
            if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(c.X, c.Y)) <= LayAfter) return;
            x = p.X + ofset;
        }
        else
        {
            // A car put back far behind the piece (a continue at an earlier checkpoint, a long roll back) would
            // find no trees until it caught up again: the piece goes back to where the car is, in whole steps of
            // `ofset` so that the trees stay in line, leaving the car as far past it as a piece just laid would.
            if (p.X - c.X <= LayAfter || ofset <= 0f) return;
            float steps = MathF.Floor((c.X - p.X - LayAfter) / ofset) + 1f;
            // No whole step back brings the piece nearer (pieces laid far apart): it stays.
            if (steps >= 0f) return;
            x = p.X + ofset * steps;
        }
        Runtime.InstantiatePooled(backGround, new Vector3(x, p.Y, 0f), Quaternion.Identity);
        _laid = true;
        _removeAt = Time.TimeAsDouble + RemoveAfter;
    }
}
