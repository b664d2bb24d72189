using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Numerics;

namespace Roadsketch.Game;

/// <summary>
/// Moves the camera after the car on every physics step, covering a share of the remaining distance each step,
/// so it never overshoots. Asks for 60 frames per second and switches the display effect from the settings.
/// A blow (a bomb going off) shakes the view for a moment; the shake rides on top of the follow and never
/// changes where the follow itself is.
/// </summary>
public class camaraFollow : Behaviour
{
    public Vector3 ofset;
    public Vector3 passwake;
    public float smooth = 0.125f;
    public PostProcessLayer? layer;

    private Vector3 _shakeShown;
    private float _shakeLeft, _shakeLength, _shakeSize;
    private int _shakeStep;

    protected override void Start()
    {
        Runtime.TargetFrameRate = 60;
        var settings = SaveFiles.SettingsOrFirstRun();
        if (layer is not null) layer.Enabled = settings.HDRProcceing;
    }

    protected override void FixedUpdate()
    {
        var car = FindFirst<engine>();
        if (car is null) return;
        passwake = car.engineposi + ofset;
        var p = Transform.Position - _shakeShown;
        var followed = SimMatrix.Lerp(p, passwake, Math.Clamp(smooth, 0f, 1f));
        _shakeShown = NextShake();
        Transform.Position = followed + _shakeShown;
    }

    /// <summary>Shakes the view for <paramref name="seconds"/> of game time, up to <paramref name="size"/> units
    /// either way at first and dying away.</summary>
    internal void Shake(float seconds, float size)
    {
        _shakeLength = _shakeLeft = MathF.Max(seconds, 0f);
        _shakeSize = size;
    }

    internal bool Shaking => _shakeLeft > 0f;

    // A fixed pattern (no random numbers): the same run shakes the same way every time.
    private Vector3 NextShake()
    {
        if (_shakeLeft <= 0f) return Vector3.Zero;
        _shakeLeft -= Time.FixedDeltaTime;
        _shakeStep++;
        float fade = _shakeLength > 0f ? MathF.Max(_shakeLeft, 0f) / _shakeLength : 0f;
        float a = _shakeSize * fade;
        return new Vector3(a * SimMath.Sin(_shakeStep * 2.3f), a * SimMath.Cos(_shakeStep * 3.1f), 0f);
    }
}
