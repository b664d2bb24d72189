using System.Globalization;
using System.IO.Compression;
using System.Text;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A level as a text code that travels through the clipboard: "RS1.SIZE.CHECK.DATA", where DATA is the level file
/// compressed (Brotli) in URL-safe base64, SIZE the file's length in bytes and CHECK a 64-bit FNV-1a of the file.
/// A code is hostile until read: its length and its SIZE are bounded before anything is unpacked, the unpacking
/// stops one byte past SIZE (a decompression bomb goes no further), and the file that comes out must match both.
/// What is refused is one line.
/// </summary>
public static class ShareCode
{
    public const string Prefix = "RS1.";

    /// <summary>The longest code read: a level file at the loader's size compresses to far less.</summary>
    public const int MaxCodeLength = 1 << 20;

    public static string Encode(string levelText)
    {
        var bytes = Encoding.UTF8.GetBytes(levelText);
        using var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(bytes);
        string data = Convert.ToBase64String(packed.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return string.Create(CultureInfo.InvariantCulture, $"{Prefix}{bytes.Length}.{PlayerLevelWriter.HashOf(levelText)}.{data}");
    }

    /// <summary>The level file a code holds; a <see cref="SceneLoadException"/> with one line when it is refused.</summary>
    public static string Decode(string code)
    {
        code = (code ?? "").Trim();
        if (code.Length == 0) throw Refused("the clipboard holds no share code");
        if (code.Length > MaxCodeLength) throw Refused($"longer than {MaxCodeLength} characters");
        if (!code.StartsWith(Prefix, StringComparison.Ordinal)) throw Refused("it does not start with RS1.");
        var parts = code[Prefix.Length..].Split('.');
        if (parts.Length != 3) throw Refused("it is not SIZE.CHECK.DATA");
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long size) || size <= 0)
            throw Refused("its size is not a number");
        if (size > SceneFileSource.MaxFileBytes)
            throw Refused($"it unpacks to {size} bytes, more than a level file may hold ({RegularFile.Describe(SceneFileSource.MaxFileBytes)})");
        byte[] packed;
        try
        {
            string b64 = parts[2].Replace('-', '+').Replace('_', '/');
            packed = Convert.FromBase64String(b64.PadRight(b64.Length + (4 - b64.Length % 4) % 4, '='));
        }
        catch (FormatException)
        {
            throw Refused("its data is damaged (not base64)");
        }
        var bytes = new byte[size + 1];
        int got = 0;
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(packed), CompressionMode.Decompress);
            // One byte more than the code says is enough to know it lies: nothing further is unpacked.
            while (got < bytes.Length)
            {
                int n = brotli.Read(bytes, got, bytes.Length - got);
                if (n == 0) break;
                got += n;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or InvalidOperationException)
        {
            throw Refused("its data is damaged (it does not unpack)");
        }
        if (got > size) throw Refused($"it unpacks to more than the {size} bytes it says");
        if (got < size) throw Refused("its data is damaged (it unpacks to less than it says)");
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, 0, got);
        }
        catch (DecoderFallbackException)
        {
            throw Refused("its data is damaged (not text)");
        }
        if (PlayerLevelWriter.HashOf(text) != parts[1]) throw Refused("its checksum does not match (the code is damaged)");
        return text;
    }

    private static SceneLoadException Refused(string why) => new($"share code: refused: {why}");
}
