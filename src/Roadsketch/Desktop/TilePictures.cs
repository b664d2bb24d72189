using System.Numerics;
using Raylib_cs;
using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>
/// Pictures of the still road and scenery (<see cref="SpriteTile"/>): one texture per tile and sorting order,
/// drawn through the same shape drawing as the rest of the world, at the window's pixels per unit. A frame then
/// costs one textured quad per picture in view however many pieces lie in it.
/// <para>
/// While the player lays road, pieces keep arriving in tiles that have pictures. A piece that draws above
/// everything in its picture (the newest of its sorting order) and lies within the picture's room is drawn onto
/// the picture; any other is drawn shape by shape beside it until the tile has been still for
/// <see cref="QuietFrames"/>, and then the picture is made again with it. A piece leaving a tile, or changing
/// its look, makes the picture wrong: a tile that was still is made again in that frame, or, beyond
/// <see cref="RemakesPerFrame"/>, drawn shape by shape until its turn; a busy one (changed within
/// <see cref="QuietFrames"/>: the oldest road recycled while the player scribbles densely over it) keeps its
/// picture, with the pieces that come still added, until it has been quiet, or for
/// <see cref="MostWrongFrames"/> at most. Textures are kept for reuse.
/// </para>
/// Pictures not drawn for a while are let go beyond <see cref="MostPictures"/>; a tile whose picture would be
/// larger than <see cref="MostPixels"/> on a side is drawn shape by shape.
/// </summary>
internal sealed class TilePictures : IDisposable
{
    public const int MostPictures = 128;
    public const int MostPixels = 2048;

    // Tiles made again in one frame, beyond those seen for the first time (which are made at once).
    public const int RemakesPerFrame = 2;

    // Frames a tile with pieces drawn beside its picture stays unchanged before the picture is made again.
    public const int QuietFrames = 30;

    // Frames at most that a busy tile's picture shows a piece that left it.
    public const int MostWrongFrames = 120;

    // Frames a picture may go undrawn before it is let go even below the bound, and how often that is looked at.
    private const int UnseenFrames = 600;
    private const int SweepEvery = 120;

    // Pixels of margin around the shapes' bounds: outlines and round caps.
    private const int Pad = 2;

    // World units of room around a picture's pieces for pieces still to come.
    private const float Room = 1f;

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
        // World bounds of the pixels it covers.
        public Vector2 Min, Max;
        // A piece of this order is drawn beside the picture: later ones must not go into it.
        public bool Closed;
    }

    private sealed class Entry
    {
        // The tile's version and taken version the pictures and the pieces beside them stand for.
        public int Version = -1;
        public int Taken = -1;
        public float PixelsPerUnit;
        public long LastDrawn, ChangedAt, WrongSince;
        // Wrong: a piece left or changed since the pictures were made. Busy: it had changed just before.
        public bool TooLarge, Wrong, Busy;
        public readonly List<Picture> Pictures = new();
        // Pieces of the tile in no picture, drawn shape by shape.
        public readonly List<SpriteRenderer> Beside = new();
        public bool Made => Version >= 0;
    }

    private readonly Dictionary<SpriteTile, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<SpriteRenderer> _members = new();
    private readonly List<SpriteTile> _stale = new();
    private readonly List<(SpriteTile Tile, Entry Entry)> _due = new();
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
    /// <paramref name="pictures"/> and the renderers to draw shape by shape into <paramref name="loose"/>. Call
    /// outside any texture mode (before the display effect begins), with the game's frame count.
    /// </summary>
    public void Prepare(List<SpriteTile> tiles, float pixelsPerUnit, List<Picture> pictures, List<SpriteRenderer> loose, long gameFrame)
    {
        // Counted in game frames, however often the window draws: a run replayed draws the same pictures.
        _frame = gameFrame;
        _due.Clear();
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (!_entries.TryGetValue(tile, out var entry)) _entries[tile] = entry = new Entry();
            entry.LastDrawn = _frame;
            if (!entry.Made || entry.PixelsPerUnit != pixelsPerUnit)
            {
                Make(tile, entry, pixelsPerUnit);
                continue;
            }
            if (entry.Version == tile.Version) continue;
            long before = entry.ChangedAt;
            entry.ChangedAt = _frame;
            if (entry.TooLarge)
            {
                entry.Wrong = true;
                continue;
            }
            if (entry.Taken != tile.TakenVersion)
            {
                entry.Taken = tile.TakenVersion;
                DropLeavers(tile, entry);
                if (!entry.Wrong)
                {
                    entry.Wrong = true;
                    entry.WrongSince = _frame;
                    entry.Busy = _frame - before < QuietFrames;
                }
            }
            // A busy tile's picture stays as it is: the pieces that come are still shown, on it or beside it.
            if (!entry.Wrong || entry.Busy) AddArrivals(tile, entry);
        }

        // Wrong tiles, oldest first, then those with pieces beside their pictures that have been still.
        for (int i = 0; i < tiles.Count; i++)
        {
            var entry = _entries[tiles[i]];
            bool quiet = _frame - entry.ChangedAt >= QuietFrames;
            if (entry.Wrong ? !entry.Busy || quiet || _frame - entry.WrongSince >= MostWrongFrames : entry.Beside.Count > 0 && quiet)
                _due.Add((tiles[i], entry));
        }
        if (_due.Count > RemakesPerFrame)
            _due.Sort(static (a, b) => a.Entry.Wrong != b.Entry.Wrong ? (a.Entry.Wrong ? -1 : 1) : a.Entry.WrongSince.CompareTo(b.Entry.WrongSince));
        for (int i = 0; i < _due.Count && i < RemakesPerFrame; i++) Make(_due[i].Tile, _due[i].Entry, pixelsPerUnit);
        _due.Clear();

        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            var entry = _entries[tile];
            if (entry.TooLarge || (entry.Wrong && !entry.Busy))
            {
                for (int k = 0; k < tile.Members.Count; k++) loose.Add(tile.Members[k]);
                continue;
            }
            pictures.AddRange(entry.Pictures);
            loose.AddRange(entry.Beside);
        }
        if (_pictureCount > MostPictures) LetGoOldest();
        if (_frame - _swept >= SweepEvery)
        {
            _swept = _frame;
            LetGoUnseen();
        }
    }

    // The pieces that came since the entry's version, in drawing order: onto their picture where they draw above
    // all of it and fit in its room, beside it otherwise.
    private void AddArrivals(SpriteTile tile, Entry entry)
    {
        _members.Clear();
        for (int i = 0; i < tile.Members.Count; i++)
            if (tile.Members[i].TileArrival > entry.Version) _members.Add(tile.Members[i]);
        _members.Sort(static (a, b) => a.DrawKey.CompareTo(b.DrawKey));
        entry.Version = tile.Version;
        Picture? open = null;
        Matrix3x2 toPicture = default;
        for (int i = 0; i < _members.Count; i++)
        {
            var s = _members[i];
            var picture = PictureOf(entry, s.SortingOrder);
            var draw = s.GetDrawMatrix(Vector3.Zero);
            var (min, max) = _bounds(s, draw);
            if (picture is null || picture.Closed || s.DrawKey <= picture.Top ||
                min.X < picture.Min.X || min.Y < picture.Min.Y || max.X > picture.Max.X || max.Y > picture.Max.Y)
            {
                if (picture is not null) picture.Closed = true;
                entry.Beside.Add(s);
                continue;
            }
            if (!ReferenceEquals(open, picture))
            {
                if (open is not null) EndPicture();
                open = picture;
                toPicture = ToPicture(picture.Corner, entry.PixelsPerUnit);
                Raylib.BeginTextureMode(picture.Texture);
                Rlgl.DisableBackfaceCulling();
            }
            _drawSprite(s, draw * toPicture);
            picture.Top = s.DrawKey;
            Added++;
        }
        if (open is not null) EndPicture();
        _members.Clear();
    }

    // Pieces drawn beside the pictures that are no longer in the tile.
    private static void DropLeavers(SpriteTile tile, Entry entry)
    {
        int kept = 0;
        for (int i = 0; i < entry.Beside.Count; i++)
            if (ReferenceEquals(entry.Beside[i].Tile, tile)) entry.Beside[kept++] = entry.Beside[i];
        entry.Beside.RemoveRange(kept, entry.Beside.Count - kept);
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
        entry.TooLarge = entry.Wrong = entry.Busy = false;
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
        if (!(max.X - min.X <= MostPixels / ppu && max.Y - min.Y <= MostPixels / ppu)) return false;
        // Room for pieces to come, as far as the size bound allows.
        float roomX = MathF.Min(Room, MathF.Max(0f, ((MostPixels - 2 * Pad) / ppu - (max.X - min.X)) * 0.5f));
        float roomY = MathF.Min(Room, MathF.Max(0f, ((MostPixels - 2 * Pad) / ppu - (max.Y - min.Y)) * 0.5f));
        min -= new Vector2(roomX, roomY);
        max += new Vector2(roomX, roomY);
        int width = (int)MathF.Ceiling((max.X - min.X) * ppu) + 2 * Pad;
        int height = (int)MathF.Ceiling((max.Y - min.Y) * ppu) + 2 * Pad;
        if (!(width > 0 && height > 0 && width <= MostPixels && height <= MostPixels)) return false;
        var corner = new Vector2(min.X - Pad / ppu, max.Y + Pad / ppu);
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
        entry.Beside.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
        foreach (var t in _spare) Raylib.UnloadRenderTexture(t);
        _spare.Clear();
    }
}
