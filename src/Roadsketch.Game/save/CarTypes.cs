namespace Roadsketch.Game;

/// <summary>
/// Which fields of the cars record belong to which car type (1 to 4, compared exactly). The digits in the field
/// names do not follow the types, so every reader of the record goes through this one table.
/// </summary>
internal static class CarTypes
{
    /// <summary>Engine power, fuel rate and suspension frequency of <paramref name="type"/>; null for no car type.</summary>
    public static (float Speed, float FuelRate, float Frequency)? StatsOf(GameCarData record, float type) => type switch
    {
        1f => (record.carSpeed, record.carFuelConsumtion, record.carSuspention1),
        2f => (record.carSpeed1, record.carFuelConsumtion1, record.carSuspention11),
        3f => (record.carSpeed2, record.carFuelConsumtion2, record.carSuspention21),
        4f => (record.carSpeed3, record.carFuelConsumtion3, record.carSuspention31),
        _ => null,
    };

    /// <summary>The record says the player owns a car of <paramref name="type"/>; type 2 is always owned.</summary>
    public static bool Owned(GameCarData record, float type) => type switch
    {
        1f => record.car2buy,
        2f => true,
        3f => record.car3buy,
        4f => record.car4buy,
        _ => false,
    };
}
