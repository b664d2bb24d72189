/*
 * Records a headless run to a pointer script, plays the script back in a second child process with
 * the same scene and frame count, and compares the summary lines, whose hash is part of the
 * comparison. The level one runs get separate data directories, so the replay does not start from
 * the first run's saves; the demo runs pass none, as --demo refuses that option.
 */
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// A run recorded with --record and played back with --pointer from the same start ends in the same world.
public class ReplayTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_recorded_autopilot_drive_of_level_one_plays_back_to_the_same_summary_line()
    {
        string script = Path.Combine(_dir.Path, "level1.txt");
        var recorded = GameProcess.Run(["--scene", "3", "--headless", "--frames", "1500", "--autopilot", "--record", script,
            "--data-dir", Path.Combine(_dir.Path, "first")]);
        var replayed = GameProcess.Run(["--scene", "3", "--headless", "--frames", "1500", "--pointer", script,
            "--data-dir", Path.Combine(_dir.Path, "second")]);

        AssertSameRun(recorded, replayed, script);
    }

    [Fact]
    public void A_recorded_demo_of_level_four_plays_back_to_the_same_summary_line()
    {
        // No step here makes the shots folder, so the game has to create it to write the
        // recording.
        string script = Path.Combine(_dir.Path, "shots", "demo4.txt");
        var recorded = GameProcess.Run(["--demo", "4", "--headless", "--frames", "1500", "--record", script]);
        var replayed = GameProcess.Run(["--demo", "4", "--headless", "--frames", "1500", "--pointer", script]);

        AssertSameRun(recorded, replayed, script);
        // Level 4 is scene 8; equal lines alone would also pass if both runs had opened the same
        // wrong scene.
        Assert.Contains(" scene=8 ", recorded.Stdout);
    }

    private static void AssertSameRun(GameProcess.Result recorded, GameProcess.Result replayed, string script)
    {
        // The exit codes come first, so that a failed run is reported with its full output.
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Equal(recorded.Stdout, replayed.Stdout);
        // The drive went somewhere: the pointer was down and moved on most frames.
        Assert.True(File.ReadAllLines(script).Length > 1000, "the recording holds a line for most frames");
    }
}
