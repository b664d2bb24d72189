using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Tests.Support;

/// <summary>
/// A game of one scene (build index 3) whose car's body is made not finite in the update of frame
/// <see cref="BreakOnFrame"/>, so that the physics step of the next frame breaks down; a saver beside it writes the
/// frame number into saved.txt in the data folder at the end of every frame's update, as the game's saves do.
/// </summary>
public static class BrokenPhysicsGame
{
    public const int BreakOnFrame = 10;
    public const string SavedFile = "saved.txt";

    public static Runtime Create(string contentRoot) =>
        new(new CodeSceneSource().Add(3, "level", (r, s) =>
        {
            var car = r.CreateObject("car", s);
            car.Transform.Position = new Vector3(0f, 2f, 0f);
            car.AddComponent<Rigidbody2D>();
            car.AddComponent<BoxCollider2D>();
            car.AddComponent<Breaker>();
            r.CreateObject("saver", s).AddComponent<Saver>();
        }));

    private sealed class Breaker : Behaviour
    {
        protected override void Update()
        {
            if (Runtime.Time.FrameCount == BreakOnFrame)
                GameObject.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(float.NaN, 0f);
        }
    }

    private sealed class Saver : Behaviour
    {
        protected override void Update() =>
            File.WriteAllText(DataDirectory.PathOf(SavedFile), Runtime.Time.FrameCount.ToString());
    }
}
