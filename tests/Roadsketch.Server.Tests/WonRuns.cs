using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Server.Tests;

/// <summary>Won runs for the tests: a level played by the game's autopilot headless, in this process, on saves of its
/// own, and the run as the game would send it.</summary>
public static class WonRuns
{
    private static readonly object Gate = new();
    private static readonly Dictionary<int, WonRun> Made = new();

    /// <summary>The game's level <paramref name="level"/> won by the autopilot with the first-run jeep, started
    /// directly (made once).</summary>
    public static WonRun OwnLevel(int level)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(level, out var made)) return made;
            return Made[level] = Play(runtime =>
            {
                runtime.Scenes.LoadScene(LevelProgress.BuildIndexOf(level));
                runtime.EndFrame();
                CarMoveIn.BringCarIntoDirectStart(runtime);
                runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
            });
        }
    }

    /// <summary>Level 1 won by the autopilot with <paramref name="settings"/> in the data folder: what the game then
    /// sent (null: nothing), and the won run.</summary>
    public static (RunSubmission? Sent, WonRun Won) WithSettings(OnlineSettings settings)
    {
        RunSubmission? sent = null;
        var won = Play(runtime =>
        {
            Assert.True(settings.Save());
            runtime.Scenes.LoadScene(LevelProgress.BuildIndexOf(1));
            runtime.EndFrame();
            CarMoveIn.BringCarIntoDirectStart(runtime);
            runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
        }, runtime => sent = RunSubmission.LastOf(runtime), () => sent?.Work);
        return (sent, won);
    }

    /// <summary>Level 1 as a player reaches it: the garage, the jeep, PLAY, level 1; then the autopilot drives.</summary>
    public static WonRun FromGarage() => Play(runtime =>
    {
        runtime.Scenes.LoadScene(2);
        runtime.EndFrame();
        var taps = PointerScript.Parse("5 tap jeep\n10 tap PLAY\n15 tap 1\n", "garage", null, runtime);
        runtime.InputSource = new Handover(taps, GameBoot.CreateAutopilot(runtime, null), 20);
    });

    /// <summary>A player's level played as MY LEVELS plays one, after <paramref name="firstScene"/> was shown; the
    /// autopilot drives.</summary>
    public static WonRun PlayerLevel(string text, int firstScene = 1) => Play(runtime =>
    {
        if (firstScene >= 0)
        {
            runtime.Scenes.LoadScene(firstScene);
            runtime.EndFrame();
            for (int i = 0; i < 10; i++)
            {
                runtime.RunFrame(1.0 / 60.0);
                runtime.EndFrame();
            }
        }
        Directory.CreateDirectory(PlayerLevelFiles.Folder);
        File.WriteAllText(PlayerLevelFiles.PathOf("test"), text);
        PlayerLevelPlay.Load(runtime, "levels/test.scene", text, s => s.Stem = "test");
        runtime.EndFrame();
        runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
    });

    /// <summary>Whether a ghost drives in the player's level <paramref name="text"/> within its first 300 frames, as
    /// MY LEVELS plays it.</summary>
    public static bool GhostDrives(string text)
    {
        lock (Gate)
        {
            string data = Path.Combine(Path.GetTempPath(), "rs-ghost-" + Guid.NewGuid().ToString("N")[..12]);
            using var scope = DataDirectory.BeginScope(data);
            try
            {
                var runtime = NewRuntime();
                PlayerLevelPlay.Load(runtime, "levels/test.scene", text, s => s.Stem = "test");
                runtime.EndFrame();
                runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
                for (int frame = 0; frame < 300; frame++)
                {
                    runtime.RunFrame(1.0 / 60.0);
                    runtime.EndFrame();
                    if (runtime.Scenes.ActiveScene.RootObjects.Any(o => o.Name == "ghost")) return true;
                }
                return false;
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            }
        }
    }

    // The first source until a frame, the second from then on.
    private sealed class Handover(IInputSource first, IInputSource then, int from) : IInputSource
    {
        public void Poll(InputState input, int frame) => (frame < from ? first : then).Poll(input, frame);
    }

    // A headless game as a check runs one: quiet, a background load in the same frames every time.
    private static Runtime NewRuntime()
    {
        var runtime = GameBoot.CreateRuntime(GameBoot.DefaultContentRoot);
        runtime.Log.Sink = _ => { };
        runtime.Audio.CaptureWhenDetached = false;
        runtime.Scenes.Repeatable = true;
        return runtime;
    }

    // A run sent in the background writes the player's key into the data folder after Play returns: the folder
    // goes once that work (from busy) is over.
    private static WonRun Play(Action<Runtime> start, Action<Runtime>? after = null, Func<Task?>? busy = null)
    {
        // The data folder is the process's: one game at a time.
        lock (Gate)
        {
            string data = Path.Combine(Path.GetTempPath(), "rs-won-" + Guid.NewGuid().ToString("N")[..12]);
            using var scope = DataDirectory.BeginScope(data);
            try
            {
                var runtime = NewRuntime();
                start(runtime);
                for (int frame = 0; frame < 20_000; frame++)
                {
                    runtime.RunFrame(1.0 / 60.0);
                    runtime.EndFrame();
                    if (RunSubmission.LastWonOf(runtime) is not { } won) continue;
                    after?.Invoke(runtime);
                    return won;
                }
                throw new InvalidOperationException($"the autopilot did not win: scene {runtime.Scenes.ActiveBuildIndex}, " +
                    $"car at {runtime.FindFirst<engine>()?.engineposi}, back menu {LevelScene.BackMenuShown(runtime)}, " +
                    $"last run {EditorSession.LastRun}, medals {BestRuns.Of("my.test")}");
            }
            finally
            {
                if (busy?.Invoke() is { } work) work.ContinueWith(_ => Delete(data), TaskScheduler.Default);
                else Delete(data);
            }
        }
    }

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
