using Roadsketch.Engine;
using Roadsketch.Game;
using Roadsketch.Headless;

namespace Roadsketch;

/// <summary>
/// --check-run: replays a won run's tape (<see cref="RunTape"/>) headless, started directly on the level its header
/// names with the car and upgrade steps given, and says whether the replay reaches the flag and at which step. This
/// is how a level server checks a record: the game's own rules decide it, nothing else. The data folder given gets
/// the saves of a player with that car (so it is for the check alone) and, after a win, the run's ghost file.
/// </summary>
internal static class RunCheck
{
    /// <summary>The stem a player's level is kept under in the check's data folder, so that its ghost is kept too.</summary>
    public const string LevelStem = "run";

    public static int Run(CommandLineOptions options, string contentRoot, TextWriter stdout, TextWriter stderr)
    {
        int car = options.Car!.Value;
        try
        {
            string tapeText = ReadTape(options.CheckRun!);
            if (RunTape.ReadHeader(tapeText) is not { } header) return NotWon(stdout, "the tape has no run header");
            if (header.Simulation != SimulationVersion.Current)
                return NotWon(stdout, $"the tape is of simulation version {header.Simulation}, this game runs {SimulationVersion.Current}");
            if (CarUpgrades.CarsWith(car, options.Upgrades!) is not { } cars)
            {
                stderr.WriteLine($"roadsketch: car {car} cannot have the upgrade steps {string.Join(',', options.Upgrades!)}");
                return Launcher.ExitUsage;
            }

            string? levelText = null;
            int scene;
            if (OwnLevels.LevelNumber(header.Level) is { } own)
            {
                if (options.Level is not null) return NotWon(stdout, $"the tape is of the game's level {own}, not of a player's level");
                scene = LevelProgress.BuildIndexOf(own);
            }
            else
            {
                if (options.Level is not { } file) return NotWon(stdout, "the tape is of a player's level: give it with --level FILE");
                levelText = PlayerLevelFiles.ReadFile(file);
                PlayerLevelFiles.Check(new SceneFileSource(contentRoot, typeof(Runtime).Assembly, typeof(GameBoot).Assembly),
                    PlayerLevelFiles.Label(file), levelText);
                if (PlayerLevelReader.Read(levelText).ContentHash() != header.Level) return NotWon(stdout, "the tape is of another level");
                scene = PlayerLevelRules.PlayScene;
            }

            // The saves of a player who drives that car with those upgrades, as a launch from the garage would find them.
            CarProperiesSaving.savingCarEngine(cars);
            var record = SaveFiles.FirstRunLevel();
            record.usedCar = car;
            lavelSavingProcedure.saver(record);

            var runtime = GameBoot.CreateRuntime(contentRoot);
            runtime.Log.Sink = _ => { };
            runtime.Audio.CaptureWhenDetached = false;
            runtime.Scenes.Repeatable = true;
            runtime.ScreenWidth = header.ScreenWidth;
            runtime.ScreenHeight = header.ScreenHeight;
            if (levelText is not null)
            {
                Directory.CreateDirectory(PlayerLevelFiles.Folder);
                PlayerLevelPlay.Serve(runtime, PlayerLevelFiles.FolderName + "/" + LevelStem + PlayerLevelFiles.Extension, levelText, s =>
                {
                    s.Stem = LevelStem;
                    s.CarType = car;
                });
            }
            runtime.Scenes.LoadScene(scene);
            runtime.EndFrame();
            // The game's own level gets its car as a start from the garage brings it; a player's level brings its
            // own when it starts, as it does when MY LEVELS plays it.
            if (levelText is null) CarMoveIn.BringCarIntoDirectStart(runtime);
            var script = PointerScript.Parse(tapeText, "tape", null, runtime);
            runtime.InputSource = script;

            int budget = script.LastFrame + LevelVerifier.MaxFrames;
            for (int frame = 1; frame <= budget && !runtime.QuitRequested; frame++)
            {
                var drove = runtime.FindFirst<engine>();
                runtime.RunFrame(HeadlessRunner.FrameSeconds);
                runtime.EndFrame();
                if (BestRuns.LastOf(runtime) is not { } won) continue;
                int driven = drove is { Iam: >= 1f and <= 4f } d ? (int)d.Iam : 0;
                if (driven != car) return NotWon(stdout, $"car {driven} drove, not car {car}");
                stdout.WriteLine($"checked: won in {won.Run.Steps} steps with car {car}");
                return Launcher.ExitOk;
            }
            return NotWon(stdout, $"the replay did not reach the flag in {budget} frames");
        }
        catch (FormatException e)
        {
            return NotWon(stdout, "the tape is damaged: " + e.Message);
        }
        catch (PointerScriptException e)
        {
            return NotWon(stdout, e.Message);
        }
        catch (SceneLoadException e)
        {
            stderr.WriteLine(OneLine(e.Message));
            return Launcher.ExitFailure;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"roadsketch: cannot read the tape '{options.CheckRun}': {OneLine(e.Message)}");
            return Launcher.ExitUsage;
        }
    }

    private static string ReadTape(string path) => RegularFile.ReadAllText(path, PointerScript.MaxFileBytes);

    private static int NotWon(TextWriter stdout, string reason)
    {
        stdout.WriteLine($"checked: not won: {OneLine(reason)}");
        return Launcher.ExitNotWon;
    }

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
