using System.Numerics;

namespace Roadsketch.Game.Tests.Driving;

/// <summary>
/// The 6 s stand-still timer, frame by frame. Frame 1 runs with the car moving; from frame 2 on the car's speed is
/// set by hand each frame. Frame n ends n/60 s after the level was loaded, so a timer armed on frame 2 is due on
/// frame 362.
/// </summary>
public class StandStillTests
{
    private const float Moving = 2f;

    public enum Panel { None, BackMenu, Instructions }

    [Theory]
    // Standing still from the start: it stood the whole 6 s.
    [InlineData(3, "2-", 0.1f, Panel.None, 362, RunEnd.StoodStill)]
    // Driving off does not re-arm it: a stop after the 6 s opens the panel on its first slow frame, however short,
    // and the panel says the car came to a stop, here after one frame and after 4.35 s.
    [InlineData(3, "2,400", 0.1f, Panel.None, 400, RunEnd.CameToStop)]
    [InlineData(3, "2,101-", 0.1f, Panel.None, 362, RunEnd.CameToStop)]
    // One moving frame after the first slow one: the stop that follows is two frames short of a full stand.
    [InlineData(3, "2,4-", 0.1f, Panel.None, 362, RunEnd.CameToStop)]
    // Just above the limit is moving.
    [InlineData(3, "2-", 0.1001f, Panel.None, -1, RunEnd.None)]
    // A panel shown until frame 500 keeps the timer from starting; in later levels the instructions do not count.
    [InlineData(3, "2-", 0f, Panel.BackMenu, 861, RunEnd.StoodStill)]
    [InlineData(3, "2-", 0f, Panel.Instructions, 861, RunEnd.StoodStill)]
    [InlineData(6, "2-", 0f, Panel.Instructions, 362, RunEnd.StoodStill)]
    public void The_back_menu_opens_on_the_first_slow_frame_six_seconds_after_the_first(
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
        // The speed is the length of the velocity; make sure the hand-set speed is the one the car sees.
        Assert.Equal(slowSpeed, new Vector2(slowSpeed, 0f).Length());

        car.carSpeeder!.Velocity = new Vector2(5f, 0f);
        level.Runtime.Frame();
        Assert.True(car.StandStillArmed);

        int opened = -1;
        for (int frame = 2; frame <= 1000 && opened < 0; frame++)
        {
            if (shownUntil500 is not null) shownUntil500.Enabled = frame <= 500;
            DrivingScene.Hold(car, new Vector2(slow(frame) ? slowSpeed : Moving, 0f));
            level.Runtime.Frame();
            if (frame > 500 || panel != Panel.BackMenu)
                if (back.Enabled) opened = frame;
        }
        Assert.Equal(expected, opened);
        if (opened > 0) Assert.Equal(reason, level.First<FailureReason>().Reason);
    }

    [Fact]
    public void Only_opening_the_panel_re_arms_the_timer()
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

    /// <summary>"2,101-" means frame 2 and frames 101 on; "2,400" frames 2 and 400.</summary>
    private static Func<int, bool> Ranges(string frames)
    {
        var parts = frames.Split(',').Select(p => p.EndsWith('-')
            ? (from: int.Parse(p[..^1]), to: int.MaxValue)
            : (from: int.Parse(p), to: int.Parse(p))).ToArray();
        return frame => parts.Any(r => frame >= r.from && frame <= r.to);
    }
}
