using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Moves the camera after the car on every physics step, covering a share of the remaining distance each step,
/// so it never overshoots. Asks for 60 frames per second and switches the display effect from the settings.
/// </summary>
public class camaraFollow : Behaviour
{
    public Vector3 ofset;
    public Vector3 passwake;
    public float smooth = 0.125f;
    public PostProcessLayer? layer;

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
        var p = Transform.Position;
        Transform.Position = Vector3.Lerp(p, passwake, Math.Clamp(smooth, 0f, 1f));
    }
}
