using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Keeps its object exactly on the car.</summary>
public class camaraHelp : Behaviour
{
    protected override void Update()
    {
        if (FindFirst<engine>() is { } car) Transform.Position = car.engineposi;
    }
}
