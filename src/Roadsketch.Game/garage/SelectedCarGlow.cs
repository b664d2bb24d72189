using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Lights the turntable of the car selected in the garage, on every page, so the player sees which car a purchase,
/// an upgrade or Play is for. Hidden until a car is selected.
/// </summary>
public class SelectedCarGlow : Behaviour
{
    public carSelectedPaths? garage;
    public GameObject? glow;

    protected override void Update()
    {
        if (glow is null) return;
        var car = garage?.SelectedCar;
        if (car is null)
        {
            if (glow.ActiveSelf) glow.SetActive(false);
            return;
        }
        var at = glow.Transform.Position;
        float x = car.Transform.Position.X;
        if (at.X != x) glow.Transform.Position = new Vector3(x, at.Y, at.Z);
        if (!glow.ActiveSelf) glow.SetActive(true);
    }
}
