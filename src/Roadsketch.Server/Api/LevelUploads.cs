using System.Text;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Server;

/// <summary>
/// An uploaded level, read as the game reads a dropped file: UTF-8 text (or a share code, unpacked with its bounds),
/// compiled by the game's own content loader with the players' allow-list and every limit. What the loader refuses
/// is kept as a refused level with its one line; what it takes waits for its proof.
/// </summary>
public sealed class LevelUploads(Levels levels)
{
    /// <summary>The content loader's caches are filled as it goes: one compile at a time.</summary>
    private static readonly object LoaderGate = new();

    public const string Label = "upload" + PlayerLevelFiles.Extension;

    /// <summary>The level's text, or the one line that refuses it (null text).</summary>
    public static (string? Text, string? Refusal) Read(byte[] body)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return (null, "the level file is not UTF-8 text");
        }
        if (text.TrimStart().StartsWith(ShareCode.Prefix, StringComparison.Ordinal))
        {
            try
            {
                text = ShareCode.Decode(text);
            }
            catch (SceneLoadException e)
            {
                return (null, e.Message);
            }
        }
        return (text, null);
    }

    /// <summary>Checks <paramref name="text"/> with the game's loader: null when it may be played, else its one line.</summary>
    public static string? Check(string text)
    {
        try
        {
            lock (LoaderGate)
            {
                var source = new SceneFileSource(Roadsketch.Game.GameBoot.DefaultContentRoot, typeof(Runtime).Assembly, typeof(GameBoot).Assembly);
                PlayerLevelFiles.Check(source, Label, text);
            }
            return null;
        }
        catch (SceneLoadException e)
        {
            return e.Message.ReplaceLineEndings(" ");
        }
    }

    public async Task<long> Add(Player player, string text)
    {
        if (Check(text) is { } refusal) return await levels.AddRefused(player, refusal);
        var level = PlayerLevelReader.Read(text);
        string name = PlayerLevelNames.OneLine(level.Name);
        if (name.Length == 0) name = "UNNAMED";
        if (name.Length > 40) name = name[..40];
        return await levels.AddPending(player, level.ContentHash(), name, level.Look ?? "", text);
    }

}
