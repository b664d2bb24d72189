/*
 * Exercises ShareCode in both directions, with a real level's scene text as the payload. A code
 * has four fields split by dots: the RS1 tag, the size in bytes, a checksum and the packed data in
 * base64. The tests encode a good code and then pad it, wrap it or spoil one field, while Bomb and
 * NotText pack their own data to reach refusals that Encode would not produce. Each refusal must
 * come as a SceneLoadException whose message names the reason.
 */
using System.IO.Compression;
using System.Text;
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Editor;

/// <summary>Share codes: a level comes back whole; a damaged, oversized or lying code is one line and never unpacked far.</summary>
public class ShareCodeTests
{
    /// <summary>
    /// The text must pack to well over 40 base64 characters, because Refused changes the character
    /// at index 40 of the data.
    /// </summary>
    private static readonly string Level = PlayerLevelWriter.Write(PlayerLevelProofTests.CopyOf(11));

    [Fact]
    public void A_code_brings_the_level_back_byte_for_byte_and_is_much_shorter_than_the_file()
    {
        string code = ShareCode.Encode(Level);
        Assert.Equal(Level, ShareCode.Decode("  " + code + "\n"));
        Assert.True(code.Length < Level.Length / 3, $"{code.Length} characters for {Level.Length}");
    }

    private static string Bomb()
    {
        // A megabyte of one letter packs into a few hundred bytes; the code says it holds 100.
        using var packed = new MemoryStream();
        // The Brotli stream has to be disposed before ToArray is called, or its last block would
        // be missing; leaveOpen keeps the memory stream usable after that.
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            brotli.Write(Encoding.UTF8.GetBytes(new string('a', 1 << 20)));
        // Codes use the URL-safe base64 alphabet without padding, so + becomes -, / becomes _ and
        // trailing = signs go. The text claims 100 bytes where the data unpacks to 1,048,576.
        return $"RS1.100.0000000000000000.{Convert.ToBase64String(packed.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_')}";
    }

    // Bytes that are no UTF-8 text, packed as a code would pack a level.
    private static string NotText()
    {
        // The bytes 0xff and 0xfe occur nowhere in valid UTF-8. The size given below is the true
        // 5, so the size check has nothing to refuse.
        byte[] bytes = [0x23, 0x20, 0xff, 0xfe, 0x41];
        using var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(bytes);
        return $"RS1.{bytes.Length}.0000000000000000.{Convert.ToBase64String(packed.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_')}";
    }

    public static TheoryData<string, string> Refused()
    {
        string good = ShareCode.Encode(Level);
        var parts = good.Split('.');
        // The replacement must differ from what stands there, or the code would stay good: an A
        // becomes B, anything else becomes A.
        char flipped = parts[3][40] == 'A' ? 'B' : 'A';
        return new TheoryData<string, string>
        {
            { "", "the clipboard holds no share code" },
            { "hello", "it does not start with RS1." },
            { "RS1.12.34", "it is not SIZE.CHECK.DATA" },
            { $"RS1.99999999.{parts[2]}.{parts[3]}", "more than a level file may hold" },
            { $"RS1.{parts[1]}.{parts[2]}.{parts[3][..40]}{flipped}{parts[3][41..]}", "damaged" },
            { $"RS1.{parts[1]}.{parts[2]}.{parts[3][..(parts[3].Length / 2)]}", "damaged" },
            { $"RS1.{parts[1]}.0123456789abcdef.{parts[3]}", "its checksum does not match" },
            { $"RS1.{parts[1]}.{parts[2]}.!!!", "not base64" },
            { Bomb(), "it unpacks to more than the 100 bytes it says" },
            { "RS1." + new string('A', ShareCode.MaxCodeLength), "longer than" },
            { $"RS1.0.{parts[2]}.{parts[3]}", "its size is not a number" },
            { $"RS1.-5.{parts[2]}.{parts[3]}", "its size is not a number" },
            // At the largest size a level may have, the code is read on, and found short.
            { $"RS1.{SceneFileSource.MaxFileBytes}.{parts[2]}.{parts[3]}", "it unpacks to less than it says" },
            { NotText(), "its data is damaged (not text)" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_oversized_code_is_refused_with_one_line(string code, string why)
    {
        var e = Assert.Throws<SceneLoadException>(() => ShareCode.Decode(code));
        Assert.StartsWith("share code: refused: ", e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_code_wrapped_over_lines_by_a_mail_or_a_chat_reads_as_one()
    {
        string code = ShareCode.Encode(Level);
        // Adding 75 before dividing rounds the number of lines up: 200 characters make three
        // pieces of 76, 76 and 48.
        var wrapped = string.Join("\r\n  ", Enumerable.Range(0, (code.Length + 75) / 76).Select(i => code.Substring(i * 76, Math.Min(76, code.Length - i * 76))));
        Assert.Contains('\n', wrapped);
        Assert.Equal(Level, ShareCode.Decode(wrapped + "\n"));
    }

    [Fact]
    public void A_clipboard_holding_more_than_a_code_may_is_refused_whole_never_read_in_part()
    {
        string code = ShareCode.Encode(Level);
        // The first text opens with a complete good code, so a reader that cut it at a limit could
        // report some other fault; the exact message shows that the whole length was judged.
        foreach (var held in new[] { code + new string('A', ShareCode.MaxCodeLength), new string('x', 50 << 20) })
        {
            var clipboard = new Clipboard(() => held, _ => { });
            var e = Assert.Throws<SceneLoadException>(() => ShareCode.Decode(clipboard.Text));
            Assert.Equal($"share code: refused: longer than {ShareCode.MaxCodeLength} characters", e.Message);
        }
    }

    [Fact]
    public void A_code_saying_too_large_a_size_is_refused_before_its_data_is_copied_or_unpacked()
    {
        var data = new string('A', 900_000);
        string code = $"RS1.{SceneFileSource.MaxFileBytes + 1}.0000000000000000.{data}";
        // This first refusal is not measured: it lets one-time costs such as static initialisation
        // happen before the counter is read.
        Assert.Throws<SceneLoadException>(() => ShareCode.Decode(code));
        // The counter covers this thread only, so tests running in parallel do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<SceneLoadException>(() => ShareCode.Decode(code));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains("more than a level file may hold", e.Message);
        // The 900 KB of data would cost 1.8 MB as a copy and 675 KB unpacked from base64; the refusal costs its line.
        Assert.InRange(allocated, 0, 64 << 10);
    }
}
