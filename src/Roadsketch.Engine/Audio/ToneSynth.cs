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

    /// <summary>Samples in <paramref name="seconds"/>, rounded to the nearest whole sample.</summary>
    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>A silent buffer <paramref name="seconds"/> long.</summary>
    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>Sine of a phase in cycles (any value; only the fraction matters).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase) => SineUnit(phase - Math.Floor(phase));

    // Sine of a phase already in [0, 1): folded onto a quarter wave, then a Taylor polynomial to the 9th power
    // (error below 4e-6, far under what 16-bit output can show). Pure arithmetic: no table, no library call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SineUnit(double phase)
    {
        double q = phase + 0.25;
        if (q >= 1) q -= 1;
        double t = 2 * Math.PI * (0.25 - Math.Abs(q - 0.5));
        double t2 = t * t;
        // Multiplications by the reciprocals: a division per term would cost more than the whole rest.
        const double f3 = 1.0 / 6, f5 = 1.0 / 20, f7 = 1.0 / 42, f9 = 1.0 / 72;
        return (float)(t * (1 - t2 * f3 * (1 - t2 * f5 * (1 - t2 * f7 * (1 - t2 * f9)))));
    }

    /// <summary>One sample of <paramref name="wave"/> at <paramref name="phase"/> (0..1) for a phase step of
    /// <paramref name="increment"/> cycles per sample (needed to smooth the edges of saw and square).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Oscillator(Waveform wave, double phase, double increment)
    {
        return wave switch
        {
            Waveform.Sine => SineUnit(phase),
            Waveform.Triangle => TriangleWave.At(phase, increment),
            Waveform.Saw => SawWave.At(phase, increment),
            _ => SquareWave.At(phase, increment),
        };
    }

    /// <summary>Adds a note into <paramref name="into"/>; the parts that fall outside are dropped, or wrapped
    /// to the start when <paramref name="wrap"/> is set.</summary>
    public static void Add(Span<float> into, in Tone tone, bool wrap = false)
    {
        switch (tone.Wave)
        {
            case Waveform.Sine: Add<SineWave>(into, tone, wrap); break;
            case Waveform.Triangle: Add<TriangleWave>(into, tone, wrap); break;
            case Waveform.Saw: Add<SawWave>(into, tone, wrap); break;
            default: Add<SquareWave>(into, tone, wrap); break;
        }
    }

    // The note in three stretches (attack, held, release), each with a level that moves by one multiply and one
    // add a sample, and each cut where the buffer ends; one loop per waveform, so the inner loop has no switch.
    private static void Add<TWave>(Span<float> into, in Tone tone, bool wrap) where TWave : struct, IWave
    {
        int length = into.Length;
        if (length == 0 || tone.Hz <= 0) return;
        int start = Samples(tone.Start);
        int gate = Samples(tone.Seconds);
        int total = Samples(tone.TotalSeconds);
        var env = tone.Envelope;
        var voice = new Voice
        {
            Phase = tone.Phase - Math.Floor(tone.Phase),
            Increment = tone.Hz / SampleRate,
            Gain = tone.Gain,
        };
        double endInc = tone.EndHz > 0 ? tone.EndHz / SampleRate : voice.Increment;
        // Exponential glide: the same ratio every sample.
        voice.Glide = total > 1 && endInc != voice.Increment ? Math.Pow(endInc / voice.Increment, 1.0 / (total - 1)) : 1.0;

        int attack = Math.Min(Samples(env.Attack), gate);
        int held = gate - attack;
        int release = total - gate;
        double sustain = env.Sustain;
        double decay = env.Decay > 0 ? Math.Exp(-1.0 / (env.Decay * SampleRate)) : 0;
        // A plucked note (no sustain) is over once it has died away: no need to compute the rest of it.
        bool diesAway = false;
        if (sustain == 0 && decay > 0)
        {
            int audible = (int)Math.Ceiling(Math.Log(1e-4) / Math.Log(decay));
            diesAway = audible < held;
            held = Math.Min(held, audible);
        }

        int at = start;
        // Attack: level rises from 0 by 1/attack a sample.
        voice.Offset = 0; voice.Scale = 1; voice.Level = 0; voice.Multiply = 1; voice.Step = attack > 0 ? 1.0 / attack : 0;
        if (!Render<TWave>(into, ref at, attack, ref voice, wrap)) return;
        // Held: level = sustain + (1 - sustain) * e, with e falling by the decay factor each sample.
        voice.Offset = sustain; voice.Scale = 1 - sustain; voice.Level = 1; voice.Multiply = decay; voice.Step = 0;
        if (!Render<TWave>(into, ref at, held, ref voice, wrap)) return;
        // Release: from wherever the level got to, straight down to silence.
        if (diesAway) return;
        double reached = voice.Offset + voice.Scale * voice.Level;
        voice.Offset = 0; voice.Scale = 1; voice.Level = reached; voice.Multiply = 1; voice.Step = release > 0 ? -reached / release : 0;
        Render<TWave>(into, ref at, release, ref voice, wrap);
    }

    // Renders `count` samples from buffer position `at` (which may be negative: those samples are skipped).
    // Returns false once the note has run off the end of a buffer that does not wrap.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Render<TWave>(Span<float> into, ref int at, int count, ref Voice v, bool wrap)
        where TWave : struct, IWave
    {
        while (count > 0)
        {
            if (at >= into.Length)
            {
                if (!wrap) return false;
                at %= into.Length;
            }
            int run = at < 0 ? Math.Min(count, -at) : Math.Min(count, into.Length - at);
            // Before the buffer's start the note runs on unheard.
            var span = at >= 0 ? into.Slice(at, run) : Span<float>.Empty;
            bool heard = at >= 0;
            double phase = v.Phase, inc = v.Increment, glide = v.Glide;
            double level = v.Level, multiply = v.Multiply, step = v.Step, offset = v.Offset, scale = v.Scale;
            float gain = v.Gain;
            for (int i = 0; i < run; i++)
            {
                if (heard) span[i] += (float)(gain * (offset + scale * level)) * TWave.At(phase, inc);
                level = level * multiply + step;
                phase += inc;
                if (phase >= 1) phase -= 1;
                inc *= glide;
            }
            v.Phase = phase; v.Increment = inc; v.Level = level;
            at += run;
            count -= run;
        }
        return true;
    }

    private struct Voice
    {
        public double Phase, Increment, Glide, Level, Multiply, Step, Offset, Scale;
        public float Gain;
    }

    private interface IWave
    {
        static abstract float At(double phase, double increment);
    }

    private readonly struct SineWave : IWave
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(double phase, double increment) => SineUnit(phase);
    }

    private readonly struct TriangleWave : IWave
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(double phase, double increment) => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
    }

    private readonly struct SawWave : IWave
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(double phase, double increment) => (float)(2 * phase - 1 - PolyBlep(phase, increment));
    }

    private readonly struct SquareWave : IWave
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(double phase, double increment)
        {
            double shifted = phase + 0.5;
            if (shifted >= 1) shifted -= 1;
            return (float)((phase < 0.5 ? 1 : -1) + PolyBlep(phase, increment) - PolyBlep(shifted, increment));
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
        int gate = Math.Min(Samples(gateSeconds), buffer.Length);
        int attack = Math.Min(Samples(envelope.Attack), gate);
        int release = Samples(Math.Max(0, envelope.Release));
        double decay = envelope.Decay > 0 ? Math.Exp(-1.0 / (envelope.Decay * SampleRate)) : 0;
        double sustain = envelope.Sustain, excess = 1, level = 0;
        int i = 0;
        for (; i < attack; i++) buffer[i] *= (float)(level = (double)i / attack);
        for (; i < gate; i++, excess *= decay) buffer[i] *= (float)(level = sustain + (1 - sustain) * excess);
        double step = release > 0 ? level / release : level;
        for (; i < buffer.Length; i++)
        {
            level = Math.Max(0, level - step);
            buffer[i] *= (float)level;
        }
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

    /// <summary>Rounds off loud peaks smoothly (a close, cheap stand-in for tanh) instead of clipping them
    /// flat; quiet parts pass almost unchanged.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(Span<float> buffer, float drive = 1f)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = Math.Clamp(buffer[i] * drive, -3f, 3f);
            float x2 = x * x;
            buffer[i] = x * (27f + x2) / (27f + 9f * x2);
        }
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
}
