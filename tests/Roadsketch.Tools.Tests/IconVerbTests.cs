/*
 * Checks the packaged icons in two ways. One test runs the icon verb into a temporary folder and
 * compares its files with the committed ones byte for byte. The other two walk the committed .ico
 * and .icns containers by hand, so a malformed container fails even when generator and repository
 * agree; the .ico test also takes its expected pixels from IconVerb.Render.
 */
using System.Buffers.Binary;

namespace Roadsketch.Tools.Tests;

public sealed class IconVerbTests
{
    private static string Committed(string name) => Path.Combine(GeneratedFiles.RepositoryRoot, "packaging", name);

    [Fact]
    public void The_icon_verb_draws_the_committed_icon_files()
    {
        using var run = new GeneratedFiles("icon");
        run.AssertSameAsCommitted("packaging/roadsketch.png", "icon");
        run.AssertSameAsCommitted("packaging/roadsketch.ico", "icon");
        run.AssertSameAsCommitted("packaging/roadsketch.icns", "icon");
    }

    // Read as Windows reads an icon: the directory, then each image at its offset, a PNG for 256 px and a bitmap
    // below that, whose rows run bottom-up in blue, green, red, alpha.
    [Fact]
    public void The_windows_icon_holds_each_size_from_16_to_256_px_with_the_pictures_own_pixels()
    {
        byte[] ico = File.ReadAllBytes(Committed("roadsketch.ico"));
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The directory stores width and height in one byte each, so 256 does not fit and is
            // written as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            sizes.Add(size);
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), at = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(at + length <= ico.Length, $"the {size} px image runs past the file's end");
            var image = ico.AsSpan(at, length);
            if (size == 256)
            {
                Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], image[..4].ToArray());
                continue;
            }
            Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(image));
            // An icon's bitmap header gives twice the height, because the colour rows and the
            // one-bit mask rows are counted together.
            Assert.Equal((size, size * 2), (BinaryPrimitives.ReadInt32LittleEndian(image[4..]), BinaryPrimitives.ReadInt32LittleEndian(image[8..])));
            // Header, four bytes a pixel, then mask rows of one bit a pixel padded to four bytes:
            // for 16 px that is 40 + 1024 + 64 = 1128, and at 40 px a mask row takes 8 bytes.
            Assert.Equal(40 + size * size * 4 + (size + 31) / 32 * 4 * size, length);
            byte[] rows = IconVerb.Render(size);
            foreach (var (x, y) in new[] { (0, 0), (size / 2, size / 2), (size / 2, size - 2), (size - 1, size / 3) })
            {
                // Rendered rows run top-down with one filter byte in front; bitmap rows run
                // bottom-up without it. For size 16 and pixel (8, 14), p = 14 * 65 + 1 + 32 = 943
                // and b = 40 + (1 * 16 + 8) * 4 = 136.
                int p = y * (1 + size * 4) + 1 + x * 4, b = 40 + ((size - 1 - y) * size + x) * 4;
                Assert.Equal(rows.AsSpan(p, 4).ToArray(), new[] { image[b + 2], image[b + 1], image[b], image[b + 3] });
                // The mask follows the colours, also bottom-up, with the leftmost pixel in the
                // highest bit. A set bit means transparent, so it must be set exactly where alpha
                // is 0.
                bool clear = (image[40 + size * size * 4 + (size - 1 - y) * ((size + 31) / 32 * 4) + x / 8] & (0x80 >> (x % 8))) != 0;
                Assert.Equal(rows[p + 3] == 0, clear);
            }
        }
        Assert.Equal([16, 20, 24, 32, 40, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void The_macos_icon_holds_a_png_of_each_size_from_16_to_1024_px_under_its_kinds()
    {
        byte[] icns = File.ReadAllBytes(Committed("roadsketch.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var kinds = new Dictionary<string, int>();
        for (int o = 8; o < icns.Length;)
        {
            string kind = System.Text.Encoding.ASCII.GetString(icns, o, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(o + 4));
            // The length counts the entry's own 8-byte header. Requiring more than 8 also keeps
            // the loop moving, since o advances by this value.
            Assert.True(length > 8 && o + length <= icns.Length, $"{kind} runs past the file's end");
            var png = icns.AsSpan(o + 8, length - 8);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4].ToArray());
            // A PNG's width and height stand big-endian at bytes 16 and 20, after the 8-byte
            // signature and the header chunk's length and type.
            int width = BinaryPrimitives.ReadInt32BigEndian(png[16..]), height = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
            Assert.Equal(width, height);
            // Add throws on a repeated kind, so a duplicate entry fails the test too.
            kinds.Add(kind, width);
            o += length;
        }
        // Apple's kinds: icp4 to icp6 16 to 64 px, ic07 to ic10 128 to 1024 px; ic11 to ic14 the double-density
        // 16 to 256 point images (32 to 512 px).
        Assert.Equal(new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        }, kinds);
    }
}
