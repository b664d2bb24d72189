using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Game.Tests.Sounds;

public class SoundBankTests
{
    [Fact]
    public void Every_named_clip_is_registered_audible_finite_and_within_full_scale()
    {
        var rt = new Runtime(new CodeSceneSource());
        SoundBank.RegisterAll(rt);
        string[] expected =
        {
            "engine-idle", "engine-stop", "coin", "crash", "explosion", "fanfare", "click", "click-quit", "error", "buy", "upgrade",
            "tone", "music", "main-ambience",
        };
        Assert.Equal(expected.Order(), SoundBank.Names.Order());
        foreach (string name in expected)
        {
            var clip = rt.Assets.Get<AudioClip>(name);
            Assert.Equal(name, clip.Name);
            Assert.Equal(44100, clip.SampleRate);
            float peak = 0f;
            foreach (float s in clip.Samples)
            {
                Assert.False(float.IsNaN(s) || float.IsInfinity(s), name);
                peak = Math.Max(peak, Math.Abs(s));
            }
            Assert.InRange(peak, 0.1f, 1f);
        }
        Assert.InRange(rt.Assets.Get<AudioClip>("music").Length, 8f, 16f);

        // A second runtime shares the clips that were already made.
        var again = new Runtime(new CodeSceneSource());
        SoundBank.RegisterAll(again);
        Assert.Same(rt.Assets.Get<AudioClip>("coin"), again.Assets.Get<AudioClip>("coin"));
    }

    [Theory]
    [InlineData("engine-idle")]
    [InlineData("music")]
    [InlineData("main-ambience")]
    public void Loops_join_without_a_jump_at_the_seam(string name)
    {
        var s = SoundBank.Get(name).Samples;
        // The step across the seam is no bigger than a few of the steps the sound makes anyway.
        double meanStep = 0;
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        // A loop plays the first sample right after the last. For samples 0, 0.1, 0.2, 0.1 the
        // mean step is 0.1, the limit 0.4 and the seam 0.1, which passes.
        float seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= 4 * meanStep, $"{name}: seam {seam} against a mean step of {meanStep}");
    }
}
