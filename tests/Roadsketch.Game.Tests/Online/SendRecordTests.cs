using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Online;

/// <summary>SEND RECORD on the results: a run won while sending was off goes to the server when the player says so,
/// and the line follows it as for a run sent by itself; a run that did not get there may be sent again.</summary>
public class SendRecordTests
{
    private const string Label = "SEND RECORD";

    /// <summary>
    /// Names the same level and 4992 steps as the runs offered below. Passing it to SetLast makes
    /// the last run a win; passing null takes that back.
    /// </summary>
    private static readonly LastRun Won = new("level1", new BestRun(4992, 0, 3, 3), new BestRun(4992, 0, 3, 3), true);


    private static bool Shown(GameLevel game) => UiControls.Find(game.Runtime, Label) is not null;

    // A server that takes runs and verifies them at rank 3 after one look that finds it still pending.
    private static StandInServer Verifying()
    {
        // Counts the looks at the verdict of run 5. Each server has its own count, raised on the
        // listener's task.
        int asked = 0;
        // Arguments are evaluated from left to right, so the count is raised before the rank is
        // chosen: the first look gives Pending with no rank, the second Verified with rank 3.
        return new StandInServer((method, path, _) => (method, path) switch
        {
            ("POST", "/api/players") => (200, new PlayerAccount(7, "key-of-ann")),
            ("POST", _) when path.EndsWith("/runs", StringComparison.Ordinal) => (202, new Accepted(5)),
            ("GET", "/api/runs/5") => (200, new RunVerdict(5, 1, Interlocked.Increment(ref asked) == 1 ? RunVerdict.Pending : RunVerdict.Verified,
                asked == 1 ? null : 3, null, 4992, 2)),
            _ => (404, "no such thing"),
        });
    }

    [Fact]
    public void A_run_won_while_sending_was_off_is_sent_by_SEND_RECORD_and_shows_its_verdict()
    {
        using var server = Verifying();
        using var game = GameLevel.Load(5, server.Settings(send: false));
        var line = game.Runtime.FindFirst<RecordLine>()!.text!;
        RunSubmission.Offer(game.Runtime, "level1", 2, 4992, "# roadsketch run: level=level1 car=2 steps=4992 simulation=3 screen=1280x720\n");
        game.Frames(1);
        Assert.False(Shown(game));   // the screen's run was not won yet
        BestRuns.SetLast(game.Runtime, Won);
        game.Frames(1);
        Assert.Equal("", line.Value);
        // With sending off, a win alone makes no request, not even the one that registers the
        // player.
        Assert.Empty(server.Asked);

        game.Tap(Label);
        Assert.False(Shown(game));
        OnlineFrames.Until(game, () => line.Value == "RECORD SENT");
        OnlineFrames.Until(game, () => line.Value == "VERIFIED: RANK 3");
        string hash = OwnLevels.ContentHash(GameLevel.RealContent, 1);
        // The player is registered before the run is posted. The run's body is cut off at " {" so
        // that only its path is compared; that path has level 1's content hash, though the run was
        // offered as "level1".
        Assert.Equal(["POST /api/players {\"name\":\"ANN\"}", $"POST /api/levels/{hash}/runs"],
            server.Asked.Take(2).Select(a => a.StartsWith("POST /api/levels", StringComparison.Ordinal) ? a[..a.IndexOf(" {", StringComparison.Ordinal)] : a));
        Assert.Contains("\"car\":2,\"upgrades\":[0,0,0]", server.Asked.ElementAt(1));
        Assert.False(Shown(game));
    }

    /// <summary>
    /// 400, 401 and 404 would come again for the same run, so it is dropped; 429, 500 and 503 may
    /// pass, so it stays on offer.
    /// </summary>
    [Theory]
    [InlineData(404, "no such level", false)]
    [InlineData(400, "the recording is not a run tape", false)]
    [InlineData(401, "no such player key", false)]
    [InlineData(429, "too many requests", true)]
    [InlineData(503, "busy", true)]
    [InlineData(500, "internal error", true)]
    public void A_run_refused_for_what_it_is_is_not_offered_again_and_one_refused_for_the_moment_is(int status, string reason, bool offered)
    {
        // Registration succeeds, so the status under test can only come from posting the run.
        using var server = new StandInServer((method, path, _) => (method, path) switch
        {
            ("POST", "/api/players") => (200, new PlayerAccount(7, "key-of-ann")),
            ("POST", _) when path.EndsWith("/runs", StringComparison.Ordinal) => (status, reason),
            _ => (404, "no such thing"),
        });
        using var game = GameLevel.Load(5, server.Settings(send: true));
        var line = game.Runtime.FindFirst<RecordLine>()!.text!;
        RunSubmission.Offer(game.Runtime, "level1", 2, 4992, "tape");
        BestRuns.SetLast(game.Runtime, Won);
        OnlineFrames.Until(game, () => RunSubmission.LastOf(game.Runtime)!.Finished);
        game.Frames(1);
        Assert.StartsWith("RECORD NOT SENT: ", line.Value);
        Assert.Equal(offered, Shown(game));
        // SendLastWon keeps to the same rule as the button and gives null when nothing may be
        // sent. It comes after the look at the button, which is hidden while a run is on its way.
        Assert.Equal(offered, RunSubmission.SendLastWon(game.Runtime) is not null);
    }

    [Fact]
    public void A_run_that_did_not_get_there_may_be_sent_again_and_none_is_offered_without_a_server_or_a_win()
    {
        using (var game = GameLevel.Load(5, dir =>
               {
                   Directory.CreateDirectory(dir);
                   File.WriteAllText(Path.Combine(dir, OnlineSettings.FileName), "server=http://127.0.0.1:1\nsend=on\nname=ANN\n");
               }))
        {
            var line = game.Runtime.FindFirst<RecordLine>()!.text!;
            RunSubmission.Offer(game.Runtime, "level1", 2, 4992, "tape");
            BestRuns.SetLast(game.Runtime, Won);
            Assert.False(Shown(game));   // on its way by itself
            OnlineFrames.Until(game, () => RunSubmission.LastOf(game.Runtime)!.Finished);
            game.Frames(1);
            Assert.Equal("RECORD NOT SENT: THE LEVEL SERVER CANNOT BE REACHED", line.Value);
            Assert.True(Shown(game));
            // The second try fails as the first did and the run is offered once more: a failed
            // connection does not use it up.
            game.Tap(Label);
            OnlineFrames.Until(game, () => RunSubmission.LastOf(game.Runtime)!.Finished);
            game.Frames(1);
            Assert.True(Shown(game));

            // A level played since and not won: nothing to send on its results.
            BestRuns.SetLast(game.Runtime, null);
            game.Frames(1);
            Assert.False(Shown(game));
        }

        // No settings are written here, so there is no server: the run is won, yet neither the
        // button nor SendLastWon offers it.
        using (var game = GameLevel.Load(5))
        {
            RunSubmission.Offer(game.Runtime, "level1", 2, 4992, "tape");
            BestRuns.SetLast(game.Runtime, Won);
            game.Frames(2);
            Assert.False(Shown(game));
            Assert.Null(RunSubmission.SendLastWon(game.Runtime));
        }
    }
}
