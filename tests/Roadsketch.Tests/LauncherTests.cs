/*
 * Calls Launcher.Run inside the test process, with string writers in place of the console and, for
 * most tests, a small game built in code instead of the content files. The helper Run adds the
 * temporary data folder and Game supplies scenes 3, 4 and 9: one that works and two that fail to
 * load. Tests then compare the exit code, the captured text, the log and any files written.
 * Components attached to the scene 3 car record the pointer or cause a failure at a chosen frame.
 * Status 2 means the command line or a file it names was refused, 1 a run that failed or could not
 * start.
 */
using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// In-process runs of the launcher with hand-made scenes. They set the data directory for the process while they
// run, so they stay in this one class (xunit runs a class's tests one after another).
public class LauncherTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Both writers keep collecting over all runs of one test, so a test that runs twice clears
    /// them before it compares the second output.
    /// </summary>
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Causes a failure from inside a frame, where the launcher has already started the run. The
    /// message holds a line break so that a test can check it is reported as one line.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public int OnFrame;
        public string Kind = "";

        protected override void Update()
        {
            // Acts on one exact frame; every other frame passes untouched.
            if (GameObject.Runtime.Time.FrameCount != OnFrame) return;
            // Scene 9 exists but its builder throws, so this is a load failure in the middle of a
            // run, not an unknown scene index.
            if (Kind == "scene") GameObject.Runtime.Scenes.LoadScene(9);
            else throw new InvalidOperationException("boom\nsecond line");
        }
    }

    /// <summary>
    /// Notes the pointer state once per update, so the list has one entry per frame: index 0 is
    /// frame 1.
    /// </summary>
    private sealed class PointerRecorder : Behaviour
    {
        public readonly List<(int Frame, bool Held, Vector2 At)> Seen = new();

        protected override void Update()
        {
            var input = GameObject.Runtime.Input;
            Seen.Add((GameObject.Runtime.Time.FrameCount, input.PointerHeld, input.PointerPosition));
        }
    }

    /// <summary>
    /// Static because the scene is built inside the launcher, which hands no objects back. It
    /// refers to the car of the latest scene 3 built, and is null until there is one.
    /// </summary>
    private static PointerRecorder? _recorder;

    /// <summary>
    /// The content root is ignored, since the scenes are code. With throwOnFrame at 0 no Thrower is
    /// added and scene 3 runs undisturbed.
    /// </summary>
    private static Runtime Game(string contentRoot, int throwOnFrame = 0, string kind = "") =>
        new(new CodeSceneSource()
            .Add(3, "level", (r, s) =>
            {
                var car = r.CreateObject("car", s);
                car.Transform.Position = new Vector3(1, 2, 0);
                // The wheel hangs under the car; together they are the objects=2 that the summary
                // line test expects.
                r.CreateObject("wheel", car.Transform);
                _recorder = car.AddComponent<PointerRecorder>();
                if (throwOnFrame > 0)
                {
                    var t = car.AddComponent<Thrower>();
                    t.OnFrame = throwOnFrame;
                    t.Kind = kind;
                }
            })
            .Add(4, "broken", (_, _) => throw new SceneLoadException("scenes/broken.scene: object 'coin': field 'value': 'x' is not a number"))
            .Add(9, "broken later", (_, _) => throw new SceneLoadException("scenes/late.scene: object 'bomb': unknown component 'Boom'")));

    /// <summary>
    /// Puts --data-dir last on every command line, so tests that need another data folder call
    /// Launcher.Run directly.
    /// </summary>
    private int Run(string[] args, Func<string, Runtime>? game = null) =>
        Launcher.Run([.. args, "--data-dir", _dir.Path], _out, _err, game ?? (root => Game(root)));

    /// <summary>
    /// Read afresh at each use, so it shows the file as it is after the latest run.
    /// </summary>
    private string Log => File.ReadAllText(Path.Combine(_dir.Path, "roadsketch.log"));

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_on_standard_output(string option)
    {
        // No game factory and no data folder are given: help has to answer before either is
        // needed.
        Assert.Equal(0, Launcher.Run([option], _out, _err));
        Assert.StartsWith("Usage: roadsketch", _out.ToString());
        Assert.Contains("--pointer FILE", _out.ToString());
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void Version_prints_the_games_name_and_version()
    {
        Assert.Equal(0, Launcher.Run(["--version"], _out, _err));
        // Accepts either line ending, as the launcher writes the platform's own.
        Assert.Matches(@"^Roadsketch \d+\.\d+\.\d+\r?\n$", _out.ToString());
        Assert.Equal("", _err.ToString());
    }

    [Theory]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("fifo", "it is a pipe, not a file")]
    [InlineData("under-a-file", "")]
    // A file the system shows, not one that can be replaced: its folder takes no new file.
    [InlineData("proc", "its folder '/proc' does not take a new file")]
    public void A_recording_that_cannot_be_written_is_refused_before_the_run(string what, string why)
    {
        // The pattern covers both names, so the pipe and /proc cases return early off Linux while
        // the other two still run.
        if (!OperatingSystem.IsLinux() && what is "fifo" or "proc") return;
        // The last case puts the recording below a plain file, so its parent can never be a
        // folder.
        string path = what switch
        {
            "folder" => _dir.Path,
            "fifo" => MakeFifo(Path.Combine(_dir.Path, "fifo")),
            "proc" => "/proc/version",
            _ => Path.Combine(_dir.File("plain", "a file, not a folder"), "run.txt"),
        };
        bool started = false;
        Assert.Equal(2, Launcher.Run(["--headless", "--frames", "1", "--record", path, "--data-dir", _dir.Path], _out, _err,
            root =>
            {
                started = true;
                return Game(root);
            }));
        // Only the first line is compared with the expected refusal.
        string line = _err.ToString().Split(Environment.NewLine)[0];
        Assert.StartsWith($"roadsketch: cannot write the recording '{path}': {why}", line);
        // The under-a-file case expects no fixed wording, since its reason is an empty string
        // above; this makes sure that some reason follows the colon all the same.
        Assert.True(line.Length > $"roadsketch: cannot write the recording '{path}': ".Length + 3, line);
        // The factory sets the flag, so a refusal that came after the game was created would fail
        // here.
        Assert.False(started, "the run started");
    }

    [Fact]
    public async Task A_pipe_put_at_the_recording_path_during_the_run_is_refused_at_the_end_without_blocking_the_exit()
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(_dir.Path, "run.txt");
        // Runs on another thread because opening a pipe with no reader blocks; on the test's own
        // thread that would hang the whole suite.
        var run = Task.Run(() => Launcher.Run(["--headless", "--frames", "2", "--scene", "3", "--record", path, "--data-dir", _dir.Path],
            _out, _err, root =>
            {
                // The factory is called after the path has been checked and before the recording
                // is written, which makes it the moment to swap something else in.
                MakeFifo(path);
                return Game(root);
            }));
        // WhenAny returns whichever ends first, so a blocked run fails after 60 seconds with a
        // message.
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the run did not end: it opened the pipe");
        Assert.True(await run == 1, _err.ToString());
        Assert.Contains($"cannot write the recording '{path}': it is a pipe, not a file", _err.ToString());
        // The failed write must not leave a temporary file beside the target.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Fact]
    public void A_writable_recording_path_is_not_left_behind_by_the_check_when_the_run_fails()
    {
        string path = Path.Combine(_dir.Path, "new", "run.txt");
        // The path is fine but scene 77 does not exist, so the run ends between the check of the
        // path and the write. The "new" folder does not exist beforehand either.
        Assert.Equal(2, Run(["--headless", "--frames", "1", "--scene", "77", "--record", path]));
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData("# recorded by roadsketch: scene 3\n# simulation @\n1 10 10\n", "3", null)]
    [InlineData("# recorded by roadsketch: scene 1\n# simulation @\n1 10 10\n", "3",
        "roadsketch: the replay '*' was recorded with scene 1; this run has scene 3, so it may not replay the same")]
    [InlineData("# recorded by roadsketch: scene 3, demo 1\n# simulation @\n", "3",
        "roadsketch: the replay '*' was recorded with scene 3, demo 1; this run has scene 3, so it may not replay the same")]
    [InlineData("# a stroke written by hand\n1 10 10\n", "3", null)]
    // The header's escape sequences (clear the screen, a direction override) are not sent to the terminal.
    [InlineData("# recorded by roadsketch: scene 1\u001b[2J\u202e\u0007\n# simulation @\n1 10 10\n", "3",
        "roadsketch: the replay '*' was recorded with scene 1?[2J??; this run has scene 3, so it may not replay the same")]
    public void A_replay_recorded_with_other_options_says_so_and_plays_on(string script, string scene, string? warning)
    {
        // "@" stands for the current simulation version, so these cases differ from the run only
        // in their recorded options, if at all.
        string path = _dir.File("replay.txt", script.Replace("@", SimulationVersion.Current.ToString()));
        Assert.Equal(0, Run(["--headless", "--frames", "2", "--scene", scene, "--pointer", path]));
        // The asterisk in the expected text becomes the real path. With no warning expected,
        // standard error must be empty, as for the handwritten script, which has no header to
        // compare.
        Assert.Equal(warning is null ? "" : warning.Replace("'*'", $"'{path}'") + Environment.NewLine, _err.ToString());
    }

    /// <summary>A recording made under other simulation rules says so in one line before it plays (and plays on);
    /// one from before recordings named their version was made with version 1. The other version is said rather
    /// than other options: it is the reason the replay will not go the same.</summary>
    [Theory]
    [InlineData("# recorded by roadsketch: scene 3\n1 10 10\n", 1)]
    [InlineData("# recorded by roadsketch: scene 1\n# simulation 7\n1 10 10\n", 7)]
    [InlineData("# simulation 9\n# recorded by roadsketch: scene 3\n5 up\n", 9)]
    public void A_recording_of_another_simulation_version_says_so_in_one_line_before_it_plays(string script, int version)
    {
        // The versions 1, 7 and 9 must all differ from the current one for these cases to hold. In
        // the second, the scene differs too, yet only the version is reported.
        string path = _dir.File("replay.txt", script);
        Assert.Equal(0, Run(["--headless", "--frames", "2", "--scene", "3", "--pointer", path]));
        // Comparing the whole text, not a part of it, is what proves there is a single warning.
        Assert.Equal(
            $"roadsketch: the replay '{path}' was recorded with simulation version {version}; this game runs version " +
            $"{SimulationVersion.Current}, so it will not replay the same" + Environment.NewLine, _err.ToString());
        Assert.StartsWith("frames=2 scene=3 ", _out.ToString());
    }

    [Fact]
    public void A_recording_names_the_simulation_version_it_was_made_with_and_replays_without_a_word()
    {
        string path = Path.Combine(_dir.Path, "run.txt");
        Assert.Equal(0, Run(["--headless", "--frames", "3", "--scene", "3", "--record", path]));
        // The header is the run of "#" lines at the top; reading stops at the first line of input.
        var header = File.ReadAllLines(path).TakeWhile(l => l.StartsWith('#')).ToArray();
        Assert.Equal(["# recorded by roadsketch: scene 3", $"# simulation {SimulationVersion.Current}"], header);
        // Drops what the recording run wrote, so the check below concerns the replay alone.
        _err.GetStringBuilder().Clear();
        Assert.Equal(0, Run(["--headless", "--frames", "3", "--scene", "3", "--pointer", path]));
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void A_trace_holds_the_summary_line_of_every_nth_frame_ending_with_the_runs_own()
    {
        string path = Path.Combine(_dir.Path, "runs", "trace.txt");
        // Seven frames with a step of 3 give lines for frames 3 and 6; frame 7 is no multiple and
        // gets none. The launcher also has to create the "runs" folder.
        Assert.Equal(0, Run(["--headless", "--frames", "7", "--scene", "3", "--trace", path, "--trace-every", "3"]));
        string text = File.ReadAllText(path);
        Assert.DoesNotContain('\r', text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first 17 characters are exactly "frames=3 scene=3 ", up to the part that depends on
        // the state.
        Assert.Equal(["frames=3 scene=3 ", "frames=6 scene=3 "], lines.Select(l => l[..17]));
        _out.GetStringBuilder().Clear();
        // A run that stops at frame 6 must print the line traced there in the longer run, so
        // tracing does not disturb the game and a trace can be compared with shorter runs. The
        // file uses a bare line feed, the output the platform's line ending.
        Assert.Equal(0, Run(["--headless", "--frames", "6", "--scene", "3"]));
        Assert.Equal(lines[1] + Environment.NewLine, _out.ToString());
    }

    [Theory]
    [InlineData(new[] { "--frames", "2", "--trace", "t.txt" }, "roadsketch: --trace needs --headless")]
    [InlineData(new[] { "--headless", "--frames", "2", "--trace-every", "2" }, "roadsketch: --trace-every goes with --trace")]
    [InlineData(new[] { "--headless", "--frames", "2", "--trace", "t.txt", "--trace-every", "0" },
        "roadsketch: --trace-every needs a whole number of at least 1, not '0'")]
    [InlineData(new[] { "--headless", "--frames", "2", "--trace", "/dev/null" },
        "roadsketch: cannot write the trace '/dev/null': it is a device, not a file")]
    public void A_trace_that_cannot_be_taken_is_a_usage_error(string[] args, string line)
    {
        // The cases cover an option without its partner, a value below the range and a target that
        // is not a file; all of them end as usage errors with a single line.
        Assert.Equal(2, Run(args));
        Assert.Equal(line + " (see --help)" + Environment.NewLine, _err.ToString());
    }

    [Fact]
    public void A_bad_command_line_gives_one_line_that_points_at_the_help_and_status_2()
    {
        Assert.Equal(2, Launcher.Run(["--frames", "many"], _out, _err));
        Assert.Equal("roadsketch: --frames needs a whole number of at least 1, not 'many' (see --help)" + Environment.NewLine,
            _err.ToString());
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void Each_start_keeps_the_previous_runs_log_and_drops_the_one_before()
    {
        // The second start moves log 1 to roadsketch.1.log; the third moves log 2 over it. So
        // after three runs only the logs of runs 2 and 3 are left.
        for (int run = 1; run <= 3; run++)
        {
            Assert.Equal(0, Run(["--headless", "--frames", "2", "--scene", "3"]));
            // Marks this run's log, as a crash's last line would.
            File.AppendAllText(Path.Combine(_dir.Path, "roadsketch.log"), $"end of run {run}\n");
        }
        Assert.EndsWith("end of run 3\n", Log);
        string previous = File.ReadAllText(Path.Combine(_dir.Path, "roadsketch.1.log"));
        Assert.EndsWith("end of run 2\n", previous);
        Assert.DoesNotContain("end of run 1", previous + Log);
        // Ordinal order makes the list independent of the system's language. The lock file stays
        // behind after a run, so it belongs in the list.
        Assert.Equal(["roadsketch.1.log", "roadsketch.lock", "roadsketch.log"],
            Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_start_on_a_folder_held_by_another_game_writes_nothing_there_and_the_folder_is_free_after()
    {
        File.WriteAllText(Path.Combine(_dir.Path, "roadsketch.log"), "the running game's log\n");
        // The scope has to come first, as the lock is taken in the data directory of that moment.
        // Disposal goes the other way round: the lock is released, then the scope ends.
        using (var first = DataDirectory.BeginScope(_dir.Path))
        using (var held = InstanceLock.TryTake(out string? heldBy))
        {
            Assert.NotNull(held);
            Assert.Null(heldBy);
            // The refusal works within one process too, so no second program is needed here.
            Assert.Equal(1, Run(["--headless", "--frames", "2", "--scene", "3"]));
            Assert.StartsWith($"roadsketch: another Roadsketch is running on the data folder '{_dir.Path}'", _err.ToString());
            Assert.Equal("the running game's log\n", Log);
            // No roadsketch.1.log: the refused start did not move the running game's log aside.
            Assert.Equal(["roadsketch.lock", "roadsketch.log"],
                Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        Assert.Equal(0, Run(["--headless", "--frames", "2", "--scene", "3"]));
    }

    [Theory]
    [InlineData("missing.txt", null, "roadsketch: cannot read the pointer script '")]
    [InlineData("p.txt", "1 10 10\nten 5 5\n", "roadsketch: p.txt:2: 'ten' is not a frame number")]
    [InlineData("p.txt", "1 10\n", "roadsketch: p.txt:1: expected 'FRAME X Y', 'FRAME up' or 'FRAME tap LABEL', got '1 10'")]
    public void A_pointer_script_that_cannot_be_read_is_a_usage_error(string name, string? text, string line)
    {
        // A null text means that the file is not created at all.
        string path = text is null ? Path.Combine(_dir.Path, name) : _dir.File(name, text);
        Assert.Equal(2, Run(["--headless", "--frames", "1", "--pointer", path]));
        // A missing file is reported with its path, a bad line with the file's short name and the
        // line number, counted from 1.
        Assert.StartsWith(line, _err.ToString().Split(Environment.NewLine)[0]);
        Assert.EndsWith(" (see --help)" + Environment.NewLine, _err.ToString());
    }

    [Theory]
    [InlineData("1 NaN NaN\n", "roadsketch: p.txt:1: X and Y must be finite numbers within ±100000 pixels, got 'NaN NaN'")]
    [InlineData("1 5 5\n2 3e38 1\n", "roadsketch: p.txt:2: X and Y must be finite numbers within ±100000 pixels, got '3e38 1'")]
    [InlineData("1 5 5\n2 -Infinity 1\n", "roadsketch: p.txt:2: X and Y must be finite numbers within ±100000 pixels")]
    [InlineData("/dev/zero", "roadsketch: cannot read the pointer script '/dev/zero': not a regular file (it is a device)")]
    [InlineData("fifo", "roadsketch: cannot read the pointer script '*': not a regular file (it is a pipe)")]
    [InlineData("folder", "roadsketch: cannot read the pointer script '*': not a regular file (it is a folder)")]
    [InlineData("huge", "roadsketch: cannot read the pointer script '*': larger than 16 MiB (16777216 bytes)")]
    public void A_hostile_pointer_script_is_refused_with_one_line(string what, string line)
    {
        // Every script text here contains a space and the names of special files do not, so this
        // skips just the latter off Linux.
        if (!OperatingSystem.IsLinux() && !what.Contains(' ')) return;
        // Whatever is not a known name is itself the text of the script.
        string path = what switch
        {
            "/dev/zero" => what,
            "fifo" => MakeFifo(Path.Combine(_dir.Path, "fifo")),
            "folder" => _dir.Path,
            "huge" => HugeScript(Path.Combine(_dir.Path, "huge.txt")),
            _ => _dir.File("p.txt", what),
        };
        Assert.Equal(2, Run(["--headless", "--frames", "1", "--pointer", path]));
        Assert.StartsWith(line.Replace("'*'", $"'{path}'"), _err.ToString().Split(Environment.NewLine)[0]);
    }

    /// <summary>
    /// Returns the path it was given, so that it can stand inside a switch expression. It relies on
    /// the mkfifo command, which is why its callers leave early off Linux.
    /// </summary>
    private static string MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        return path;
    }

    private static string HugeScript(string path)
    {
        using var file = File.Create(path);
        // One byte past the limit, the smallest size to be refused. Only the length is set; no 16
        // MiB are written.
        file.SetLength(PointerScript.MaxFileBytes + 1);
        return path;
    }

    [Fact]
    public void A_pointer_script_with_lone_carriage_returns_is_read_line_by_line()
    {
        string script = _dir.File("old-mac.txt", "# stroke\r2 100 200\r4 up\r");
        Assert.Equal(0, Run(["--headless", "--frames", "5", "--scene", "3", "--pointer", script]));
        // The press at frame 2 lasts through frame 3 and ends at 4. If a lone carriage return did
        // not end a line, the whole text would be one comment and nothing would be held.
        Assert.Equal([false, true, true, false, false], _recorder!.Seen.Select(s => s.Held));
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_a_usage_error()
    {
        // Game has scenes 3, 4 and 9 only. An unknown index is the caller's mistake, hence status
        // 2 and not 1.
        Assert.Equal(2, Run(["--headless", "--frames", "1", "--scene", "7"]));
        Assert.Equal("roadsketch: there is no scene with build index 7 (see --help)" + Environment.NewLine, _err.ToString());
    }

    [Theory]
    [InlineData(new[] { "--scene", "4" }, 0, "scenes/broken.scene: object 'coin': field 'value': 'x' is not a number")]
    [InlineData(new[] { "--scene", "3" }, 3, "scenes/late.scene: object 'bomb': unknown component 'Boom'")]
    public void A_broken_scene_file_prints_its_line_and_exits_1(string[] extra, int frame, string message)
    {
        // The first case fails while scene 4 is loaded at the start; the second runs scene 3 until
        // its Thrower loads scene 9 at frame 3. Both must end the same way.
        Assert.Equal(1, Run(["--headless", "--frames", "10", .. extra], root => Game(root, frame, "scene")));
        // The loader's message is printed as it is, without the "roadsketch: " prefix, and no
        // summary line follows.
        Assert.Equal(message + Environment.NewLine, _err.ToString());
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void Any_other_failure_is_one_line_with_the_stack_trace_in_the_log()
    {
        Assert.Equal(1, Run(["--headless", "--frames", "10", "--scene", "3"], root => Game(root, 2, "throw")));
        // The line break inside the message has become a space, which keeps the report on one
        // line; the trace goes to the log only.
        Assert.Equal("roadsketch: internal error: System.InvalidOperationException: boom second line" + Environment.NewLine,
            _err.ToString());
        Assert.Contains(" at ", Log);
        Assert.Contains(nameof(Thrower), Log);
    }

    [Fact]
    public void A_headless_run_feeds_the_pointer_script_and_never_loads_the_window_library()
    {
        string script = _dir.File("stroke.txt", "# a short stroke\n2 100 200\n4 150 210\n5 up\n");
        Assert.Equal(0, Run(["--headless", "--frames", "6", "--scene", "3", "--pointer", script]));

        // An object named "car" is not enough for the summary, which says car=none because this
        // scene has none of the game's own parts.
        Assert.Matches(@"^frames=6 scene=3 objects=2 hash=[0-9a-f]{16} car=none lives=0 coins=0\r?\n$", _out.ToString());
        Assert.Equal("", _err.ToString());
        var seen = _recorder!.Seen;
        // Pressed at frame 2, still held at 3, moved at 4, lifted at 5. Index 3 below is therefore
        // frame 4, the one with the second position.
        Assert.Equal([false, true, true, true, false, false], seen.Select(s => s.Held));
        Assert.Equal(new Vector2(150, 210), seen[3].At);
        // Looks at every assembly in the process, so a test that loaded the library in here would
        // make this one fail too.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Raylib-cs");
        Assert.Contains(_out.ToString().Trim(), Log);
    }

    [Fact]
    public void A_data_directory_that_cannot_hold_the_log_does_not_stop_the_game()
    {
        string notAFolder = _dir.File("occupied", "a file where the folder should be");
        // Calls the launcher directly because Run would add the usable folder. The log cannot be
        // created below a plain file, yet the run ends with status 0 and says nothing about it.
        int code = Launcher.Run(["--headless", "--frames", "2", "--scene", "3", "--data-dir", notAFolder], _out, _err, root => Game(root));
        Assert.Equal(0, code);
        Assert.Equal("", _err.ToString());
        Assert.StartsWith("frames=2 ", _out.ToString());
    }

    [Fact]
    public void A_body_that_is_no_longer_finite_ends_a_headless_run_with_one_line_and_nothing_saved_after_it()
    {
        // Forty frames are asked for but the physics fails at step 11, so the run has to end early
        // rather than go on with numbers that are not finite.
        int code = Run(["--headless", "--frames", "40", "--scene", "3"], BrokenPhysicsGame.Create);

        Assert.Equal(1, code);
        Assert.Equal("", _out.ToString());
        var line = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("roadsketch: the physics of object 'car' broke down at step 11:", line);
        // The frame that broke down ran no update: the last save is the frame before it.
        Assert.Equal("10", File.ReadAllText(Path.Combine(_dir.Path, BrokenPhysicsGame.SavedFile)));
        Assert.Contains("broke down at step 11", Log);
    }

    [Fact]
    public void A_check_workers_answers_are_what_the_same_command_lines_give()
    {
        // Three checks with three different outcomes: a level that can be won (0), a file that is
        // no level (1) and a tape that does not exist (2).
        string level = _dir.File("level.scene", PlayerLevelWriter.Write(LevelEditor.New("WORKED").Level));
        string notLevel = _dir.File("not-a-level.scene", "not a level at all\n");
        string[][] checks =
        [
            ["--verify", level, "--car", "2", "--data-dir", Path.Combine(_dir.Path, "a")],
            ["--verify", notLevel, "--data-dir", Path.Combine(_dir.Path, "b")],
            ["--check-run", Path.Combine(_dir.Path, "missing.tape"), "--car", "2", "--upgrades", "0,0,0", "--data-dir", Path.Combine(_dir.Path, "c")],
        ];
        var expected = checks.Select(check =>
        {
            var output = new StringWriter();
            var error = new StringWriter();
            // Replaces the last argument, the data folder, by one named after its final letter:
            // ".../a" becomes "direct-a". The direct runs and the worker thus never share a
            // folder, and neither can profit from what the other saved.
            return (Launcher.Run([.. check[..^1], Path.Combine(_dir.Path, "direct-" + check[^1][^1])], output, error), output.ToString(), error.ToString());
        }).ToList();
        Assert.Equal([0, 1, 2], expected.Select(e => e.Item1));
        Assert.StartsWith("verified: won in ", expected[0].Item2);

        var answers = new StringWriter();
        // Kept so that the finally block can put it back even when an assertion throws; later
        // tests would otherwise write to whatever output was set meanwhile.
        var console = Console.Out;
        try
        {
            // Each request is one line holding a JSON array of arguments, and the end of the input
            // ends the worker with status 0.
            Assert.Equal(0, CheckWorker.Serve(new StringReader(string.Join('\n', checks.Select(c => System.Text.Json.JsonSerializer.Serialize(c))) + "\n"),
                answers, new StringWriter()));
        }
        finally
        {
            Console.SetOut(console);
        }
        var got = answers.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line =>
        {
            using var json = System.Text.Json.JsonDocument.Parse(line);
            var r = json.RootElement;
            return (r.GetProperty("code").GetInt32(), r.GetProperty("out").GetString()!, r.GetProperty("error").GetString()!);
        }).ToList();
        // Tuples compare by value and the lists by position, so code, output and error text must
        // match and the answers must come in the order of the requests.
        Assert.Equal(expected, got);
    }
}
