using System.Runtime.CompilerServices;

namespace Roadsketch.Engine;

/// <summary>
/// Building blocks for sounds made in code: oscillators, notes with envelopes, noise and mixing into float
/// buffers at <see cref="SampleRate"/>. Filters live in <see cref="SynthFilters"/>. Every "wrap" option writes
/// past the buffer's end back at its start, which is how a loop's ringing tails join it seamlessly.
/// </summary>
public static class ToneSynth
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    private const int TableSize = 4096;

    // One period of a sine plus a guard entry, so lookups interpolate without a wrap test.
    private static readonly float[] SineTable = MakeSineTable();

    /// <summary>Samples in <paramref name="seconds"/>, rounded to the nearest whole sample.</summary>
    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>A silent buffer <paramref name="seconds"/> long.</summary>
    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>Sine of a phase in cycles (any value; only the fraction matters).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase)
    {
        double f = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)f;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (float)(f - i);
    }

    /// <summary>One sample of <paramref name="wave"/> at <paramref name="phase"/> (0..1) for a phase step of
    /// <paramref name="increment"/> cycles per sample (needed to smooth the edges of saw and square).</summary>
    public static float Oscillator(Waveform wave, double phase, double increment)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Sine(phase);
            case Waveform.Triangle:
                return (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
            case Waveform.Saw:
                return (float)(2 * phase - 1 - PolyBlep(phase, increment));
            default:
                double square = phase < 0.5 ? 1 : -1;
                double shifted = phase + 0.5;
                if (shifted >= 1) shifted -= 1;
                return (float)(square + PolyBlep(phase, increment) - PolyBlep(shifted, increment));
        }
    }

    /// <summary>Adds a note into <paramref name="into"/>; the parts that fall outside are dropped, or wrapped
    /// to the start when <paramref name="wrap"/> is set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(Span<float> into, in Tone tone, bool wrap = false)
    {
        int length = into.Length;
        if (length == 0 || tone.Hz <= 0) return;
        int start = Samples(tone.Start);
        int gate = Samples(tone.Seconds);
        int total = Samples(tone.TotalSeconds);
        double inc = tone.Hz / SampleRate;
        double endInc = tone.EndHz > 0 ? tone.EndHz / SampleRate : inc;
        // Exponential glide: the same ratio every sample.
        double glide = total > 1 && endInc != inc ? Math.Pow(endInc / inc, 1.0 / (total - 1)) : 1.0;
        double phase = tone.Phase - Math.Floor(tone.Phase);
        var env = tone.Envelope;
        float gain = tone.Gain;
        const double dt = 1.0 / SampleRate;

        // The held part follows exp(-t/decay): step it by one factor a sample instead of calling Exp.
        int attack = Math.Min(Samples(env.Attack), gate);
        double decayFactor = env.Decay > 0 ? Math.Exp(-dt / env.Decay) : 0;
        double excess = 1.0;
        float level = 0f;
        float atGate = -1f;
        int releaseSamples = total - gate;

        for (int k = 0; k < total; k++)
        {
            if (k < attack) level = (float)((double)k / attack);
            else if (k < gate)
            {
                level = (float)(env.Sustain + (1 - env.Sustain) * excess);
                excess *= decayFactor;
            }
            else
            {
                if (atGate < 0) atGate = level;
                level = releaseSamples > 0 ? atGate * (1f - (float)(k - gate) / releaseSamples) : 0f;
            }

            int index = start + k;
            if (index >= length)
            {
                if (!wrap) break;
                index %= length;
            }
            if (index >= 0) into[index] += gain * level * Oscillator(tone.Wave, phase, inc);
            phase += inc;
            if (phase >= 1) phase -= Math.Floor(phase);
            inc *= glide;
        }
    }

    /// <summary>A buffer of seeded white noise, uniform in [-<paramref name="gain"/>, <paramref name="gain"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Noise(double seconds, uint seed, float gain = 1f)
    {
        var buffer = Buffer(seconds);
        var noise = new NoiseSource(seed);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = gain * noise.Next();
        return buffer;
    }

    /// <summary>Multiplies the buffer by an envelope whose gate lasts <paramref name="gateSeconds"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Shape(Span<float> buffer, Envelope envelope, double gateSeconds)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= envelope.At((double)i / SampleRate, gateSeconds);
    }

    /// <summary>Adds <paramref name="from"/> × <paramref name="gain"/> into <paramref name="into"/> from
    /// <paramref name="startSeconds"/> on; the overhang is dropped or wrapped to the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(Span<float> into, ReadOnlySpan<float> from, double startSeconds = 0, float gain = 1f,
        bool wrap = false)
    {
        int length = into.Length;
        if (length == 0) return;
        int start = Samples(startSeconds);
        for (int k = 0; k < from.Length; k++)
        {
            int index = start + k;
            if (index >= length)
            {
                if (!wrap) break;
                index %= length;
            }
            if (index >= 0) into[index] += gain * from[k];
        }
    }

    /// <summary>Scales the buffer so that its loudest sample has magnitude <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        float max = 0f;
        foreach (float s in buffer) max = Math.Max(max, Math.Abs(s));
        if (max <= 0f) return;
        float scale = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    /// <summary>Rounds off loud peaks smoothly (tanh) instead of clipping them flat; quiet parts pass unchanged.</summary>
    public static void SoftClip(Span<float> buffer, float drive = 1f)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive);
    }

    /// <summary>Straight fades at both ends, so a one-shot clip starts and stops without a click.</summary>
    public static void Fade(Span<float> buffer, double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(Samples(inSeconds), buffer.Length);
        int fadeOut = Math.Min(Samples(outSeconds), buffer.Length);
        for (int i = 0; i < fadeIn; i++) buffer[i] *= (float)i / fadeIn;
        for (int i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= (float)i / fadeOut;
    }

    /// <summary>Frequency in hertz of a MIDI note number (69 is A4, 440 Hz; 60 is middle C).</summary>
    public static double NoteHz(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);

    // The polynomial band-limited step: removes most of the aliasing of a hard edge at almost no cost.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static float[] MakeSineTable()
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return table;
    }
}
