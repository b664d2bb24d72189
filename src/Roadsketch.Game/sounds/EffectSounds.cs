using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The sounds of the level: picking up a coin, hitting a crash collider, a bomb going off, the finish.</summary>
internal static class EffectSounds
{
    /// <summary>A bright two-note chime, the second note a fourth above the first.</summary>
    public static float[] Coin()
    {
        var buffer = ToneSynth.Buffer(0.7);
        AddChime(buffer, ToneSynth.NoteHz(83), 0, 0.07, 0.5f);
        AddChime(buffer, ToneSynth.NoteHz(88), 0.07, 0.5, 0.6f);
        ToneSynth.Fade(buffer, 0, 0.05);
        ToneSynth.Normalize(buffer, 0.7f);
        return buffer;
    }

    /// <summary>A heavy thud with crunching bits and a short metallic ring.</summary>
    public static float[] Crash()
    {
        var buffer = ToneSynth.Buffer(0.9);
        ToneSynth.Add(buffer, new Tone(Waveform.Sine, 120, 0.3) { EndHz = 38, Gain = 0.9f, Envelope = Envelope.Pluck(0.09) });
        ToneSynth.Add(buffer, new Tone(Waveform.Triangle, 75, 0.25) { EndHz = 30, Gain = 0.35f, Envelope = Envelope.Pluck(0.07) });

        var crunch = ToneSynth.Noise(0.55, seed: 31);
        SynthFilters.BandPass(crunch, 1800, 0.8);
        Grains(crunch, count: 14, within: 0.35, grainDecay: 0.02, seed: 32);
        ToneSynth.Mix(buffer, crunch, 0.005, 0.9f);

        foreach (var (hz, gain) in new[] { (523.0, 0.08f), (1187.0, 0.06f), (1710.0, 0.05f) })
            ToneSynth.Add(buffer, new Tone(Waveform.Sine, hz, 0.4) { Start = 0.01, Gain = gain, Envelope = Envelope.Pluck(0.12) });

        ToneSynth.SoftClip(buffer, 1.5f);
        ToneSynth.Fade(buffer, 0, 0.1);
        ToneSynth.Normalize(buffer, 0.85f);
        return buffer;
    }

    /// <summary>A burst of noise that darkens as it fades, over a deep boom, with a few late crackles.</summary>
    public static float[] Explosion()
    {
        const double seconds = 2.0;
        var buffer = ToneSynth.Buffer(seconds);
        var blast = ToneSynth.Noise(seconds, seed: 41);
        SynthFilters.LowPassSweep(blast, 7000, 160);
        ToneSynth.Shape(blast, Envelope.Pluck(0.4), seconds);
        ToneSynth.Mix(buffer, blast, 0, 1.6f);

        ToneSynth.Add(buffer, new Tone(Waveform.Sine, 75, 1.2) { EndHz = 26, Gain = 1.0f, Envelope = Envelope.Pluck(0.35) });
        ToneSynth.Add(buffer, new Tone(Waveform.Triangle, 48, 1.0) { EndHz = 24, Gain = 0.4f, Envelope = Envelope.Pluck(0.3) });

        var crackle = ToneSynth.Noise(0.9, seed: 42);
        SynthFilters.HighPass(crackle, 2500);
        Grains(crackle, count: 18, within: 0.85, grainDecay: 0.008, seed: 43);
        ToneSynth.Mix(buffer, crackle, 0.1, 0.5f);

        ToneSynth.SoftClip(buffer, 2f);
        ToneSynth.Fade(buffer, 0, 0.2);
        ToneSynth.Normalize(buffer, 0.9f);
        return buffer;
    }

    // A bell-like note: the fundamental with a soft octave and a slightly stretched twelfth that dies sooner.
    private static void AddChime(float[] into, double hz, double at, double gate, float gain)
    {
        ToneSynth.Add(into, new Tone(Waveform.Sine, hz, gate) { Start = at, Gain = gain, Envelope = Envelope.Pluck(0.18, 0.15) });
        ToneSynth.Add(into, new Tone(Waveform.Sine, hz * 2, gate) { Start = at, Gain = gain * 0.3f, Envelope = Envelope.Pluck(0.08, 0.1) });
        ToneSynth.Add(into, new Tone(Waveform.Sine, hz * 3.01, gate) { Start = at, Gain = gain * 0.12f, Envelope = Envelope.Pluck(0.04, 0.05) });
    }

    // Cuts the buffer into a scatter of sharp, decaying grains at seeded random times: crunch and crackle.
    private static void Grains(float[] buffer, int count, double within, double grainDecay, uint seed)
    {
        var random = new NoiseSource(seed);
        var level = new float[buffer.Length];
        for (int g = 0; g < count; g++)
        {
            int start = ToneSynth.Samples(random.NextUnit() * within);
            float strength = 0.4f + 0.6f * random.NextUnit();
            // Later grains are weaker: the debris settles.
            strength *= 1f - 0.6f * start / (float)buffer.Length;
            float decay = (float)Math.Exp(-1.0 / (grainDecay * ToneSynth.SampleRate));
            float v = strength;
            for (int i = start; i < buffer.Length && v > 1e-4f; i++, v *= decay) level[i] += v;
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= Math.Min(level[i], 1.2f);
    }

    /// <summary>The finish: a brassy call up a major chord (G, C, E, G), then the high C held over the chord.</summary>
    public static float[] Fanfare()
    {
        var buffer = ToneSynth.Buffer(1.9);
        var brass = new Envelope(0.025, 0.08, 0.7f, 0.12);
        (int Note, double At, double Gate)[] call = { (67, 0.0, 0.12), (72, 0.15, 0.12), (76, 0.3, 0.12), (79, 0.45, 0.3) };
        foreach (var (note, at, gate) in call)
        {
            double hz = ToneSynth.NoteHz(note);
            ToneSynth.Add(buffer, new Tone(Waveform.Saw, hz, gate) { Start = at, Gain = 0.32f, Envelope = brass });
            ToneSynth.Add(buffer, new Tone(Waveform.Square, hz * 0.5, gate) { Start = at, Gain = 0.08f, Envelope = brass });
        }
        var held = new Envelope(0.04, 0.2, 0.65f, 0.55);
        foreach (var (note, gain) in new[] { (84, 0.34f), (76, 0.18f), (72, 0.18f), (60, 0.14f) })
            ToneSynth.Add(buffer, new Tone(Waveform.Saw, ToneSynth.NoteHz(note), 0.75) { Start = 0.8, Gain = gain, Envelope = held });
        SynthFilters.LowPass(buffer, 2400);
        // A cymbal's shimmer over the held chord.
        var shimmer = ToneSynth.Noise(1.0, seed: 77);
        SynthFilters.BandPass(shimmer, 7000, 0.7);
        ToneSynth.Shape(shimmer, Envelope.Pluck(0.5, 0.2), 1.0);
        ToneSynth.Mix(buffer, shimmer, 0.8, 0.12f);
        ToneSynth.Fade(buffer, 0, 0.2);
        ToneSynth.Normalize(buffer, 0.75f);
        return buffer;
    }
}
