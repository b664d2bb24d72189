using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Server.Tests;

/// <summary>Won runs for the tests: a level played by the game's autopilot headless, in this process, on saves of its
/// own, and the run as the game would send it.</summary>
public static class WonRuns
{
    private static readonly object Gate = new();
    private static readonly Dictionary<int, WonRun> Made = new();

    /// <summary>The game's level <paramref name="level"/> won by the autopilot with the first-run jeep (made once).</summary>
    public static WonRun OwnLevel(int level)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(level, out var made)) return made;
            string data = Path.Combine(Path.GetTempPath(), "rs-won-" + Guid.NewGuid().ToString("N")[..12]);
            string? before = DataDirectory.Override;
            DataDirectory.Override = data;
            try
            {
                var runtime = GameBoot.CreateRuntime(GameBoot.DefaultContentRoot);
                runtime.Log.Sink = _ => { };
                runtime.Audio.CaptureWhenDetached = false;
                runtime.Scenes.Repeatable = true;
                runtime.Scenes.LoadScene(LevelProgress.BuildIndexOf(level));
                runtime.EndFrame();
                CarMoveIn.BringCarIntoDirectStart(runtime);
                runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
                for (int frame = 0; frame < 20_000; frame++)
                {
                    runtime.RunFrame(1.0 / 60.0);
                    runtime.EndFrame();
                    if (RunSubmission.LastWonOf(runtime) is { } won) return Made[level] = won;
                }
                throw new InvalidOperationException($"the autopilot did not win level {level}");
            }
            finally
            {
                DataDirectory.Override = before;
                try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            }
        }
    }
}
