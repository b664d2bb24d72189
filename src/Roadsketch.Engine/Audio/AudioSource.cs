namespace Roadsketch.Engine;

/// <summary>
/// Plays one clip at a time through the runtime's <see cref="AudioMixer"/>.
///
/// Behaviour, as players expect it:
///   Play        starts the clip from its beginning, also when it is already playing (a restart). Does nothing
///               without a clip or while the source is not live (disabled, inactive object, not yet woken).
///   Stop        stops and rewinds.
///   IsPlaying   true from Play until Stop, or (not looping) until the clip's end at the pitch it played at:
///               a 1 s clip at pitch 2 stops playing after 0.5 s. Playheads move with the unscaled frame time,
///               so sounds go on while the game's time scale is 0.
///   Clip        setting the same clip changes nothing; setting another clip while playing keeps playing at the
///               same time into the sound (clamped to the new clip's length, so a shorter clip may end at the
///               next mix), so a running loop swaps its sound without a restart click. Null stops the source.
///   Mute        silences the source while it keeps advancing (and ending).
///   Enabled=false or an inactive object stops the source (IsPlaying false); enabling it again starts it from the
///   beginning only when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The highest playback rate the mixer honours (a rate above it is clamped).</summary>
    public const float MaxPitch = 16f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playing;

    // Playhead in samples of the clip; a double so that whole-step rates advance exactly.
    private double _position;

    // Slot in the mixer's list while enabled, -1 otherwise.
    internal int MixerIndex = -1;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing && value is not null && _clip is not null)
            {
                // Keep the time into the sound, converted to the new clip's samples.
                double seconds = _position / _clip.SampleRate;
                _position = Math.Min(seconds * value.SampleRate, value.SampleCount);
            }
            _clip = value;
            if (value is null) StopPlayback();
        }
    }

    /// <summary>Loudness from 0 (silent) to 1 (the clip as recorded). Values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 1 normal, 2 an octave up and twice as fast, 0 holds the playhead (silent).
    /// Clamped to 0..<see cref="MaxPitch"/>; NaN counts as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxPitch);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Starts playing whenever the source becomes live (when its scene loads, when it is enabled).</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip (at the clip's own rate); 0 when stopped.</summary>
    public double PlaybackSeconds => _clip is null ? 0 : _position / _clip.SampleRate;

    public void Play()
    {
        if (_clip is null || MixerIndex < 0) return;
        _position = 0;
        _playing = true;
    }

    public void Stop() => StopPlayback();

    /// <summary>Moves the playhead of a playing source to <paramref name="seconds"/> into its clip (held within the
    /// clip; a loop wraps round). Does nothing while the source is stopped.</summary>
    public void Seek(double seconds)
    {
        if (!_playing || _clip is not { } clip || clip.SampleCount == 0 || !double.IsFinite(seconds)) return;
        double at = Math.Max(0, seconds) * clip.SampleRate;
        _position = Loop ? at % clip.SampleCount : Math.Min(at, clip.SampleCount);
    }

    protected internal override void OnEnable()
    {
        Runtime.Audio.AddSource(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        StopPlayback();
        Runtime.Audio.RemoveSource(this);
    }

    private void StopPlayback()
    {
        _playing = false;
        _position = 0;
    }

    /// <summary>
    /// Adds this source's next <paramref name="into"/>.Length output samples (at <paramref name="outputRate"/>) into
    /// the buffer, or only advances the playhead when <paramref name="audible"/> is false. Linear interpolation
    /// between neighbouring samples; a loop interpolates across its seam.
    /// </summary>
    /// <summary>Moves the playhead on by <paramref name="samples"/> output samples without mixing them.</summary>
    internal void Skip(int samples, int outputRate)
    {
        var clip = _clip;
        if (!_playing || clip is null) return;
        int n = clip.Data.Length;
        double p = _position + (double)_pitch * clip.SampleRate / outputRate * samples;
        if (n == 0 || (p >= n && !Loop))
        {
            StopPlayback();
            return;
        }
        _position = p >= n ? p % n : p;
    }

    internal void MixInto(Span<float> into, int outputRate, bool audible)
    {
        var clip = _clip;
        if (!_playing || clip is null) return;
        float[] s = clip.Data;
        int n = s.Length;
        double step = (double)_pitch * clip.SampleRate / outputRate;
        double p = _position;
        bool loop = Loop;
        if (n == 0)
        {
            StopPlayback();
            return;
        }

        float gain = _volume;
        if (!audible || Mute || gain == 0f || step == 0.0)
        {
            // Silent: move the playhead as if it had played.
            p += step * into.Length;
            if (p >= n)
            {
                if (!loop)
                {
                    StopPlayback();
                    return;
                }
                p %= n;
            }
            _position = p;
            return;
        }

        for (int j = 0; j < into.Length; j++)
        {
            if (p >= n)
            {
                if (!loop)
                {
                    StopPlayback();
                    return;
                }
                p -= n;
                if (p >= n) p %= n;
            }
            int i = (int)p;
            float frac = (float)(p - i);
            float a = s[i];
            float b = i + 1 < n ? s[i + 1] : loop ? s[0] : 0f;
            into[j] += gain * (a + (b - a) * frac);
            p += step;
        }
        if (p >= n && !loop)
        {
            StopPlayback();
            return;
        }
        if (p >= n) p %= n;
        _position = p;
    }
}
