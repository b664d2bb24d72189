using BenchmarkDotNet.Attributes;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>The sound layer's costs: one frame's mix with a level's worth of sources, and making the sound bank.</summary>
[MemoryDiagnoser]
public class AudioBench
{
    private Runtime _runtime = null!;
    private readonly float[] _drain = new float[4096];

    [GlobalSetup]
    public void Setup()
    {
        string[] clips = { "engine-idle", "music", "main-ambience", "coin", "crash", "explosion", "buy", "click" };
        _runtime = new Runtime(new CodeSceneSource().Add(0, "bench", (r, s) =>
        {
            for (int i = 0; i < clips.Length; i++)
            {
                var source = r.CreateObject(clips[i], s).AddComponent<AudioSource>();
                source.Clip = SoundBank.Get(clips[i]);
                source.Loop = true;
                source.Pitch = 0.5f + 0.37f * i;
                source.Volume = 0.5f;
                source.PlayOnAwake = true;
            }
        }));
        _runtime.Scenes.LoadScene(0);
        _runtime.EndFrame();
    }

    /// <summary>One 60 Hz frame of sound: eight looping sources at different pitches, mixed and drained.</summary>
    [Benchmark]
    public int MixOneFrameEightSources()
    {
        _runtime.Audio.Advance(1.0 / 60);
        return _runtime.Audio.Read(_drain);
    }

    /// <summary>Making every clip of the game again (warm: the first call of a process also compiles the code).</summary>
    [Benchmark]
    public int BuildSoundBank() => SoundBank.Build().Length;
}
