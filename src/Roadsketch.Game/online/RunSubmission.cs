using System.Runtime.CompilerServices;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A won run on its way to the level server, when the player has switched sending on and set a server: sent in the
/// background the moment the level records its win (the run's car, upgrade steps, time and input tape), then asked
/// after until the server has replayed it. <see cref="Line"/> is what the results screen shows: "RECORD SENT", then
/// "VERIFIED: RANK 12" or the server's reason; a server that cannot be reached gives its one line and the game goes
/// on as before.
/// </summary>
public sealed class RunSubmission
{
    /// <summary>How long the server's verdict is waited for before the run is left to it.</summary>
    public static readonly TimeSpan VerdictWait = TimeSpan.FromMinutes(2);

    private static readonly ConditionalWeakTable<Runtime, RunSubmission> Last = new();
    private static readonly ConditionalWeakTable<Runtime, WonRun> LastWin = new();

    private volatile string _line = "SENDING RECORD";
    private volatile RunVerdict? _verdict;
    private volatile bool _notSent;

    private RunSubmission(Task work) => Work = work;

    /// <summary>The run sent after the last win in this game, or null (sending off, no server, no win yet).</summary>
    public static RunSubmission? LastOf(Runtime runtime) => Last.TryGetValue(runtime, out var s) ? s : null;

    /// <summary>The sending and the waiting for the verdict; it never throws.</summary>
    public Task Work { get; private set; }

    /// <summary>"SENDING RECORD", "RECORD SENT", "VERIFIED: RANK N", "REFUSED: REASON" or why it could not be sent.</summary>
    public string Line => _line;

    /// <summary>The server's verdict once it has one.</summary>
    public RunVerdict? Verdict => _verdict;

    public bool Finished => Work.IsCompleted;

    /// <summary>The run never reached the server (it could not be reached, was busy, or its answer could not be
    /// used): it may be sent again. A run the server took and then refused is not, nor one whose request it refused
    /// for what it is (a level it does not have, a key it does not know, a claim it cannot read).</summary>
    public bool NotSent => _notSent;

    /// <summary>Whether the last won run is still to be sent: sending it is not under way nor done (sending was off,
    /// or it did not get there). Reads nothing from disk.</summary>
    public static bool Unsent(Runtime runtime) => LastWonOf(runtime) is not null && LastOf(runtime) is not { NotSent: false };

    /// <summary>Whether <see cref="SendLastWon"/> would send now: the last won run is <see cref="Unsent"/> and a
    /// server is set.</summary>
    public static bool CanSendLastWon(Runtime runtime) => Unsent(runtime) && OnlineSettings.Current.ServerAddress is not null;

    /// <summary>Sends the last won run now, as a win sends it when sending is on (the SEND button of a run won while
    /// it was off, or of one that did not get there); null when <see cref="CanSendLastWon"/> says no.</summary>
    public static RunSubmission? SendLastWon(Runtime runtime)
    {
        if (!CanSendLastWon(runtime) || LastWonOf(runtime) is not { } won || LevelServer.FromSettings() is not { } server) return null;
        var submission = won.SendTo(server);
        Last.AddOrUpdate(runtime, submission);
        return submission;
    }

    /// <summary>Sends the run when the player's settings say so; the frame goes on at once.</summary>
    internal static void Offer(Runtime runtime, string level, int car, int steps, string tape)
    {
        Last.Remove(runtime);
        LastWin.Remove(runtime);
        if (car is < 1 or > 4) return;
        var upgrades = CarUpgrades.StepsOf(SaveFiles.CarsOrFirstRun(), car);
        var claim = new RunClaim(car, upgrades, SimulationVersion.Current, steps, tape);
        string? contentRoot = (runtime.Scenes.Source as SceneFileSource)?.ContentRoot;
        LastWin.AddOrUpdate(runtime, new WonRun(level, contentRoot, claim));
        var settings = OnlineSettings.Current;
        if (!settings.SendRuns || settings.ServerAddress is not { } address) return;
        Last.AddOrUpdate(runtime, Start(new LevelServer(address, settings.Name), level, contentRoot, claim));
    }

    /// <summary>The run won last in this game, as it would be sent (whether or not sending is on); null before a win.</summary>
    public static WonRun? LastWonOf(Runtime runtime) => LastWin.TryGetValue(runtime, out var won) ? won : null;

    /// <summary>Sends <paramref name="claim"/> for the level known by <paramref name="level"/> and waits for the verdict.</summary>
    public static RunSubmission Start(LevelServer server, string level, string? contentRoot, RunClaim claim)
    {
        var submission = new RunSubmission(Task.CompletedTask);
        submission.Work = Task.Run(() => submission.Send(server, level, contentRoot, claim));
        return submission;
    }

    // A refusal that sending the same run again cannot change: any 4xx but a timeout or too many requests.
    private static bool Final(int status) => status is >= 400 and < 500 and not 408 and not 429;

    private async Task Send(LevelServer server, string level, string? contentRoot, RunClaim claim)
    {
        try
        {
            // The game's own levels are on the server by their files' content hash.
            string id = OwnLevels.LevelNumber(level) is { } n && contentRoot is not null ? OwnLevels.ContentHash(contentRoot, n) : level;
            var sent = server.SubmitRun(id, claim);
            await sent.Task.ConfigureAwait(false);
            if (!sent.Succeeded)
            {
                _notSent = !Final(sent.RefusalStatus);
                _line = "RECORD NOT SENT: " + sent.Error!.ToUpperInvariant();
                return;
            }
            _line = "RECORD SENT";
            var deadline = DateTime.UtcNow + VerdictWait;
            var wait = TimeSpan.FromMilliseconds(250);
            while (DateTime.UtcNow < deadline)
            {
                await Task.Delay(wait).ConfigureAwait(false);
                wait = TimeSpan.FromMilliseconds(Math.Min(wait.TotalMilliseconds * 2, 4000));
                var asked = server.Run(sent.Value!.Id);
                await asked.Task.ConfigureAwait(false);
                if (!asked.Succeeded || asked.Value is not { } verdict || verdict.Status == RunVerdict.Pending) continue;
                _verdict = verdict;
                _line = verdict.Status == RunVerdict.Verified
                    ? $"VERIFIED: RANK {verdict.Rank}"
                    : "REFUSED: " + (verdict.Reason ?? "").ToUpperInvariant();
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SceneLoadException)
        {
            _notSent = true;
            _line = "RECORD NOT SENT: " + LevelServer.Explain(e).ToUpperInvariant();
        }
    }
}
