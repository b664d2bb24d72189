using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// A small state machine for intro and UI animations on scaled game time. It plays <see cref="States"/> in order,
/// each for its entry of <see cref="Durations"/> (1 s where none is given), and goes from one to the next through a
/// transition of <see cref="TransitionDuration"/> seconds, during which <see cref="IsInTransition"/> is true. After
/// the last state it transitions back to the first when <see cref="Loop"/> is on, and otherwise stays there.
/// So n states give n − 1 transitions (n with looping). With <see cref="StateScales"/> set, the object's scale
/// follows the states, blended during transitions.
/// </summary>
public sealed class Animator : Behaviour
{
    public string[] States = Array.Empty<string>();
    public float[] Durations = Array.Empty<float>();
    public float TransitionDuration = 0.25f;
    public bool Loop;
    public float Speed = 1f;
    /// <summary>Optional uniform scale of the object in each state (x and y).</summary>
    public float[]? StateScales;

    private int _state;
    private float _stateTime;
    private bool _inTransition;
    private float _transitionTime;

    /// <summary>Index of the state playing (during a transition: the one being left).</summary>
    public int CurrentStateIndex => _state;

    public string CurrentState => _state < States.Length ? States[_state] : "";

    /// <summary>The state a transition is heading to; the current one outside transitions.</summary>
    public int NextStateIndex => _inTransition ? Next(_state) : _state;

    /// <summary>Progress through the current state, 0 to 1.</summary>
    public float NormalizedTime => Math.Clamp(_stateTime / DurationOf(_state), 0f, 1f);

    /// <summary>Progress through the running transition, 0 to 1; 0 outside transitions.</summary>
    public float TransitionProgress =>
        _inTransition && TransitionDuration > 0f ? Math.Clamp(_transitionTime / TransitionDuration, 0f, 1f) : 0f;

    /// <summary>Whether <paramref name="layer"/> is in a transition; there is only the base layer 0.</summary>
    public bool IsInTransition(int layer) => layer == 0 && _inTransition;

    /// <summary>Jumps to a state by name and plays on from there; an unknown name changes nothing.</summary>
    public void Play(string state)
    {
        int i = Array.IndexOf(States, state);
        if (i < 0) return;
        _state = i;
        _stateTime = 0f;
        _inTransition = false;
        _transitionTime = 0f;
        ApplyScale();
    }

    protected internal override void Start() => ApplyScale();

    protected internal override void Update()
    {
        float dt = Time.DeltaTime * Speed;
        if (dt <= 0f || States.Length == 0) return;
        if (_inTransition)
        {
            _transitionTime += dt;
            if (_transitionTime >= TransitionDuration)
            {
                _inTransition = false;
                _state = Next(_state);
                _stateTime = _transitionTime - TransitionDuration;
                _transitionTime = 0f;
            }
        }
        else
        {
            _stateTime += dt;
            bool hasNext = Loop || _state + 1 < States.Length;
            if (_stateTime >= DurationOf(_state) && hasNext)
            {
                _inTransition = true;
                _transitionTime = 0f;
            }
        }
        ApplyScale();
    }

    private int Next(int state) => state + 1 < States.Length ? state + 1 : 0;

    private float DurationOf(int state) =>
        state < Durations.Length && Durations[state] > 0f ? Durations[state] : 1f;

    private void ApplyScale()
    {
        var scales = StateScales;
        if (scales is null || scales.Length == 0) return;
        float from = scales[Math.Min(_state, scales.Length - 1)];
        float to = scales[Math.Min(NextStateIndex, scales.Length - 1)];
        float s = from + (to - from) * TransitionProgress;
        var current = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s, s, current.Z);
    }
}
