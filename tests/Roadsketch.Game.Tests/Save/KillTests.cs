using System.Diagnostics;
using System.Reflection;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Save;

/// <summary>
/// A process that saves in a loop is killed at random moments, again and again, on the same folder: whenever it
/// dies, every save file reads as the record before or after the write it was in, never a torn or mixed one.
/// </summary>
[Collection("save files")]
public class KillTests
{
    private const int Kills = 20;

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

    private static Process StartWriter(string directory)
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
        start.ArgumentList.Add(ChildProgram.SaveWriter);
        start.ArgumentList.Add(directory);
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
