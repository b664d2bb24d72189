using System.Collections;
using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>.
///
/// Lifecycle, in the order the runtime calls it (all on the frame loop):
///   Awake        once, when the object is first active in a loaded scene (right after it is made or loaded);
///   OnEnable     after Awake and whenever the component becomes live again;
///   Start        once, at the start of the first frame after Awake, before any FixedUpdate or Update;
///   FixedUpdate  once per fixed physics step (1/60 s of game time), before the physics step;
///   OnCollisionEnter2D / OnTriggerEnter2D  after the physics step that began the contact;
///   Update       once per frame;
///   OnDisable    when the object or component is switched off;
///   OnDestroy    at the end of the frame in which it was destroyed.
/// Objects made or destroyed during a pass join or leave at the next pass, never in the middle of one.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to. Set before any hook runs.</summary>
    public GameObject GameObject
    {
        get => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => _gameObject = value;
    }

    internal bool IsAttached => _gameObject is not null;

    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool InStartQueue;
    internal bool IsEnabledState;
    internal bool TornDown;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Attached, not destroyed, its object active in a loaded scene and (for behaviours) enabled.</summary>
    public bool IsLive => !IsDestroyed && _gameObject is not null && _gameObject.IsLive && IsSwitchedOn;

    internal virtual bool IsSwitchedOn => true;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Conveniences that read like the game's own vocabulary.

    /// <summary>The first live instance of T in the loaded scenes, in lookup (creation) order; null when none.</summary>
    protected T? FindFirst<T>() where T : Component => Runtime.FindFirst<T>();

    protected GameTime Time => Runtime.Time;
    protected SceneManager Scenes => Runtime.Scenes;
    protected InputState Input => Runtime.Input;

    /// <summary>Starts a timed sequence; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine routine) => Runtime.Scheduler.Stop(routine);

    /// <summary>Calls the named method of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Runtime.Scheduler.Invoke(this, methodName, seconds);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        Runtime.Instantiate(original, position, rotation);

    public void Destroy(GameObject target, float delaySeconds = 0f) => Runtime.Destroy(target, delaySeconds);

    public void Destroy(Component target) => Runtime.Destroy(target);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name}:{GetType().Name}";
}
