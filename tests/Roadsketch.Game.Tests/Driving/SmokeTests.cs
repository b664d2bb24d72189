using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Driving;

public class SmokeTests
{
    [Fact]
    public void Level_one_loads_and_its_car_drives_off_released()
    {
        using var level = GameLevel.Load();
        level.Frames(120);
        var car = level.First<engine>();
        Assert.Equal(2f, car.Iam);
        Assert.True(car.engineposi.X > 3f, $"car at {car.engineposi}");
    }
}
