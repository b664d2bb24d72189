using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Makes the end marker's distance bar span the whole level: on the first frame with a car, the bar's top becomes
/// the car's distance from the marker then (never less than the bar's own top), so the bar empties steadily from
/// the start to the flag instead of staying full until the last 171 units. The win still comes at the same value.
/// </summary>
public class DistanceBarRange : Behaviour
{
    public levelEnd? end;

    private bool _set;

    protected override void Update()
    {
        if (_set || end?.Rdistace is not { } bar || FindFirst<engine>() is not { } car) return;
        _set = true;
        float start = end.Transform.InverseTransformPoint(car.engineposi).Length() * levelEnd.SliderPerUnit;
        if (float.IsFinite(start) && start > bar.MaxValue) bar.MaxValue = start;
    }
}
