using System.Reflection;
using System.Runtime.CompilerServices;
using Roadsketch.Desktop;
using Roadsketch.Engine;
using Roadsketch.Game;
using Roadsketch.Headless;

namespace Roadsketch;

/// <summary>
/// From the command line to a running game, and from any failure to one line and an exit status:
/// 0 done; 1 a broken scene file (its own one-line message), a host failure or an internal error (one line,
/// the stack trace in the debug log), or a second start on a data folder in use (one line); 2 a command line the game
/// cannot run with (one line ending "(see --help)").
/// </summary>
internal static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>Points the game at another content folder (scenes, prefabs): for tests and content work.</summary>
    public const string ContentDirectoryVariable = "ROADSKETCH_CONTENT_DIR";

    /// <param name="createRuntime">Makes the game from a content folder; tests pass their own scenes.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr,
        Func<string, Runtime>? createRuntime = null)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            return UsageError(stderr, e.Message);
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            stdout.WriteLine($"{GameInfo.Title} {GameVersion.Text}");
            return ExitOk;
        }
        if (options.CheckWorker) return CheckWorker.Serve(Console.In, stdout, stderr);
        // A recording that could not be written at the end would lose the whole run: find out now.
        if (options.Record is { } recordPath && Recording.WhyNotWritable(recordPath) is { } notWritable)
            return UsageError(stderr, $"cannot write the recording '{recordPath}': {OneLine(notWritable)}");
        if (options.Trace is { } tracePath && Recording.WhyNotWritable(tracePath) is { } traceNotWritable)
            return UsageError(stderr, $"cannot write the trace '{tracePath}': {OneLine(traceNotWritable)}");

        string? pointerText = null;
        if (options.PointerScript is { } pointerPath)
        {
            try
            {
                // Only a regular file of bounded size: a pipe would block and a device would fill the memory.
                pointerText = RegularFile.ReadAllText(pointerPath, PointerScript.MaxFileBytes);
                // Read now so that a bad line is reported before anything starts.
                _ = PointerScript.Parse(pointerText, Path.GetFileName(pointerPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                          or NotSupportedException)
            {
                return UsageError(stderr, $"cannot read the pointer script '{pointerPath}': {OneLine(e.Message)}");
            }
            catch (FormatException e)
            {
                return UsageError(stderr, OneLine(e.Message));
            }
            // Said before the run, and the run goes on: the player sees what the replay does under these rules.
            if (Recording.OtherVersion(pointerText, pointerPath) is { } otherVersion)
                stderr.WriteLine($"roadsketch: {otherVersion}");
            else if (Recording.Mismatch(pointerText, pointerPath, options) is { } mismatch)
                stderr.WriteLine($"roadsketch: {mismatch}");
        }

        string? previousOverride = DataDirectory.Override;
        string? demoData = options.Demo is not null ? DemoDataDirectory() : null;
        try
        {
            string logPath;
            try
            {
                DataDirectory.Override = demoData ?? options.DataDirectory;
                logPath = DataDirectory.PathOf(LogFile.FileName);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return UsageError(stderr, $"--data-dir: '{options.DataDirectory}' is not a usable folder");
            }
            // Before the log: a second start on the folder leaves the first one's log and saves alone.
            using var instance = InstanceLock.TryTake(out string? heldBy);
            if (heldBy is not null)
            {
                stderr.WriteLine($"roadsketch: another Roadsketch is running on the data folder '{heldBy}'; " +
                                 "it goes on (--data-dir starts one on another folder)");
                return ExitFailure;
            }
            using var log = new LogFile(logPath);
            if (options.Verify is { } verify) return Verify(verify, options.Car, options.Upgrades, stdout, stderr);
            if (options.CheckRun is not null) return RunCheck.Run(options, ContentRoot(), stdout, stderr);
            return RunGame(options, pointerText, log, stdout, stderr, createRuntime ?? GameBoot.CreateRuntime);
        }
        finally
        {
            DataDirectory.Override = previousOverride;
            if (demoData is not null) DeleteQuietly(demoData);
        }
    }

    /// <summary>Exit status of a level that the autopilot could not win.</summary>
    public const int ExitNotWon = 3;

    /// <summary>--verify: the autopilot proves a player's level headless and says so in one line.</summary>
    private static int Verify(string file, int? car, int[]? upgrades, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var text = PlayerLevelFiles.ReadFile(file);
            int type = car ?? (int)CarMoveIn.CarTypeOrStarting(SaveFiles.LevelOrFirstRun().usedCar);
            if (upgrades is not null)
            {
                // The proof drives a car with those upgrades: the data folder gets the saves of one.
                if (CarUpgrades.CarsWith(type, upgrades) is not { } cars)
                    return UsageError(stderr, $"car {type} cannot have the upgrade steps {string.Join(',', upgrades)}");
                CarProperiesSaving.savingCarEngine(cars);
            }
            var outcome = LevelVerifier.Run(ContentRoot(), PlayerLevelFiles.Label(file), text, type);
            stdout.WriteLine(outcome.Line);
            return outcome.Won ? ExitOk : ExitNotWon;
        }
        catch (SceneLoadException e)
        {
            stderr.WriteLine(OneLine(e.Message));
            return ExitFailure;
        }
        catch (Exception e) when (Unwrap(e) is PhysicsStateException broken)
        {
            stderr.WriteLine($"roadsketch: {OneLine(broken.Message)}");
            return ExitFailure;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var inner = Unwrap(e);
            stderr.WriteLine($"roadsketch: internal error: {inner.GetType().FullName}: {OneLine(inner.Message)}");
            return ExitFailure;
        }
    }

    private static string ContentRoot()
    {
        string? contentDir = Environment.GetEnvironmentVariable(ContentDirectoryVariable);
        return string.IsNullOrWhiteSpace(contentDir) ? GameBoot.DefaultContentRoot : Path.GetFullPath(contentDir);
    }

    /// <summary>A demo's own data directory: a fresh temporary folder, so that the player's saves stay untouched.</summary>
    private static string DemoDataDirectory()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"roadsketch-demo-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void DeleteQuietly(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder harms nobody.
        }
    }

    private static int RunGame(CommandLineOptions options, string? pointerText, LogFile log, TextWriter stdout,
        TextWriter stderr, Func<string, Runtime> createRuntime)
    {
        try
        {
            // In the window, the window opens while the game is made and its first scene loaded on another thread.
            object? window = null;
            var made = options.Headless
                ? PrepareGame(options, log, stderr, createRuntime)
                : OpenWindowWhilePreparing(options, log, stdout, stderr, createRuntime, out window);
            if (made is not { } runtime) return ExitUsage;

            InputRecorder? recorder = null;
            IInputSource? Input(IInputSource? keyboard)
            {
                var input = InputFor(runtime, options, pointerText, keyboard);
                // Input that is scripted or written down replays frame for frame only if a background load takes
                // the same frames in the window as headless.
                if (pointerText is not null || options.Record is not null || options.Autopilot)
                    runtime.Scenes.Repeatable = true;
                if (options.Record is null) return input;
                // The screen's sizes too: a window resized while recording replays only with them.
                recorder = new InputRecorder(input, Recording.Header(options), screen: runtime);
                return recorder;
            }

            if (options.Headless)
            {
                runtime.InputSource = Input(null);
                using var trace = options.Trace is { } tracePath ? new StreamWriter(tracePath) { NewLine = "\n" } : null;
                string summary = HeadlessRunner.Run(runtime, options.Frames!.Value, trace, options.TraceEvery);
                runtime.Log.Line(summary);
                stdout.WriteLine(summary);
                if (options.Controls) ControlsReport.Write(runtime, stdout);
            }
            else RunWindow(window!, runtime, keyboard => Input(keyboard));
            if (recorder is not null) SaveRecording(recorder, options.Record!);
            return ExitOk;
        }
        catch (Exception e) when (Unwrap(e) is SceneLoadException broken)
        {
            log.Write($"scene load failed: {broken.Message}");
            stderr.WriteLine(OneLine(broken.Message));
            return ExitFailure;
        }
        catch (Exception e) when (Unwrap(e) is PhysicsStateException broken)
        {
            // No summary line: the run did not end as a run; nothing after the breakdown was saved.
            log.Write(broken.Message);
            stderr.WriteLine($"roadsketch: {OneLine(broken.Message)}");
            return ExitFailure;
        }
        catch (PointerScriptException e)
        {
            log.Write(e.Message);
            stderr.WriteLine($"roadsketch: {OneLine(e.Message)}");
            return ExitFailure;
        }
        catch (HostException e)
        {
            log.Write(e.Message);
            stderr.WriteLine($"roadsketch: {OneLine(e.Message)}");
            return ExitFailure;
        }
        catch (Exception e)
        {
            var inner = Unwrap(e);
            log.Write($"internal error: {e}");
            stderr.WriteLine($"roadsketch: internal error: {inner.GetType().FullName}: {OneLine(inner.Message)}");
            return ExitFailure;
        }
    }

    /// <summary>Makes the game's runtime and loads the first scene, with the car of a level started directly;
    /// null after a usage error (written to <paramref name="stderr"/>).</summary>
    private static Runtime? PrepareGame(CommandLineOptions options, LogFile log, TextWriter stderr,
        Func<string, Runtime> createRuntime)
    {
        string? contentDir = Environment.GetEnvironmentVariable(ContentDirectoryVariable);
        string contentRoot = string.IsNullOrWhiteSpace(contentDir)
            ? GameBoot.DefaultContentRoot
            : Path.GetFullPath(contentDir);
        var runtime = createRuntime(contentRoot);
        // Lines logged while the game was being made come first, then everything goes straight to the file.
        foreach (var line in runtime.Log.Recent) log.Write(line);
        runtime.Log.Sink = log.Write;
        runtime.Log.Line($"roadsketch {(options.Headless ? "headless" : "window")}, scene {options.Scene}, " +
                         $"content {contentRoot}, data {DataDirectory.Current}");

        // A player's level is served from its file, read through the content loader like every scene.
        if (options.Level is { } levelFile)
        {
            var text = PlayerLevelFiles.ReadFile(levelFile);
            string label = PlayerLevelFiles.Label(levelFile);
            string stem = Path.GetFileNameWithoutExtension(levelFile);
            bool own = label.StartsWith(PlayerLevelFiles.FolderName + "/", StringComparison.Ordinal) && PlayerLevelNames.IsStem(stem);
            PlayerLevelPlay.Serve(runtime, label, text, session => session.Stem = own ? stem : null);
        }
        if (!runtime.Scenes.Exists(options.Scene))
        {
            // A content folder without scenes is a broken installation or a wrong setting, not a wrong option.
            if (!Directory.Exists(Path.Combine(contentRoot, SceneFileSource.SceneFolder)))
                throw new HostException($"the content folder '{contentRoot}' has no {SceneFileSource.SceneFolder}/ folder" +
                                        (string.IsNullOrWhiteSpace(contentDir) ? "" : $" (from {ContentDirectoryVariable})"));
            UsageError(stderr, $"there is no scene with build index {options.Scene}");
            return null;
        }
        // A demo starts from the saves of a player who has got as far as its level.
        if (options.Demo is { } level) LevelProgress.WriteSaves(level);
        runtime.Scenes.LoadScene(options.Scene);
        runtime.EndFrame();
        // A level started directly gets its car the way a launch from the garage brings one.
        CarMoveIn.BringCarIntoDirectStart(runtime);
        return runtime;
    }

    /// <summary>
    /// Opens the window on this thread while <see cref="PrepareGame"/> runs on another: both take a few hundred
    /// milliseconds, and the first frame comes that much sooner. Null after a usage error, with no window left open.
    /// </summary>
    /// <param name="window">The open window, for <see cref="RunWindow"/> (typed loosely: see there).</param>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Runtime? OpenWindowWhilePreparing(CommandLineOptions options, LogFile log, TextWriter stdout,
        TextWriter stderr, Func<string, Runtime> createRuntime, out object? window)
    {
        window = null;
        // The other thread reads the settings before it starts on the save files (the first read of a save costs
        // some milliseconds) and hands the display effect over; the window needs it only once the display is checked.
        var effect = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var preparing = Task.Run(() =>
        {
            try
            {
                effect.SetResult(SaveFiles.SettingsOrFirstRun().HDRProcceing);
            }
            catch (Exception e)
            {
                effect.SetException(e);
                throw;
            }
            return PrepareGame(options, log, stderr, createRuntime);
        });
        var opening = new GameWindow(options, stdout, stderr);
        try
        {
            opening.Open(() => effect.Task.GetAwaiter().GetResult());
        }
        catch
        {
            // Nothing goes on making the game behind the error's back.
            try { preparing.Wait(); } catch (AggregateException) { }
            throw;
        }
        Runtime? runtime;
        try
        {
            runtime = preparing.GetAwaiter().GetResult();
        }
        catch
        {
            GameWindow.CloseUnused();
            throw;
        }
        if (runtime is null)
        {
            GameWindow.CloseUnused();
            return null;
        }
        window = opening;
        return runtime;
    }

    // The window's classes are the only ones that name raylib. Kept out of line so that compiling RunGame
    // never loads them: a headless run must not touch the native library at all.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunWindow(object window, Runtime runtime, Func<IInputSource, IInputSource?> inputFor) =>
        ((GameWindow)window).Run(runtime, inputFor);

    /// <summary>
    /// The input the game reads: the autopilot or the pointer script, each wrapped around the keyboard so that
    /// Escape still reaches the game in the window; else the window's mouse and keyboard (nothing headless).
    /// </summary>
    private static IInputSource? InputFor(Runtime runtime, CommandLineOptions options, string? pointerText,
        IInputSource? keyboard)
    {
        if (options.Autopilot) return GameBoot.CreateAutopilot(runtime, keyboard);
        if (pointerText is null) return keyboard;
        // In the window the screen is the window's own size, whatever the script was recorded at.
        var script = PointerScript.Parse(pointerText, Path.GetFileName(options.PointerScript!), keyboard, runtime);
        script.SetsScreen = options.Headless;
        return script;
    }

    private static void SaveRecording(InputRecorder recorder, string path)
    {
        try
        {
            Recording.Save(path, recorder.Script);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            throw new HostException($"cannot write the recording '{path}': {OneLine(e.Message)}");
        }
    }

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine($"roadsketch: {OneLine(message)} (see --help)");
        return ExitUsage;
    }

    private static Exception Unwrap(Exception e)
    {
        while (true)
        {
            if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
            else if (e is AggregateException { InnerExceptions.Count: 1 } aggregate) e = aggregate.InnerExceptions[0];
            else return e;
        }
    }

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
