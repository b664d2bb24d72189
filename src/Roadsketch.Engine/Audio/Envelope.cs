namespace Roadsketch.Engine;

/// <summary>
/// The loudness shape of a note: a straight rise over <see cref="Attack"/> seconds, then an exponential fall from
/// full level towards <see cref="Sustain"/> with time constant <see cref="Decay"/> seconds (0 jumps straight to
/// it), held until the note's gate ends, then a straight fall to silence over <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, float Sustain, double Release)
{
    /// <summary>Full level for the whole gate, with 5 ms edges so the note does not click.</summary>
    public static Envelope Gate => new(0.005, 0, 1f, 0.005);

    /// <summary>A struck or plucked note: instant attack, exponential fade with time constant <paramref name="decay"/>.</summary>
    public static Envelope Pluck(double decay, double release = 0.02) => new(0.002, decay, 0f, release);

    /// <summary>A soft swell that holds and fades out.</summary>
    public static Envelope Pad(double attack, double release) => new(attack, 0, 1f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note whose gate lasts <paramref name="gate"/> seconds.</summary>
    public float At(double t, double gate)
    {
        if (t < 0) return 0f;
        if (t < gate) return Held(t);
        if (Release <= 0) return 0f;
        double fall = 1 - (t - gate) / Release;
        return fall <= 0 ? 0f : (float)(Held(gate) * fall);
    }

    private float Held(double t)
    {
        if (t < Attack) return (float)(t / Attack);
        if (Decay <= 0) return Sustain;
        return (float)(Sustain + (1 - Sustain) * Math.Exp(-(t - Attack) / Decay));
    }
}
