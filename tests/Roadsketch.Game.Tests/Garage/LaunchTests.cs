/*
 * Follows a car from the garage into a level and checks that the same object, with its saved
 * upgrades, is what the player drives. PLAY opens the level page, and tapping a level number loads
 * that level beside the garage, moves the selected car into it and unloads the garage a frame
 * later. The last test swaps in a small jump level to show that a saved upgrade changes how the
 * car drives.
 */
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Driving;

namespace Roadsketch.Game.Tests.Garage;

public class LaunchTests
{
    [Fact]
    public void A_launch_drives_exactly_the_selected_car_object_into_the_level_and_the_garage_goes_a_frame_later()
    {
        var cars = SaveFiles.FirstRunCars();
        // The truck must be owned or PLAY would refuse it. The other figures differ from the
        // first-run ones, so finding them on the car later proves they came from this record.
        cars.car4buy = true;
        cars.carSpeed3 = 1300;
        cars.carFuelConsumtion3 = 0.05f;
        cars.carSuspention31 = 9;
        using var visit = GarageVisit.Open(cars);
        var truck = visit.Field<GameObject>("car4");
        // The component is held from before the launch so that the Same checks below can tell the
        // moved car from a copy.
        var drive = truck.GetComponent<engine>()!;
        visit.Tap("TRUCK");
        visit.Tap("PLAY");
        visit.Tap("1");

        var scenes = visit.Runtime.Scenes;
        Assert.Equal(3, visit.Garage.scenName);
        Assert.Equal(3, truck.Scene.BuildIndex);
        Assert.NotNull(scenes.GetSceneByBuildIndex(GarageRules.GarageScene));
        // For that frame the garage shows nothing: the level's camera draws, the other cars are switched off.
        Assert.Equal(3, Camera.Main(visit.Runtime)!.GameObject.Scene.BuildIndex);
        Assert.Same(drive, Assert.Single(visit.Runtime.FindAll<engine>()));
        Assert.False(visit.Field<Canvas>("levels").IsShown);
        visit.Game.Frames(1);
        Assert.Null(scenes.GetSceneByBuildIndex(GarageRules.GarageScene));
        Assert.Equal(3, Assert.Single(scenes.Loaded).BuildIndex);
        Assert.Same(drive, Assert.Single(visit.Runtime.FindAll<engine>()));

        visit.Game.Frames(5);
        Assert.Equal(4f, drive.Iam);
        Assert.Equal(1300f, drive.maxSpeed);
        Assert.Equal(0.05f, drive.fuelTimeRate);
        Assert.Equal(new JointSuspension2D(0f, 9f, 90f), drive.wheel1!.Suspension);
        Assert.All(DrivingScene.Sprites(drive), s => Assert.True(s.Enabled));
    }

    [Fact]
    public void A_new_player_buys_the_buggy_upgrades_its_engine_and_drives_level_one_with_it()
    {
        // The money runs 40000 less 25000 for the buggy, then less two engine steps of 5000,
        // leaving 5000. The steps raise its power from 400 to 600.
        using var visit = GarageVisit.Open(level: GarageVisit.Money(40000, completed: 3));
        visit.Tap("BUGGY");
        visit.Tap("BUY");
        Assert.Equal("15000$", visit.Text("score"));
        visit.Tap("UPGRADE");
        visit.Tap("ENGINE");
        visit.Tap("ENGINE");
        Assert.Equal("5000$", visit.Text("nowScoreValueForBuyPanel"));
        visit.Tap("BACK");
        visit.Tap("BUGGY");
        Assert.Equal("600HP", visit.Text("enpower"));
        visit.Tap("PLAY");
        visit.Tap("1");
        visit.Game.Frames(3);

        // Exactly one engine may remain: the garage's other cars must be gone, and the level must
        // not add its own.
        var car = Assert.Single(visit.Runtime.FindAll<engine>());
        Assert.Same(visit.Runtime.Scenes.GetSceneByBuildIndex(3), car.GameObject.Scene);
        Assert.Equal(3f, car.Iam);
        Assert.Equal(600f, car.maxSpeed);
        Assert.Equal(5000f, visit.SavedLevel().monycont);
    }

    // A kicker ramp, a pit 2.5 units wide, and a ledge 0.2 above the ramp's lip on the far side.
    private const string JumpLevel = """
        object camera "Main Camera" pos=0,1,-10
          Camera OrthographicSize=7
        object ground "ground"
          EdgeCollider2D Friction=0.9 Restitution=0 Points=[-20,0 24,0 30,1 30,-3 32.5,-3 32.5,1.2 80,1.2]
        object start "car start" pos=0,0.2
          CarStart
        """;

    /// <summary>
    /// Only the power differs between the two runs, so it alone decides the jump.
    /// </summary>
    [Theory]
    [InlineData(800f, false)]
    [InlineData(1300f, true)]
    public void A_fully_upgraded_engine_clears_the_jump_that_the_first_run_engine_falls_short_of(float power, bool clears)
    {
        var cars = SaveFiles.FirstRunCars();
        cars.carSpeed1 = power;
        using var visit = GarageVisit.WithLevels(cars, GarageVisit.Money(0, completed: 3), level2: JumpLevel);
        visit.Tap("JEEP");
        visit.Tap("PLAY");
        visit.Tap("2");
        visit.Game.Frames(2);
        var car = Assert.Single(visit.Runtime.FindAll<engine>());
        Assert.Equal(6, car.GameObject.Scene.BuildIndex);
        // The level has no countdown: let the car go as the countdown would.
        car.vv = false;
        visit.Game.Frames(600);

        Assert.Equal(power, car.maxSpeed);
        // The ledge starts at X 32.5 and lies at height 1.2, so a car that clears it ends beyond
        // 40 and above 1.2. The weaker one must fail both checks, not just one.
        Assert.Equal(clears, car.engineposi.X > 40f);
        Assert.Equal(clears, car.engineposi.Y > 1.2f);
    }
}
