/*
 * Plays scene 3 headless with the autopilot in a child process, then opens the data directory that
 * process wrote to and checks the level save left there.
 */
using Roadsketch.Engine;
using Roadsketch.Game;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

public class AutopilotProcessTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_autopilot_drives_level_one_to_the_finish_and_the_run_ends_on_the_results_with_the_win_saved()
    {
        string data = Path.Combine(_dir.Path, "data");

        var run = GameProcess.Run(["--headless", "--autopilot", "--scene", "3", "--frames", "7000", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"^frames=7000 scene=5 ", run.Stdout);
        using (DataDirectory.BeginScope(data))
        {
            var won = levelDataReder.dataLevel()!;
            Assert.Equal((true, 6, 2f, 200, 3), (won.isnext, won.buildIndexNumbr, won.usedCar, won.othersValue, won.NumbercompletedLevel));
            // The saved money must agree with the save's own level and health counts, 100 for
            // each, plus the 200 pinned as othersValue just above.
            Assert.Equal(won.levelNumber * 100 + won.helthValuecount * 100 + 200, won.monycont);
        }
    }
}
