using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The car's engine: a train of firing pulses (each a short decaying resonance, cylinders of slightly uneven
/// strength) over a low body hum, with a little breathy noise that pulses with the firing. Raising the source's
/// pitch speeds everything up together, so it revs rather than whines.
/// </summary>
internal static class EngineSounds
{
    // 50 firings a second at pitch 1; the idle loop holds a whole number of them, so it joins seamlessly.
    private const double FiringHz = 50;
    private const double IdleSeconds = 1.0;

    // A four-cylinder lope: the same uneven pattern every cycle of four.
    private static readonly float[] CylinderStrength = { 1.0f, 0.82f, 0.93f, 0.76f };

    public static float[] Idle()
    {
        var buffer = ToneSynth.Buffer(IdleSeconds);
        var random = new NoiseSource(11);
        int firings = (int)(FiringHz * IdleSeconds);
        for (int c = 0; c < firings; c++)
        {
            float strength = CylinderStrength[c % 4] * (0.9f + 0.2f * random.NextUnit());
            double jitter = random.NextUnit() * 0.0004;
            AddFiring(buffer, c / FiringHz + jitter, strength, wrap: true);
        }
        // Body hum at the firing rate and half of it (the crank's own imbalance), whole cycles per loop.
        ToneSynth.Add(buffer, new Tone(Waveform.Sine, FiringHz, IdleSeconds) { Gain = 0.22f, Envelope = Steady }, wrap: true);
        ToneSynth.Add(buffer, new Tone(Waveform.Sine, FiringHz / 2, IdleSeconds) { Gain = 0.12f, Envelope = Steady }, wrap: true);
        AddBreath(buffer, random);
        SynthFilters.HighPass(buffer, 25, circular: true);
        SynthFilters.LowPass(buffer, 2200, circular: true);
        ToneSynth.Normalize(buffer, 0.8f);
        return buffer;
    }

    /// <summary>The engine switching off: firings slow down and weaken to a last sputter.</summary>
    public static float[] WindDown()
    {
        const double seconds = 1.3;
        var buffer = ToneSynth.Buffer(seconds);
        var random = new NoiseSource(23);
        double t = 0, rate = FiringHz;
        int c = 0;
        while (t < seconds - 0.1)
        {
            float fade = (float)Math.Exp(-t / 0.45);
            AddFiring(buffer, t, CylinderStrength[c++ % 4] * fade * (0.85f + 0.3f * random.NextUnit()), wrap: false);
            t += 1 / rate;
            rate = Math.Max(5, rate * 0.93);
        }
        ToneSynth.Add(buffer, new Tone(Waveform.Sine, FiringHz, 0.9)
            { Gain = 0.25f, EndHz = 12, Envelope = Envelope.Pluck(0.35, 0.1) });
        SynthFilters.HighPass(buffer, 25);
        SynthFilters.LowPass(buffer, 2200);
        ToneSynth.Fade(buffer, 0.002, 0.15);
        ToneSynth.Normalize(buffer, 0.8f);
        return buffer;
    }

    private static Envelope Steady => new(0, 0, 1f, 0);

    // One combustion: a thump and a rasp, both dying away within a few milliseconds.
    private static void AddFiring(float[] into, double at, float strength, bool wrap)
    {
        ToneSynth.Add(into, new Tone(Waveform.Sine, 170, 0.03)
            { Start = at, Gain = 0.5f * strength, Envelope = Envelope.Pluck(0.006, 0) }, wrap);
        ToneSynth.Add(into, new Tone(Waveform.Saw, 410, 0.02)
            { Start = at, Gain = 0.18f * strength, Envelope = Envelope.Pluck(0.003, 0) }, wrap);
    }

    // Exhaust breath: dark noise, louder just after each firing; periodic with the loop.
    private static void AddBreath(float[] into, NoiseSource random)
    {
        var noise = new float[into.Length];
        for (int i = 0; i < noise.Length; i++) noise[i] = random.Next();
        SynthFilters.LowPass(noise, 500, circular: true);
        double period = ToneSynth.SampleRate / FiringHz;
        for (int i = 0; i < noise.Length; i++)
        {
            double sinceFiring = i % period / ToneSynth.SampleRate;
            into[i] += noise[i] * 0.35f * (0.35f + 0.65f * (float)Math.Exp(-sinceFiring / 0.006));
        }
    }
}
