/*
 * Checks playback and mixing by counting samples. Boot loads a scene with one AudioSource, a test
 * starts it and runs frames, and Drain takes the mixed samples out of the runtime's queue for
 * comparison. Most clips hold one constant value, so the level tells which source was heard and
 * with what gain, while frame counts tell when it ended. Draining empties the queue, so a later
 * Drain covers only the frames run since.
 */
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.Audio;

// Every test runs the real frame loop headless at exactly 1/60 s a frame: 735 samples of 44100 Hz.
public class AudioSourceTests
{
    private const int PerFrame = 735;

    /// <summary>
    /// A constant signal has the same value between its samples, so pitch changes its length but
    /// not its level.
    /// </summary>
    private static AudioClip Constant(float value, double seconds, string name = "c") =>
        new(name, Enumerable.Repeat(value, (int)(seconds * AudioClip.DefaultSampleRate)).ToArray());

    /// <summary>
    /// The scene is built inside EndFrame, so source is set by the time it returns. The setup
    /// action runs during the build, early enough for PlayOnAwake to count, and the other one can
    /// add objects to the same scene.
    /// </summary>
    private static (Runtime Rt, AudioSource Source) Boot(AudioClip? clip, Action<AudioSource>? setup = null,
        Action<Runtime, Scene>? more = null)
    {
        AudioSource? source = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "t", (r, s) =>
        {
            source = r.CreateObject("speaker", s).AddComponent<AudioSource>();
            source.Clip = clip;
            setup?.Invoke(source);
            more?.Invoke(r, s);
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        return (rt, source!);
    }

    private static void Frames(Runtime rt, int count)
    {
        for (int i = 0; i < count; i++) rt.Frame();
    }

    /// <summary>
    /// Holds at most the last second when no output is attached, since the queue drops older
    /// samples.
    /// </summary>
    private static float[] Drain(Runtime rt)
    {
        var samples = new float[rt.Audio.Available];
        rt.Audio.Read(samples);
        return samples;
    }

    /// <summary>
    /// With capture off the queue stays empty, but SamplesMixed and the playheads still advance. At
    /// pitch 1.5 the 44100 samples last 44100 / 1.5 = 29400, which is 40 frames; the looping case
    /// is still playing at its 30th.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 60, false)]
    [InlineData(2.0f, 30, true)]
    [InlineData(1.5f, 40, false)]
    public void Without_capture_nothing_is_mixed_but_sources_end_on_the_same_frame(float pitch, int frames, bool loop)
    {
        var (rt, source) = Boot(Constant(0.5f, 1.0), s => { s.Pitch = pitch; s.Loop = loop; });
        rt.Audio.CaptureWhenDetached = false;
        source.Play();
        Frames(rt, frames - 1);
        Assert.True(source.IsPlaying);
        rt.Frame();
        Assert.Equal(loop, source.IsPlaying);
        Assert.Equal(0, rt.Audio.Available);
        Assert.Equal(frames * PerFrame, rt.Audio.SamplesMixed);
    }

    [Theory]
    [InlineData(1.0f, 60)]
    [InlineData(2.0f, 30)]
    [InlineData(0.5f, 120)]
    [InlineData(1.5f, 40)]
    public void A_one_second_clip_plays_for_its_length_divided_by_the_pitch(float pitch, int frames)
    {
        var (rt, source) = Boot(Constant(0.5f, 1.0), s => s.Pitch = pitch);
        source.Play();
        Frames(rt, frames - 1);
        Assert.True(source.IsPlaying);
        rt.Frame();
        Assert.False(source.IsPlaying);
        Assert.Equal(frames * PerFrame, rt.Audio.SamplesMixed);
        // Sound up to the end (the very last sample may lean towards the silence after it), then silence.
        Frames(rt, 1);
        // The last two frames are the clip's final one and the silent one after it. At pitch 0.5
        // the whole run is 121 frames, more than the queue holds, but this tail is still in it.
        var tail = Drain(rt)[^(2 * PerFrame)..];
        Assert.All(tail[..(PerFrame - 1)], s => Assert.Equal(0.5f, s, 4));
        Assert.All(tail[PerFrame..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_looping_clip_plays_on_past_its_end_and_stops_only_when_told()
    {
        var (rt, source) = Boot(Constant(0.25f, 0.5), s => s.Loop = true);
        source.Play();
        // 200 frames are 147000 samples, or over six passes of the 22050-sample clip. The last
        // second, which Drain returns, contains two wraps, and a dip at either would fail the
        // check.
        Frames(rt, 200);
        Assert.True(source.IsPlaying);
        Assert.All(Drain(rt), s => Assert.Equal(0.25f, s, 4));

        source.Stop();
        rt.Frame();
        Assert.False(source.IsPlaying);
        Assert.All(Drain(rt), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Muted_sources_are_silent_but_still_advance_and_end_on_time()
    {
        var (rt, source) = Boot(Constant(0.5f, 1.0), s => s.Mute = true);
        source.Play();
        // 59 of the clip's 60 frames pass in silence. Had muting held the playhead, the source
        // would not end on the next frame.
        Frames(rt, 59);
        Assert.True(source.IsPlaying);
        Assert.All(Drain(rt), s => Assert.Equal(0f, s));
        // Unmuting mid-way resumes at the advanced position: one frame left.
        source.Mute = false;
        rt.Frame();
        Assert.False(source.IsPlaying);
        Assert.All(Drain(rt), s => Assert.Equal(0.5f, s, 4));
    }

    [Fact]
    public void Volume_scales_and_sources_sum_clamped_to_full_scale()
    {
        AudioSource? second = null;
        var (rt, first) = Boot(Constant(0.5f, 1.0), s => s.Volume = 0.4f, (r, s) =>
        {
            second = r.CreateObject("other", s).AddComponent<AudioSource>();
            second.Clip = Constant(-0.8f, 1.0);
            second.Volume = 0.5f;
        });
        first.Play();
        second!.Play();
        rt.Frame();
        // The first source gives 0.5 × 0.4 = 0.2 and the second -0.8 × 0.5 = -0.4, so the sum is
        // -0.2.
        Assert.All(Drain(rt), s => Assert.Equal(0.2f - 0.4f, s, 4));

        first.Volume = 1f;
        second.Volume = 0f;
        var loud = Constant(0.9f, 1.0);
        second.Clip = loud;
        second.Volume = 1f;
        // Now 0.5 and 0.9 add up to 1.4, which must be cut to 1. The second source needs no new
        // Play, as a clip set while playing carries on.
        rt.Frame();
        Assert.All(Drain(rt), s => Assert.Equal(1f, s));
    }

    [Fact]
    public void Play_on_a_playing_source_restarts_it_from_the_beginning()
    {
        var (rt, source) = Boot(Constant(0.5f, 1.0));
        source.Play();
        Frames(rt, 30);
        // Had this Play been ignored, the clip would end 30 frames later; restarted, it lasts
        // another 60.
        source.Play();
        Assert.Equal(0, source.PlaybackSeconds);
        Frames(rt, 59);
        Assert.True(source.IsPlaying);
        rt.Frame();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Switching_the_source_or_its_object_off_stops_it_and_play_is_ignored_until_it_is_back()
    {
        var (rt, source) = Boot(Constant(0.5f, 1.0), s => s.Loop = true);
        source.Play();
        rt.Frame();

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Frames(rt, 3);
        Assert.False(source.IsPlaying);
        // The first frame was mixed before the source was switched off and is skipped; the three
        // after it must be silent.
        Assert.All(Drain(rt)[PerFrame..], s => Assert.Equal(0f, s));

        source.Enabled = true;
        // Switching back on does not resume by itself, because PlayOnAwake is still off here; that
        // takes a new Play.
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // An inactive source also leaves the mixer, so it is no longer counted.
        Assert.Equal(0, rt.Audio.SourceCount);
        // Play on awake starts it again whenever it comes back.
        source.PlayOnAwake = true;
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_scene_and_destroying_the_source_leaves_the_mixer()
    {
        var (rt, source) = Boot(Constant(0.5f, 1.0), s => s.PlayOnAwake = true);
        // It plays before any Frame call, started by the scene load itself. Destroying takes
        // effect at EndFrame, which is why that call comes before the checks.
        Assert.True(source.IsPlaying);
        Assert.Equal(1, rt.Audio.SourceCount);
        rt.Destroy(source.GameObject);
        rt.EndFrame();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rt.Audio.SourceCount);
    }

    [Fact]
    public void A_new_clip_while_playing_keeps_the_time_into_the_sound()
    {
        var (rt, source) = Boot(Constant(0.5f, 1.0));
        source.Play();
        Frames(rt, 30);
        source.Clip = Constant(0.3f, 1.0, "other");
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.PlaybackSeconds, 6);
        // At 0.5 s into a one-second clip 30 frames remain, so it still plays after 29 and ends on
        // the next.
        Frames(rt, 29);
        Assert.True(source.IsPlaying);
        rt.Frame();
        Assert.False(source.IsPlaying);

        // A shorter clip than the time played ends at the next mix; no clip stops at once.
        source.Play();
        // 45 frames are 0.75 s, already past the end of the 0.5 s clip that follows.
        Frames(rt, 45);
        source.Clip = Constant(0.3f, 0.5, "short");
        Assert.True(source.IsPlaying);
        rt.Frame();
        Assert.False(source.IsPlaying);
        source.Play();
        source.Clip = null;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_interpolates_linearly_between_samples()
    {
        var ramp = new float[1000];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 1000f;
        var (rt, source) = Boot(new AudioClip("ramp", ramp), s => s.Pitch = 0.5f);
        source.Play();
        rt.Frame();
        var mixed = Drain(rt);
        // At half pitch output sample i reads position i / 2: sample 1 falls between 0 and 0.001
        // and gives 0.0005, and sample 734 reads position 367, giving 0.367.
        Assert.Equal(0.0005f, mixed[1], 6);
        Assert.Equal(0.001f, mixed[2], 6);
        Assert.Equal(0.367f, mixed[PerFrame - 1], 5);
    }

    [Fact]
    public void Listeners_that_are_all_switched_off_silence_the_mix_while_sources_advance()
    {
        AudioListener? listener = null;
        var (rt, source) = Boot(Constant(0.5f, 1.0), null,
            (r, s) => listener = r.CreateObject("ears", s).AddComponent<AudioListener>());
        source.Play();
        rt.Frame();
        Assert.All(Drain(rt), s => Assert.Equal(0.5f, s, 4));

        listener!.Enabled = false;
        Assert.True(rt.Audio.ListenersSwitchedOff);
        // With the frame above this makes 60, the clip's full length, so the source ends on time
        // though nothing was heard.
        Frames(rt, 59);
        Assert.All(Drain(rt), s => Assert.Equal(0f, s));
        Assert.False(source.IsPlaying);

        // An inactive listener does not count as one: no listener at all means sound plays.
        listener.GameObject.SetActive(false);
        Assert.False(rt.Audio.ListenersSwitchedOff);
        rt.Destroy(listener.GameObject);
        rt.EndFrame();
        source.Play();
        rt.Frame();
        Assert.All(Drain(rt), s => Assert.Equal(0.5f, s, 4));
    }

    [Fact]
    public void Unread_output_is_capped_and_reads_come_out_oldest_first()
    {
        var ramp = new float[3 * AudioClip.DefaultSampleRate];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / (float)ramp.Length;
        var (rt, source) = Boot(new AudioClip("ramp", ramp));
        source.Play();
        Frames(rt, 150);
        Assert.Equal(rt.Audio.SampleRate, rt.Audio.Available);
        Assert.Equal(150L * PerFrame, rt.Audio.SamplesMixed);

        // The queue holds the last second, in order, across the ring's seam.
        var first = new float[1000];
        Assert.Equal(1000, rt.Audio.Read(first));
        // After 150 frames 110250 samples were mixed and 44100 kept, so the oldest is number 66150
        // and its ramp value 66150 / 132300 = 0.5.
        long oldest = rt.Audio.SamplesMixed - rt.Audio.SampleRate;
        Assert.Equal(oldest / (float)ramp.Length, first[0], 5);
        Assert.Equal((oldest + 999) / (float)ramp.Length, first[999], 5);
        var rest = Drain(rt);
        Assert.Equal(rt.Audio.SampleRate - 1000, rest.Length);
        // A strictly rising ramp shows that no sample was repeated or put out of order.
        Assert.True(rest.Zip(rest.Skip(1)).All(p => p.Second > p.First));

        // An attached output keeps the queue short.
        rt.Audio.OutputAttached = true;
        // These 60 frames mix a full second, more than the queue may now hold, so it must end
        // exactly at its capacity.
        Frames(rt, 60);
        Assert.Equal(rt.Audio.QueueCapacity, rt.Audio.Available);
        Assert.True(rt.Audio.QueueCapacity <= rt.Audio.SampleRate / 4);
    }

    [Fact]
    public void Playheads_follow_unscaled_time_and_odd_frame_lengths_add_up_exactly()
    {
        var (rt, source) = Boot(Constant(0.5f, 1.0));
        // A time scale of zero stops scaled time; the playhead must move all the same.
        rt.Time.TimeScale = 0f;
        source.Play();
        // 0.3 s in frames of 1/100 s and 1/30 s: sample counts that are not whole per frame.
        for (int i = 0; i < 10; i++) rt.Frame(0.01);
        for (int i = 0; i < 6; i++) rt.Frame(1.0 / 30);
        // Ten frames of 441 samples and six of 1470 make 13230, which is 0.3 s.
        Assert.Equal((long)Math.Round(0.3 * 44100), rt.Audio.SamplesMixed);
        Assert.Equal(0.3, source.PlaybackSeconds, 6);
    }

    [Theory]
    [InlineData(true, false, 0.25, 0.25)]
    [InlineData(true, true, 2.5, 0.5)]       // a loop wraps round
    [InlineData(true, false, 5.0, 1.0)]      // held at the end
    [InlineData(true, false, -1.0, 0.0)]
    [InlineData(false, false, 0.5, 0.0)]     // a stopped source stays at its start
    public void Seek_moves_the_playhead_of_a_playing_source_within_its_clip(bool playing, bool loop, double to, double at)
    {
        var (_, source) = Boot(Constant(0.5f, 1.0), s => s.Loop = loop);
        if (playing) source.Play();
        // No frame runs, so the new position must show at once. In a one-second clip 2.5 wraps to
        // 0.5 when looping, while without a loop 5.0 and -1.0 are held at 1.0 and 0.0.
        source.Seek(to);
        Assert.Equal(at, source.PlaybackSeconds, 3);
    }
}
