using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A purchase or an upgrade changes two files, the level file (the money) and the cars file, and must never be
/// half done. Both new records are written to their temporary files and flushed; then a small journal naming the
/// pair (with each file's length and hash) is put in place by rename and the folder flushed: from that moment the
/// change has happened. Then both temporary files are renamed over the real ones, the folder flushed, and the
/// journal removed. A start that finds a journal finishes what it names; a journal still under its temporary name
/// was never complete, and what it would have named is dropped with the other leftovers. Each save file keeps its
/// own format: the journal is a file beside them.
/// </summary>
internal static class SavePair
{
    public const string JournalFileName = "saves.journal";
    public const string JournalTempFileName = JournalFileName + ".tmp";
    private const string FirstLine = "roadsketch save pair 1";
    private const string LastLine = "end";
    private const long MaxJournalBytes = 4 << 10;

    /// <summary>
    /// Writes both records as one change; false (with both files as they were) when it could not be written, or
    /// would have gone over a file that could not be read.
    /// </summary>
    public static bool Write(LAVELsAVER level, GameCarData cars)
    {
        if (!FinishPending())
        {
            const string why = "an earlier purchase is still to be finished";
            SaveFiles.Level.Failed(why);
            SaveFiles.Cars.Failed(why);
            return false;
        }
        if ((SaveFiles.Level.Refusal() ?? SaveFiles.Cars.Refusal()) is { } refusal)
        {
            SaveFiles.Log($"{DataDirectory.PathOf(SaveFiles.LevelFileName)} and {SaveFiles.CarsFileName}: not saved, " +
                          $"so as not to write over them: {refusal}");
            SaveFiles.Level.Refused(refusal, log: false);
            SaveFiles.Cars.Refused(refusal, log: false);
            return false;
        }

        try
        {
            var levelTemp = SaveFiles.Level.Stage(level);
            var carsTemp = SaveFiles.Cars.Stage(cars);
            WriteJournal(levelTemp, carsTemp);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string why = SaveFile<GameCarData>.Describe(e);
            SaveFiles.Level.Failed(why);
            SaveFiles.Cars.Failed(why);
            // By name: a step may have failed after its file was written and before it could say so.
            SaveFile<GameCarData>.TryDelete(DataDirectory.PathOf(SaveFiles.Level.TempFileName));
            SaveFile<GameCarData>.TryDelete(DataDirectory.PathOf(SaveFiles.Cars.TempFileName));
            SaveFile<GameCarData>.TryDelete(DataDirectory.PathOf(JournalTempFileName));
            return false;
        }

        // The journal is in place: the change has happened, whatever stops the renames now. What is not put in
        // place here is by the next read of either file, or the next start.
        FinishPending();
        SaveFiles.Level.Succeeded();
        SaveFiles.Cars.Succeeded();
        return true;
    }

    /// <summary>
    /// Finishes a pair whose journal is in place: each temporary file it names that is still there, whole, takes
    /// its file's place; then the journal goes. True when there was none or it is finished. A journal that is not
    /// one the game wrote is set aside as ".bad" and its pair dropped.
    /// </summary>
    public static bool FinishPending()
    {
        var journal = DataDirectory.PathOf(JournalFileName);
        var found = new FileInfo(journal);
        if (!found.Exists && found.LinkTarget is null && !Directory.Exists(journal)) return true;
        var directory = Path.GetDirectoryName(journal)!;

        List<(string Name, long Length, string Hash)>? entries;
        string? notOurs = null;
        try
        {
            // The game's journal is a plain file of a few lines: a link, a folder, a pipe or a big file is not one.
            entries = found.LinkTarget is not null ? null : Parse(RegularFile.ReadAllText(journal, MaxJournalBytes));
            if (found.LinkTarget is not null) notOurs = "a link";
        }
        catch (Exception e) when (e is FileRefusedException or FileNotFoundException or DirectoryNotFoundException)
        {
            entries = null;
            notOurs = e.Message.ReplaceLineEndings(" ");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFiles.Log($"{journal}: cannot be read ({SaveFile<GameCarData>.Describe(e)}); the purchase it names is not finished");
            return false;
        }
        if (entries is null)
        {
            SaveFiles.Log($"{journal}: not a journal the game wrote{(notOurs is null ? "" : $" ({notOurs})")}; " +
                          $"kept as {JournalFileName}.bad; its files are dropped");
            try
            {
                SetAside(journal);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SaveFiles.Log($"{journal}: could not be kept aside ({SaveFile<GameCarData>.Describe(e)})");
                return false;
            }
            return true;
        }

        try
        {
            foreach (var (name, length, hash) in entries)
            {
                var temp = DataDirectory.PathOf(name + ".tmp");
                if (!File.Exists(temp)) continue; // put in place before the interruption
                if (!Matches(temp, length, hash))
                {
                    // Not the bytes the journal names: a file of some later write, never complete.
                    SaveFile<GameCarData>.TryDelete(temp);
                    continue;
                }
                SaveFiles.Step("replacing", DataDirectory.PathOf(name));
                File.Move(temp, DataDirectory.PathOf(name), overwrite: true);
                SaveFiles.Step("replaced", DataDirectory.PathOf(name));
            }
            SaveFiles.FlushFolder(directory);
            File.Delete(journal);
            SaveFiles.Step("journal removed", journal);
            SaveFiles.FlushFolder(directory);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFiles.Log($"{journal}: the purchase it names could not be finished ({SaveFile<GameCarData>.Describe(e)}); " +
                          "the next start tries again");
            return false;
        }
    }

    // Moves whatever is at the journal's name (a file, a link, a folder) to NAME.bad, replacing an older file there;
    // a folder already there is left alone and the next free NAME.badN taken.
    private static void SetAside(string journal)
    {
        string bad = journal + ".bad";
        for (int n = 2; IsFolder(bad); n++) bad = $"{journal}.bad{n}";
        if (IsFolder(journal)) Directory.Move(journal, bad);
        else File.Move(journal, bad, overwrite: true);
    }

    private static bool IsFolder(string path) => Directory.Exists(path) && new FileInfo(path).LinkTarget is null;

    /// <summary>A journal that never got its final name: removed (its pair's temporary files go with the leftovers).</summary>
    public static void DropIncomplete()
    {
        var temp = DataDirectory.PathOf(JournalTempFileName);
        if (!File.Exists(temp)) return;
        SaveFile<GameCarData>.TryDelete(temp);
        SaveFiles.Log($"{temp}: a purchase that was never complete; dropped with its files");
    }

    private static void WriteJournal(string levelTemp, string carsTemp)
    {
        var text = new StringBuilder();
        text.Append(FirstLine).Append('\n');
        Entry(text, SaveFiles.LevelFileName, levelTemp);
        Entry(text, SaveFiles.CarsFileName, carsTemp);
        text.Append(LastLine).Append('\n');

        var temp = DataDirectory.PathOf(JournalTempFileName);
        if (Directory.Exists(temp)) throw new IOException($"a folder '{JournalTempFileName}' is in the way of the journal");
        File.Delete(temp);
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(Encoding.ASCII.GetBytes(text.ToString()));
            SaveFiles.FlushToDisk(stream);
        }
        SaveFiles.Step("journal staged", temp);
        var journal = DataDirectory.PathOf(JournalFileName);
        File.Move(temp, journal, overwrite: true);
        SaveFiles.Step("journal written", journal);
        SaveFiles.FlushFolder(Path.GetDirectoryName(journal)!);
    }

    private static void Entry(StringBuilder text, string name, string temp)
    {
        var bytes = File.ReadAllBytes(temp);
        text.Append(name).Append(' ').Append(bytes.Length.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(Convert.ToHexStringLower(SHA256.HashData(bytes))).Append('\n');
    }

    /// <summary>The entries of a journal the game wrote, or null. Only the two files of a pair may be named.</summary>
    private static List<(string, long, string)>? Parse(string text)
    {
        var lines = text.Split('\n');
        if (lines is not [FirstLine, var a, var b, LastLine, ""]) return null;
        var entries = new List<(string, long, string)>();
        foreach (var line in new[] { a, b })
        {
            var parts = line.Split(' ');
            if (parts.Length != 3 || parts[0] is not (SaveFiles.LevelFileName or SaveFiles.CarsFileName) ||
                !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long length) ||
                length > SaveFile<GameCarData>.MaxFileBytes || parts[2].Length != 64)
                return null;
            if (entries.Exists(e => e.Item1 == parts[0])) return null;
            entries.Add((parts[0], length, parts[2]));
        }
        return entries;
    }

    private static bool Matches(string temp, long length, string hash)
    {
        try
        {
            var bytes = RegularFile.ReadAllBytes(temp, SaveFile<GameCarData>.MaxFileBytes);
            return bytes.Length == length && Convert.ToHexStringLower(SHA256.HashData(bytes)) == hash;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
