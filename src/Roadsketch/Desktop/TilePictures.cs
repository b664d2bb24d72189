using System.Numerics;
using Raylib_cs;
using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>
/// Pictures of the still road and scenery (<see cref="SpriteTile"/>): one texture per tile and sorting order,
/// drawn once through the same shape drawing as the rest of the world, at the window's pixels per unit, and
/// drawn again only when the tile's version moved on or the scale changed. A frame then costs one textured quad
/// per picture in view however many pieces lie in it. Pictures not drawn for a while are let go beyond
/// <see cref="MostPictures"/>; a tile whose picture would be larger than <see cref="MostPixels"/> on a side is
/// drawn shape by shape.
/// </summary>
internal sealed class TilePictures : IDisposable
{
    public const int MostPictures = 128;

    // Frames a picture may go undrawn before it is let go even below the bound, and how often that is looked at.
    private const int UnseenFrames = 600;
    private const int SweepEvery = 120;
    public const int MostPixels = 2048;

    // Pixels of margin around the shapes' bounds: outlines and round caps.
    private const int Pad = 2;

    /// <summary>One sorting order of one tile.</summary>
    internal sealed class Picture
    {
        public long Key;
        public RenderTexture2D Texture;
        // The world point at the texture's top-left corner, and the texture's size in pixels.
        public Vector2 Corner;
        public int Width, Height;
        // World bounds of what it shows.
        public Vector2 Min, Max;
    }

    private sealed class Entry
    {
        public int Version = -1;
        public float PixelsPerUnit;
        public long LastDrawn;
        public bool TooLarge;
        public readonly List<Picture> Pictures = new();
    }

    private readonly Dictionary<SpriteTile, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<SpriteRenderer> _members = new();
    private readonly List<SpriteTile> _stale = new();
    private readonly Action<SpriteRenderer, Matrix3x2> _drawSprite;
    private readonly Func<SpriteRenderer, Matrix3x2, (Vector2 Min, Vector2 Max)> _bounds;
    private int _pictureCount;
    private long _frame;

    /// <param name="drawSprite">Draws one renderer through the given shape-to-pixels matrix.</param>
    /// <param name="bounds">A renderer's bounds through a shape-to-world matrix.</param>
    public TilePictures(Action<SpriteRenderer, Matrix3x2> drawSprite,
        Func<SpriteRenderer, Matrix3x2, (Vector2 Min, Vector2 Max)> bounds)
    {
        _drawSprite = drawSprite;
        _bounds = bounds;
    }

    /// <summary>Pictures made since the window opened, and those kept now.</summary>
    public int Made { get; private set; }
    public int Kept => _pictureCount;

    /// <summary>
    /// Makes sure every tile in <paramref name="tiles"/> has up-to-date pictures, drawing those that are not;
    /// puts the pictures into <paramref name="pictures"/> and the renderers of tiles drawn shape by shape into
    /// <paramref name="loose"/>. Call outside any texture mode (before the display effect begins).
    /// </summary>
    public void Prepare(List<SpriteTile> tiles, float pixelsPerUnit, List<Picture> pictures, List<SpriteRenderer> loose)
    {
        _frame++;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (!_entries.TryGetValue(tile, out var entry)) _entries[tile] = entry = new Entry();
            entry.LastDrawn = _frame;
            if (entry.Version != tile.Version || entry.PixelsPerUnit != pixelsPerUnit) Make(tile, entry, pixelsPerUnit);
            if (entry.TooLarge)
            {
                for (int k = 0; k < tile.Members.Count; k++) loose.Add(tile.Members[k]);
                continue;
            }
            pictures.AddRange(entry.Pictures);
        }
        if (_pictureCount > MostPictures) LetGoOldest();
        if (_frame % SweepEvery == 0) LetGoUnseen();
    }

    private void LetGoUnseen()
    {
        _stale.Clear();
        foreach (var (tile, entry) in _entries)
            if (_frame - entry.LastDrawn > UnseenFrames) _stale.Add(tile);
        foreach (var tile in _stale)
        {
            Unload(_entries[tile]);
            _entries.Remove(tile);
        }
        _stale.Clear();
    }

    private void Make(SpriteTile tile, Entry entry, float ppu)
    {
        Unload(entry);
        entry.Version = tile.Version;
        entry.PixelsPerUnit = ppu;
        entry.TooLarge = false;
        _members.Clear();
        for (int i = 0; i < tile.Members.Count; i++) _members.Add(tile.Members[i]);
        // Sorting order, then creation order, as the world draws them.
        _members.Sort(static (a, b) => a.DrawKey.CompareTo(b.DrawKey));
        int start = 0;
        while (start < _members.Count)
        {
            int end = start;
            int order = _members[start].SortingOrder;
            while (end < _members.Count && _members[end].SortingOrder == order) end++;
            if (!MakePicture(entry, start, end, ppu))
            {
                Unload(entry);
                entry.TooLarge = true;
                break;
            }
            start = end;
        }
        _members.Clear();
    }

    private bool MakePicture(Entry entry, int start, int end, float ppu)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = start; i < end; i++)
        {
            var (a, b) = _bounds(_members[i], _members[i].GetDrawMatrix(Vector3.Zero));
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        int width = (int)MathF.Ceiling((max.X - min.X) * ppu) + 2 * Pad;
        int height = (int)MathF.Ceiling((max.Y - min.Y) * ppu) + 2 * Pad;
        if (!(width > 0 && height > 0 && width <= MostPixels && height <= MostPixels)) return false;
        var corner = new Vector2(min.X - Pad / ppu, max.Y + Pad / ppu);
        var picture = new Picture
        {
            Key = _members[start].DrawKey,
            Texture = Raylib.LoadRenderTexture(width, height),
            Corner = corner,
            Width = width,
            Height = height,
            Min = min,
            Max = max,
        };
        // World to the texture's pixels, y down from its top-left corner.
        var toPicture = new Matrix3x2(ppu, 0f, 0f, -ppu, -corner.X * ppu, corner.Y * ppu);
        Raylib.BeginTextureMode(picture.Texture);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        for (int i = start; i < end; i++)
        {
            var s = _members[i];
            _drawSprite(s, s.GetDrawMatrix(Vector3.Zero) * toPicture);
        }
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        entry.Pictures.Add(picture);
        _pictureCount++;
        Made++;
        return true;
    }

    /// <summary>Draws a picture with its top-left corner at whole window pixels.</summary>
    public static void Draw(Picture p, Vector2 cornerOnScreen)
    {
        var at = new Vector2(MathF.Round(cornerOnScreen.X), MathF.Round(cornerOnScreen.Y));
        Raylib.DrawTexturePro(p.Texture.Texture, new Rectangle(0, 0, p.Width, -p.Height),
            new Rectangle(at.X, at.Y, p.Width, p.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    // The pictures drawn longest ago go first; those of this frame stay.
    private void LetGoOldest()
    {
        while (_pictureCount > MostPictures)
        {
            SpriteTile? oldest = null;
            long when = _frame;
            foreach (var (tile, entry) in _entries)
                if (entry.Pictures.Count > 0 && entry.LastDrawn < when)
                {
                    when = entry.LastDrawn;
                    oldest = tile;
                }
            if (oldest is null) return;
            Unload(_entries[oldest]);
            _entries.Remove(oldest);
        }
    }

    private void Unload(Entry entry)
    {
        foreach (var p in entry.Pictures) Raylib.UnloadRenderTexture(p.Texture);
        _pictureCount -= entry.Pictures.Count;
        entry.Pictures.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
    }
}
