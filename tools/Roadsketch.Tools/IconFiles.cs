using System.Buffers.Binary;

namespace Roadsketch.Tools;

/// <summary>The icon files of Windows (.ico) and macOS (.icns), made of the icon drawn at several sizes.</summary>
internal static class IconFiles
{
    /// <summary>
    /// A Windows icon: the 256 px image as PNG (as icon files may hold it), each smaller one as a 32-bit bitmap with
    /// its alpha, the form every Windows reader takes. <paramref name="images"/>: the size, the picture as PNG scan
    /// lines (a filter byte, then RGBA pixels, each row) and the same as a PNG file.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Rows, byte[] Png)> images)
    {
        var bodies = images.Select(i => i.Size >= 256 ? i.Png : Bitmap(i.Size, i.Rows)).ToArray();
        int offset = 6 + 16 * images.Count;
        var ico = new byte[offset + bodies.Sum(b => b.Length)];
        var s = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            // entry: width and height (0 means 256), no palette, reserved, one plane, 32 bits a pixel, the size of
            // the image and where it starts
            var entry = s[(6 + 16 * i)..];
            entry[0] = entry[1] = (byte)(images[i].Size % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)bodies[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            bodies[i].CopyTo(s[offset..]);
            offset += bodies[i].Length;
        }
        return ico;
    }

    // A bitmap as icons hold one: the header says twice the height (the colour rows, then a 1-bit mask of the
    // transparent pixels); both run from the bottom row up, the colours as blue, green, red, alpha.
    private static byte[] Bitmap(int size, byte[] rows)
    {
        int maskStride = (size + 31) / 32 * 4;
        var bitmap = new byte[40 + size * size * 4 + maskStride * size];
        var s = bitmap.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(s, 40);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], size * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[14..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(s[20..], (uint)(bitmap.Length - 40));
        int colours = 40, mask = 40 + size * size * 4;
        for (int y = 0; y < size; y++)
        {
            int row = (size - 1 - y) * (1 + size * 4) + 1;
            for (int x = 0; x < size; x++)
            {
                int p = row + x * 4, o = colours + (y * size + x) * 4;
                (bitmap[o], bitmap[o + 1], bitmap[o + 2], bitmap[o + 3]) = (rows[p + 2], rows[p + 1], rows[p], rows[p + 3]);
                if (rows[p + 3] == 0) bitmap[mask + y * maskStride + x / 8] |= (byte)(0x80 >> (x % 8));
            }
        }
        return bitmap;
    }

    /// <summary>
    /// A macOS icon: each size as PNG under the kinds of image that name it, at one point a pixel and, where the
    /// same pixels serve a size half as big on a double-density screen, again under that kind.
    /// </summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var entries = new List<(string Kind, byte[] Png)>();
        foreach (var (size, png) in images)
            foreach (var kind in IcnsKinds(size)) entries.Add((kind, png));
        var icns = new byte[8 + entries.Sum(e => 8 + e.Png.Length)];
        var s = icns.AsSpan();
        "icns"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], (uint)icns.Length);
        int offset = 8;
        foreach (var (kind, png) in entries)
        {
            for (int i = 0; i < 4; i++) s[offset + i] = (byte)kind[i];
            BinaryPrimitives.WriteUInt32BigEndian(s[(offset + 4)..], (uint)(8 + png.Length));
            png.CopyTo(s[(offset + 8)..]);
            offset += 8 + png.Length;
        }
        return icns;
    }

    /// <summary>The kinds of .icns image that a PNG of <paramref name="size"/> pixels serves.</summary>
    public static string[] IcnsKinds(int size) => size switch
    {
        16 => ["icp4"],
        32 => ["icp5", "ic11"],
        64 => ["icp6", "ic12"],
        128 => ["ic07"],
        256 => ["ic08", "ic13"],
        512 => ["ic09", "ic14"],
        1024 => ["ic10"],
        _ => throw new ArgumentOutOfRangeException(nameof(size), size, "no .icns image is that size"),
    };
}
