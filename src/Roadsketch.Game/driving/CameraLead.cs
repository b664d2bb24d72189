using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Leads the level's follow camera in the direction the car travels, so the player sees the road ahead in time to
/// draw it: the camera's offset from the car, as the scene sets it, gains the car's horizontal speed times
/// <see cref="leadSeconds"/> (at most <see cref="most"/> units either way), eased in so that a bump does not jolt
/// the view. The follow itself stays as it is: only its offset moves.
/// </summary>
public class CameraLead : Behaviour
{
    /// <summary>Seconds of travel added to the view ahead of the car.</summary>
    public float leadSeconds = 0.8f;

    /// <summary>The most the lead moves the view, in units either way.</summary>
    public float most = 4.5f;

    /// <summary>The share of the remaining change of lead taken per physics step.</summary>
    public float ease = 0.03f;

    private camaraFollow? _follow;
    private Vector3 _base;
    private float _lead;

    internal float Lead => _lead;

    protected override void FixedUpdate()
    {
        if (_follow is null || _follow.IsDestroyed)
        {
            _follow = FindFirst<camaraFollow>();
            if (_follow is null) return;
            _base = _follow.ofset;
            _lead = 0f;
        }
        if (FindFirst<engine>() is not { carSpeeder: { } body }) return;
        float target = Math.Clamp(body.Velocity.X * leadSeconds, -most, most);
        if (!float.IsFinite(target)) target = 0f;
        _lead += (target - _lead) * Math.Clamp(ease, 0f, 1f);
        _follow.ofset = _base + new Vector3(_lead, 0f, 0f);
    }
}
