using System.Buffers.Text;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A level as a text code that travels through the clipboard: "RS1.SIZE.CHECK.DATA", where DATA is the level file
/// compressed (Brotli) in URL-safe base64, SIZE the file's length in bytes and CHECK a 64-bit FNV-1a of the file.
/// A code is hostile until read: its length and its SIZE are bounded before anything is unpacked or copied, the
/// unpacking stops one byte past SIZE (a decompression bomb goes no further), and the file that comes out must match
/// both. A code wrapped over lines (a mail, a chat) is read as if it were one. What is refused is one line.
/// </summary>
public static class ShareCode
{
    public const string Prefix = "RS1.";

    /// <summary>The longest code read: a level file at the loader's size compresses to far less.</summary>
    public const int MaxCodeLength = Clipboard.MaxLength;

    public static string Encode(string levelText)
    {
        var bytes = Encoding.UTF8.GetBytes(levelText);
        using var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(bytes);
        string data = Base64Url.EncodeToString(packed.GetBuffer().AsSpan(0, (int)packed.Length));
        return string.Create(CultureInfo.InvariantCulture, $"{Prefix}{bytes.Length}.{PlayerLevelWriter.HashOf(levelText)}.{data}");
    }

    /// <summary>The level file a code holds; a <see cref="SceneLoadException"/> with one line when it is refused.</summary>
    public static string Decode(string? code)
    {
        code ??= "";
        // Before anything else: the clipboard hands over one character more than this when it holds more.
        if (code.Length > MaxCodeLength) throw Refused($"longer than {MaxCodeLength} characters");
        var text = code.AsSpan().Trim();
        if (text.Length == 0) throw Refused("the clipboard holds no share code");
        // Line breaks and spaces a mail or a chat wrapped the code with are not part of it.
        string? unwrapped = null;
        if (text.IndexOfAny(" \t\r\n") >= 0)
        {
            unwrapped = string.Concat(text.ToString().Split([' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries));
            text = unwrapped.AsSpan();
        }
        if (!text.StartsWith(Prefix, StringComparison.Ordinal)) throw Refused("it does not start with RS1.");
        var rest = text[Prefix.Length..];
        int dot1 = rest.IndexOf('.');
        int dot2 = dot1 < 0 ? -1 : rest[(dot1 + 1)..].IndexOf('.');
        if (dot2 < 0 || rest[(dot1 + 1 + dot2 + 1)..].Contains('.')) throw Refused("it is not SIZE.CHECK.DATA");
        var sizeText = rest[..dot1];
        var check = rest.Slice(dot1 + 1, dot2);
        var data = rest[(dot1 + 1 + dot2 + 1)..];
        if (!long.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out long size) || size <= 0)
            throw Refused("its size is not a number");
        if (size > SceneFileSource.MaxFileBytes)
            throw Refused($"it unpacks to {size} bytes, more than a level file may hold ({RegularFile.Describe(SceneFileSource.MaxFileBytes)})");
        byte[] packed;
        try
        {
            packed = Base64Url.DecodeFromChars(data);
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
        string level;
        try
        {
            level = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, 0, got);
        }
        catch (DecoderFallbackException)
        {
            throw Refused("its data is damaged (not text)");
        }
        if (!check.SequenceEqual(PlayerLevelWriter.HashOf(level))) throw Refused("its checksum does not match (the code is damaged)");
        return level;
    }

    private static SceneLoadException Refused(string why) => new($"share code: refused: {why}");
}
