namespace Roadsketch.Game;

/// <summary>
/// Where each of the eleven levels sits in a game: its scene and the car a player who got there has. A player who
/// reaches level N has won the levels before it and spent the prize money on the free jeep (car type 2) as it
/// came in: engine steps first, then fuel steps, then balance. The demo and the tests start a level from such
/// saves. Level 1 is build index 3, levels 2 to 11 are build indices 6 to 15.
/// </summary>
public static class LevelProgress
{
    public const int Levels = 11;

    /// <summary>Car type 2's engine power, fuel steps bought and suspension frequency, by level (index 0 is level 1).</summary>
    private static readonly (float Power, int FuelSteps, float Suspension, float Money)[] Places =
    {
        (800, 0, 3, 0), (800, 0, 3, 2400), (900, 0, 3, 200), (900, 1, 3, 900), (1000, 1, 3, 600),
        (1000, 2, 4, 400), (1100, 2, 4, 300), (1100, 3, 4, 1000), (1200, 3, 5, 500), (1200, 4, 5, 1200),
        (1300, 4, 5, 800),
    };

    public static int BuildIndexOf(int level) =>
        level is >= 1 and <= Levels ? (level == 1 ? LevelScene.FirstLevel : level + 4)
            : throw new ArgumentOutOfRangeException(nameof(level), level, "levels are 1 to 11");

    /// <summary>The cars record of a player who has reached <paramref name="level"/>.</summary>
    public static GameCarData CarsFor(int level)
    {
        BuildIndexOf(level);
        var place = Places[level - 1];
        var cars = SaveFiles.FirstRunCars();
        cars.carSpeed1 = place.Power;
        // Fuel steps as the garage takes them, one float subtraction at a time.
        for (int i = 0; i < place.FuelSteps; i++) cars.carFuelConsumtion1 -= 0.01f;
        cars.carSuspention11 = place.Suspension;
        return cars;
    }

    /// <summary>The level record of a player who has won every level before <paramref name="level"/>.</summary>
    public static LAVELsAVER RecordFor(int level)
    {
        int index = BuildIndexOf(level);
        var record = SaveFiles.FirstRunLevel();
        if (level == 1) return record;
        record.monycont = Places[level - 1].Money;
        record.NumbercompletedLevel = BuildIndexOf(level - 1);
        record.isStarted = true;
        record.isnext = true;
        record.usedCar = 2;
        record.buildIndexNumbr = index;
        record.othersValue = 200;
        record.before = true;
        return record;
    }

    /// <summary>Writes both records for <paramref name="level"/> into the current data directory.</summary>
    public static void WriteSaves(int level)
    {
        CarProperiesSaving.savingCarEngine(CarsFor(level));
        lavelSavingProcedure.saver(RecordFor(level));
    }
}
