namespace Roadsketch.Engine;

/// <summary>
/// A sound as mono float PCM samples in [-1, 1]. Clips never change after they are made, so one clip (and its
/// sample array) can be shared by every source and every runtime of the process.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate every clip of the game is made at, and the mixer's output rate.</summary>
    public const int DefaultSampleRate = 44100;

    private readonly Lazy<float[]> _samples;

    /// <param name="name">The name scenes refer to it by.</param>
    /// <param name="samples">Mono samples; the clip keeps the array, so the caller must not change it later.</param>
    /// <param name="sampleRate">Samples per second, 44100 for the game's own clips.</param>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
        : this(name, new Lazy<float[]>(Checked(samples)), sampleRate)
    {
    }

    /// <summary>A clip whose samples are made when first asked for (or by <see cref="Make"/>, on any thread, ahead
    /// of that): a sound that takes a while to make need not hold up a start. Whoever asks while it is being made
    /// waits for it; it is made once.</summary>
    /// <param name="make">Makes the mono samples; the clip keeps the array.</param>
    public AudioClip(string name, Func<float[]> make, int sampleRate = DefaultSampleRate)
        : this(name, new Lazy<float[]>(() => Checked(make()), LazyThreadSafetyMode.ExecutionAndPublication), sampleRate)
    {
        ArgumentNullException.ThrowIfNull(make);
    }

    private AudioClip(string name, Lazy<float[]> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "must be positive");
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    private static float[] Checked(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public ReadOnlySpan<float> Samples => _samples.Value;
    public int SampleCount => _samples.Value.Length;

    /// <summary>Length in seconds when played at pitch 1.</summary>
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>Makes the samples now if they are not made yet.</summary>
    public void Make() => _ = _samples.Value;

    // The mixer reads the array directly, without a span per call.
    internal float[] Data => _samples.Value;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
