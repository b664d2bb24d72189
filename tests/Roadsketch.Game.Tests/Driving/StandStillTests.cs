using System.Numerics;

namespace Roadsketch.Game.Tests.Driving;

/// <summary>
/// The 6 s stand-still timer, frame by frame. Frame 1 runs with the car moving; from frame 2 on the car's speed is
/// set by hand each frame (moving is 2 units a second, so a car leaves a unit's reach of its stop in 30 frames).
/// Frame n ends n/60 s after the level was loaded, so a stop that begins on frame 2 has lasted 6 s on frame 362.
/// </summary>
public class StandStillTests
{
    private const float Moving = 2f;

    public enum Panel { None, BackMenu, Instructions }

    [Theory]
    // Standing still from the start: it stood the whole 6 s.
    [InlineData(3, "2-", 0.1f, Panel.None, 362, RunEnd.StoodStill)]
    // Driving off ends the stop: a brush against a plank (one slow frame) long after the first stop ends no run.
    [InlineData(3, "2,400", 0.1f, Panel.None, -1, RunEnd.None)]
    // A stop after driving off lasts its own 6 s.
    [InlineData(3, "2,101-", 0.1f, Panel.None, 461, RunEnd.StoodStill)]
    // A jolt (one fast frame) or a rock back and forth within a unit of the stop does not end it.
    [InlineData(3, "2,4-", 0.1f, Panel.None, 362, RunEnd.StoodStill)]
    [InlineData(3, "2-20,22-", 0.1f, Panel.None, 362, RunEnd.StoodStill)]
    [InlineData(3, "2,11-", 0.1f, Panel.None, 362, RunEnd.StoodStill)]
    // Just above the limit is moving: no stop begins.
    [InlineData(3, "2-", 0.1001f, Panel.None, -1, RunEnd.None)]
    // A panel shown until frame 500 keeps the timer from starting; in later levels the instructions do not count.
    [InlineData(3, "2-", 0f, Panel.BackMenu, 861, RunEnd.StoodStill)]
    [InlineData(3, "2-", 0f, Panel.Instructions, 861, RunEnd.StoodStill)]
    [InlineData(6, "2-", 0f, Panel.Instructions, 362, RunEnd.StoodStill)]
    public void The_back_menu_opens_once_the_car_has_stood_still_for_six_seconds(
        int buildIndex, string slowFrames, float slowSpeed, Panel panel, int expected, RunEnd reason)
    {
        using var level = DrivingScene.Load(buildIndex);
        var car = level.First<engine>();
        var back = DrivingScene.BackMenu(level);
        var shownUntil500 = panel switch
        {
            Panel.BackMenu => back,
            Panel.Instructions => DrivingScene.Instructions(level),
            _ => null,
        };
        var slow = Ranges(slowFrames);

        car.carSpeeder!.Velocity = new Vector2(5f, 0f);
        level.Runtime.Frame();
        Assert.True(car.StandStillArmed);

        int opened = -1;
        for (int frame = 2; frame <= 1000 && opened < 0; frame++)
        {
            if (shownUntil500 is not null) shownUntil500.Enabled = frame <= 500;
            float speed = slow(frame) ? slowSpeed : Moving;
            DrivingScene.Hold(car, new Vector2(speed, 0f));
            level.Runtime.Frame();
            // The hand-set speed is the one the car goes by (its speedometer reads speed x -30).
            if (frame == 2) Assert.Equal(speed * -30f, car.carspeed, 3);
            if (frame > 500 || panel != Panel.BackMenu)
                if (back.Enabled) opened = frame;
        }
        Assert.Equal(expected, opened);
        if (opened > 0) Assert.Equal(reason, level.First<FailureReason>().Reason);
    }

    [Fact]
    public void The_panel_ends_a_stop_and_a_car_still_standing_after_it_begins_a_new_one()
    {
        using var level = DrivingScene.Load();
        var car = level.First<engine>();
        var back = DrivingScene.BackMenu(level);
        car.carSpeeder!.Velocity = new Vector2(5f, 0f);
        level.Runtime.Frame();
        DrivingScene.Hold(car, Vector2.Zero);

        level.Frames(360);
        Assert.False(car.StandStillArmed);
        Assert.False(back.Enabled);
        level.Runtime.Frame();
        Assert.True(back.Enabled);
        Assert.True(car.StandStillArmed);

        // The player closes the panel on frame 400 and the car still stands: a new 6 s from frame 401.
        level.Frames(400 - 362);
        back.Enabled = false;
        level.Frames(360);
        Assert.False(back.Enabled);
        level.Runtime.Frame();
        Assert.True(back.Enabled);
    }

    /// <summary>"2,101-" means frame 2 and frames 101 on; "2,400" frames 2 and 400; "2-20" frames 2 to 20.</summary>
    private static Func<int, bool> Ranges(string frames)
    {
        var parts = frames.Split(',').Select(p => p.Split('-') switch
        {
            [var one] => (from: int.Parse(one), to: int.Parse(one)),
            [var a, ""] => (from: int.Parse(a), to: int.MaxValue),
            [var a, var b] => (from: int.Parse(a), to: int.Parse(b)),
            _ => throw new FormatException(p),
        }).ToArray();
        return frame => parts.Any(r => frame >= r.from && frame <= r.to);
    }
}
