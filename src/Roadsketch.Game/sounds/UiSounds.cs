using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The menus' sounds: button clicks, the refusal buzz, the purchase, the upgrade and the settings' test tone.</summary>
internal static class UiSounds
{
    /// <summary>A short, soft tick.</summary>
    public static float[] Click()
    {
        var buffer = ToneSynth.Buffer(0.05);
        ToneSynth.Add(buffer, new Tone(Waveform.Sine, 1800, 0.012) { EndHz = 1100, Gain = 0.6f, Envelope = Envelope.Pluck(0.006, 0.01) });
        AddTick(buffer, 0, 0.3f, seed: 51);
        ToneSynth.Fade(buffer, 0, 0.01);
        ToneSynth.Normalize(buffer, 0.6f);
        return buffer;
    }

    /// <summary>A falling double tick for leaving: the same family as the click, lower and closing.</summary>
    public static float[] ClickQuit()
    {
        var buffer = ToneSynth.Buffer(0.14);
        ToneSynth.Add(buffer, new Tone(Waveform.Triangle, 1400, 0.015) { Gain = 0.5f, Envelope = Envelope.Pluck(0.01, 0.01) });
        ToneSynth.Add(buffer, new Tone(Waveform.Triangle, 880, 0.03) { Start = 0.05, EndHz = 700, Gain = 0.55f, Envelope = Envelope.Pluck(0.018, 0.02) });
        AddTick(buffer, 0, 0.2f, seed: 52);
        AddTick(buffer, 0.05, 0.2f, seed: 53);
        ToneSynth.Fade(buffer, 0, 0.02);
        ToneSynth.Normalize(buffer, 0.6f);
        return buffer;
    }

    /// <summary>Two low, slightly dissonant buzzes: "no".</summary>
    public static float[] Error()
    {
        var buffer = ToneSynth.Buffer(0.5);
        foreach (double at in new[] { 0.0, 0.22 })
        {
            var held = new Envelope(0.005, 0, 1f, 0.04);
            ToneSynth.Add(buffer, new Tone(Waveform.Square, 98, 0.15) { Start = at, Gain = 0.3f, Envelope = held });
            ToneSynth.Add(buffer, new Tone(Waveform.Saw, 103.8, 0.15) { Start = at, Gain = 0.3f, Envelope = held });
        }
        SynthFilters.LowPass(buffer, 1100);
        ToneSynth.Normalize(buffer, 0.6f);
        return buffer;
    }

    /// <summary>The till: a mechanical clack, the drawer's thunk, then a rising bell arpeggio.</summary>
    public static float[] Buy()
    {
        var buffer = ToneSynth.Buffer(0.95);
        var clack = ToneSynth.Noise(0.03, seed: 54);
        SynthFilters.BandPass(clack, 3000, 1.2);
        ToneSynth.Shape(clack, Envelope.Pluck(0.006, 0), 0.03);
        ToneSynth.Mix(buffer, clack, 0, 1.5f);
        ToneSynth.Add(buffer, new Tone(Waveform.Sine, 160, 0.06) { Start = 0.02, EndHz = 90, Gain = 0.5f, Envelope = Envelope.Pluck(0.03) });

        int[] arpeggio = { 84, 88, 91, 96 };
        for (int i = 0; i < arpeggio.Length; i++)
        {
            double hz = ToneSynth.NoteHz(arpeggio[i]);
            double at = 0.08 + 0.06 * i;
            float gain = i == arpeggio.Length - 1 ? 0.4f : 0.3f;
            ToneSynth.Add(buffer, new Tone(Waveform.Sine, hz, 0.05) { Start = at, Gain = gain, Envelope = Envelope.Pluck(0.25, 0.3) });
            // The stretched partial is what makes it a bell rather than a flute.
            ToneSynth.Add(buffer, new Tone(Waveform.Sine, hz * 2.76, 0.05) { Start = at, Gain = gain * 0.25f, Envelope = Envelope.Pluck(0.08, 0.1) });
        }
        ToneSynth.Fade(buffer, 0, 0.1);
        ToneSynth.Normalize(buffer, 0.7f);
        return buffer;
    }

    /// <summary>The workshop: a wrench ratchets four times, the engine note sweeps up, and a bright fifth rings out.</summary>
    public static float[] Upgrade()
    {
        var buffer = ToneSynth.Buffer(0.8);
        for (int i = 0; i < 4; i++)
        {
            var click = ToneSynth.Noise(0.02, seed: 60 + (uint)i);
            SynthFilters.BandPass(click, 2400 + 300 * i, 2.0);
            ToneSynth.Shape(click, Envelope.Pluck(0.008, 0), 0.02);
            ToneSynth.Mix(buffer, click, 0.045 * i, 1.6f);
        }
        ToneSynth.Add(buffer, new Tone(Waveform.Saw, 110, 0.22) { Start = 0.2, EndHz = 330, Gain = 0.18f, Envelope = new Envelope(0.02, 0, 1f, 0.06) });
        SynthFilters.LowPass(buffer, 2600);
        foreach (var (note, at) in new[] { (88, 0.42), (95, 0.5) })
        {
            double hz = ToneSynth.NoteHz(note);
            ToneSynth.Add(buffer, new Tone(Waveform.Sine, hz, 0.05) { Start = at, Gain = 0.35f, Envelope = Envelope.Pluck(0.22, 0.2) });
            ToneSynth.Add(buffer, new Tone(Waveform.Sine, hz * 2.0, 0.05) { Start = at, Gain = 0.08f, Envelope = Envelope.Pluck(0.1, 0.1) });
        }
        ToneSynth.Fade(buffer, 0, 0.08);
        ToneSynth.Normalize(buffer, 0.7f);
        return buffer;
    }

    /// <summary>A gentle A (440 Hz) for trying out a volume setting.</summary>
    public static float[] TestTone()
    {
        var buffer = ToneSynth.Buffer(0.6);
        var soft = new Envelope(0.02, 0, 1f, 0.08);
        ToneSynth.Add(buffer, new Tone(Waveform.Sine, 440, 0.5) { Gain = 0.5f, Envelope = soft });
        ToneSynth.Add(buffer, new Tone(Waveform.Sine, 880, 0.5) { Gain = 0.06f, Envelope = soft });
        ToneSynth.Normalize(buffer, 0.5f);
        return buffer;
    }

    // A few milliseconds of bright noise: the mechanical edge of a button.
    private static void AddTick(float[] into, double at, float gain, uint seed)
    {
        var tick = ToneSynth.Noise(0.004, seed);
        SynthFilters.HighPass(tick, 2000);
        ToneSynth.Shape(tick, Envelope.Pluck(0.0012, 0), 0.004);
        ToneSynth.Mix(into, tick, at, gain);
    }
}
