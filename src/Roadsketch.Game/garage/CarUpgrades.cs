namespace Roadsketch.Game;

/// <summary>
/// The three upgrades a car can have (engine power, fuel economy, balance), as steps bought since the car was new:
/// the garage's rules for one step and its limit, and a car's stats after a number of steps of each. A record sent
/// to a server names its car's steps, and the server's replay drives the car those steps make.
/// </summary>
public static class CarUpgrades
{
    /// <summary>Engine, fuel, balance: the order steps are named in.</summary>
    public const int Kinds = 3;

    public const int Engine = 0, Fuel = 1, Balance = 2;

    /// <summary>A stat one step on: 100 HP more, 0.01 less fuel rate, or 1 more suspension frequency.</summary>
    public static float Stepped(int kind, float value) => kind switch
    {
        Engine => value + 100f,
        Fuel => value - 0.01f,
        _ => value + 1f,
    };

    /// <summary>Whether a stat at <paramref name="value"/> may take one more step: a step is allowed until the
    /// value has passed the limit, so the last step goes one past it.</summary>
    public static bool WithinLimit(int kind, float type, float value) => kind switch
    {
        Engine => value <= (type == 1f ? 1500f : 1200f),
        Fuel => value >= 0f,
        _ => value <= 8f,
    };

    /// <summary>The most steps of <paramref name="kind"/> a new car of <paramref name="type"/> can have.</summary>
    public static int Limit(int kind, float type)
    {
        if (CarTypes.StatsOf(SaveFiles.FirstRunCars(), type) is not { } first) return 0;
        int limit = 0;
        for (float value = StatOf(kind, first); limit < 1000 && WithinLimit(kind, type, value); value = Stepped(kind, value)) limit++;
        return limit;
    }

    /// <summary>The steps of each kind the stats of <paramref name="type"/> in <paramref name="cars"/> show, each
    /// to the nearest step within 0 and its limit.</summary>
    public static int[] StepsOf(GameCarData cars, float type)
    {
        var steps = new int[Kinds];
        if (CarTypes.StatsOf(SaveFiles.FirstRunCars(), type) is not { } first || CarTypes.StatsOf(cars, type) is not { } now)
            return steps;
        for (int kind = 0; kind < Kinds; kind++)
        {
            float start = StatOf(kind, first);
            double bought = Math.Round((StatOf(kind, now) - (double)start) / (Stepped(kind, start) - (double)start));
            steps[kind] = double.IsFinite(bought) ? (int)Math.Clamp(bought, 0, Limit(kind, type)) : 0;
        }
        return steps;
    }

    /// <summary>
    /// The cars record of a player who owns car <paramref name="type"/> and bought it <paramref name="steps"/>
    /// (engine, fuel, balance) from new, one step at a time as the garage takes them; null when the type is no car
    /// or a count is outside 0 and its limit.
    /// </summary>
    public static GameCarData? CarsWith(float type, IReadOnlyList<int> steps)
    {
        var cars = SaveFiles.FirstRunCars();
        if (steps.Count != Kinds || CarTypes.StatsOf(cars, type) is not { } stats) return null;
        var values = new[] { stats.Speed, stats.FuelRate, stats.Frequency };
        for (int kind = 0; kind < Kinds; kind++)
        {
            if (steps[kind] < 0 || steps[kind] > Limit(kind, type)) return null;
            for (int i = 0; i < steps[kind]; i++) values[kind] = Stepped(kind, values[kind]);
        }
        switch (type)
        {
            case 1f: (cars.carSpeed, cars.carFuelConsumtion, cars.carSuspention1, cars.car2buy) = (values[0], values[1], values[2], true); break;
            case 2f: (cars.carSpeed1, cars.carFuelConsumtion1, cars.carSuspention11) = (values[0], values[1], values[2]); break;
            case 3f: (cars.carSpeed2, cars.carFuelConsumtion2, cars.carSuspention21, cars.car3buy) = (values[0], values[1], values[2], true); break;
            default: (cars.carSpeed3, cars.carFuelConsumtion3, cars.carSuspention31, cars.car4buy) = (values[0], values[1], values[2], true); break;
        }
        return cars;
    }

    private static float StatOf(int kind, (float Speed, float FuelRate, float Frequency) stats) => kind switch
    {
        Engine => stats.Speed,
        Fuel => stats.FuelRate,
        _ => stats.Frequency,
    };
}
