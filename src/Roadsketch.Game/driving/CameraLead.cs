using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Leads the level's follow camera in the direction the car travels, so the player sees the road ahead in time to
/// draw it: the camera's offset from the car, as the scene sets it, gains the car's horizontal speed times
/// <see cref="leadSeconds"/> (at most <see cref="most"/> units either way), eased in so that a bump does not jolt
/// the view. The follow itself stays as it is: only its offset moves.
/// On a descent the view also sinks with the car's fall: <see cref="descentSeconds"/> of its downward speed beyond
/// <see cref="stillFall"/> (at most <see cref="mostDown"/> units), so the floor of a pit at the foot of the slope is on screen in time, and not
/// only the road's near edge. Climbing needs no such lead: the view shows far more above the car than below it.
/// The scene's offset and the lead are laid out for a 16:9 window; in any other window both are scaled by how
/// much wider or narrower the view is, so the car keeps its place across the screen and the road ahead fills the
/// same share of it, and the car is never pushed nearer than <see cref="carRoom"/> units to the edge behind it.
/// </summary>
public class CameraLead : Behaviour
{
    /// <summary>Seconds of travel added to the view ahead of the car.</summary>
    public float leadSeconds = 0.8f;

    /// <summary>The most the lead moves the view, in units either way.</summary>
    public float most = 4.5f;

    /// <summary>The share of the remaining change of lead taken per physics step.</summary>
    public float ease = 0.03f;

    /// <summary>Seconds of the car's downward speed the view sinks by on a descent.</summary>
    public float descentSeconds = 6f;

    /// <summary>The downward speed, in units a second, that does not sink the view: the bounce of a car on the
    /// flat, or its roll off the start pad.</summary>
    public float stillFall = 0.4f;

    /// <summary>The most the view sinks on a descent, in units.</summary>
    public float mostDown = 4f;

    /// <summary>The least room, in units, kept between the car's middle and the side of the view behind it: more
    /// than half a car, so the whole car stays on screen.</summary>
    public float carRoom = 2.6f;

    /// <summary>The window shape the scene's offset is laid out for.</summary>
    private const float LaidOutAspect = 16f / 9f;

    private camaraFollow? _follow;
    private Camera? _camera;
    private Vector3 _base;
    private float _lead, _sink;

    internal float Lead => _lead;

    internal float Sink => _sink;

    protected override void FixedUpdate()
    {
        if (_follow is null || _follow.IsDestroyed)
        {
            _follow = FindFirst<camaraFollow>();
            if (_follow is null) return;
            _camera = _follow.GameObject.GetComponent<Camera>();
            _base = _follow.ofset;
            _lead = _sink = 0f;
        }
        if (FindFirst<engine>() is not { carSpeeder: { } body }) return;
        float target = Math.Clamp(body.Velocity.X * leadSeconds, -most, most);
        if (!float.IsFinite(target)) target = 0f;
        // Only a car rolling on sinks the view: one dropping onto its start pad, or standing, leaves it still.
        float down = body.Velocity.X > 1f ? Math.Clamp((body.Velocity.Y + MathF.Max(stillFall, 0f)) * descentSeconds, -MathF.Max(mostDown, 0f), 0f) : 0f;
        if (!float.IsFinite(down)) down = 0f;
        float share = Math.Clamp(ease, 0f, 1f);
        _lead += (target - _lead) * share;
        _sink += (down - _sink) * share;
        _follow.ofset = new Vector3(Ahead(_base.X + _lead), _base.Y + _sink, _base.Z);
    }

    /// <summary>The camera's lead over the car, laid out for 16:9, fitted to the window's shape.</summary>
    private float Ahead(float laidOut)
    {
        if (_camera is null) return laidOut;
        float aspect = Runtime.ScreenWidth / (float)Math.Max(1, Runtime.ScreenHeight);
        float halfWidth = _camera.OrthographicSize * aspect;
        float room = MathF.Max(0f, halfWidth - carRoom);
        return Math.Clamp(laidOut * aspect / LaidOutAspect, -room, room);
    }
}
