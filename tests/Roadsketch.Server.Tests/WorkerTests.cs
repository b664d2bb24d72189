/*
 * Checks that WorkerPool's reused game processes answer like fresh ones and are replaced when they
 * fail. Tapes and levels are written into one work folder per test, and each check gets a data
 * folder of its own inside it, so anything carried over would have to come from the worker
 * process. GameProcess.Run gives the answer of a separate process to compare with. The pool's
 * Started count shows whether a worker was reused or replaced, and its BeforeCheck hook lets a
 * test get hold of the worker about to be used.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Roadsketch.Game;

namespace Roadsketch.Server.Tests;

/// <summary>The game's warm workers: a check answered by one that served others before comes out as a process of its
/// own would answer it, and a worker that hangs or dies is replaced.</summary>
public sealed class WorkerTests : IDisposable
{
    private readonly string _work = Path.Combine(Path.GetTempPath(), "rs-workers-" + Guid.NewGuid().ToString("N")[..12]);

    public WorkerTests() => Directory.CreateDirectory(_work);

    public void Dispose()
    {
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes an input file for a check and returns its path. The name hides System.IO.File within
    /// this class, which is why that is written out in full.
    /// </summary>
    private string File(string name, string text)
    {
        string path = Path.Combine(_work, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Only makes up a new path and creates nothing.
    /// </summary>
    private string Data() => Path.Combine(_work, "data-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Single throws unless the check left exactly one ghost file in its data folder.
    /// </summary>
    private static byte[] Ghost(string data) => System.IO.File.ReadAllBytes(Directory.GetFiles(data, "ghost-*.gsv").Single());

    [Fact]
    public async Task A_run_checked_after_hostile_checks_in_the_same_worker_comes_out_as_in_a_process_of_its_own()
    {
        var won = WonRuns.OwnLevel(1);
        string tape = File("run.tape", won.Claim.Recording);
        string[] honest = ["--check-run", tape, "--car", "2", "--upgrades", "0,0,0"];
        string freshData = Data();
        // The yardstick: the honest run checked in a process that has served nothing else. Its
        // code, output and ghost are compared with the pool's below.
        var fresh = await GameProcess.Run([.. honest, "--data-dir", freshData], TimeSpan.FromMinutes(2), CancellationToken.None);
        Assert.Equal((0, $"checked: won in {won.Claim.Steps} steps with car 2"), (fresh.Code, GameProcess.FirstLine(fresh.Out)));

        var lines = won.Claim.Recording.Split('\n');
        int middle = Array.FindIndex(lines, 40, l => l.Length > 0 && char.IsDigit(l[0]) && !l.EndsWith("up", StringComparison.Ordinal));
        var parts = lines[middle].Split(' ');
        // Moves one drawn point by 120, as in "57 100 100" to "57 100 220", so the tape stays
        // readable but draws another road.
        lines[middle] = $"{parts[0]} {parts[1]} {float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) + 120f}";
        // Drops every line that starts with a digit, which takes out all the timed input and
        // leaves the header.
        string roadless = string.Join('\n', won.Claim.Recording.Split('\n').Where(l => !(l.Length > 0 && char.IsDigit(l[0]))));
        // Each leaves something else behind in the process if anything is left: another car and its upgrades bought,
        // a road drawn elsewhere, a crash, a player's level loaded, the loader's refusal, a damaged tape.
        string[][] hostile =
        [
            ["--check-run", File("edited.tape", string.Join('\n', lines)), "--car", "2", "--upgrades", "0,0,0"],
            ["--check-run", File("roadless.tape", roadless), "--car", "2", "--upgrades", "0,0,0"],
            ["--check-run", File("car3.tape", won.Claim.Recording.Replace(" car=2 ", " car=3 ")), "--car", "3", "--upgrades", Checker.FullUpgrades(3)],
            ["--verify", File("level.scene", Levels.Simple("OTHER")), "--car", "4", "--upgrades", Checker.FullUpgrades(4)],
            ["--verify", File("refused.scene", "not a level at all\n")],
            ["--check-run", File("damaged.tape", won.Claim.Recording[..(won.Claim.Recording.Length / 2)] + "\n12 x y\n"), "--car", "2", "--upgrades", "0,0,0"],
        ];
        using var pool = new WorkerPool(NullLogger<WorkerPool>.Instance);
        var first = await pool.Check([.. honest, "--data-dir", Data()], TimeSpan.FromMinutes(2), CancellationToken.None);
        Assert.Equal(fresh.Out, first.Out);
        foreach (var check in hostile)
        {
            var exit = await pool.Check([.. check, "--data-dir", Data()], TimeSpan.FromMinutes(2), CancellationToken.None);
            // Being refused is a proper answer here; a code other than these fails the test and
            // shows the check's arguments and output.
            Assert.True(exit.Code is 0 or 1 or 3, $"{string.Join(' ', check)}: {exit.Code} {exit.Out} {exit.Error}");
            // The honest run's result must not turn up in the answer to another check.
            Assert.DoesNotContain("won in " + won.Claim.Steps + " steps", exit.Out);
        }
        string lastData = Data();
        var last = await pool.Check([.. honest, "--data-dir", lastData], TimeSpan.FromMinutes(2), CancellationToken.None);
        Assert.Equal((fresh.Code, fresh.Out, fresh.Error), (last.Code, last.Out, last.Error));
        // The text could agree while the drive differed, so the recorded ghosts are compared byte
        // by byte as well.
        Assert.Equal(Ghost(freshData), Ghost(lastData));
        // All of them went to the one worker.
        Assert.Equal(1, pool.Started);
    }

    [Fact]
    public async Task A_worker_that_hangs_or_dies_is_replaced_and_the_next_check_goes_to_a_fresh_one()
    {
        var won = WonRuns.OwnLevel(1);
        string[] honest = ["--check-run", File("run.tape", won.Claim.Recording), "--car", "2", "--upgrades", "0,0,0"];
        // The input's last frame is far ahead: the replay goes on for minutes.
        string header = won.Claim.Recording.Split('\n')[0];
        // The real header is kept so that the tape is still read as a run of this level, and the
        // replay outlasts the two-second limit below.
        string[] endless = ["--check-run", File("endless.tape", $"{header}\n5000000 up\n"), "--car", "2", "--upgrades", "0,0,0"];
        using var pool = new WorkerPool(NullLogger<WorkerPool>.Instance);

        var hung = await pool.Check([.. endless, "--data-dir", Data()], TimeSpan.FromSeconds(2), CancellationToken.None);
        Assert.True(hung.TimedOut);
        // Its replacement is started at once, ahead of the next check.
        Assert.Equal(2, pool.Started);
        var next = await pool.Check([.. honest, "--data-dir", Data()], TimeSpan.FromMinutes(2), CancellationToken.None);
        Assert.Equal(0, next.Code);
        // Still 2: the check was served by the replacement, and no third worker was needed.
        Assert.Equal(2, pool.Started);

        // The hook returns at once and the kill follows half a second later, while the replay is
        // running. The two-minute limit is far off, so the check ends by an exception and not as
        // timed out.
        pool.BeforeCheck = worker => _ = Task.Delay(500).ContinueWith(_ => worker.Kill());
        await Assert.ThrowsAsync<InvalidOperationException>(() =>
            pool.Check([.. endless, "--data-dir", Data()], TimeSpan.FromMinutes(2), CancellationToken.None));
        pool.BeforeCheck = null;
        WorkerProcess? last = null;
        // Keeps hold of the worker that serves the next check, to see below whether it outlives
        // the pool.
        pool.BeforeCheck = worker => last = worker;
        var after = await pool.Check([.. honest, "--data-dir", Data()], TimeSpan.FromMinutes(2), CancellationToken.None);
        Assert.Equal(0, after.Code);
        // One worker at first, a second after the hang and a third after the kill.
        Assert.Equal(3, pool.Started);

        // The pool's end ends its workers, the idle ones too.
        Assert.True(last!.Alive);
        // The using declaration disposes the pool again at the end of the test, so Dispose has to
        // bear a second call.
        pool.Dispose();
        Assert.False(last.Alive);
    }

    [Fact]
    public async Task A_worker_killed_during_a_replay_leaves_the_run_to_be_verified_by_another()
    {
        var won = WonRuns.OwnLevel(1);
        // With a single worker, the run can only be verified by one started after the kill.
        await using var server = await TestServer.Start("sqlite", null, "--workers", "1");
        var pool = server.Service<WorkerPool>();
        int killed = 0;
        // Set before the run is sent, so that its first check meets it. Exchange returns the old
        // value: 0 the first time, which kills the worker, and 1 from then on, which lets the next
        // attempt finish.
        pool.BeforeCheck = worker =>
        {
            if (Interlocked.Exchange(ref killed, 1) == 0) worker.Kill();
        };
        string key = await server.NewPlayer();
        // The run is submitted only once, so a verified verdict means the server took it up again
        // by itself.
        var verdict = await server.Verdict(await server.Submit(key, OwnLevels.ContentHash(GameBoot.DefaultContentRoot, 1), won.Claim));
        Assert.True(verdict.Status == RunVerdict.Verified, verdict.Reason);
        // Without this the test would also pass if the hook had never been called.
        Assert.Equal(1, killed);
    }
}
