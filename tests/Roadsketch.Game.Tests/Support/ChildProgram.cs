using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Support;

/// <summary>
/// The test assembly run as a program of its own, for tests that need a second process. "save-writer DIR" writes
/// the three save files into DIR for ever, alternating between two known records, and says "ready" after the first
/// round; "garage-shopper DIR SEED" opens the real garage on DIR and buys cars and upgrade steps at random for
/// ever, through the garage's own buttons, and says "ready" once the garage is up. The kill tests stop them at a
/// random moment.
/// </summary>
public static class ChildProgram
{
    public const string SaveWriter = "save-writer";
    public const string GarageShopper = "garage-shopper";

    public static int Main(string[] args)
    {
        if (args is [GarageShopper, var dataDir, var seed]) return Shop(dataDir, int.Parse(seed));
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

    private static int Shop(string directory, int seed)
    {
        DataDirectory.Override = directory;
        var runtime = GameBoot.CreateRuntime(GameLevel.RealContent);
        SaveFiles.Log = _ => { };
        runtime.Scenes.LoadScene(2);
        runtime.EndFrame();
        runtime.RunFrame(1.0 / 60);
        runtime.EndFrame();
        var garage = runtime.FindFirst<carSelectedPaths>()!;
        Action[] select = [garage.carsSelect1, garage.carsSelect2, garage.carSelect3, garage.carSelect4];
        Action[] upgrade = [garage.engineUpgradeButton, garage.fuelConsumtionIncresor, garage.suspentionAdjest];
        var random = new Random(seed);
        Console.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            select[random.Next(4)]();
            if (random.Next(3) == 0)
            {
                garage.buycarButton();
                continue;
            }
            garage.upGraged();
            upgrade[random.Next(3)]();
            garage.upBack();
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
