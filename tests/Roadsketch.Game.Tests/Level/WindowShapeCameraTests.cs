using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>
/// Level 1 driven by the autopilot in windows of different shapes: the follow camera keeps the whole car on
/// screen, and the share of the screen it shows ahead of the car is that of a 16:9 window wherever the window's
/// width allows it.
/// </summary>
public class WindowShapeCameraTests
{
    private const int Frames = 1500;

    /// <summary>Half the car's length, in units, from its middle to its bumper.</summary>
    private const float HalfCar = 1.5f;

    [Theory]
    [InlineData(560, 700)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(2560, 720)]
    public void The_whole_car_stays_on_screen_and_the_view_ahead_fits_the_window(int width, int height)
    {
        using var level = GameLevel.Load(3);
        var runtime = level.Runtime;
        runtime.ScreenWidth = width;
        runtime.ScreenHeight = height;
        runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
        var car = level.First<engine>();
        var camera = Camera.Main(runtime)!;
        float leastShareBehind = 1f, mostShareAtCruise = 0f;
        for (int frame = 1; frame <= Frames && runtime.Scenes.ActiveBuildIndex == 3; frame++)
        {
            runtime.Frame();
            var view = camera.ViewBounds();
            float across = view.Z - view.X;
            // The view trails the car by a moment when it sets off: judge it once the car rolls.
            if (frame < 300) continue;
            float behind = car.engineposi.X - HalfCar - view.X;
            Assert.True(behind > 0f, $"{width}x{height}, frame {frame}: the car's back is {-behind:0.00} units off the left edge");
            Assert.True(car.engineposi.X + HalfCar < view.Z, $"{width}x{height}, frame {frame}: the car's front is off the right edge");
            float share = (car.engineposi.X - view.X) / across;
            leastShareBehind = MathF.Min(leastShareBehind, share);
            if (car.carSpeeder!.Velocity.X > 4f) mostShareAtCruise = MathF.Max(mostShareAtCruise, share);
        }
        Assert.True(mostShareAtCruise > 0f, $"{width}x{height}: the car never reached cruise");
        // At 16:9 the car at cruise sits about a sixth of the way across; a wider window keeps that place, a
        // narrow one moves the car no nearer the edge than the car needs.
        if (width * 9 >= height * 16)
            Assert.InRange(leastShareBehind, 0.13f, 0.2f);
        else
            Assert.True(leastShareBehind * (camera.ViewBounds().Z - camera.ViewBounds().X) >= HalfCar + 0.9f,
                $"{width}x{height}: the car came within {leastShareBehind:0.00} of the window's width of the left edge");
    }
}
