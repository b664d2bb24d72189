namespace Roadsketch.Engine;

/// <summary>
/// One note for <see cref="ToneSynth.Add"/>: a waveform at <see cref="Hz"/> whose gate lasts <see cref="Seconds"/>
/// (the envelope's release rings on after it), starting <see cref="Start"/> seconds into the buffer.
/// </summary>
public readonly record struct Tone(Waveform Wave, double Hz, double Seconds)
{
    public double Start { get; init; }

    /// <summary>Peak amplitude, typically 0.1 to 0.5 so that several notes can sum without clipping.</summary>
    public float Gain { get; init; } = 0.5f;

    public Envelope Envelope { get; init; } = Envelope.Gate;

    /// <summary>When set, the pitch glides exponentially from <see cref="Hz"/> to this over the whole note.</summary>
    public double EndHz { get; init; }

    /// <summary>Starting phase in cycles (0..1); detuned layers sound wider when they start apart.</summary>
    public double Phase { get; init; }

    /// <summary>Gate plus release: how long the note sounds.</summary>
    public double TotalSeconds => Seconds + Math.Max(0, Envelope.Release);
}
