using System.Text;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Driving;

/// <summary>Level 1 driven by the autopilot for 20 s of game time, as the headless runner drives it.</summary>
public class AutopilotTests
{
    private const int Frames = 1200;

    [Fact]
    public void The_autopilot_drives_level_one_for_twenty_seconds_on_the_road()
    {
        using var level = StartAutopilot();
        var car = level.First<engine>();
        var ground = new GroundProfile();
        ground.Read(level.Runtime);
        var bodies = DrivingScene.Bodies(car);
        float startX = car.carSpeeder!.Position.X;
        float lowest = float.MaxValue;
        string lowestAt = "";
        int burning = 0, released = 0, refills = 0, shownFrames = 0;

        for (int frame = 1; frame <= Frames; frame++)
        {
            float before = car.fuelTime;
            level.Runtime.Frame();
            // Across a gap the profile runs straight from edge to edge, so a car in a gap is far below it.
            foreach (var body in bodies)
            {
                var p = body.Position;
                float above = p.Y - ground.HeightAt(p.X);
                if (above < lowest) (lowest, lowestAt) = (above, $"{body.GameObject.Name} at {p} on frame {frame}");
            }
            Assert.False(DrivingScene.BackMenu(level).Enabled, $"the back menu opened on frame {frame}");
            // The tank waits while the instructions are up; the countdown burns, the car held. A fuel can empties
            // the count of what was used, and the frame that takes it burns once more.
            if (DrivingScene.Instructions(level).Enabled) shownFrames++;
            else if (car.fuelTime < before) (burning, refills) = (1, refills + 1);
            else burning++;
            if (released == 0 && !car.vv) released = frame;
        }

        float covered = car.carSpeeder.Position.X - startX;
        Assert.True(covered >= 60f, $"covered {covered} units");
        // A wheel's centre sits its radius (0.45) above the road; a little sinking into the ground is tolerated.
        Assert.True(lowest > 0.2f, $"lowest point {lowest} above the ground: {lowestAt}");
        Assert.Equal(burning * 0.1f, car.fuelTime, 1);
        Assert.True(refills >= 1, "no fuel can taken");
        Assert.True(level.First<coinPicker>().money > 10, $"{level.First<coinPicker>().money} coins");
        // The panel shows when the level starts (frame 1); the autopilot presses its button on frame 2 and lets go
        // on frame 3, which dismisses it. The countdown then counts 30 frames, from frame 3 on.
        Assert.Equal(2, shownFrames);
        Assert.Equal(3 + 29, released);
    }

    [Fact]
    public void Two_identical_runs_end_in_the_same_state()
    {
        string first = RunAndDescribe();
        string second = RunAndDescribe();

        Assert.Equal(first, second);
    }

    private static GameLevel StartAutopilot()
    {
        var level = GameLevel.Load();
        level.Runtime.InputSource = GameBoot.CreateAutopilot(level.Runtime, null);
        return level;
    }

    /// <summary>Every rigid body's pose and velocities as raw bits, the car's published values and the object count.</summary>
    private static string RunAndDescribe()
    {
        using var level = StartAutopilot();
        level.Frames(Frames);
        var car = level.First<engine>();
        var text = new StringBuilder();
        text.Append($"objects={level.Runtime.CountObjects()} fuel={Bits(car.fuelTime)} speed={Bits(car.carspeed)}\n");
        foreach (var body in level.Runtime.FindAll<Rigidbody2D>())
        {
            text.Append($"{body.GameObject.Name}: {Bits(body.Position.X)} {Bits(body.Position.Y)} {Bits(body.Rotation)} ");
            text.Append($"{Bits(body.Velocity.X)} {Bits(body.Velocity.Y)} {Bits(body.AngularVelocity)}\n");
        }
        return text.ToString();
    }

    private static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("x8");
}
