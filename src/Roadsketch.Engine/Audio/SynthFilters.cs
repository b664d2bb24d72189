using System.Runtime.CompilerServices;

namespace Roadsketch.Engine;

/// <summary>
/// Filters for synthesized sounds, applied in place at <see cref="ToneSynth.SampleRate"/>. With
/// <c>circular</c> set, the filter first runs over the buffer's tail until it has settled, so that the state it
/// starts with is the state it ends with: a looping clip stays seamless after filtering.
/// </summary>
public static class SynthFilters
{
    /// <summary>One-pole low-pass (6 dB per octave): softens everything above <paramref name="cutoffHz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> buffer, double cutoffHz, bool circular = false)
    {
        float a = OnePoleCoefficient(cutoffHz);
        float y = 0f;
        if (circular) foreach (float x in Tail(buffer, 1 - a)) y += a * (x - y);
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>One-pole high-pass: removes rumble and offset below <paramref name="cutoffHz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(Span<float> buffer, double cutoffHz, bool circular = false)
    {
        float a = OnePoleCoefficient(cutoffHz);
        float low = 0f;
        if (circular) foreach (float x in Tail(buffer, 1 - a)) low += a * (x - low);
        for (int i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }
    }

    /// <summary>Low-pass whose cutoff glides exponentially from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/> over the buffer: the darkening of an explosion or a wind-down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPassSweep(Span<float> buffer, double fromHz, double toHz)
    {
        float y = 0f;
        double ratio = Math.Pow(toHz / fromHz, 1.0 / Math.Max(1, buffer.Length - 1));
        double hz = fromHz;
        float a = OnePoleCoefficient(hz);
        for (int i = 0; i < buffer.Length; i++)
        {
            // A fresh coefficient every 16 samples is smooth to the ear and spares an Exp per sample.
            if ((i & 15) == 0) a = OnePoleCoefficient(hz);
            y += a * (buffer[i] - y);
            buffer[i] = y;
            hz *= ratio;
        }
    }

    /// <summary>Two-pole band-pass (constant peak gain) around <paramref name="centerHz"/>; higher
    /// <paramref name="q"/> rings more narrowly (0.7 broad, 5 a clear tone).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BandPass(Span<float> buffer, double centerHz, double q, bool circular = false)
    {
        double w = 2 * Math.PI * centerHz / ToneSynth.SampleRate;
        double alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        double b0 = alpha / a0, b2 = -alpha / a0;
        double a1 = -2 * Math.Cos(w) / a0, a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        if (circular)
        {
            foreach (float x in Tail(buffer, Math.Sqrt(Math.Abs(a2))))
            {
                double y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x; y2 = y1; y1 = y;
            }
        }
        for (int i = 0; i < buffer.Length; i++)
        {
            double x = buffer[i];
            double y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            buffer[i] = (float)y;
        }
    }

    // The end of the buffer that a filter whose memory fades by `decayPerSample` needs to forget its start:
    // down to a millionth (-120 dB), or the whole buffer when that is shorter.
    private static ReadOnlySpan<float> Tail(ReadOnlySpan<float> buffer, double decayPerSample)
    {
        int settle = decayPerSample <= 0 ? 1 : decayPerSample >= 1 ? buffer.Length
            : (int)Math.Ceiling(Math.Log(1e-6) / Math.Log(decayPerSample));
        return buffer[^Math.Min(settle, buffer.Length)..];
    }

    private static float OnePoleCoefficient(double cutoffHz)
    {
        double hz = Math.Clamp(cutoffHz, 1, ToneSynth.SampleRate * 0.49);
        return (float)(1 - Math.Exp(-2 * Math.PI * hz / ToneSynth.SampleRate));
    }
}
