namespace Roadsketch.Engine;

/// <summary>
/// The one software mixer of a runtime. Once per frame (frame step 5, with the unscaled frame time) it mixes
/// every playing source into an output queue of mono float samples at <see cref="SampleRate"/>: exactly
/// seconds × rate samples over the run, so playheads and <see cref="AudioSource.IsPlaying"/> behave the same
/// headless and in the window. The desktop host drains the queue with <see cref="Read"/>.
///
/// The queue is a fixed ring: with no output attached it keeps the most recent second (tests read it), with an
/// output attached at most <see cref="AttachedQueueSeconds"/>, so a stalled device never builds up latency.
/// The oldest samples make room for new ones. Nothing is allocated per frame.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>How much mixed sound waits for the device at most, in seconds, while an output is attached.</summary>
    public const double AttachedQueueSeconds = 0.25;

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly float[] _ring;
    private readonly float[] _scratch;
    private int _ringStart;
    private int _ringCount;
    private double _pendingSamples;

    public AudioMixer(int sampleRate = AudioClip.DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "must be positive");
        SampleRate = sampleRate;
        _ring = new float[sampleRate];
        // One frame is at most a quarter of a second (the runtime clamps it); longer calls mix in pieces.
        _scratch = new float[(int)Math.Ceiling(sampleRate * GameTime.MaxFrameTime) + 1];
    }

    public int SampleRate { get; }

    /// <summary>Set by the window when the system has no sound device: the game runs silently, and the screens that
    /// offer a sound to try can say so.</summary>
    public bool NoDevice { get; set; }

    /// <summary>Samples per frame of output: 1, mono (sources have no position, so there is nothing to pan).</summary>
    public int Channels => 1;

    /// <summary>Set by an output that drains the queue; it shortens the queue to bound the latency.</summary>
    public bool OutputAttached { get; set; }

    /// <summary>
    /// Keep the mixed samples when no output is attached (tests read them). A headless game switches this off:
    /// nobody listens, so the playheads only move on, exactly as they would while playing, and nothing is mixed.
    /// </summary>
    public bool CaptureWhenDetached { get; set; } = true;

    /// <summary>Mixed samples waiting to be read.</summary>
    public int Available => _ringCount;

    /// <summary>Most samples the queue holds now (older ones are dropped to make room).</summary>
    public int QueueCapacity => OutputAttached ? (int)(SampleRate * AttachedQueueSeconds) : _ring.Length;

    /// <summary>Samples mixed since the runtime started, read or not.</summary>
    public long SamplesMixed { get; private set; }

    /// <summary>Sources that are enabled on live objects (playing or not).</summary>
    public int SourceCount => _sources.Count;

    /// <summary>True while a listener exists on a live object but every such listener is switched off.</summary>
    public bool ListenersSwitchedOff
    {
        get
        {
            bool any = false;
            for (int i = 0; i < _listeners.Count; i++)
            {
                var l = _listeners[i];
                if (l.IsDestroyed || !l.GameObject.IsLive) continue;
                if (l.Enabled) return false;
                any = true;
            }
            return any;
        }
    }

    /// <summary>Moves up to <paramref name="into"/>.Length of the oldest mixed samples out of the queue.</summary>
    /// <returns>How many samples were written.</returns>
    public int Read(Span<float> into)
    {
        int n = Math.Min(into.Length, _ringCount);
        int first = Math.Min(n, _ring.Length - _ringStart);
        _ring.AsSpan(_ringStart, first).CopyTo(into);
        _ring.AsSpan(0, n - first).CopyTo(into[first..]);
        _ringStart = (_ringStart + n) % _ring.Length;
        _ringCount -= n;
        return n;
    }

    /// <summary>Empties the queue (an output that reopens starts from now).</summary>
    public void Clear()
    {
        _ringStart = 0;
        _ringCount = 0;
    }

    internal void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        // Whole samples only; the remainder carries over, so the run adds up to exactly seconds x rate.
        _pendingSamples += seconds * SampleRate;
        long whole = (long)Math.Floor(_pendingSamples + 1e-7);
        if (whole <= 0) return;
        _pendingSamples -= whole;
        while (whole > 0)
        {
            int count = (int)Math.Min(whole, _scratch.Length);
            MixChunk(count);
            whole -= count;
        }
    }

    private void MixChunk(int count)
    {
        if (!OutputAttached && !CaptureWhenDetached)
        {
            for (int i = _sources.Count - 1; i >= 0; i--) _sources[i].Skip(count, SampleRate);
            SamplesMixed += count;
            return;
        }
        var mix = _scratch.AsSpan(0, count);
        mix.Clear();
        bool audible = !ListenersSwitchedOff;
        // Backwards, so a source that stops is simply left in place (it leaves the list only when disabled).
        for (int i = _sources.Count - 1; i >= 0; i--) _sources[i].MixInto(mix, SampleRate, audible);
        for (int i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        SamplesMixed += count;
        Enqueue(mix);
    }

    private void Enqueue(ReadOnlySpan<float> samples)
    {
        int capacity = QueueCapacity;
        if (samples.Length > capacity) samples = samples[^capacity..];
        int overflow = _ringCount + samples.Length - capacity;
        if (overflow > 0)
        {
            _ringStart = (_ringStart + overflow) % _ring.Length;
            _ringCount -= overflow;
        }
        int end = (_ringStart + _ringCount) % _ring.Length;
        int first = Math.Min(samples.Length, _ring.Length - end);
        samples[..first].CopyTo(_ring.AsSpan(end));
        samples[first..].CopyTo(_ring);
        _ringCount += samples.Length;
    }

    internal void AddSource(AudioSource source)
    {
        if (source.MixerIndex >= 0) return;
        source.MixerIndex = _sources.Count;
        _sources.Add(source);
    }

    internal void RemoveSource(AudioSource source)
    {
        int i = source.MixerIndex;
        if (i < 0) return;
        // Swap with the last one: order does not matter to a sum.
        int last = _sources.Count - 1;
        var moved = _sources[last];
        _sources[i] = moved;
        moved.MixerIndex = i;
        _sources.RemoveAt(last);
        source.MixerIndex = -1;
    }

    internal void AddListener(AudioListener listener) => _listeners.Add(listener);

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);
}
