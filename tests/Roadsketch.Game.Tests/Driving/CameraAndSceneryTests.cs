using System.Globalization;
using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Driving;

/// <summary>
/// The camera and the background around a car that stands still: outside a level (build index 2) the car is
/// frozen, so the car's published position does not move from the second frame on.
/// </summary>
public class CameraAndSceneryTests
{
    private static GameLevel StillCar(string extra, Action<string>? prepareDataDir = null) => GameLevel.FromScene($"""
        include car2.prefab as car pos=0,0.05
        {extra}
        """, buildIndex: 2, prepareDataDir);

    private static string Camera(float smooth, bool layerOn = false) => string.Create(CultureInfo.InvariantCulture, $"""
        object camera "Main Camera" pos=-20,10,-10
          Camera OrthographicSize=7
          camaraFollow ofset=5,1.5,-10 smooth={smooth} layer=@camera:PostProcessLayer
          PostProcessLayer Enabled={(layerOn ? "true" : "false")}
        """);

    // Each physics step covers the share `smooth` (clamped to 0..1) of what is left; a frame of two steps twice.
    [Theory]
    [InlineData(0.125f, 1, 0.875f)]
    [InlineData(0.125f, 2, 0.875f * 0.875f)]
    [InlineData(1f, 1, 0f)]
    [InlineData(3f, 1, 0f)]
    [InlineData(-0.5f, 1, 1f)]
    public void The_camera_covers_its_share_of_the_way_per_physics_step(float smooth, int stepsPerFrame, float keptPerFrame)
    {
        using var level = StillCar(Camera(smooth));
        level.Frames(1);
        var car = level.First<engine>();
        var follow = level.First<camaraFollow>();
        var target = car.engineposi + follow.ofset;
        var left = target - follow.Transform.Position;

        for (int frame = 0; frame < 40; frame++)
        {
            level.Runtime.Frame(stepsPerFrame * GameTime.FixedStep);
            Assert.Equal(target, follow.passwake);
            var now = target - follow.Transform.Position;
            Assert.True(Vector3.Distance(left * keptPerFrame, now) < 1e-3f, $"frame {frame}: {now}, expected {left * keptPerFrame}");
            // Never past the target on any axis.
            Assert.True(now.X * left.X >= 0f && now.Y * left.Y >= 0f && now.Z * left.Z >= 0f, $"overshot: {now}");
            left = now;
        }
    }

    [Theory]
    [InlineData(null, true, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void The_display_effect_is_on_exactly_when_the_settings_say_so(bool? effectSetting, bool sceneLayer, bool on)
    {
        using var level = StillCar(Camera(0.125f, sceneLayer), dir =>
        {
            if (effectSetting is { } value) DrivingScene.Write(dir, settings: new savingGame { HDRProcceing = value });
        });
        level.Runtime.TargetFrameRate = 30;
        level.Frames(1);

        Assert.Equal(on, level.First<camaraFollow>().layer!.Enabled);
        Assert.Equal(60, level.Runtime.TargetFrameRate);
    }

    [Fact]
    public void The_car_tracker_sits_on_the_car_and_the_virtual_camera_follows_it()
    {
        using var level = StillCar("""
            object tracker "car tracker" pos=40,40
              camaraHelp
            object rig "cloud rig"
              VirtualCamera
            object brain "cinematic"
              cenamationController kk=@rig:VirtualCamera ll=@tracker
            """);
        level.Frames(2);

        var tracker = level.First<camaraHelp>().Transform;
        Assert.Equal(level.First<engine>().engineposi, tracker.Position);
        Assert.Same(tracker, level.First<VirtualCamera>().Follow);
    }

    // A piece lays one copy 10 on once the car is past it and more than 20 away, then goes a second later; the copy
    // does the same, so the pieces catch up with the car and stop there. A piece less than 20 ahead of the car
    // lays nothing; one further ahead (the car was put back at an earlier checkpoint) is laid again in one step,
    // in line with the trees, where a piece just laid would be.
    [Theory]
    [InlineData(-25f, -15f, 2)]
    [InlineData(-45f, -15f, 4)]
    [InlineData(-19f, -19f, 1)]
    [InlineData(15f, 15f, 1)]
    [InlineData(30f, -10f, 2)]
    [InlineData(95f, -15f, 2)]
    public void A_background_piece_lays_one_copy_once_the_car_has_moved_on(float pieceX, float finalX, int made)
    {
        using var level = StillCar(string.Create(CultureInfo.InvariantCulture, $"""
            object piece "tree line" pos={pieceX},0.85
              backgroundCreator backGround=@piece ofset=10
              backgroundContraller
            """));
        var seen = new HashSet<backgroundCreator>();
        for (int frame = 0; frame < 300; frame++)
        {
            level.Runtime.Frame();
            seen.UnionWith(level.Runtime.FindAll<backgroundCreator>());
        }

        var pieces = level.Runtime.FindAll<backgroundCreator>();
        Assert.Single(pieces);
        Assert.Equal(finalX, pieces[0].Transform.Position.X, 4);
        Assert.Equal(finalX, pieces[0].GameObject.GetComponent<backgroundContraller>()!.startposi, 4);
        Assert.Equal(made, seen.Count);
    }

    [Fact]
    public void Over_a_long_drive_the_background_keeps_up_with_the_car_and_stays_small()
    {
        using var level = GameLevel.Load();
        level.Runtime.InputSource = GameBoot.CreateAutopilot(level.Runtime, null);
        var car = level.First<engine>();
        int most = 0;
        for (int frame = 0; frame < 1200; frame++)
        {
            level.Runtime.Frame();
            var pieces = level.Runtime.FindAll<backgroundCreator>();
            most = Math.Max(most, pieces.Count);
            float newest = pieces.Max(p => p.Transform.Position.X);
            // The tree line reaches 30 behind its origin and 67 ahead of it.
            Assert.True(newest > car.engineposi.X - 25f, $"frame {frame}: car at {car.engineposi.X}, newest piece at {newest}");
        }

        Assert.True(car.engineposi.X > 60f, $"car at {car.engineposi}");
        Assert.True(most <= 2, $"{most} pieces at once");
    }
}
