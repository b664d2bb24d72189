using System.Runtime.CompilerServices;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The level record the results screen shows. Normally that is the saved one, read from the level file. When the
/// result of the run just ended could not be written, the file still holds the one before it, so the screen is
/// handed the run's record here instead: the player sees this run's outcome beside "NOT SAVED!!". The record is
/// held for its own game only and is never written later; the next result replaces or drops it.
/// </summary>
public static class LevelResult
{
    private static readonly ConditionalWeakTable<Runtime, LAVELsAVER> Unsaved = new();
    // The lives the last run ended with. A lost run saves none (it pays nothing for them), so the results screen
    // learns them here; a game started afresh on the results screen does not know them.
    private static readonly ConditionalWeakTable<Runtime, StrongBox<float>> Lives = new();

    /// <summary>Notes the result just written in <paramref name="runtime"/>'s game, whether it reached the disk and the
    /// lives the run ended with.</summary>
    internal static void Recorded(Runtime runtime, LAVELsAVER record, bool saved, float livesAtEnd)
    {
        Lives.AddOrUpdate(runtime, new StrongBox<float>(livesAtEnd));
        if (saved) Unsaved.Remove(runtime);
        else Unsaved.AddOrUpdate(runtime, record);
    }

    /// <summary>The run's result that could not be saved, else the saved level record (or the first-run one).</summary>
    public static LAVELsAVER Of(Runtime runtime) =>
        Unsaved.TryGetValue(runtime, out var record) ? record : SaveFiles.LevelOrFirstRun();

    /// <summary>The lives the last run of <paramref name="runtime"/>'s game ended with; null before any.</summary>
    public static float? LivesAtEnd(Runtime runtime) => Lives.TryGetValue(runtime, out var box) ? box.Value : null;

    /// <summary>Whether the last result of <paramref name="runtime"/>'s game reached the disk (true before any).</summary>
    public static bool Saved(Runtime runtime) => !Unsaved.TryGetValue(runtime, out _);
}
