using System.Numerics;
using Raylib_cs;
using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>
/// Pictures of the still road and scenery (<see cref="SpriteTile"/>): one texture per tile and sorting order,
/// drawn through the same shape drawing as the rest of the world, at the window's pixels per unit. A frame then
/// costs one textured quad per picture in view however many pieces lie in it.
/// <para>
/// A picture shows its tile's pieces as they are, whenever and however often the window draws (a run replayed at
/// another frame rate draws the same screen): every picture covers its tile and <see cref="Margin"/> around it,
/// its corner on the world's pixel grid, so that a piece comes out as the same pixels in whichever picture draws
/// it. While the player lays road, the pieces that come into a tile and draw above everything in their picture
/// (the newest of their sorting order; a kept copy taken again counts as new) are drawn onto it; any other change
/// (a piece leaving, one changing its look, one that draws under others) makes the tile's pictures again.
/// Textures are kept for reuse. Pictures not drawn for a while are let go beyond <see cref="MostPictures"/>; a
/// tile with a piece reaching past the margin is drawn shape by shape.
/// </para>
/// </summary>
internal sealed class TilePictures : IDisposable
{
    public const int MostPictures = 128;
    public const int MostPixels = 2048;

    /// <summary>World units around its tile that a picture covers: road pieces (1.5 units long) reach less far
    /// past their tile.</summary>
    public const float Margin = 2f;

    // Frames a picture may go undrawn before it is let go even below the bound, and how often that is looked at.
    private const int UnseenFrames = 600;
    private const int SweepEvery = 120;

    // Textures are made in steps of this many pixels, so that a freed one fits the next picture; at most
    // MostSpare are kept unused.
    private const int SizeStep = 64;
    private const int MostSpare = 32;

    /// <summary>One sorting order of one tile.</summary>
    internal sealed class Picture
    {
        // Where it goes in the drawing order (its first piece's key), and the key of the last piece drawn in it.
        public long Key, Top;
        public int Order;
        public RenderTexture2D Texture;
        // The world point at the picture's top-left corner, and its size in pixels (the top-left of the texture).
        public Vector2 Corner;
        public int Width, Height;
        // World bounds of what it covers.
        public Vector2 Min, Max;
    }

    private sealed class Entry
    {
        // The tile's version and taken version the pictures stand for.
        public int Version = -1;
        public int Taken = -1;
        public float PixelsPerUnit;
        public long LastDrawn;
        public bool TooLarge;
        public readonly List<Picture> Pictures = new();
        public bool Made => Version >= 0;
    }

    private readonly Dictionary<SpriteTile, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<SpriteRenderer> _members = new();
    private readonly List<SpriteTile> _stale = new();
    private readonly List<RenderTexture2D> _spare = new();
    private readonly Action<SpriteRenderer, Matrix3x2> _drawSprite;
    private readonly Action _flush;
    private readonly Func<SpriteRenderer, Matrix3x2, (Vector2 Min, Vector2 Max)> _bounds;
    private int _pictureCount;
    private long _frame, _swept;

    /// <param name="drawSprite">Draws one renderer through the given shape-to-pixels matrix.</param>
    /// <param name="flush">Hands what was drawn to the renderer (before a picture's drawing ends).</param>
    /// <param name="bounds">A renderer's bounds through a shape-to-world matrix.</param>
    public TilePictures(Action<SpriteRenderer, Matrix3x2> drawSprite, Action flush,
        Func<SpriteRenderer, Matrix3x2, (Vector2 Min, Vector2 Max)> bounds)
    {
        _drawSprite = drawSprite;
        _flush = flush;
        _bounds = bounds;
    }

    /// <summary>Pictures made since the window opened, pieces drawn onto existing ones, and pictures kept now.</summary>
    public int Made { get; private set; }
    public int Added { get; private set; }
    public int Kept => _pictureCount;

    /// <summary>Textures made since the window opened (the rest of the pictures reused one).</summary>
    public int TexturesMade { get; private set; }

    /// <summary>
    /// Makes sure every tile in <paramref name="tiles"/> is shown as it is: puts its pictures into
    /// <paramref name="pictures"/> and the renderers of tiles drawn shape by shape into <paramref name="loose"/>.
    /// Call outside any texture mode (before the display effect begins), with the game's frame count.
    /// </summary>
    public void Prepare(List<SpriteTile> tiles, float pixelsPerUnit, List<Picture> pictures, List<SpriteRenderer> loose, long gameFrame)
    {
        _frame = gameFrame;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (!_entries.TryGetValue(tile, out var entry)) _entries[tile] = entry = new Entry();
            entry.LastDrawn = _frame;
            if (entry.Version != tile.Version || entry.PixelsPerUnit != pixelsPerUnit)
            {
                bool added = entry.Made && entry.PixelsPerUnit == pixelsPerUnit && !entry.TooLarge &&
                             entry.Taken == tile.TakenVersion && AddArrivals(tile, entry);
                if (!added) Make(tile, entry, pixelsPerUnit);
            }
            if (entry.TooLarge)
            {
                for (int k = 0; k < tile.Members.Count; k++) loose.Add(tile.Members[k]);
                continue;
            }
            pictures.AddRange(entry.Pictures);
        }
        if (_pictureCount > MostPictures) LetGoOldest();
        if (_frame - _swept >= SweepEvery)
        {
            _swept = _frame;
            LetGoUnseen();
        }
    }

    // The pieces that came since the entry's version, drawn onto their pictures in drawing order; false, with
    // nothing drawn, unless each of them draws above all of its picture and within it.
    private bool AddArrivals(SpriteTile tile, Entry entry)
    {
        _members.Clear();
        for (int i = 0; i < tile.Members.Count; i++)
            if (tile.Members[i].TileArrival > entry.Version) _members.Add(tile.Members[i]);
        _members.Sort(static (a, b) => a.DrawKey.CompareTo(b.DrawKey));
        for (int i = 0; i < _members.Count; i++)
        {
            var s = _members[i];
            var picture = PictureOf(entry, s.SortingOrder);
            var (min, max) = _bounds(s, s.GetDrawMatrix(Vector3.Zero));
            if (picture is null || s.DrawKey <= picture.Top ||
                min.X < picture.Min.X || min.Y < picture.Min.Y || max.X > picture.Max.X || max.Y > picture.Max.Y)
            {
                _members.Clear();
                return false;
            }
        }
        entry.Version = tile.Version;
        Picture? open = null;
        for (int i = 0; i < _members.Count; i++)
        {
            var s = _members[i];
            var picture = PictureOf(entry, s.SortingOrder)!;
            if (!ReferenceEquals(open, picture))
            {
                if (open is not null) EndPicture();
                open = picture;
                Raylib.BeginTextureMode(picture.Texture);
                Rlgl.DisableBackfaceCulling();
            }
            _drawSprite(s, s.GetDrawMatrix(Vector3.Zero) * ToPicture(picture.Corner, entry.PixelsPerUnit));
            picture.Top = s.DrawKey;
            Added++;
        }
        if (open is not null) EndPicture();
        _members.Clear();
        return true;
    }

    private static Picture? PictureOf(Entry entry, int order)
    {
        for (int i = 0; i < entry.Pictures.Count; i++)
            if (entry.Pictures[i].Order == order) return entry.Pictures[i];
        return null;
    }

    private void EndPicture()
    {
        _flush();
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }

    // World to a picture's pixels, y down from its top-left corner.
    private static Matrix3x2 ToPicture(Vector2 corner, float ppu) =>
        new(ppu, 0f, 0f, -ppu, -corner.X * ppu, corner.Y * ppu);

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
        entry.Taken = tile.TakenVersion;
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
            if (!MakePicture(tile, entry, start, end, ppu))
            {
                Unload(entry);
                entry.TooLarge = true;
                break;
            }
            start = end;
        }
        _members.Clear();
    }

    private bool MakePicture(SpriteTile tile, Entry entry, int start, int end, float ppu)
    {
        // The tile and its margin, the corner on whole pixels of the world.
        var min = new Vector2(tile.X * SpriteIndex.TileSize - Margin, tile.Y * SpriteIndex.TileSize - Margin);
        var max = min + new Vector2(SpriteIndex.TileSize + 2f * Margin);
        for (int i = start; i < end; i++)
        {
            var (a, b) = _bounds(_members[i], _members[i].GetDrawMatrix(Vector3.Zero));
            if (a.X < min.X || a.Y < min.Y || b.X > max.X || b.Y > max.Y) return false;
        }
        var corner = new Vector2(MathF.Floor(min.X * ppu) / ppu, MathF.Ceiling(max.Y * ppu) / ppu);
        int width = (int)MathF.Ceiling((max.X - corner.X) * ppu) + 1;
        int height = (int)MathF.Ceiling((corner.Y - min.Y) * ppu) + 1;
        if (!(width > 0 && height > 0 && width <= MostPixels && height <= MostPixels)) return false;
        var picture = new Picture
        {
            Key = _members[start].DrawKey,
            Top = _members[end - 1].DrawKey,
            Order = _members[start].SortingOrder,
            Texture = TakeTexture(width, height),
            Corner = corner,
            Width = width,
            Height = height,
            Min = min,
            Max = max,
        };
        var toPicture = ToPicture(corner, ppu);
        Raylib.BeginTextureMode(picture.Texture);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        for (int i = start; i < end; i++)
        {
            var s = _members[i];
            _drawSprite(s, s.GetDrawMatrix(Vector3.Zero) * toPicture);
        }
        EndPicture();
        entry.Pictures.Add(picture);
        _pictureCount++;
        Made++;
        return true;
    }

    // A kept texture at least this large and not much larger, or a new one.
    private RenderTexture2D TakeTexture(int width, int height)
    {
        int best = -1;
        for (int i = 0; i < _spare.Count; i++)
        {
            var t = _spare[i].Texture;
            if (t.Width < width || t.Height < height || t.Width > width + 2 * SizeStep || t.Height > height + 2 * SizeStep) continue;
            if (best < 0 || t.Width * t.Height < _spare[best].Texture.Width * _spare[best].Texture.Height) best = i;
        }
        if (best >= 0)
        {
            var kept = _spare[best];
            _spare.RemoveAt(best);
            return kept;
        }
        TexturesMade++;
        return Raylib.LoadRenderTexture(RoundUp(width), RoundUp(height));
    }

    private static int RoundUp(int pixels) => Math.Min((pixels + SizeStep - 1) / SizeStep * SizeStep, MostPixels);

    /// <summary>Draws a picture with its top-left corner at whole window pixels.</summary>
    public static void Draw(Picture p, Vector2 cornerOnScreen)
    {
        var at = new Vector2(MathF.Round(cornerOnScreen.X), MathF.Round(cornerOnScreen.Y));
        // The picture is the texture's top-left part; textures are stored bottom row first.
        int textureHeight = p.Texture.Texture.Height;
        Raylib.DrawTexturePro(p.Texture.Texture, new Rectangle(0, textureHeight - p.Height, p.Width, -p.Height),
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
        foreach (var p in entry.Pictures)
        {
            _spare.Add(p.Texture);
            if (_spare.Count > MostSpare)
            {
                Raylib.UnloadRenderTexture(_spare[0]);
                _spare.RemoveAt(0);
            }
        }
        _pictureCount -= entry.Pictures.Count;
        entry.Pictures.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
        foreach (var t in _spare) Raylib.UnloadRenderTexture(t);
        _spare.Clear();
    }
}
