/*
 * Checks the countdown that holds the car at the start of a level and then releases it. It moves
 * by frames and not by game time: each counting frame adds countdownDelay to an accumulator, and
 * when that reaches 10 the number drops by one and the accumulator returns to zero. In level one
 * the tests start it by calling creat, while in a later level the first landing on the pad does so
 * after half a second. The pause menu and later collisions must neither restart it nor bring its
 * overlay back.
 */
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Level;

public class CountdownTests
{
    [Fact]
    public void The_count_shows_three_for_nine_counting_frames_and_releases_the_car_on_the_thirtieth()
    {
        using var rig = LevelRig.Create(buildIndex: 3);
        var count = rig.Countdown.countDown!;
        // The count does not begin by itself in this level, so fifty frames must leave it
        // untouched.
        rig.Frames(50);
        // Before the countdown: 3 whatever the frame count, the car held, time running.
        Assert.Equal("3", count.Value);
        Assert.False(rig.Countdown.Started);
        Assert.True(rig.Car.vv);

        rig.Countdown.creat();
        // Time is stopped while the numbers run, so the count cannot depend on scaled time.
        Assert.Equal(0f, rig.Runtime.Time.TimeScale);
        Assert.True(rig.Overlay.Enabled);
        var shown = new List<string>();
        for (int frame = 1; frame <= 30; frame++)
        {
            rig.Frames(1);
            shown.Add(count.Value);
            Assert.Equal(frame < 30, rig.Car.vv);
        }
        // With one added per frame, the accumulator reaches 10 on frame 10, so "3" shows for nine
        // frames. "2" then shows on frames 10 to 19, "1" on 20 to 29, and "0" on frame 30, the
        // same frame on which the car is let go.
        Assert.Equal(Enumerable.Repeat("3", 9).Concat(Enumerable.Repeat("2", 10)).Concat(Enumerable.Repeat("1", 10)).Append("0"), shown);
        Assert.False(rig.Overlay.Enabled);
        Assert.False(rig.Countdown.isCoundown);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);

        // A second start does nothing.
        rig.Countdown.creat();
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        Assert.False(rig.Overlay.Enabled);
    }

    [Fact]
    public void A_delay_of_two_and_a_half_steps_on_the_fourth_counting_frame_and_starts_again_from_zero()
    {
        using var rig = LevelRig.Create(buildIndex: 3, extra: "set start/pad:startenable countdownDelay=2.5");
        rig.Countdown.creat();
        var seen = new List<(int, float)>();
        for (int i = 0; i < 5; i++)
        {
            rig.Frames(1);
            seen.Add((rig.Countdown.Count, rig.Countdown.Accumulator));
        }
        // The values after each frame are 2.5, 5 and 7.5; the fourth addition reaches 10, so the
        // count drops to 2 and the accumulator is back at 0. The fifth frame starts over with 2.5.
        Assert.Equal([(3, 2.5f), (3, 5f), (3, 7.5f), (2, 0f), (2, 2.5f)], seen);
    }

    [Fact]
    public void The_pause_menu_freezes_the_count_and_after_the_button_the_overlay_stays_hidden()
    {
        using var rig = LevelRig.Create(buildIndex: 3);
        rig.Countdown.creat();
        // Ten frames bring the count to 2, and two more leave the accumulator at 2. These are the
        // values that must still stand after forty paused frames.
        rig.Frames(12);
        Assert.Equal(2, rig.Countdown.Count);

        rig.Pause.puesed();
        rig.Frames(40);
        Assert.Equal(2, rig.Countdown.Count);
        Assert.Equal(2f, rig.Countdown.Accumulator);
        Assert.False(rig.Overlay.Enabled);

        rig.Level.First<panelCreator>().resume();
        rig.Frames(1);
        Assert.False(rig.PauseMenu.Enabled);
        // Still counting, with time running and the overlay still hidden.
        Assert.Equal(2, rig.Countdown.Count);
        Assert.True(rig.Countdown.isCoundown);
        // Resuming sets time running although the count goes on, unlike before the pause, when it
        // was stopped.
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        Assert.False(rig.Overlay.Enabled);
        // The resume frame counts again (2 + 1): 8 counting frames to 1, 10 more to the release.
        rig.Frames(16);
        // The accumulator stood at 3 after the resume frame. Seven frames take the count to 1 and
        // nine more leave it one short of the end, so the car is still held here and released on
        // the next frame.
        Assert.True(rig.Car.vv);
        rig.Frames(1);
        Assert.False(rig.Car.vv);
        Assert.False(rig.Overlay.Enabled);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
    }

    [Fact]
    public void In_a_later_level_the_first_landing_on_the_pad_starts_the_motors_and_half_a_second_later_the_count()
    {
        using var rig = LevelRig.Create(buildIndex: 6);
        int landed = 0;
        // Stops at the first frame on which vv is false, which is how the landing shows. Sixty
        // frames is the upper limit, and landed stays 0 if the car never gets there.
        for (int i = 1; i <= 60 && landed == 0; i++)
        {
            rig.Frames(1);
            if (!rig.Car.vv) landed = i;
        }
        Assert.True(landed > 0, "the car never touched its pad");
        Assert.False(rig.Countdown.Started);
        // Half a second is thirty frames at sixty a second: 29 must not start the count, and the
        // next one must.
        rig.Frames(29);
        Assert.False(rig.Countdown.Started);
        rig.Frames(1);
        Assert.True(rig.Countdown.Started);
        Assert.Equal(0f, rig.Runtime.Time.TimeScale);

        // More collisions with the pad neither restart the count nor hold the car: half a second after them the
        // level is not frozen again, and the overlay does not come back.
        rig.Frames(30);
        Assert.False(rig.Countdown.isCoundown);
        // The watcher sits on the start object and proves that the bump really arrived there.
        // Without it the checks below would also pass if the box had missed.
        var heard = rig.Countdown.GameObject.AddComponent<HoldWatcher>();
        var bump = rig.Probe("box");
        rig.Enter(bump, new System.Numerics.Vector2(1.5f, -29.75f));
        Assert.NotEmpty(heard.HoldAtCollision);
        // Sixty frames are twice the half-second delay, so a count started by the bump would have
        // shown its overlay and stopped time within the loop.
        for (int i = 0; i < 60; i++)
        {
            rig.Frames(1);
            Assert.False(rig.Overlay.Enabled);
            Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        }
        Assert.False(rig.Countdown.isCoundown);
        Assert.Equal(0, rig.Countdown.Count);
        Assert.False(rig.Car.vv);
    }

    [Fact]
    public void In_level_one_a_collision_after_the_count_holds_the_car_only_until_the_next_release_step()
    {
        using var rig = LevelRig.Create(buildIndex: 3);
        rig.Countdown.creat();
        rig.Frames(30);
        Assert.False(rig.Car.vv);

        // Drop a box onto the pad: its landing is a collision on the start object, heard right after the countdown.
        var heard = rig.Countdown.GameObject.AddComponent<HoldWatcher>();
        var box = rig.Probe("box");
        box.GetComponent<Rigidbody2D>()!.GravityScale = 1f;
        // The box starts above the pad and falls with gravity switched on, so the collision comes
        // from the physics step.
        box.Transform.Position = new System.Numerics.Vector3(-2f, -29.5f, 0f);
        rig.Frames(60);
        Assert.NotEmpty(heard.HoldAtCollision);
        // The hold must be on at each collision and off again by the end of the sixty frames. In
        // level one a landing holds the car briefly, where the later level above leaves it free.
        Assert.All(heard.HoldAtCollision, Assert.True);
        Assert.False(rig.Car.vv);
    }

    /// <summary>Notes the car's hold whenever a collision reaches the start object.</summary>
    private sealed class HoldWatcher : Behaviour
    {
        public readonly List<bool> HoldAtCollision = new();

        /// <summary>
        /// Reads the hold inside the collision message, because a check made after the frame could
        /// miss a hold that is set and released again within it.
        /// </summary>
        protected override void OnCollisionEnter2D(Collision2D collision) =>
            HoldAtCollision.Add(Runtime.FindFirst<engine>()!.vv);
    }
}
