using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;

namespace Roadsketch.Desktop;

/// <summary>
/// The UI's typeface (the bundled DejaVu Sans Bold, or Raylib's own font when the file is missing) and the
/// null-terminated UTF-8 of each text, made again only when the text changes, so drawing text allocates nothing.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private const int BaseSize = 96;
    private const float MeasureSize = 100f;
    private readonly ConditionalWeakTable<Roadsketch.Engine.Text, Lines> _cache = new();
    private readonly bool _owned;

    public UiFont()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf");
        if (ReadFontFile(path) is { } bytes)
        {
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            foreach (char c in "°×€£…–—éèàüöäßñç★☆✓▼") codepoints.Add(c);
            Font = Raylib.LoadFontFromMemory(".ttf", bytes, BaseSize, codepoints.ToArray(), codepoints.Count);
            _owned = Raylib.IsFontValid(Font) && Font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        if (!_owned) Font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
    }

    public Font Font { get; }

    /// <summary>The largest font file read: the bundled one is under 1 MiB.</summary>
    public const long MaxFontBytes = 16 << 20;

    // Through the one reader of outside files: a pipe or a device in the content folder must not hang the start.
    private static byte[]? ReadFontFile(string path)
    {
        try
        {
            return Roadsketch.Engine.RegularFile.ReadAllBytes(path, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Gap between letters at a letter height.</summary>
    public float Spacing(float size) => _owned ? 0f : size / 10f;

    /// <summary>The text's lines, measured, for its current value.</summary>
    public Lines For(Roadsketch.Engine.Text text)
    {
        if (!_cache.TryGetValue(text, out var lines))
        {
            lines = new Lines();
            _cache.Add(text, lines);
        }
        if (lines.Version != text.Version || lines.Bytes is null) lines.Fill(this, text.Value, text.Version);
        return lines;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }

    /// <summary>A text's UTF-8, cut into null-terminated lines, with each line's width at a letter height of 1.</summary>
    internal sealed class Lines
    {
        public int Version = -1;
        public byte[]? Bytes;
        public int[] Starts = new int[4];
        public float[] Widths = new float[4];
        public int Count;

        public void Fill(UiFont font, string value, int version)
        {
            Version = version;
            int max = Encoding.UTF8.GetMaxByteCount(value.Length) + 1;
            if (Bytes is null || Bytes.Length < max) Bytes = new byte[Math.Max(16, max)];
            int n = Encoding.UTF8.GetBytes(value, 0, value.Length, Bytes, 0);
            Bytes[n] = 0;
            Count = 0;
            AddLine(0);
            for (int i = 0; i < n; i++)
            {
                if (Bytes[i] != (byte)'\n') continue;
                Bytes[i] = 0;
                AddLine(i + 1);
            }
            fixed (byte* p = Bytes)
            {
                for (int l = 0; l < Count; l++)
                {
                    var size = Raylib.MeasureTextEx(font.Font, (sbyte*)(p + Starts[l]), MeasureSize, font.Spacing(MeasureSize));
                    Widths[l] = size.X / MeasureSize;
                }
            }
        }

        private void AddLine(int start)
        {
            if (Count == Starts.Length)
            {
                Array.Resize(ref Starts, Count * 2);
                Array.Resize(ref Widths, Count * 2);
            }
            Starts[Count++] = start;
        }
    }
}
