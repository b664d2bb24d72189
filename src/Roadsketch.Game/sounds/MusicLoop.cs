using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The background tune: eight bars at 150 beats a minute (12.8 s) in C major, C G Am F | C G F G, with soft
/// electric-piano chords, a plucked bass, a light beat and a simple melody. Every ringing tail past the end
/// wraps round to the start, and the filters settle over the whole loop, so the tune repeats without a seam.
/// </summary>
internal static class MusicLoop
{
    private const double Beat = 0.4;
    private const int BeatsPerBar = 4;
    private const double Bar = Beat * BeatsPerBar;

    // Triads (MIDI notes) voiced close around middle C, and each bar's bass root two octaves down. A chord
    // that comes back is the same array, so its bar is rendered once.
    private static readonly int[] C = { 60, 64, 67 }, G = { 59, 62, 67 }, Am = { 57, 60, 64 }, F = { 57, 60, 65 };
    private static readonly int[][] Chords = { C, G, Am, F, C, G, F, G };

    private static readonly int[] Roots = { 36, 43, 45, 41, 36, 43, 41, 43 };

    // The melody, bar by bar, as (beat in the bar, MIDI note, length in beats).
    private static readonly (double Beat, int Note, double Length)[][] Melody =
    {
        new[] { (0.0, 76, 1.0), (1.0, 79, 1.0), (2.0, 81, 0.5), (2.5, 79, 1.5) },
        new[] { (0.0, 74, 1.0), (1.0, 79, 1.0), (2.0, 71, 0.5), (2.5, 74, 1.5) },
        new[] { (0.0, 72, 1.0), (1.0, 76, 1.0), (2.0, 81, 1.0), (3.0, 79, 1.0) },
        new[] { (0.0, 77, 1.0), (1.0, 76, 0.5), (1.5, 74, 0.5), (2.0, 72, 2.0) },
        new[] { (0.0, 79, 0.5), (0.5, 81, 0.5), (1.0, 79, 0.5), (1.5, 76, 0.5), (2.0, 72, 1.0), (3.0, 76, 1.0) },
        new[] { (0.0, 74, 0.5), (0.5, 76, 0.5), (1.0, 74, 0.5), (1.5, 71, 0.5), (2.0, 67, 1.0), (3.0, 71, 1.0) },
        new[] { (0.0, 81, 1.0), (1.0, 79, 0.5), (1.5, 77, 0.5), (2.0, 76, 1.0), (3.0, 72, 1.0) },
        new[] { (0.0, 74, 1.0), (1.0, 71, 0.5), (1.5, 74, 0.5), (2.0, 79, 2.0) },
    };

    public static double Seconds => Bar * Chords.Length;

    public static float[] Make()
    {
        // The four parts are independent until the final sum, so they are made side by side.
        int length = ToneSynth.Samples(Seconds);
        var parts = new float[4][];
        Parallel.Invoke(
            () => parts[0] = Chordal(length),
            () => parts[1] = Bass(length),
            () => parts[2] = Lead(length),
            () => parts[3] = Drums(length));
        var song = parts[0];
        for (int p = 1; p < parts.Length; p++) ToneSynth.Mix(song, parts[p]);
        SynthFilters.HighPass(song, 30, circular: true);
        ToneSynth.Normalize(song, 0.6f);
        return song;
    }

    private static float[] Chordal(int length)
    {
        // Comping: a long chord on beat 1, a shorter one on beat 3 and a push on the "and" of 4.
        (double Beat, double Length, float Gain)[] hits = { (0, 1.5, 1f), (2, 1.2, 0.8f), (3.5, 0.4, 0.6f) };
        return EachBar(length, Chords, chord =>
        {
            var bar = BarBuffer();
            foreach (var hit in hits)
                foreach (int note in chord)
                {
                    double hz = ToneSynth.NoteHz(note);
                    double at = hit.Beat * Beat;
                    // A triangle: a sine's softness with a little sparkle of odd harmonics, in one voice.
                    ToneSynth.Add(bar, new Tone(Waveform.Triangle, hz, hit.Length * Beat)
                        { Start = at, Gain = 0.07f * hit.Gain, Envelope = new Envelope(0.004, 0.4, 0.35f, 0.2) });
                }
            return bar;
        });
    }

    private static float[] Bass(int length)
    {
        // Root, a push on the "and" of 2, the fifth on 3, the octave and back to the fifth.
        (double Beat, int Interval, double Length)[] pattern = { (0, 0, 1), (1.5, 0, 0.5), (2, 7, 1), (3, 12, 0.5), (3.5, 7, 0.5) };
        var bass = EachBar(length, Roots, root =>
        {
            var bar = BarBuffer();
            foreach (var step in pattern)
            {
                double hz = ToneSynth.NoteHz(root + step.Interval);
                var pluck = new Envelope(0.003, 0.25, 0.3f, 0.06);
                var tone = new Tone(Waveform.Saw, hz, step.Length * Beat * 0.9) { Start = step.Beat * Beat, Gain = 0.16f, Envelope = pluck };
                ToneSynth.Add(bar, tone);
                ToneSynth.Add(bar, tone with { Wave = Waveform.Sine, Gain = 0.22f });
            }
            return bar;
        });
        SynthFilters.LowPass(bass, 700, circular: true);
        return bass;
    }

    // A bar and the ringing that follows it.
    private static float[] BarBuffer() => ToneSynth.Buffer(Bar + 0.5);

    // Renders each distinct bar once (the progression repeats chords), the bars side by side, and lays them end
    // to end, their tails ringing into the next bar and, from the last bar, round into the first.
    private static float[] EachBar<T>(int length, T[] bars, Func<T, float[]> render) where T : notnull
    {
        var distinct = bars.Distinct().ToArray();
        var made = new float[distinct.Length][];
        Parallel.For(0, distinct.Length, i => made[i] = render(distinct[i]));
        var song = new float[length];
        for (int i = 0; i < bars.Length; i++)
            ToneSynth.Mix(song, made[Array.IndexOf(distinct, bars[i])], i * Bar, 1f, wrap: true);
        return song;
    }

    private static float[] Lead(int length)
    {
        var lead = EachBar(length, Enumerable.Range(0, Melody.Length).ToArray(), bar =>
        {
            var buffer = BarBuffer();
            foreach (var (beat, note, beats) in Melody[bar])
            {
                double hz = ToneSynth.NoteHz(note);
                var tone = new Tone(Waveform.Square, hz, beats * Beat * 0.85)
                    { Start = beat * Beat, Gain = 0.05f, Envelope = new Envelope(0.01, 0.3, 0.5f, 0.12) };
                ToneSynth.Add(buffer, tone);
                ToneSynth.Add(buffer, tone with { Wave = Waveform.Sine, Gain = 0.1f });
            }
            return buffer;
        });
        SynthFilters.LowPass(lead, 3200, circular: true);
        return lead;
    }

    private static float[] Drums(int length)
    {
        var song = new float[length];
        var kick = ToneSynth.Buffer(0.25);
        ToneSynth.Add(kick, new Tone(Waveform.Sine, 130, 0.2) { EndHz = 45, Gain = 0.5f, Envelope = Envelope.Pluck(0.07, 0.03) });

        var snare = ToneSynth.Noise(0.2, seed: 61, gain: 0.5f);
        SynthFilters.BandPass(snare, 1800, 0.7);
        ToneSynth.Shape(snare, Envelope.Pluck(0.05, 0.02), 0.18);
        ToneSynth.Add(snare, new Tone(Waveform.Triangle, 190, 0.06) { Gain = 0.15f, Envelope = Envelope.Pluck(0.03, 0.02) });

        var hat = ToneSynth.Noise(0.06, seed: 62, gain: 0.4f);
        SynthFilters.HighPass(hat, 6000);
        ToneSynth.Shape(hat, Envelope.Pluck(0.012, 0.01), 0.05);

        int beats = Chords.Length * BeatsPerBar;
        for (int b = 0; b < beats; b++)
        {
            double at = b * Beat;
            if (b % 2 == 0) ToneSynth.Mix(song, kick, at, 0.9f, wrap: true);
            else ToneSynth.Mix(song, snare, at, 0.35f, wrap: true);
            ToneSynth.Mix(song, hat, at, 0.08f, wrap: true);
            ToneSynth.Mix(song, hat, at + Beat / 2, 0.16f, wrap: true);
        }
        return song;
    }
}
