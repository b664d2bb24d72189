using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Support;

/// <summary>
/// The test assembly run as a program of its own, for tests that need a second process. "save-writer DIR" writes
/// the three save files into DIR for ever, alternating between two known records, and says "ready" after the first
/// round: the kill test stops it at a random moment.
/// </summary>
public static class ChildProgram
{
    public const string SaveWriter = "save-writer";

    public static int Main(string[] args)
    {
        if (args is not [SaveWriter, var directory]) return 2;
        DataDirectory.Override = directory;
        SaveFiles.Log = _ => { };
        for (long round = 0; ; round++)
        {
            bool odd = (round & 1) == 1;
            CarProperiesSaving.savingCarEngine(KillRecords.Cars(odd));
            lavelSavingProcedure.saver(KillRecords.Level(odd));
            save.savingGame(KillRecords.Settings(odd));
            if (round == 0)
            {
                Console.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }
}

/// <summary>The two versions of each record the save writer alternates between.</summary>
public static class KillRecords
{
    public static GameCarData Cars(bool odd) => new()
    {
        carSpeed = odd ? 1200 : 600, carSuspention1 = odd ? 7 : 4, car3buy = odd, carFuelConsumtion3 = odd ? 0.02f : 0.09f,
    };

    public static LAVELsAVER Level(bool odd) => new()
    {
        monycont = odd ? 98765 : 12345, NumbercompletedLevel = odd ? 11 : 3, isnext = odd, buildIndexNumbr = odd ? 15 : 6,
    };

    public static savingGame Settings(bool odd) => new()
    {
        MusicVolume = odd ? 0.25f : 0.75f, musicOn = !odd, HDRProcceing = odd, engineVolumeEffect = odd ? 0.9f : 0.1f,
    };
}
