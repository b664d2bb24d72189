using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The main menu's background: a soft wind that swells and settles, with a few birds chirping now and then.
/// Eight seconds that loop seamlessly (the gusts run a whole number of times per loop, chirps wrap round).
/// </summary>
internal static class AmbienceLoop
{
    private const double Seconds = 8.0;

    public static float[] Make()
    {
        var buffer = ToneSynth.Buffer(Seconds);
        AddWind(buffer);
        AddBirds(buffer);
        ToneSynth.Normalize(buffer, 0.5f);
        return buffer;
    }

    private static void AddWind(float[] into)
    {
        var wind = ToneSynth.Noise(Seconds, seed: 71);
        SynthFilters.LowPass(wind, 900, circular: true);
        SynthFilters.BandPass(wind, 450, 0.6, circular: true);
        // Two slow gusts and a faster flutter, each a whole number of cycles per loop. They change so slowly
        // that one value per block of 64 samples is plenty.
        const int block = 64;
        for (int b = 0; b < wind.Length; b += block)
        {
            double t = (double)b / wind.Length;
            float gust = (float)(0.55 + 0.25 * ToneSynth.Sine(2 * t) + 0.12 * ToneSynth.Sine(3 * t + 0.3) + 0.05 * ToneSynth.Sine(11 * t));
            int end = Math.Min(b + block, wind.Length);
            for (int i = b; i < end; i++) wind[i] *= gust;
        }
        ToneSynth.Mix(into, wind, 0, 2.2f);
    }

    private static void AddBirds(float[] into)
    {
        var random = new NoiseSource(72);
        // Each call: two to four quick rising chirps from one bird (one pitch range per bird).
        double[] birdHz = { 3100, 3900, 2600 };
        for (int call = 0; call < 6; call++)
        {
            double at = call * Seconds / 6 + random.NextUnit() * 0.8;
            double baseHz = birdHz[call % birdHz.Length] * (0.95 + 0.1 * random.NextUnit());
            int chirps = 2 + (int)(random.NextUnit() * 3);
            float gain = 0.05f + 0.04f * random.NextUnit();
            for (int c = 0; c < chirps; c++)
            {
                double start = at + c * (0.09 + 0.03 * random.NextUnit());
                ToneSynth.Add(into, new Tone(Waveform.Sine, baseHz, 0.05)
                    { Start = start, EndHz = baseHz * 1.35, Gain = gain, Envelope = new Envelope(0.008, 0.03, 0.2f, 0.02) }, wrap: true);
            }
        }
    }
}
