/*
 * Starts the built game as a child process and checks what a caller can observe: exit status,
 * standard output, standard error and the files in the data folder. Each test prepares a temporary
 * data folder, sometimes with a pointer script, a held lock or a spoiled copy of the content, and
 * passes it with --data-dir. Runs within one test share that folder, so a later run meets whatever
 * an earlier one left. Status 0 is a finished run, 2 a scene that does not exist, and 1 the other
 * failures tested here.
 */
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// The built game as a player or a script starts it: a child process, its exit status and its output.
public class HeadlessProcessTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Two_runs_with_the_same_options_print_the_same_summary_line()
    {
        // The pointer is pressed at frame 10, moves through three more points and lifts at 70,
        // well before frame 120.
        string stroke = _dir.File("stroke.txt", "10 200 500\n20 400 480\n40 640 460\n60 900 470\n70 up\n");
        string[] args = ["--headless", "--frames", "120", "--scene", "3", "--pointer", stroke, "--data-dir", _dir.Path];

        var first = GameProcess.Run(args);
        var second = GameProcess.Run(args);

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Equal("", first.Stderr);
        Assert.Matches(
            @"^frames=120 scene=3 objects=\d+ hash=[0-9a-f]{16} " +
            @"car=(none|-?\d+\.\d{3},-?\d+\.\d{3} speed=-?\d+\.\d{3} fuel=-?\d+\.\d{3}) lives=3 coins=\d+\n$", first.Stdout);
        // The line carries a hash and the car's numbers to three decimals, so a run that depended
        // on timing or on files left by the first would show up here.
        Assert.Equal(first.Stdout, second.Stdout);
    }

    [Fact]
    public void A_scene_without_a_file_exits_2_with_one_line()
    {
        var run = GameProcess.Run(["--headless", "--frames", "5", "--scene", "99", "--data-dir", _dir.Path]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Equal("", run.Stdout);
        Assert.Equal(["roadsketch: there is no scene with build index 99 (see --help)"], run.StderrLines);
    }

    [Fact]
    public void The_start_up_screens_values_stay_out_of_the_log_file()
    {
        var run = GameProcess.Run(["--headless", "--frames", "60", "--scene", "0", "--data-dir", _dir.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Its animator's flag and count each frame (the debug log in memory keeps them), not in the file.
        var lines = File.ReadAllLines(Path.Combine(_dir.Path, "roadsketch.log"));
        // Sixty frames give two lines, the start and the summary; anything logged per frame would
        // raise the count.
        Assert.Equal(2, lines.Length);
        Assert.Contains("roadsketch headless, scene 0,", lines[0]);
        Assert.EndsWith(run.Stdout.Trim(), lines[1]);
    }

    [Fact]
    public void A_second_start_on_a_data_folder_in_use_says_so_and_leaves_it_alone()
    {
        string log = _dir.File("roadsketch.log", "the first game's log\n");
        // Another process holds the folder as a running game does.
        using (new FileStream(Path.Combine(_dir.Path, "roadsketch.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite,
                   FileShare.None))
        {
            // FileShare.None above keeps the lock file from being opened again, which is how the
            // second start learns that the folder is taken.
            var second = GameProcess.Run(["--headless", "--frames", "5", "--scene", "3", "--data-dir", _dir.Path]);

            Assert.True(second.ExitCode == 1, second.ToString());
            Assert.Equal("", second.Stdout);
            Assert.Equal([$"roadsketch: another Roadsketch is running on the data folder '{_dir.Path}'; it goes on " +
                          "(--data-dir starts one on another folder)"], second.StderrLines);
            Assert.Equal("the first game's log\n", File.ReadAllText(log));
            // A normal start moves the old log to this name, so its absence shows that the refusal
            // comes before the log is touched.
            Assert.False(File.Exists(Path.Combine(_dir.Path, "roadsketch.1.log")));
        }
        // The lock file still exists here but nobody holds it: an open handle, not the file's
        // presence, marks the folder as in use.
        var after = GameProcess.Run(["--headless", "--frames", "5", "--scene", "3", "--data-dir", _dir.Path]);
        Assert.True(after.ExitCode == 0, after.ToString());
    }

    [Fact]
    public void A_content_folder_without_scenes_is_named_in_the_error()
    {
        // The folder is never created, and the message must name both the path and the variable it
        // came from.
        string content = Path.Combine(_dir.Path, "not-content");
        var run = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", _dir.Path],
            new Dictionary<string, string?> { ["ROADSKETCH_CONTENT_DIR"] = content });

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Equal([$"roadsketch: the content folder '{content}' has no scenes/ folder (from ROADSKETCH_CONTENT_DIR)"],
            run.StderrLines);
    }

    [Fact]
    public void A_broken_scene_file_exits_1_with_its_one_line_message()
    {
        // A copy of the game's content with every scene file spoiled.
        string content = _dir.CopyOfContent();
        var scenes = Directory.GetFiles(Path.Combine(content, "scenes"));
        Assert.NotEmpty(scenes);
        // Spoiling every file means the run fails whichever scene is read first.
        foreach (var file in scenes) File.WriteAllText(file, "object \"unfinished\n  [ nothing closes this\n");

        var run = GameProcess.Run(["--headless", "--frames", "5", "--scene", "3", "--data-dir", _dir.Path],
            new Dictionary<string, string?> { ["ROADSKETCH_CONTENT_DIR"] = content });

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Equal("", run.Stdout);
        var line = Assert.Single(run.StderrLines);
        // " at " is how .NET stack trace lines begin; a content error must show neither a trace
        // nor the internal error wording.
        Assert.DoesNotContain(" at ", line);
        Assert.DoesNotContain("internal error", line);
        // It names the broken file: level 1's scene, the one the game starts in.
        string level1 = Path.GetFileName(scenes.Single(f => Path.GetFileName(f).StartsWith("03-", StringComparison.Ordinal)));
        Assert.Contains(level1, line);
    }

    [Fact]
    public void Controls_are_listed_tapped_by_label_and_a_tap_on_a_hidden_one_stops_the_run()
    {
        // The first run only lists the controls, at its last frame; the second uses the same
        // options with a tap script.
        string[] level1 = ["--headless", "--scene", "3", "--data-dir", _dir.Path, "--controls"];
        var shown = GameProcess.Run([.. level1, "--frames", "10"]);
        Assert.True(shown.ExitCode == 0, shown.ToString());
        var lines = shown.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@" lives=3 coins=0$", lines[0]);
        // The instruction panel's button; not the pause button under the panel's backdrop, nor the hidden pause menu.
        Assert.Equal(["control \"GO!\" x=530 y=508 w=220 h=64"], lines[1..]);

        // "go!" taps the panel away; the pause menu's "RESUME" is hidden at frame 40, so the run stops there.
        string script = _dir.File("taps.txt", "5 tap go!\n40 tap RESUME\n");
        var tapped = GameProcess.Run([.. level1, "--frames", "60", "--pointer", script]);
        Assert.True(tapped.ExitCode == 1, tapped.ToString());
        // The run stops at frame 40 of 60, so neither a summary nor a list of controls is printed.
        Assert.Equal("", tapped.Stdout);
        Assert.Equal("roadsketch: taps.txt:2: no visible control \"RESUME\" to tap at frame 40", Assert.Single(tapped.StderrLines));
    }
}
