using Roadsketch.Engine;
using Roadsketch.Game;
using Roadsketch.Headless;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// A window resized while a level is driven changes where the pointer's pixels land in the world (and the camera's
// lead with the window's shape): the run's tape carries each size from the frame it came, so that the check a level
// server makes replays the very run that was won.
[Collection(InProcessGames.Name)]
public class ResizedRunTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(new[] { 1280, 720 })]
    [InlineData(new[] { 1280, 720, 1024, 768, 1920, 1080 })]
    [InlineData(new[] { 800, 600, 1600, 900 })]
    public void A_run_won_through_window_resizes_replays_to_its_own_step(int[] sizes)
    {
        WonRun won;
        using (DataDirectory.BeginScope(Path.Combine(_dir.Path, "player")))
        {
            var runtime = GameBoot.CreateRuntime(GameBoot.DefaultContentRoot);
            runtime.Log.Sink = _ => { };
            runtime.Audio.CaptureWhenDetached = false;
            runtime.Scenes.Repeatable = true;
            (runtime.ScreenWidth, runtime.ScreenHeight) = (sizes[0], sizes[1]);
            runtime.Scenes.LoadScene(LevelProgress.BuildIndexOf(1));
            runtime.EndFrame();
            CarMoveIn.BringCarIntoDirectStart(runtime);
            runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
            WonRun? last = null;
            for (int frame = 1; frame < 20_000 && last is null; frame++)
            {
                // The window takes its next size a while into the drive (the autopilot draws for the new one).
                int next = frame / 900 * 2;
                if (frame % 900 == 0 && next + 1 < sizes.Length) (runtime.ScreenWidth, runtime.ScreenHeight) = (sizes[next], sizes[next + 1]);
                runtime.RunFrame(HeadlessRunner.FrameSeconds);
                runtime.EndFrame();
                last = RunSubmission.LastWonOf(runtime);
            }
            won = last ?? throw new InvalidOperationException("the autopilot did not win level 1");
        }

        string tape = _dir.File("run.txt", won.Claim.Recording);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit;
        using (DataDirectory.BeginScope(Path.Combine(_dir.Path, "check")))
            exit = RunCheck.Run(new CommandLineOptions { CheckRun = tape, Car = 2, Upgrades = [0, 0, 0] },
                GameBoot.DefaultContentRoot, stdout, stderr);
        Assert.Equal($"checked: won in {won.Claim.Steps} steps with car 2", stdout.ToString().Trim());
        Assert.Equal((0, ""), (exit, stderr.ToString()));
    }
}
