using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Rolls a screen object (the start-up car) along its row from <see cref="FromX"/> to <see cref="ToX"/> reference
/// pixels, easing to a stop, and turns its wheels as far as they would roll over that distance.
/// </summary>
public sealed class RollIn : Behaviour
{
    public UiRect? Target;
    public float FromX = -900f;
    public float ToX;
    /// <summary>Seconds of game time before it sets off.</summary>
    public float Delay;
    /// <summary>Seconds from start to stop.</summary>
    public float Seconds = 1.6f;
    public Transform[] Wheels = Array.Empty<Transform>();
    /// <summary>Wheel radius in reference pixels.</summary>
    public float WheelRadius = 30f;

    private float _time;
    private float _x = float.NaN;

    protected override void Update()
    {
        if (Target is null) return;
        _time += Time.DeltaTime;
        float t = Seconds > 0f ? Math.Clamp((_time - Delay) / Seconds, 0f, 1f) : 1f;
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        float x = FromX + (ToX - FromX) * eased;
        float moved = float.IsNaN(_x) ? 0f : x - _x;
        _x = x;
        Target.Position = new Vector2(x, Target.Position.Y);
        if (moved == 0f || WheelRadius <= 0f) return;
        // Rolling to the right turns a wheel clockwise: a negative turn.
        var turn = Angles.AboutZ(-moved / WheelRadius);
        foreach (var wheel in Wheels) wheel.LocalRotation = Quaternion.Normalize(turn * wheel.LocalRotation);
    }
}
