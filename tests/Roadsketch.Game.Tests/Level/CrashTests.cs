using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Level;

public class CrashTests
{
    private static LevelRig Released(bool mainSound = true)
    {
        var settings = SaveFiles.FirstRunSettings();
        settings.mainOn = mainSound;
        var rig = LevelRig.Create(settings: settings);
        rig.UntilReleased();
        foreach (var c in rig.Runtime.FindAll<gameOverScript>()) c.GameObject.AddComponent<ScaleWatcher>();
        return rig;
    }

    /// <summary>The time scale right after the crash collider heard a collision: the countdown sets it back to 1
    /// later in the same frame, once it has released the car.</summary>
    private sealed class ScaleWatcher : Behaviour
    {
        public float? Last;
        protected override void OnCollisionEnter2D(Collision2D collision) => Last = Runtime.Time.TimeScale;
    }

    private static float? ScaleAtCrash(LevelRig rig, System.Numerics.Vector2 at) =>
        rig.Collider(at).GameObject.GetComponent<ScaleWatcher>()!.Last;

    [Theory]
    [InlineData("cars", true)]
    [InlineData("pngwave (2) 1", true)]
    [InlineData("carPng", false)]
    [InlineData("pngwave (3)", false)]
    [InlineData("font", false)]
    [InlineData("Cars", false)]
    public void Only_the_body_and_the_cabin_crash(string name, bool crashes)
    {
        using var rig = Released();
        rig.Enter(rig.Probe(name), LevelRig.CrashA);
        Assert.Equal(crashes, rig.Car.isGameover);
        Assert.Equal(crashes ? 0f : 1f, ScaleAtCrash(rig, LevelRig.CrashA));
        rig.Frames(70);
        Assert.Equal(crashes, rig.BackMenu.Enabled);
    }

    [Theory]
    [InlineData(3f, true, false)]
    [InlineData(2f, true, false)]
    [InlineData(1f, true, true)]
    [InlineData(3f, false, false)]
    public void A_crash_with_lives_left_stops_time_for_a_moment_and_opens_the_panel_a_second_later(
        float lives, bool mainSound, bool lowHealth)
    {
        using var rig = Released(mainSound);
        rig.Lives.helth = lives;
        rig.PauseMenu.Enabled = false;
        var sound = rig.Level.First<cashSondController>().sound!;

        rig.Enter(rig.Probe("cars"), LevelRig.CrashA);
        Assert.Equal(0f, ScaleAtCrash(rig, LevelRig.CrashA));
        Assert.True(rig.Car.isGameover);
        Assert.Equal(mainSound, sound.IsPlaying);
        if (mainSound) Assert.Equal("crash", sound.Clip!.Name);
        Assert.Equal(lowHealth, rig.Car.isHelthlow);
        Assert.Equal(lowHealth, rig.Car.casheffect!.IsPlaying);
        Assert.Equal(lives, rig.Lives.helth);

        // The countdown's release step let time run again within the frame; the panel waits a second of it.
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        rig.Frames(59);
        Assert.False(rig.BackMenu.Enabled);
        rig.PauseMenu.Enabled = true;
        rig.Frames(1);
        Assert.True(rig.BackMenu.Enabled);
        Assert.False(rig.PauseMenu.Enabled);
        Assert.False(rig.Level.First<gameOverScript>().aaa);
    }

    [Fact]
    public void A_crash_without_lives_plays_the_destruction_and_leaves_time_and_sound_alone()
    {
        using var rig = Released();
        rig.Lives.helth = 0f;
        var sound = rig.Level.First<cashSondController>().sound!;

        rig.Enter(rig.Probe("pngwave (2) 1"), LevelRig.CrashA);
        Assert.Equal(1f, ScaleAtCrash(rig, LevelRig.CrashA));
        Assert.False(sound.IsPlaying);
        Assert.False(rig.Car.isGameover);
        // The car's own update starts the effect in the same frame.
        Assert.True(rig.Car.distroyideffect!.IsPlaying);
        Assert.False(rig.Collider(LevelRig.CrashA).CausedCrash);
        rig.Frames(60);
        Assert.True(rig.BackMenu.Enabled);
    }

    [Fact]
    public void A_collider_opens_the_panel_once_and_a_second_hit_while_waiting_is_a_second_crash()
    {
        using var rig = Released();
        var probe = rig.Probe("cars");
        rig.Enter(probe, LevelRig.CrashA);
        rig.Frames(20);
        rig.Leave(probe);
        rig.Enter(probe, LevelRig.CrashA);
        Assert.Equal(0f, ScaleAtCrash(rig, LevelRig.CrashA));
        rig.Frames(40);
        Assert.True(rig.BackMenu.Enabled);

        // Closed again, it stays closed after more crashes on the same collider...
        rig.BackMenu.Enabled = false;
        rig.Leave(probe);
        rig.Enter(probe, LevelRig.CrashA);
        rig.Frames(90);
        Assert.False(rig.BackMenu.Enabled);
        // ...but another collider opens it.
        rig.Leave(probe);
        rig.Enter(probe, LevelRig.CrashB);
        rig.Frames(90);
        Assert.True(rig.BackMenu.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spent_life_disarms_the_collider_that_was_hit_from_the_next_frame(bool firstCollider)
    {
        using var rig = Released();
        var hit = rig.Collider(firstCollider ? LevelRig.CrashA : LevelRig.CrashB);
        var other = rig.Collider(firstCollider ? LevelRig.CrashB : LevelRig.CrashA);
        var first = rig.Level.First<gameOverScript>();
        var probe = rig.Probe("cars");
        rig.Enter(probe, firstCollider ? LevelRig.CrashA : LevelRig.CrashB);
        rig.Leave(probe);
        Assert.True(hit.CausedCrash);

        // A restart from the level start spends no life: still armed.
        rig.Frames(5);
        Assert.True(hit.isGameRestated);

        rig.Level.First<relodActive>().relodScreenFalse!.Enabled = true;
        rig.Runtime.Time.TimeScale = 0f;
        rig.Level.First<relodActive>().relodActivePanel();
        Assert.Equal(2f, rig.Lives.helth);
        Assert.True(hit.distroyEnable1);
        Assert.True(other.distroyEnable1);
        Assert.False(rig.Level.First<relodActive>().relodScreenFalse!.Enabled);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        rig.Frames(1);
        Assert.False(hit.isGameRestated);
        Assert.True(other.isGameRestated);
        Assert.False(rig.Car.isGameover);
        // The check clears the first live collider's mark, which is the hit one's own only when it is the first.
        Assert.False(first.CausedCrash);
        Assert.Equal(!firstCollider, hit.CausedCrash);

        // Disarmed: touching it does nothing.
        rig.Enter(probe, firstCollider ? LevelRig.CrashA : LevelRig.CrashB);
        Assert.Equal(1f, ScaleAtCrash(rig, firstCollider ? LevelRig.CrashA : LevelRig.CrashB));
        Assert.False(rig.Car.isGameover);

        // A continue arms every collider again; the first one stays armed, another goes back to disarmed.
        foreach (var c in rig.Runtime.FindAll<gameOverScript>()) c.isGameRestated = true;
        rig.Frames(1);
        Assert.True(other.isGameRestated);
        Assert.Equal(firstCollider, hit.isGameRestated);
    }
}
