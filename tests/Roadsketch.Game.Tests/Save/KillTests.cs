using System.Diagnostics;
using System.Reflection;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Save;

/// <summary>
/// A process that saves in a loop is killed at random moments, again and again, on the same folder: whenever it
/// dies, every save file reads as the record before or after the write it was in, never a torn or mixed one; and
/// a garage that buys cars and upgrades at random, killed the same way, leaves money and cars that agree after the
/// next start: the money spent is always what the cars owned and the steps bought cost.
/// </summary>
[Collection("save files")]
public class KillTests
{
    private const int Kills = 20;

    /// <summary>Kills of the shopping garage in a test run; ROADSKETCH_KILLS asks for more (by hand, for figures).</summary>
    private static int ShopKills =>
        int.TryParse(Environment.GetEnvironmentVariable("ROADSKETCH_KILLS"), out int n) && n >= Lanes ? n : 240;

    /// <summary>Shoppers killed side by side.</summary>
    private const int Lanes = 8;

    /// <summary>Money that buys every car and every upgrade step there is, with nothing left.</summary>
    private const float Everything = 542000f;

    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_the_old_record_or_the_new_one()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        var random = new Random(12);
        int leftovers = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            using var child = StartWriter(dir.Path);
            var ready = await child.StandardOutput.ReadLineAsync();
            Assert.Equal("ready", ready);
            // Somewhere inside the stream of writes: a few hundred of them go by in these milliseconds.
            await Task.Delay(random.Next(0, 25));
            child.Kill();
            await child.WaitForExitAsync();

            if (Directory.GetFiles(dir.Path, "*.tmp").Length > 0) leftovers++;
            OneOf(KillRecords.Cars(false), KillRecords.Cars(true), CarDataReder.savedCarData());
            OneOf(KillRecords.Level(false), KillRecords.Level(true), levelDataReder.dataLevel());
            OneOf(KillRecords.Settings(false), KillRecords.Settings(true), loadGame.loadPlayer());
            Assert.Empty(Directory.GetFiles(dir.Path, "*.bad"));
        }
        Assert.Empty(log.Lines);
        // About half the kills strike with a write under way (its temporary file still there): the test did hit
        // the moments that matter.
        Assert.True(leftovers > 0, "no kill struck during a write");

        // The next start clears what a killed write left behind.
        int left = Directory.GetFiles(dir.Path, "*.tmp").Length;
        SaveFiles.RemoveLeftovers();
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        Assert.Equal(left, log.Lines.Count(l => l.Contains("did not finish")));
    }

    [Fact]
    public async Task A_purchase_or_upgrade_killed_at_any_moment_leaves_money_and_cars_agreeing_after_a_restart()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        // Several shoppers at once, each on a folder of its own, so that hundreds of kills take seconds; what a
        // restart finds is looked at one folder at a time.
        var gate = new SemaphoreSlim(1, 1);
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(async () =>
        {
            using var scope = DataDirectory.BeginScope(Path.Combine(dir.Path, $"lane{lane}"));
            var tally = new ShopTally();
            await gate.WaitAsync();
            try { Restock(); } finally { gate.Release(); }
            var random = new Random(16 + lane);
            for (int kill = 0; kill < ShopKills / Lanes; kill++)
            {
                using (var child = StartChild(ChildProgram.GarageShopper, DataDirectory.Current, $"{lane}{kill}"))
                {
                    try
                    {
                        var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(5));
                        Assert.Equal("ready", ready);
                        await Task.Delay(random.Next(0, 40));
                    }
                    finally
                    {
                        // Also when the test fails: a shopper left running would buy for ever.
                        child.Kill();
                    }
                    await child.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(5));
                }

                await gate.WaitAsync();
                try
                {
                    tally.Look($"lane {lane} kill {kill}");
                }
                finally
                {
                    gate.Release();
                }
            }
            return tally;
        })).ToArray();
        var tallies = await Task.WhenAll(lanes);

        var faults = tallies.SelectMany(t => t.Faults).ToList();
        int kills = tallies.Length * (ShopKills / Lanes);
        // Figures for the record, with ROADSKETCH_KILLS set by hand.
        Console.Error.WriteLine($"kill test: {kills} kills, {tallies.Sum(t => t.UnderWay)} during a write, " +
                                $"{tallies.Sum(t => t.Lost)} lost money, {tallies.Sum(t => t.Free)} free goods");
        Assert.True(tallies.Sum(t => t.Bought) > 0, "the garage never bought anything before it was killed");
        Assert.True(tallies.Sum(t => t.UnderWay) > 0, "no kill struck during a write");
        Assert.Empty(faults);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.bad", SearchOption.AllDirectories));
    }

    /// <summary>What the restarts after the kills of one shopper found.</summary>
    private sealed class ShopTally
    {
        public int Lost, Free, UnderWay, Bought;
        public readonly List<string> Faults = new();

        /// <summary>The next start, as the game makes it, then what the player would find.</summary>
        public void Look(string which)
        {
            var folder = DataDirectory.Current;
            if (Directory.GetFiles(folder, "*.tmp").Length > 0 || Directory.GetFiles(folder, "*.journal").Length > 0)
                UnderWay++;
            SaveFiles.RemoveLeftovers();
            var money = SaveFiles.LevelOrFirstRun().monycont;
            float spent = Spent(SaveFiles.CarsOrFirstRun());
            if (money + spent < Everything) Lost++;
            if (money + spent > Everything) Free++;
            if (spent > 0) Bought++;
            if (money + spent != Everything)
            {
                Faults.Add($"{which}: money {money} + spent {spent}");
                // Each fault counted once: the next run starts from a sound pair again.
                Restock();
            }
            else if (money < 3000f) Restock();
        }
    }

    /// <summary>A fresh player with all the money the garage can spend.</summary>
    private static void Restock()
    {
        CarProperiesSaving.savingCarEngine(SaveFiles.FirstRunCars());
        lavelSavingProcedure.saver(new LAVELsAVER { monycont = Everything, NumbercompletedLevel = 7 });
    }

    /// <summary>What the cars and upgrade steps in <paramref name="cars"/> cost, over the first-run cars.</summary>
    private static float Spent(GameCarData cars)
    {
        var start = SaveFiles.FirstRunCars();
        float engineSteps = (cars.carSpeed - start.carSpeed + cars.carSpeed1 - start.carSpeed1 +
                             cars.carSpeed2 - start.carSpeed2 + cars.carSpeed3 - start.carSpeed3) / 100f;
        float balanceSteps = cars.carSuspention1 - start.carSuspention1 + cars.carSuspention11 - start.carSuspention11 +
                             cars.carSuspention21 - start.carSuspention21 + cars.carSuspention31 - start.carSuspention31;
        float fuelSteps = MathF.Round((0.1f - cars.carFuelConsumtion) / 0.01f) + MathF.Round((0.1f - cars.carFuelConsumtion1) / 0.01f) +
                          MathF.Round((0.1f - cars.carFuelConsumtion2) / 0.01f) + MathF.Round((0.1f - cars.carFuelConsumtion3) / 0.01f);
        return (cars.car2buy ? 50000f : 0f) + (cars.car3buy ? 25000f : 0f) + (cars.car4buy ? 75000f : 0f) +
               engineSteps * 5000f + fuelSteps * 3000f + balanceSteps * 5000f;
    }

    private static Process StartWriter(string directory) => StartChild(ChildProgram.SaveWriter, directory);

    private static Process StartChild(params string[] args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A killed runtime cannot remove its debugger and diagnostics pipes from the temp folder: the writer opens none.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    private static void OneOf(object before, object after, object? read)
    {
        Assert.NotNull(read);
        Assert.True(Same(before, read) || Same(after, read), $"a {read.GetType().Name} that is neither record");
    }

    private static bool Same(object a, object b) =>
        a.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).All(f => Equals(f.GetValue(a), f.GetValue(b)));
}
