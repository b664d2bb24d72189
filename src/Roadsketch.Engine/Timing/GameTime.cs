namespace Roadsketch.Engine;

/// <summary>
/// Game time. <see cref="TimeScale"/> is the game's pause switch: 0 freezes physics, timed sequences,
/// delayed calls and game time; 1 is normal speed. Frame-counted things do not look at it.
/// </summary>
public sealed class GameTime
{
    /// <summary>The fixed physics step: 1/60 s of game time.</summary>
    public const double FixedStep = 1.0 / 60.0;

    /// <summary>A frame never advances the game by more than this (a stalled window must not explode the physics).</summary>
    public const double MaxFrameTime = 0.25;

    /// <summary>At most this many fixed steps run in one frame.</summary>
    public const int MaxStepsPerFrame = 8;

    private float _timeScale = 1f;
    private double _time;
    private double _levelLoadTime;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double TimeAsDouble => _time;
    public float Time => (float)_time;

    /// <summary>Scaled seconds since the last scene was loaded in place.</summary>
    public float TimeSinceLevelLoad => (float)(_time - _levelLoadTime);

    /// <summary>Scaled length of this frame in seconds (the fixed step inside FixedUpdate).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => (float)FixedStep;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    internal void Advance(double scaledSeconds) => _time += scaledSeconds;
    internal void ResetLevelClock() => _levelLoadTime = _time;
}
