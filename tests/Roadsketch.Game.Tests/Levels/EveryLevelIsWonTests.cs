using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Levels;

/// <summary>
/// Each of the eleven levels played by the autopilot from the saves of a player who has reached it: the
/// instructions tapped away or the start pad touched, the countdown waited out, the road drawn from what the
/// physics world shows, until the end marker opens the results scene with the win recorded.
/// </summary>
public class EveryLevelIsWonTests
{
    /// <summary>150 s of game time: the longest level takes about 116 s.</summary>
    private const int FrameBound = 9000;

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_with_the_car_of_its_place(int number)
    {
        int index = LevelProgress.BuildIndexOf(number);
        using var level = GameLevel.Load(index, dir =>
        {
            Directory.CreateDirectory(dir);
            using (DataDirectory.BeginScope(dir)) LevelProgress.WriteSaves(number);
        });
        var runtime = level.Runtime;
        runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
        var car = level.First<engine>();
        Assert.Equal(LevelProgress.CarsFor(number).carSpeed1, SaveFiles.CarsOrFirstRun().carSpeed1);

        int frame = 0;
        while (runtime.Scenes.ActiveBuildIndex == index && frame < FrameBound)
        {
            runtime.Frame();
            frame++;
            Assert.False(LevelScene.BackMenuShown(runtime),
                $"level {number}: the back menu opened on frame {frame}, car at {car.engineposi}");
        }

        Assert.True(runtime.Scenes.ActiveBuildIndex == 5,
            $"level {number}: after {frame} frames the car is at {car.engineposi} in scene {runtime.Scenes.ActiveBuildIndex}");
        var record = SaveFiles.LevelOrFirstRun();
        Assert.True(record.isnext);
        Assert.Equal(index, record.NumbercompletedLevel);
        Assert.Equal(number == 1 ? 6 : index + 1, record.buildIndexNumbr);
        Assert.Equal(2f, record.usedCar);
        // The level's star times were set from this run: it earns three stars, with room to spare for a player.
        var best = BestRuns.Of($"level{number}")!.Value;
        var (three, _) = StarTimes.Of(number);
        Assert.True(best.Stars == 3 && best.Steps * 1.05 <= three,
            $"level {number}: the autopilot's run took {best.Steps} steps, three stars are set at {three}: set the level's star times anew");
    }
}
