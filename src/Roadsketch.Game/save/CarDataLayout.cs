namespace Roadsketch.Game;

/// <summary>
/// The cars record's members, in file order. Each stat has a range the car drive can work with, a margin around
/// what the game itself gives it (engine power 400 to 1600, suspension 3 to 12 Hz, fuel rate -0.01 to 0.1 a
/// frame): a file with a stat outside it was not written by the game, and the stat is brought back into it.
/// </summary>
internal static class CarDataLayout
{
    private const float PowerMin = 0f;
    private const float PowerMax = 5000f;
    private const float SuspensionMin = 0.5f;
    private const float SuspensionMax = 30f;
    private const float FuelRateMin = -1f;
    private const float FuelRateMax = 1f;

    public static readonly RecordLayout<GameCarData> Instance = new(
        nameof(GameCarData),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSpeed), r => r.carSpeed, (r, v) => r.carSpeed = v,
            PowerMin, PowerMax),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSuspention1), r => r.carSuspention1, (r, v) => r.carSuspention1 = v,
            SuspensionMin, SuspensionMax),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carFuelConsumtion), r => r.carFuelConsumtion, (r, v) => r.carFuelConsumtion = v,
            FuelRateMin, FuelRateMax),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSpeed1), r => r.carSpeed1, (r, v) => r.carSpeed1 = v,
            PowerMin, PowerMax),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSuspention11), r => r.carSuspention11, (r, v) => r.carSuspention11 = v,
            SuspensionMin, SuspensionMax),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carFuelConsumtion1), r => r.carFuelConsumtion1, (r, v) => r.carFuelConsumtion1 = v,
            FuelRateMin, FuelRateMax),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSpeed2), r => r.carSpeed2, (r, v) => r.carSpeed2 = v,
            PowerMin, PowerMax),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSuspention21), r => r.carSuspention21, (r, v) => r.carSuspention21 = v,
            SuspensionMin, SuspensionMax),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carFuelConsumtion2), r => r.carFuelConsumtion2, (r, v) => r.carFuelConsumtion2 = v,
            FuelRateMin, FuelRateMax),
        RecordMember<GameCarData>.Boolean(nameof(GameCarData.car2buy), r => r.car2buy, (r, v) => r.car2buy = v),
        RecordMember<GameCarData>.Boolean(nameof(GameCarData.car3buy), r => r.car3buy, (r, v) => r.car3buy = v),
        RecordMember<GameCarData>.Boolean(nameof(GameCarData.car4buy), r => r.car4buy, (r, v) => r.car4buy = v),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSpeed3), r => r.carSpeed3, (r, v) => r.carSpeed3 = v,
            PowerMin, PowerMax),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSuspention31), r => r.carSuspention31, (r, v) => r.carSuspention31 = v,
            SuspensionMin, SuspensionMax),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carFuelConsumtion3), r => r.carFuelConsumtion3, (r, v) => r.carFuelConsumtion3 = v,
            FuelRateMin, FuelRateMax));
}
