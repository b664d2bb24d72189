using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>Level 1 played through the real frame loop: the autopilot drives it to a spot, then the test takes over
/// with its own pointer (taps, keys, strokes) as a player would.</summary>
internal static class LevelOnePlay
{
    /// <summary>Where the first gap's crash collider lies: a car put there crashes as one that fell in.</summary>
    public static readonly Vector2 FirstPit = new(62f, -7.5f);

    /// <summary>The autopilot drives until the car is past <paramref name="x"/> (and the first checkpoint, at 80,
    /// when <paramref name="x"/> lies beyond it); then the test's pointer takes over, lifted.</summary>
    public static void AutopilotTo(GameLevel game, float x, int frameBound = 3000)
    {
        var runtime = game.Runtime;
        runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
        var car = game.First<engine>();
        for (int f = 0; f < frameBound && car.engineposi.X < x; f++) runtime.Frame();
        Assert.True(car.engineposi.X >= x, $"the autopilot did not bring the car past x={x}: {car.engineposi}");
        game.Pointer.Held = false;
        runtime.InputSource = game.Pointer;
    }

    /// <summary>Puts the car into the first gap's pit and runs frames until the back menu is up.</summary>
    public static void CrashInFirstPit(GameLevel game)
    {
        game.First<savepointHaddler>().savepointMover(FirstPit);
        for (int i = 0; i < 600 && !LevelScene.BackMenuShown(game.Runtime); i++) game.Runtime.Frame();
        Assert.True(LevelScene.BackMenuShown(game.Runtime), "no back menu after the crash");
    }

    /// <summary>Holds the pointer down over the world and drags it along <paramref name="from"/> to
    /// <paramref name="to"/> over <paramref name="frames"/> frames, then lifts it.</summary>
    public static void Stroke(GameLevel game, Vector2 from, Vector2 to, int frames = 30)
    {
        for (int i = 0; i <= frames; i++)
        {
            game.PointAt(Vector2.Lerp(from, to, i / (float)frames));
            game.Runtime.Frame();
        }
        game.Pointer.Held = false;
        game.Runtime.Frame();
    }
}
