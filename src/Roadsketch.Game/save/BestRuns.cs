using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The player's best runs and the ghost switch, kept in the fourth save file "medals.gsv" (written and read as the
/// other three are: atomically, strictly, a damaged file set aside as "medals.gsv.bad"). Levels are known by an
/// id: "level1" to "level11" for the game's own (<see cref="IdOfScene"/>), any other id for a player's levels.
/// </summary>
public static class BestRuns
{
    public const string FileName = "medals.gsv";

    internal static readonly SaveFile<MedalBook> File = new(FileName, MedalBookLayout.Instance, () => new MedalBook());

    // The run each game finished last, for its results screen; dropped with the game.
    private static readonly ConditionalWeakTable<Runtime, LastRun> Last = new();

    /// <summary>The best run of a level, or null when it has not been won.</summary>
    public static BestRun? Of(string levelId) => Read().Best.TryGetValue(levelId, out var run) ? run : null;

    /// <summary>
    /// Offers a won run of a level: it becomes the best when it beats the one kept (or none is kept), and the file
    /// is written then. Returns whether it is the new best, kept on disk. A bad id keeps nothing.
    /// </summary>
    public static bool Offer(string levelId, BestRun run) => Offer(levelId, run, out _);

    /// <summary>
    /// <see cref="Offer(string, BestRun)"/>, saying also whether the run would have been the new best but could
    /// not be kept (<paramref name="notSaved"/>): the file could not be written, or it holds the most levels it
    /// may (<see cref="MedalBookLayout.MaxLevels"/>) and this level is not one of them, which a line in the log
    /// says. The best runs kept stay as they were.
    /// </summary>
    public static bool Offer(string levelId, BestRun run, out bool notSaved)
    {
        notSaved = false;
        if (!MedalBookLayout.IsLevelId(levelId)) return false;
        var book = Read();
        bool known = book.Best.TryGetValue(levelId, out var best);
        if (known && !run.Beats(best)) return false;
        if (!known && book.Best.Count >= MedalBookLayout.MaxLevels)
        {
            SaveFiles.Log($"{DataDirectory.PathOf(FileName)}: the best run of '{levelId}' is not kept: the file " +
                          $"already holds the best runs of {MedalBookLayout.MaxLevels} levels, the most it may");
            notSaved = true;
            return false;
        }
        book.Best[levelId] = run;
        notSaved = !File.Write(book);
        return !notSaved;
    }

    /// <summary>Forgets a level's best run (a player's level that was deleted), writing the file when one was kept,
    /// and its ghost's file.</summary>
    public static void Forget(string levelId)
    {
        var book = Read();
        if (book.Best.Remove(levelId)) File.Write(book);
        if (MedalBookLayout.IsLevelId(levelId)) SaveFile<GhostRun>.TryDelete(DataDirectory.PathOf(GhostFileName(levelId)));
    }

    /// <summary>Whether the fly-over of a level has been shown in this save (a file without the mark: not yet).</summary>
    public static bool FlyOverSeen(string levelId) => Read().Seen.Contains(levelId);

    /// <summary>Marks a level's fly-over as shown, writing the file when the mark is new. False when it could not
    /// be kept (a bad id, the most levels the file holds, or a failed write): the fly-over then shows again.</summary>
    public static bool MarkFlyOverSeen(string levelId)
    {
        if (!MedalBookLayout.IsLevelId(levelId)) return false;
        var book = Read();
        if (book.Seen.Contains(levelId)) return true;
        if (book.Seen.Count >= MedalBookLayout.MaxLevels) return false;
        book.Seen.Add(levelId);
        return File.Write(book);
    }

    /// <summary>Whether the ghost of the best run drives beside the player; on until the player switches it off.</summary>
    public static bool GhostOn
    {
        get => Read().GhostOn;
        set
        {
            var book = Read();
            if (book.GhostOn == value) return;
            book.GhostOn = value;
            File.Write(book);
        }
    }

    /// <summary>
    /// Stars for a won run of <paramref name="steps"/>: three at or under <paramref name="threeStarSteps"/>, two at
    /// or under <paramref name="twoStarSteps"/>, else one. A threshold of 0 or less is never met.
    /// </summary>
    public static int StarsFor(int steps, int threeStarSteps, int twoStarSteps) =>
        steps <= threeStarSteps ? 3 : steps <= twoStarSteps ? 2 : 1;

    /// <summary>"level1" to "level11" for the game's level scenes, null for any other build index.</summary>
    public static string? IdOfScene(int buildIndex) => LevelOfScene(buildIndex) is > 0 and var level ? $"level{level}" : null;

    /// <summary>The level number (1 to 11) of a level scene's build index, 0 for any other.</summary>
    public static int LevelOfScene(int buildIndex) =>
        buildIndex == LevelScene.FirstLevel ? 1 : buildIndex >= 6 && buildIndex <= 15 ? buildIndex - 4 : 0;

    /// <summary>The run <paramref name="runtime"/> finished last (since its last level started), for the results.</summary>
    public static LastRun? LastOf(Runtime runtime) => Last.TryGetValue(runtime, out var last) ? last : null;

    internal static void SetLast(Runtime runtime, LastRun? last)
    {
        if (last is null) Last.Remove(runtime);
        else Last.AddOrUpdate(runtime, last);
    }

    /// <summary>The ghost of a level's best run, or null: none kept, switched off, or its file damaged or of
    /// another run than the best kept.</summary>
    internal static GhostRun? GhostOf(string levelId)
    {
        if (!MedalBookLayout.IsLevelId(levelId) || Of(levelId) is not { } best) return null;
        var ghost = GhostFile(levelId).Read();
        return ghost is { Poses.Count: > 0 } && ghost.Steps == best.Steps ? ghost : null;
    }

    /// <summary>Keeps the poses of a level's new best run beside the medals file, in "ghost-ID.gsv".</summary>
    internal static void KeepGhost(string levelId, GhostRun ghost)
    {
        if (MedalBookLayout.IsLevelId(levelId) && ghost.Poses.Count > 0) GhostFile(levelId).Write(ghost);
    }

    public static string GhostFileName(string levelId) => $"ghost-{levelId}.gsv";

    private static readonly ConcurrentDictionary<string, SaveFile<GhostRun>> Ghosts = new(StringComparer.Ordinal);

    private static SaveFile<GhostRun> GhostFile(string levelId) =>
        Ghosts.GetOrAdd(levelId, id => new SaveFile<GhostRun>(GhostFileName(id), GhostRunLayout.Instance, () => new GhostRun()));

    internal static void RemoveLeftover()
    {
        File.RemoveLeftover();
        try
        {
            var folder = DataDirectory.Current;
            if (!Directory.Exists(folder)) return;
            foreach (var temp in Directory.EnumerateFiles(folder, "ghost-*.gsv.tmp"))
            {
                var id = Path.GetFileName(temp)["ghost-".Length..^".gsv.tmp".Length];
                if (MedalBookLayout.IsLevelId(id)) GhostFile(id).RemoveLeftover();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write of that ghost truncates it.
        }
    }

    private static MedalBook Read() => File.Read() ?? new MedalBook();
}
