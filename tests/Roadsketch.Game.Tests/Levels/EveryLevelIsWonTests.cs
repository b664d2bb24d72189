using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Levels;

/// <summary>
/// Each of the eleven levels played by the autopilot from the saves of a player who has reached it: the
/// instructions tapped away or the start pad touched, the countdown waited out, the road drawn from what the
/// physics world shows, until the end marker opens the results scene with the win recorded. The bought cars are
/// worth their price: each wins every level too, with the same upgrade steps the jeep of that place has.
/// </summary>
public class EveryLevelIsWonTests
{
    /// <summary>150 s of game time: the longest level takes about 116 s.</summary>
    private const int FrameBound = 9000;

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };

    public static TheoryData<int, float> BoughtCarsOnLevels()
    {
        var data = new TheoryData<int, float>();
        for (int level = 1; level <= LevelProgress.Levels; level++)
            foreach (float type in new[] { 1f, 3f, 4f })
                data.Add(level, type);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_with_the_car_of_its_place(int number)
    {
        Drive(number, 2f, LevelProgress.CarsFor(number), starTimesFromThisRun: true);
    }

    [Theory]
    [MemberData(nameof(BoughtCarsOnLevels))]
    public void The_autopilot_wins_the_level_with_a_bought_car_upgraded_as_the_jeep_of_its_place(int number, float type)
    {
        // The jeep's engine, fuel and balance steps at this place, bought for the other car instead.
        var place = LevelProgress.CarsFor(number);
        var firstRun = SaveFiles.FirstRunCars();
        float engineSteps = place.carSpeed1 - firstRun.carSpeed1, balanceSteps = place.carSuspention11 - firstRun.carSuspention11;
        var cars = SaveFiles.FirstRunCars();
        cars.car2buy = cars.car3buy = cars.car4buy = true;
        switch (type)
        {
            case 1f:
                cars.carSpeed += engineSteps; cars.carFuelConsumtion = place.carFuelConsumtion1; cars.carSuspention1 += balanceSteps;
                break;
            case 3f:
                cars.carSpeed2 += engineSteps; cars.carFuelConsumtion2 = place.carFuelConsumtion1; cars.carSuspention21 += balanceSteps;
                break;
            default:
                cars.carSpeed3 += engineSteps; cars.carFuelConsumtion3 = place.carFuelConsumtion1; cars.carSuspention31 += balanceSteps;
                break;
        }
        Drive(number, type, cars, starTimesFromThisRun: false);
    }

    private static void Drive(int number, float type, GameCarData cars, bool starTimesFromThisRun)
    {
        int index = LevelProgress.BuildIndexOf(number);
        using var level = GameLevel.Load(index, dir =>
        {
            Directory.CreateDirectory(dir);
            using (DataDirectory.BeginScope(dir))
            {
                CarProperiesSaving.savingCarEngine(cars);
                var record = LevelProgress.RecordFor(number);
                record.usedCar = type;
                lavelSavingProcedure.saver(record);
            }
        });
        var runtime = level.Runtime;
        runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
        var car = level.First<engine>();
        Assert.Equal(type, car.Iam);

        int frame = 0;
        while (runtime.Scenes.ActiveBuildIndex == index && frame < FrameBound)
        {
            runtime.Frame();
            frame++;
            Assert.False(LevelScene.BackMenuShown(runtime),
                $"level {number}, car {type}: the back menu opened on frame {frame}, car at {car.engineposi}");
        }

        Assert.True(runtime.Scenes.ActiveBuildIndex == 5,
            $"level {number}, car {type}: after {frame} frames the car is at {car.engineposi} in scene {runtime.Scenes.ActiveBuildIndex}");
        var saved = SaveFiles.LevelOrFirstRun();
        Assert.True(saved.isnext);
        Assert.Equal(index, saved.NumbercompletedLevel);
        Assert.Equal(number == 1 ? 6 : index + 1, saved.buildIndexNumbr);
        Assert.Equal(type, saved.usedCar);
        if (!starTimesFromThisRun) return;
        // The level's star times were set from this run: it earns three stars, with room to spare for a player.
        var best = BestRuns.Of($"level{number}")!.Value;
        var (three, _) = StarTimes.Of(number);
        Assert.True(best.Stars == 3 && best.Steps * 1.05 <= three,
            $"level {number}: the autopilot's run took {best.Steps} steps, three stars are set at {three}: set the level's star times anew");
    }
}
