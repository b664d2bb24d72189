using System.Globalization;
using System.Text.RegularExpressions;
using Roadsketch.Game;

namespace Roadsketch.Server;

/// <summary>
/// One check in a work folder of the server's own: a level is proven by the game's autopilot (<c>--verify</c>), a
/// run is replayed from its tape (<c>--check-run</c>), each by a warm worker of the game (<see cref="WorkerPool"/>),
/// and the outcome read from its one line. A check the game could not finish (it crashed) throws, and the job is
/// tried again.
/// </summary>
public sealed partial class Checker(ServerOptions options, WorkerPool game)
{
    /// <summary>The car a level is proven with (with all its upgrades) when its file names no proof of its own: the
    /// free starting car.</summary>
    public const int DefaultProofCar = 2;

    private string WorkFolder()
    {
        string folder = Path.Combine(options.DataDirectory, "work", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public async Task<ProofOutcome> Prove(string levelText, CancellationToken stop)
    {
        int car = PlayerLevelReader.Read(levelText).Proof?.Car is >= 1 and <= 4 and var c ? c : DefaultProofCar;
        string work = WorkFolder();
        try
        {
            string file = Path.Combine(work, "level" + PlayerLevelFiles.Extension);
            await File.WriteAllTextAsync(file, levelText, stop);
            var exit = await game.Check(
                ["--verify", file, "--car", car.ToString(CultureInfo.InvariantCulture), "--upgrades", FullUpgrades(car),
                    "--data-dir", Path.Combine(work, "data")],
                options.CheckTimeout, stop);
            if (exit.TimedOut) return new ProofOutcome(false, car, 0, $"the proof took longer than {options.CheckTimeout.TotalSeconds:0} s");
            string line = GameProcess.FirstLine(exit.Out);
            if (exit.Code == 0 && WonLine().Match(line) is { Success: true } won)
                return new ProofOutcome(true, car, int.Parse(won.Groups[1].Value, CultureInfo.InvariantCulture), null);
            if (exit.Code == 3 && line.StartsWith("verified: ", StringComparison.Ordinal))
                return new ProofOutcome(false, car, 0, line["verified: ".Length..]);
            if (exit.Code == 1 && GameProcess.FirstLine(exit.Error) is { Length: > 0 } refusal)
                return new ProofOutcome(false, car, 0, refusal);
            throw new InvalidOperationException($"the proof ended with exit code {exit.Code}");
        }
        finally
        {
            Remove(work);
        }
    }

    /// <summary>Every step of every upgrade the car can have: a level is listed when the autopilot wins it with the
    /// best that car can be.</summary>
    public static string FullUpgrades(int car) =>
        string.Join(',', Enumerable.Range(0, CarUpgrades.Kinds).Select(kind => CarUpgrades.Limit(kind, car)));

    /// <summary>Replays a run: null and its ghost when it reaches the flag at the claimed step with the claimed car,
    /// else the reason it is refused.</summary>
    public async Task<(string? Refusal, byte[]? Ghost)> Replay(RunRow run, LevelRow level, CancellationToken stop)
    {
        string work = WorkFolder();
        try
        {
            string tape = Path.Combine(work, "run.tape");
            string data = Path.Combine(work, "data");
            await File.WriteAllTextAsync(tape, run.Recording ?? "", stop);
            var args = new List<string>
            {
                "--check-run", tape, "--car", run.Car.ToString(CultureInfo.InvariantCulture),
                "--upgrades", string.Join(',', run.Upgrades), "--data-dir", data,
            };
            if (level.OwnLevel is null)
            {
                string file = Path.Combine(work, "level" + PlayerLevelFiles.Extension);
                await File.WriteAllTextAsync(file, level.Body ?? "", stop);
                args.AddRange(["--level", file]);
            }
            var exit = await game.Check(args, options.CheckTimeout, stop);
            if (exit.TimedOut) return ($"the replay took longer than {options.CheckTimeout.TotalSeconds:0} s", null);
            string line = GameProcess.FirstLine(exit.Out);
            if (exit.Code == 0 && CheckedLine().Match(line) is { Success: true } won)
            {
                int steps = int.Parse(won.Groups[1].Value, CultureInfo.InvariantCulture);
                if (steps != run.Steps)
                    return (string.Create(CultureInfo.InvariantCulture, $"the replay reached the flag in {steps} steps, not in {run.Steps}"), null);
                var ghosts = Directory.Exists(data) ? Directory.GetFiles(data, "ghost-*.gsv") : [];
                byte[]? ghost = ghosts.Length == 1 ? await File.ReadAllBytesAsync(ghosts[0], stop) : null;
                return (null, ghost);
            }
            if (exit.Code == 3 && line.StartsWith("checked: not won: ", StringComparison.Ordinal))
                return ("the replay did not win: " + line["checked: not won: ".Length..], null);
            if (exit.Code is 1 or 2 && GameProcess.FirstLine(exit.Error) is { Length: > 0 } refusal)
                return (refusal.StartsWith("roadsketch: ", StringComparison.Ordinal) ? refusal["roadsketch: ".Length..] : refusal, null);
            throw new InvalidOperationException($"the replay ended with exit code {exit.Code}");
        }
        finally
        {
            Remove(work);
        }
    }

    private static void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover work folder harms nothing; the next start clears the work folder.
        }
    }

    [GeneratedRegex(@"^verified: won in ([0-9]+) frames with car [1-4]$")]
    private static partial Regex WonLine();

    [GeneratedRegex(@"^checked: won in ([0-9]+) steps with car [1-4]$")]
    private static partial Regex CheckedLine();
}
