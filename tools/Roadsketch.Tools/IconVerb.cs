using System.Buffers.Binary;
using System.IO.Compression;

namespace Roadsketch.Tools;

/// <summary>
/// The `icon` verb: draws the game's icon, a blue car on a hand-drawn plank road over a green hill, under a sky with
/// a sun, on a rounded square. Writes packaging/roadsketch.png (256 x 256, RGBA; the window's icon) and, beside it,
/// roadsketch.ico (16 to 256 px, the Windows program's file icon) and roadsketch.icns (16 to 1024 px, the macOS
/// app's). The picture is drawn anew at each size, each pixel the mean of at least 4 x 4 samples, so the edges are
/// smooth at every size; the same program always writes the same files.
/// </summary>
internal static class IconVerb
{
    /// <summary>The picture's own size: its shapes are laid out on a 256 x 256 square and scaled to each size.</summary>
    public const int Size = 256;
    private const int Samples = 4;

    /// <summary>The sizes a Windows icon holds (Explorer's views, the taskbar, the title bar, at 100 to 200 %).</summary>
    public static readonly int[] IcoSizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    /// <summary>The sizes a macOS icon holds (16 to 512 points, each also at twice the pixels).</summary>
    public static readonly int[] IcnsSizes = [16, 32, 64, 128, 256, 512, 1024];

    private static readonly Rgb SkyTop = Rgb.Hex("#5fb2ee"), SkyLow = Rgb.Hex("#bfe3fb");
    private static readonly Rgb Sun = Rgb.Hex("#ffe27a"), HillFar = Rgb.Hex("#8cc63f"), Hill = Rgb.Hex("#3f8a4a");
    private static readonly Rgb Ground = Rgb.Hex("#87552f"), Plank = Rgb.Hex("#6b4a2f"), PlankEdge = Rgb.Hex("#3b2716");
    private static readonly Rgb Body = Rgb.Hex("#2f6fd6"), BodyDark = Rgb.Hex("#1d4a96"), Glass = Rgb.Hex("#cfe9ff");
    private static readonly Rgb Tyre = Rgb.Hex("#26262b"), Hub = Rgb.Hex("#b9bcc4");

    // The car sits on the road at x = 128, tilted with it.
    private const double CarX = 128;
    private static readonly double CarAngle = Math.Atan(-0.16 + 5 / 23.0 * Math.Cos(CarX / 23.0));
    private static readonly (double X, double Y)[] Wheels =
        [(CarX - 30, RoadY(CarX - 30) - 15), (CarX + 30, RoadY(CarX + 30) - 15)];

    /// <summary>Writes roadsketch.png, roadsketch.ico and roadsketch.icns into <paramref name="packaging"/>.</summary>
    public static void Run(string packaging, TextWriter log)
    {
        Directory.CreateDirectory(packaging);
        // Each size drawn and packed once, the sizes side by side.
        var pictures = IcoSizes.Concat(IcnsSizes).Distinct().AsParallel()
            .Select(size => (Size: size, Raw: Render(size))).Select(p => (p.Size, p.Raw, Png: Png(p.Raw, p.Size)))
            .ToDictionary(p => p.Size);
        string png = Path.Combine(packaging, "roadsketch.png");
        string ico = Path.Combine(packaging, "roadsketch.ico"), icns = Path.Combine(packaging, "roadsketch.icns");
        File.WriteAllBytes(png, pictures[Size].Png);
        File.WriteAllBytes(ico, IconFiles.Ico([.. IcoSizes.Select(size => (size, pictures[size].Raw, pictures[size].Png))]));
        File.WriteAllBytes(icns, IconFiles.Icns([.. IcnsSizes.Select(size => (size, pictures[size].Png))]));
        log.WriteLine($"wrote {png}, {ico} and {icns}");
    }

    // The stroke the player drew: a gentle rise from left to right, a little wobbly as a hand makes it.
    private static double RoadY(double x) => 178 - 0.16 * (x - 20) + 5 * Math.Sin(x / 23.0);

    private static bool InRoundedSquare(double x, double y, double r = 46)
    {
        double cx = Math.Min(Math.Max(x, r), Size - r), cy = Math.Min(Math.Max(y, r), Size - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    // Whether (x, y) lies in a box of half sizes hw, hh centred on (cx, cy), turned by angle, corners rounded.
    private static bool InBox(double x, double y, double cx, double cy, double hw, double hh, double angle, double radius)
    {
        double c = Math.Cos(-angle), s = Math.Sin(-angle);
        double dx = x - cx, dy = y - cy;
        double lx = dx * c - dy * s, ly = dx * s + dy * c;
        double qx = Math.Abs(lx) - (hw - radius), qy = Math.Abs(ly) - (hh - radius);
        return Hypot(Math.Max(qx, 0), Math.Max(qy, 0)) + Math.Min(Math.Max(qx, qy), 0) <= radius;
    }

    private static double Hypot(double x, double y) => Math.Sqrt(x * x + y * y);

    /// <summary>The colour at a point of the picture, or null outside the rounded square.</summary>
    internal static Rgb? ColourAt(double x, double y)
    {
        if (!InRoundedSquare(x, y)) return null;
        foreach (var (wx, wy) in Wheels)
        {
            double d = Hypot(x - wx, y - wy);
            if (d <= 6) return Hub;
            if (d <= 15) return Tyre;
        }
        double ca = Math.Cos(CarAngle), sa = Math.Sin(CarAngle);
        double baseX = CarX, baseY = RoadY(CarX) - 34;
        (double X, double Y) Local(double dx, double dy) => (baseX + dx * ca - dy * sa, baseY + dx * sa + dy * ca);

        var (cx, cy) = Local(0, 0);
        if (InBox(x, y, cx, cy, 46, 13, CarAngle, 6)) return y > cy + 7 * ca ? BodyDark : Body;
        var (gx, gy) = Local(-4, -20);
        if (InBox(x, y, gx, gy, 22, 10, CarAngle, 5)) return InBox(x, y, gx, gy, 17, 6, CarAngle, 3) ? Glass : Body;
        double ry = RoadY(x);
        if (ry - 7 <= y && y <= ry + 7) return Math.Abs(y - ry) > 4.5 || (int)x % 38 < 2 ? PlankEdge : Plank;
        double hill = 150 + 22 * Math.Sin(x / 40.0 + 1.3);
        if (y > ry + 7) return y > hill + 40 ? Ground : Hill;
        if (y > hill) return Hill;
        double far = 126 + 14 * Math.Sin(x / 30.0 + 4.0);
        if (y > far) return HillFar;
        if (Hypot(x - 190, y - 64) <= 30) return Sun;
        double t = y / Size;
        return new Rgb(Mix(SkyTop.R, SkyLow.R, t), Mix(SkyTop.G, SkyLow.G, t), Mix(SkyTop.B, SkyLow.B, t));
    }

    private static int Mix(int a, int b, double t) => (int)Math.Round(a + (b - a) * t, MidpointRounding.ToEven);

    /// <summary>The picture at <paramref name="size"/> x <paramref name="size"/> pixels as PNG scan lines: each row a
    /// filter byte (0) and then RGBA pixels. A pixel of a smaller picture covers more of the layout, and takes as many
    /// more samples.</summary>
    internal static byte[] Render(int size = Size)
    {
        var raw = new byte[size * (1 + size * 4)];
        int samples = Math.Max(Samples, Samples * Size / size);
        double scale = (double)Size / size, step = 1.0 / samples;
        int n = samples * samples;
        // Rows are drawn side by side: each pixel depends on nothing but its place, so the picture is the same.
        Parallel.For(0, size, py =>
        {
            int o = py * (1 + size * 4);
            raw[o++] = 0;
            for (int px = 0; px < size; px++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        if (ColourAt((px + (sx + 0.5) * step) * scale, (py + (sy + 0.5) * step) * scale) is not { } c) continue;
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        a++;
                    }
                if (a > 0)
                {
                    raw[o] = (byte)(r / a);
                    raw[o + 1] = (byte)(g / a);
                    raw[o + 2] = (byte)(b / a);
                    raw[o + 3] = (byte)Math.Round(255.0 * a / n, MidpointRounding.ToEven);
                }
                o += 4;
            }
        });
        return raw;
    }

    internal static byte[] Png(byte[] raw, int size)
    {
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)size);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string kind, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        file.Write(word);
        byte[] body = [.. kind.Select(ch => (byte)ch), .. data];
        file.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(body));
        file.Write(word);
    }

    // The CRC-32 of a PNG chunk (the polynomial 0xEDB88320, bit by bit: a picture has three chunks).
    private static uint Crc(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}

/// <summary>An opaque colour.</summary>
internal readonly record struct Rgb(int R, int G, int B)
{
    public static Rgb Hex(string hex) =>
        new(Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));
}
