/*
 * Follows a ParticleSystem from Play to its end, through a frozen clock, looping, Stop and Clear,
 * and checks its playing flag and live particle count. Every test gets its effect from Boot,
 * changes it and advances the runtime frame by frame, with 60 frames to the second. An effect
 * counts as playing while it still emits or has live particles.
 */
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The setup runs while the scene is built, and one frame passes before the effect is returned,
    /// so PlayOnAwake has already taken effect by then.
    /// </summary>
    private static (Runtime Rt, ParticleSystem Fx) Boot(Action<ParticleSystem> setup)
    {
        ParticleSystem? fx = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "fx", (r, s) =>
        {
            fx = r.CreateObject("sparkle", s).AddComponent<ParticleSystem>();
            setup(fx);
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        rt.Frame();
        return (rt, fx!);
    }

    [Fact]
    public void A_one_shot_effect_plays_until_its_duration_is_over_and_its_particles_have_died()
    {
        var (rt, fx) = Boot(f =>
        {
            f.Duration = 0.5f;
            f.Lifetime = 0.5f;
            f.EmissionRate = 40f;
            f.Burst = 10;
            f.MaxParticles = 30;
        });
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.True(fx.IsPlaying);
        // Play emits the burst itself, before any frame has run.
        Assert.Equal(10, fx.AliveCount);
        for (int i = 0; i < 30; i++) rt.Frame();
        // Emission ends at about 0.5 s, but particles born late in it are still alive and keep the
        // effect playing.
        Assert.True(fx.IsPlaying);
        Assert.InRange(fx.AliveCount, 1, 30);
        // Half a second of emission, then particles of at most 0.6 s: all gone well within 1.5 s.
        for (int i = 0; i < 60; i++) rt.Frame();
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);

        // Cleared once its emission is over, it has finished too, on the next frame.
        fx.Play();
        // After 0.6 s emission is over while some particles live on. Clear removes them, and the
        // next frame notices that nothing is left.
        for (int i = 0; i < 36; i++) rt.Frame();
        Assert.True(fx.IsPlaying);
        fx.Clear();
        rt.Frame();
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Time_scale_zero_freezes_an_effect_and_stop_ends_playing_at_once()
    {
        var (rt, fx) = Boot(f =>
        {
            f.Duration = 0.1f;
            f.Lifetime = 0.1f;
            f.Burst = 5;
        });
        rt.Time.TimeScale = 0f;
        fx.Play();
        // Five seconds of frames would finish this 0.1 s effect many times over if it did not
        // follow the scaled time.
        for (int i = 0; i < 300; i++) rt.Frame();
        Assert.True(fx.IsPlaying);
        Assert.Equal(5, fx.AliveCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(0f, p.Age));

        rt.Time.TimeScale = 1f;
        fx.Loop = true;
        for (int i = 0; i < 120; i++) rt.Frame();
        Assert.True(fx.IsPlaying);
        fx.Stop();
        // No frame runs between Stop and this check, so the flag must fall within the call.
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_starts_and_the_cap_holds()
    {
        var (rt, fx) = Boot(f =>
        {
            f.PlayOnAwake = true;
            f.Loop = true;
            f.EmissionRate = 1000f;
            f.Lifetime = 5f;
            f.MaxParticles = 50;
        });
        Assert.True(fx.IsPlaying);
        for (int i = 0; i < 30; i++) rt.Frame();
        // Half a second at 1000 per second would make about 500 particles, and none is old enough
        // to die, so the count sits exactly at the cap.
        Assert.Equal(50, fx.AliveCount);
    }
}
