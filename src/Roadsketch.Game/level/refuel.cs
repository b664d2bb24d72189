using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>A fuel can: a car part entering it fills the tank and the can goes (switched off: a continue from a
/// checkpoint behind it brings it back).</summary>
public class refuel : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!CarBody.Collects(other.GameObject.Name)) return;
        if (FindFirst<engine>() is { } car)
        {
            car.fuelTime = 0f;
            car.isFuelfill = true;
        }
        GameObject.SetActive(false);
    }
}
