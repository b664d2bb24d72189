/*
 * Checks how a car gets into a level by the two routes CarMoveIn offers. MoveIntoLevel carries a
 * live car from another scene into an additively loaded level, after which the old scene can be
 * unloaded. BringCarIntoDirectStart serves a level opened with no car: it picks one from the saved
 * level and cars records, and returns null where a car exists or the scene is no level. The
 * direct-start cases write their save records in the callback given to GameLevel.Load, then look
 * at the car that turns up.
 */
using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Driving;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

public class CarMoveInTests
{
    [Fact]
    public void A_car_from_another_scene_is_moved_into_the_level_held_on_its_start_pad()
    {
        // A stand-in for the garage: one car, frozen there, far from where the level starts.
        using var game = GameLevel.FromScene("include car3.prefab as car pos=40,10\n", buildIndex: 2, withGameScenes: true);
        game.Frames(3);
        var car = game.First<engine>();
        // Cleared by hand, so the true asserted after the move has to come from MoveIntoLevel.
        car.vv = false;
        var runtime = game.Runtime;

        var level = runtime.Scenes.LoadSceneAdditive(3);
        var moved = CarMoveIn.MoveIntoLevel(runtime, car.GameObject, level);
        Assert.Same(car, moved);
        Assert.True(car.vv);
        Assert.Same(level, car.GameObject.Scene);
        Assert.Equal(3, runtime.Scenes.ActiveBuildIndex);
        game.Frames(1);
        // The old scene goes only after the car belongs to the level's scene; a car still owned by
        // scene 2 would be unloaded with it, and the search below for the same car would fail.
        runtime.Scenes.UnloadSceneAsync(2);
        game.Frames(60);

        Assert.Single(runtime.Scenes.Loaded);
        Assert.Same(car, Assert.Single(runtime.FindAll<engine>()));
        Assert.Equal(3f, car.Iam);
        // On the pad (its top is 0.12 above the ground at 0): its wheels stand on it. Held, with the instructions up.
        Assert.InRange(car.engineposi.X, -0.3f, 0.3f);
        foreach (var wheel in new[] { car.leftwheel!, car.rightwheel! })
        {
            // The lowest point of the wheel is its centre height less its radius. The range allows
            // 0.1 either way around the pad's top at 0.12.
            float bottom = wheel.Transform.Position.Y - wheel.GetComponent<CircleCollider2D>()!.Radius;
            Assert.InRange(bottom, 0.02f, 0.22f);
        }
        Assert.True(car.vv);
        Assert.True(DrivingScene.Instructions(game).Enabled);
        Assert.All(DrivingScene.Bodies(car), b => Assert.False(b.IsKinematic));
    }

    // the level record's car, whether the cars record says it is bought, the car that drives
    [Theory]
    [InlineData(0f, false, 2f)]
    [InlineData(4f, true, 4f)]
    [InlineData(1f, true, 1f)]
    [InlineData(3f, true, 3f)]
    [InlineData(1f, false, 2f)]
    [InlineData(3f, false, 2f)]
    [InlineData(4f, false, 2f)]
    [InlineData(7f, true, 2f)]
    [InlineData(2.5f, true, 2f)]
    public void A_direct_start_makes_the_owned_car_the_level_record_names_or_the_starting_car(float usedCar, bool owned, float expected)
    {
        using var game = GameLevel.Load(3, dir =>
        {
            // The scope points the two save calls below at this game's own data directory.
            using var scope = DataDirectory.BeginScope(dir);
            lavelSavingProcedure.saver(new LAVELsAVER { usedCar = usedCar });
            var cars = SaveFiles.FirstRunCars();
            (cars.car2buy, cars.car3buy, cars.car4buy) = (owned, owned, owned);
            CarProperiesSaving.savingCarEngine(cars);
        });
        // The pattern binds before the &&, so this reads as (1, 3 or 4) and not owned. Car 1
        // unowned expects one log line; 7 and 2.5 also end up with car 2 but expect none, because
        // they name no car that could be owned.
        bool refused = usedCar is 1f or 3f or 4f && !owned;
        Assert.Equal(refused ? 1 : 0, game.Runtime.Log.Recent.Count(l => l.Contains("which is not owned", StringComparison.Ordinal)));
        game.Frames(2);

        var car = Assert.Single(game.Runtime.FindAll<engine>());
        Assert.Equal(expected, car.Iam);
        Assert.True(car.vv);
        Assert.Null(car.GameObject.Transform.Parent);
        // The exact position is asserted after only two frames, so the car must still be held
        // where it was placed.
        Assert.Equal(new Vector3(0f, 0.2f, 0f), car.Transform.Position);
    }

    [Fact]
    public void A_level_that_has_a_car_or_a_scene_that_is_no_level_gets_none()
    {
        using var withCar = DrivingScene.Load();
        // A null result alone could hide a second car, so the count is checked as well.
        Assert.Null(CarMoveIn.BringCarIntoDirectStart(withCar.Runtime));
        Assert.Single(withCar.Runtime.FindAll<engine>());

        using var menu = GameLevel.FromScene("object nothing\n", buildIndex: 1);
        Assert.Null(CarMoveIn.BringCarIntoDirectStart(menu.Runtime));
        Assert.Empty(menu.Runtime.FindAll<engine>());
    }
}
