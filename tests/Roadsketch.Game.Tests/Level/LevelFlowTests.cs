using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

public class LevelFlowTests
{
    // A short stand-in for the second level: ground and the start object the car is put on.
    private const string ShortLevel = """
        object ground "ground"
          EdgeCollider2D Points=[-20,0 60,0]
        include start.prefab as start pos=0,0
        """;

    /// <summary>The autopilot, except that once the car reaches <see cref="LapseAt"/> it lifts the finger until the
    /// back-menu panel is up: the car drops into the gap there, crashes and has to be continued.</summary>
    private sealed class LapsingAutopilot(Runtime runtime) : IInputSource
    {
        public const float LapseAt = 257f;
        private readonly IInputSource _autopilot = GameBoot.CreateAutopilot(runtime, null);
        public bool Lapsed;
        public bool Crashed;

        public void Poll(InputState input, int frame)
        {
            _autopilot.Poll(input, frame);
            if (Crashed || runtime.FindFirst<engine>() is not { } car) return;
            if (car.engineposi.X >= LapseAt) Lapsed = true;
            if (!Lapsed) return;
            if (LevelScene.BackMenuShown(runtime)) Crashed = true;
            else input.SetPointer(input.PointerPosition, false);
        }
    }

    [Fact]
    public void The_autopilot_wins_level_one_after_a_crash_and_the_results_go_on_to_the_next_level_with_the_same_car()
    {
        using var game = GameLevel.WithScenes(3, (6, ShortLevel));
        var pilot = new LapsingAutopilot(game.Runtime);
        game.Runtime.InputSource = pilot;
        int checkpointsAtCrash = -1;
        for (int frame = 0; frame < 15000 && game.Runtime.Scenes.ActiveBuildIndex == 3; frame++)
        {
            game.Frames(1);
            if (pilot.Crashed && checkpointsAtCrash < 0) checkpointsAtCrash = gameSaverforcontinue.PassedIn(game.Runtime);
        }

        Assert.True(pilot.Crashed);
        Assert.Equal(2, checkpointsAtCrash);
        Assert.Equal(5, game.Runtime.Scenes.ActiveBuildIndex);
        var won = levelDataReder.dataLevel()!;
        // A life spent on each continue (the autopilot may need a second one on the stretch it drives again);
        // the next level is the second (index 6), with the same car.
        Assert.InRange(won.helthValuecount, 1f, 2f);
        Assert.Equal((6, 2f, true, 200, 3), (won.buildIndexNumbr, won.usedCar, won.isnext, won.othersValue, won.NumbercompletedLevel));
        Assert.Equal(won.levelNumber * 100 + won.helthValuecount * 100 + 200, won.monycont);

        game.Frames(1);
        game.First<NEXTlEVALSCRIPT>().nextButton!.Click();
        game.Frames(2);
        var level = Assert.Single(game.Runtime.Scenes.Loaded);
        Assert.Equal(6, level.BuildIndex);
        var car = Assert.Single(game.Runtime.FindAll<engine>());
        Assert.Equal((2f, 6), (car.Iam, car.GameObject.Scene.BuildIndex));
    }
}
