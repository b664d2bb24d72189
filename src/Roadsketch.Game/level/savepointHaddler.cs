using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>On the car's body: puts the car at a point, at rest and upright (the wheels follow on the car's next frame).</summary>
public class savepointHaddler : Behaviour
{
    public void savepointMover(Vector2 point)
    {
        if (GameObject.GetComponent<Rigidbody2D>() is { } body) body.Velocity = Vector2.Zero;
        Transform.Position = new Vector3(point.X, point.Y, 0f);
        Transform.Rotation = Quaternion.Identity;
    }
}
