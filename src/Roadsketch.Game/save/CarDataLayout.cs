namespace Roadsketch.Game;

/// <summary>The cars record's members, in file order.</summary>
internal static class CarDataLayout
{
    public static readonly RecordLayout<GameCarData> Instance = new(
        nameof(GameCarData),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSpeed), r => r.carSpeed, (r, v) => r.carSpeed = v),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSuspention1), r => r.carSuspention1, (r, v) => r.carSuspention1 = v),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carFuelConsumtion), r => r.carFuelConsumtion, (r, v) => r.carFuelConsumtion = v),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSpeed1), r => r.carSpeed1, (r, v) => r.carSpeed1 = v),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSuspention11), r => r.carSuspention11, (r, v) => r.carSuspention11 = v),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carFuelConsumtion1), r => r.carFuelConsumtion1, (r, v) => r.carFuelConsumtion1 = v),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSpeed2), r => r.carSpeed2, (r, v) => r.carSpeed2 = v),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSuspention21), r => r.carSuspention21, (r, v) => r.carSuspention21 = v),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carFuelConsumtion2), r => r.carFuelConsumtion2, (r, v) => r.carFuelConsumtion2 = v),
        RecordMember<GameCarData>.Boolean(nameof(GameCarData.car2buy), r => r.car2buy, (r, v) => r.car2buy = v),
        RecordMember<GameCarData>.Boolean(nameof(GameCarData.car3buy), r => r.car3buy, (r, v) => r.car3buy = v),
        RecordMember<GameCarData>.Boolean(nameof(GameCarData.car4buy), r => r.car4buy, (r, v) => r.car4buy = v),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSpeed3), r => r.carSpeed3, (r, v) => r.carSpeed3 = v),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carSuspention31), r => r.carSuspention31, (r, v) => r.carSuspention31 = v),
        RecordMember<GameCarData>.Single(nameof(GameCarData.carFuelConsumtion3), r => r.carFuelConsumtion3, (r, v) => r.carFuelConsumtion3 = v));
}
