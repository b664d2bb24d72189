using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// What a continue from a checkpoint gives back, so that the road ahead of the car can be won: every fuel can ahead
/// of the point it is put back at is there again, and the bombs ahead stay (those behind it, and one right on it,
/// go). The coins keep what was collected; the road drawn stays.
/// </summary>
public static class ContinueAhead
{
    /// <summary>A bomb this close ahead of the point the car is put back at (units) goes with those behind.</summary>
    public const float ClearReach = 4f;

    public static void Restore(Runtime runtime, float x)
    {
        var scene = runtime.Scenes.ActiveScene;
        var cans = new List<refuel>();
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(cans, includeInactive: true);
        foreach (var can in cans)
            if (can.Transform.Position.X > x) can.GameObject.SetActive(true);

        var marks = new List<selfDistroiyer>();
        runtime.FindAll(marks);
        foreach (var mark in marks)
            if (mark.Transform.Position.X < x + ClearReach) mark.selefDestroind();
    }
}
