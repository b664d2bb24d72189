using System.Globalization;
using Roadsketch.Engine;

namespace Roadsketch.Game;

// PLAY and RACE: a player's level is downloaded, kept in MY LEVELS and played from there; one of the game's own
// levels is started here as the garage starts it, once its file is known to be the server's.
public partial class OnlinePage
{
    /// <summary>The content hash of the downloaded level played last: its won run may be sent on coming back.</summary>
    internal static string? PlayedHash;

    // Where the level played last was kept, said with its run on coming back.
    private static string? KeptLine;

    /// <summary>PLAY: plays the chosen level (a player's level downloaded first).</summary>
    public void play() => Play(null);

    private void Play(byte[]? ghost)
    {
        if (ChosenLevel() is not { } level)
        {
            Say("CHOOSE A LEVEL FIRST");
            return;
        }
        if (level.Own && level.Level is { } n)
        {
            StartOwn(level, n, ghost);
            return;
        }
        if (Server() is not { } server) return;
        Run(server.Download(level.Id.ToString(CultureInfo.InvariantCulture)), "DOWNLOADING " + level.Name, text => Keep(level, text, ghost));
    }

    // Outside input: through the one player-level loader, with all its limits, into MY LEVELS as a dropped file goes;
    // off the frame's thread, for it reads and writes files.
    private void Keep(LevelInfo level, string text, byte[]? ghost)
    {
        var source = PlayerLevelFiles.OwnSource(PlayerLevelPlay.Files(Runtime).ContentRoot);
        var keeping = Task.Run(() => DownloadedLevels.Keep(source, level.Name, text));
        After(keeping, "ADDING " + level.Name + " TO MY LEVELS", kept =>
        {
            string hash = kept.Level.ContentHash();
            if (ghost is not null) OnlineGhosts.Race(hash, ghost);
            ReturnLine = null;
            PlayedHash = hash;
            string file;
            if (kept.Stem is { } stem)
            {
                file = PlayerLevelFiles.FolderName + "/" + stem + PlayerLevelFiles.Extension;
                KeptLine = "IN MY LEVELS AS " + stem.ToUpperInvariant();
                Runtime.Log.Line($"online: level {level.Id} kept as {file}");
            }
            else
            {
                file = "online level " + level.Id.ToString(CultureInfo.InvariantCulture);
                KeptLine = "NOT KEPT IN MY LEVELS: " + kept.NotKept;
                Runtime.Log.Line($"online: level {level.Id} not kept: {kept.NotKept}");
            }
            Runtime.Log.Line($"online: playing level {level.Id} ({hash})");
            int car = (int)CarMoveIn.OwnedTypeOrStarting(Runtime, SaveFiles.LevelOrFirstRun().usedCar);
            PlayerLevelPlay.Load(Runtime, file, text, s =>
            {
                s.CarType = car;
                s.Stem = kept.Stem;
                s.ReturnScene = OnlineScene;
            });
        });
    }

    // The game's own level n, as the garage starts it (with the car the player drives there), when it is open and
    // this game's file of it is the one the server knows.
    private void StartOwn(LevelInfo level, int n, byte[]? ghost)
    {
        if (n > 1 && SaveFiles.LevelOrFirstRun().NumbercompletedLevel < GarageRules.ThresholdOf(n))
        {
            Say(LevelPageLocks.OpensWhen(n));
            return;
        }
        string root = PlayerLevelPlay.Files(Runtime).ContentRoot;
        var hashing = Task.Run(() => OwnLevels.ContentHash(root, n));
        After(hashing, $"STARTING LEVEL {n}", hash =>
        {
            if (!string.Equals(hash, level.Hash, StringComparison.Ordinal))
            {
                Runtime.Log.Line($"online: level {n} here is {hash}, the server's is {level.Hash}");
                Say($"THIS GAME'S LEVEL {n} IS NOT THE SERVER'S: ITS RECORDS ARE OF ANOTHER VERSION OF THE GAME");
                return;
            }
            if (ghost is not null) OnlineGhosts.Race(OwnLevels.IdOf(n), ghost);
            ReturnLine = null;
            PlayedHash = null;
            Runtime.Log.Line($"online: playing the game's level {n}");
            Scenes.LoadScene(GarageRules.SceneOf(n));
            // The level is in at the end of this frame; its car comes before its components start, as a direct start's.
            Runtime.Post(() => CarMoveIn.BringCarIntoDirectStart(Runtime));
        });
    }

    // Work of this page's own off the frame's thread, shown as a call is; a refusal is its one line.
    private void After<T>(Task<T> work, string doing, Action<T> done)
    {
        _pending = new Pending(doing, () => work.IsCompleted, () => -1f, () =>
        {
            if (work.IsCompletedSuccessfully)
            {
                done(work.Result);
                return;
            }
            var e = work.Exception?.GetBaseException();
            Runtime.Log.Line($"online: {doing.ToLowerInvariant()} failed: {e?.Message}");
            Say(e is SceneLoadException refused ? refused.Message
                : ("COULD NOT BE DONE: " + (e?.Message ?? "stopped")).ReplaceLineEndings(" ").ToUpperInvariant());
        });
        Poll();
    }
}
