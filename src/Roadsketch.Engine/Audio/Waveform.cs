namespace Roadsketch.Engine;

/// <summary>The oscillator shapes of <see cref="ToneSynth"/>.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>Rising sawtooth, band-limited at the edges so high notes do not alias into hiss.</summary>
    Saw,
    /// <summary>Square wave with the same edge smoothing as <see cref="Saw"/>.</summary>
    Square,
}
