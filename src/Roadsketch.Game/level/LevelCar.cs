using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Moves a car object into a level scene that has just been loaded beside the current one.</summary>
internal static class LevelCar
{
    private static readonly List<engine> Found = new();

    public static void MoveInto(GameObject car, Scene level)
    {
        var runtime = car.Runtime;
        // A level that still brings a car of its own gives it up for the one moved in.
        Found.Clear();
        runtime.FindAll(Found);
        foreach (var other in Found)
        {
            var root = other.Transform;
            while (root.Parent is not null) root = root.Parent;
            if (root.GameObject.Scene == level && root.GameObject != car) runtime.Destroy(root.GameObject);
        }
        Found.Clear();
        runtime.Scenes.MoveGameObjectToScene(car, level);
    }
}
