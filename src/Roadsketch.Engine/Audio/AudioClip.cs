namespace Roadsketch.Engine;

/// <summary>
/// A sound as mono float PCM samples in [-1, 1]. Clips never change after they are made, so one clip (and its
/// sample array) can be shared by every source and every runtime of the process.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate every clip of the game is made at, and the mixer's output rate.</summary>
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;

    /// <param name="name">The name scenes refer to it by.</param>
    /// <param name="samples">Mono samples; the clip keeps the array, so the caller must not change it later.</param>
    /// <param name="sampleRate">Samples per second, 44100 for the game's own clips.</param>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "must be positive");
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public ReadOnlySpan<float> Samples => _samples;
    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds when played at pitch 1.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    // The mixer reads the array directly, without a span per call.
    internal float[] Data => _samples;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
