/*
 * Supplies one filled-in record for each of the three save files, built anew on every call, so a
 * test that changes its record cannot affect another.
 */
namespace Roadsketch.Game.Tests.Save;

/// <summary>Records whose every field differs from both the constructor and the first-run values.</summary>
internal static class Samples
{
    /// <summary>
    /// Values such as 0.08f have no exact binary form, and RecordAssert compares with Equals and no
    /// tolerance, so they pass only if the float survives saving unrounded.
    /// </summary>
    public static GameCarData Cars() => new()
    {
        carSpeed = 510, carSuspention1 = 3.5f, carFuelConsumtion = 0.08f,
        carSpeed1 = 1300, carSuspention11 = 2.25f, carFuelConsumtion1 = 0.07f,
        carSpeed2 = 410.5f, carSuspention21 = 4.75f, carFuelConsumtion2 = 0.06f,
        car2buy = true, car3buy = false, car4buy = true,
        carSpeed3 = 950, carSuspention31 = 5, carFuelConsumtion3 = 0.05f,
    };

    public static LAVELsAVER Level() => new()
    {
        levelNumber = 17, monycont = 1234.5f, othersValue = 200, helthValuecount = 2, numberofLevel = -3,
        usedCar = 4, isnext = true, NumbercompletedLevel = 9, isStarted = true, buildIndexNumbr = 10, before = true,
    };

    public static savingGame Settings() => new()
    {
        MusicVolume = 0.4f, mainVolume = 0.6f, musicOn = false, mainOn = false, enginesoundOnOff = false,
        engineVolumeEffect = 0.3f, engineSoundIsOn = true, titeOn = true, titeValue1 = 7, HDRProcceing = true,
    };
}
