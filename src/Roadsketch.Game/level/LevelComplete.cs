using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The moment of a win, between crossing the finish and the results: confetti bursts from the finish arch, a
/// fanfare plays and the "LEVEL COMPLETE" banner holds the screen for <see cref="seconds"/> of real time while the
/// car brakes to a stop; then the results open. The win is already saved when the moment begins. While it lasts,
/// nothing stops the run any more: no crash, no fall, no stand-still.
/// </summary>
public class LevelComplete : Behaviour
{
    /// <summary>The banner shown over the level.</summary>
    public Canvas? banner;

    /// <summary>The parent of the confetti effects; each one under it bursts.</summary>
    public GameObject? confetti;

    /// <summary>The fanfare.</summary>
    public AudioSource? fanfare;

    /// <summary>Seconds of real time the moment lasts.</summary>
    public float seconds = 2.4f;

    /// <summary>The share of the car's speed kept per physics step while it brakes.</summary>
    public float brake = 0.9f;

    private float _left = -1f;
    private bool _done;
    private Action? _then;
    private readonly List<ParticleSystem> _effects = new();
    private readonly List<Rigidbody2D> _bodies = new();

    /// <summary>A win's moment is under way in the running level.</summary>
    public static bool Underway(Runtime runtime) => runtime.FindFirst<LevelComplete>() is { _left: > 0f };

    /// <summary>Starts the moment, once; the results open when it ends. False when it has begun before.</summary>
    public bool Begin()
    {
        if (_done) return false;
        _done = true;
        _left = MathF.Max(seconds, 0.01f);
        if (banner is not null) banner.Enabled = true;
        if (confetti is not null)
        {
            confetti.SetActive(true);
            _effects.Clear();
            confetti.GetComponentsInChildren(_effects);
            foreach (var effect in _effects) effect.Play();
        }
        if (fanfare is not null && SaveFiles.SettingsOrFirstRun().mainOn) fanfare.Play();
        return true;
    }

    /// <summary>Starts the moment, once, with <paramref name="then"/> in place of the results when it ends.</summary>
    public bool Begin(Action then)
    {
        if (!Begin()) return false;
        _then = then;
        return true;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left > 0f) return;
        _left = 0f;
        if (_then is not null) _then();
        else Scenes.LoadScene(NEXTlEVALSCRIPT.ResultsScene);
    }

    protected override void FixedUpdate()
    {
        if (_left <= 0f || FindFirst<engine>() is not { } car) return;
        _bodies.Clear();
        car.GameObject.GetComponentsInChildren(_bodies);
        foreach (var body in _bodies)
        {
            body.Velocity *= brake;
            body.AngularVelocity *= brake;
        }
    }
}
