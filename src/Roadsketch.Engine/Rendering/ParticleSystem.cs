using System.Numerics;
using Roadsketch.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// A particle effect in world space, simulated on scaled game time (it stands still at time scale 0) into
/// arrays allocated once. <see cref="IsPlaying"/> is true from <see cref="Play"/> until <see cref="Stop"/>, or for
/// a non-looping effect until <see cref="Duration"/> has passed and its last particle died. Drawn as discs.
/// Only effects with something to do are looked at: <see cref="Play"/> puts the effect on the runtime's list of
/// running effects (<see cref="Runtime.RunningEffects"/>), which moves them on after the frame's updates and
/// lets them go once they have finished, so the dozens of idle sparkles of a level cost nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>The most particles one system may hold (and burst): a scene asking for more is refused at load.</summary>
    public const int ParticleLimit = 10_000;

    /// <summary>Seconds of emission for a non-looping effect.</summary>
    public float Duration = 1f;
    public bool Loop;
    /// <summary>Starts playing when the effect first starts (after its object is made or loaded).</summary>
    public bool PlayOnAwake;
    /// <summary>Particles per second while emitting.</summary>
    [SceneRange(0, 10_000)]
    public float EmissionRate = 20f;
    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    [SceneRange(0, ParticleLimit)]
    public int Burst;
    /// <summary>Seconds a particle lives.</summary>
    [SceneRange(0, 3_600)]
    public float Lifetime = 1f;
    /// <summary>Units per second at emission.</summary>
    public float StartSpeed = 2f;
    /// <summary>Full cone angle around <see cref="Direction"/>, degrees.</summary>
    public float Spread = 30f;
    /// <summary>Emission direction in degrees (0: right, 90: up), turned with the object.</summary>
    public float Direction = 90f;
    /// <summary>Downward acceleration, units per second squared (9.81 falls like the car).</summary>
    public float Gravity;
    public Color StartColor = Color.White;
    public Color EndColor = new(255, 255, 255, 0);
    /// <summary>Diameter in world units when emitted and when dying.</summary>
    [SceneRange(0, 1_000)]
    public float StartSize = 0.2f;
    [SceneRange(0, 1_000)]
    public float EndSize;
    [SceneRange(0, ParticleLimit)]
    public int MaxParticles = 100;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _elapsed;
    private float _emitDebt;
    private bool _emitting;
    private uint _rng = 2463534242u;

    public bool IsPlaying { get; private set; }

    public int AliveCount => _count;

    /// <summary>The live particles, oldest first is not guaranteed.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake() => EnsureCapacity();

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts (or restarts) emission: the burst goes out at once, then the rate for the duration.</summary>
    public void Play()
    {
        EnsureCapacity();
        IsPlaying = true;
        _emitting = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        for (int i = 0; i < Burst; i++) Emit();
        Runtime.EffectRunning(this);
    }

    /// <summary>On the runtime's list of running effects.</summary>
    internal bool Running;

    /// <summary>Nothing emitting and nothing left to show: the effect has finished.</summary>
    internal bool Idle => !_emitting && _count == 0;

    /// <summary>Stops emitting; particles already out fade away on their own.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _emitting = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>One frame of the effect, in step 4 of the frame after the components' updates.</summary>
    internal void Advance()
    {
        if (!_emitting && _count == 0)
        {
            // Cleared after it stopped emitting: nothing is left to show, so it has finished.
            IsPlaying = false;
            return;
        }
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (_emitting)
        {
            _elapsed += dt;
            bool within = Loop || _elapsed <= Duration;
            if (within)
            {
                _emitDebt += EmissionRate * dt;
                while (_emitDebt >= 1f)
                {
                    _emitDebt -= 1f;
                    Emit();
                }
            }
            else _emitting = false;
        }
        Simulate(dt);
        if (IsPlaying && !_emitting && _count == 0) IsPlaying = false;
    }

    private void Simulate(float dt)
    {
        var gravity = new Vector2(0f, -Gravity * dt);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in: order does not matter, allocation stays at zero.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        Array.Resize(ref _particles, max);
        _count = Math.Min(_count, max);
    }

    private void Emit()
    {
        if (_count >= _particles.Length) return;
        var origin = Transform.Position;
        float angle = (Direction + Transform.WorldAngle + (NextUnit() - 0.5f) * Spread) * Angles.DegToRad;
        float speed = StartSpeed * (0.75f + 0.5f * NextUnit());
        _particles[_count++] = new Particle
        {
            Position = new Vector2(origin.X, origin.Y),
            Velocity = new Vector2(SimMath.Cos(angle), SimMath.Sin(angle)) * speed,
            Age = 0f,
            Lifetime = Math.Max(0.01f, Lifetime * (0.8f + 0.4f * NextUnit())),
        };
    }

    // xorshift: cheap, and the same run after run.
    private float NextUnit()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }
}
