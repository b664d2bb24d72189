using System.Numerics;
using Raylib_cs;
using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>
/// Pictures of the still road and scenery (<see cref="SpriteTile"/>): one per tile and sorting order, each in a
/// slot of a shared texture (<see cref="PictureAtlas"/>), drawn through the same shape drawing as the rest of the
/// world, at the window's pixels per unit. A frame then costs one textured quad per picture in view however many
/// pieces lie in it, and pictures of one page go to the renderer together.
/// <para>
/// A picture shows its tile's pieces as they are, whenever and however often the window draws (a run replayed at
/// another frame rate draws the same screen): every picture covers its tile and <see cref="Margin"/> around it,
/// its corner on the world's pixel grid, so that a piece comes out as the same pixels in whichever picture draws
/// it. Each picture keeps the pieces it shows, in drawing order, with the pixels they were drawn over. While the
/// player lays road, a piece that comes into a tile and draws above everything in its picture (the newest of its
/// sorting order; a kept copy taken again counts as new) is drawn onto it; where a piece left, or came in under
/// others, only the pixels it covers are cleared and the pieces there drawn again in order. A piece that changes
/// its look in place, or one of a sorting order the tile has no picture of, makes the tile's pictures again.
/// Only the part of a picture that holds pieces is drawn. Pictures not drawn for a while are let go beyond
/// <see cref="MostPictures"/> or <see cref="MostBytes"/>; a tile with a piece reaching past the margin is drawn shape by shape.
/// </para>
/// </summary>
internal sealed class TilePictures : IDisposable
{
    public const int MostPictures = 128;

    /// <summary>Texture memory the pictures may hold before the ones drawn longest ago are let go: with pictures of
    /// over half a page each (a large window) each takes a whole page, and 128 of them would hold 2 GiB.</summary>
    public const long MostBytes = 512L << 20;

    /// <summary>The memory bound in force (<see cref="MostBytes"/>; a test sets less).</summary>
    internal long ByteBound { get; set; } = MostBytes;
    public const int MostPixels = PictureAtlas.MostPixels;

    /// <summary>World units around its tile that a picture covers: road pieces (1.5 units long) reach less far
    /// past their tile.</summary>
    public const float Margin = 2f;

    // Frames a picture may go undrawn before it is let go even below the bound, and how often that is looked at.
    private const int UnseenFrames = 600;
    private const int SweepEvery = 120;

    // Pixels around a piece's bounds that count as its own (a shape's edge pixels lie within its bounds).
    private const int Pad = 1;

    /// <summary>Pixels of a picture, x0 and y0 included, x1 and y1 not; y down from the picture's top.</summary>
    internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
    {
        public static readonly PixelBox Empty = new(0, 0, 0, 0);
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
        public bool Overlaps(PixelBox o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

        public PixelBox Union(PixelBox o) =>
            IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }

    /// <summary>A piece as its picture drew it: the key and arrival it had, and the pixels it covers.</summary>
    internal readonly record struct Piece(SpriteRenderer Sprite, long Key, int Arrival, PixelBox Box);

    /// <summary>One sorting order of one tile.</summary>
    internal sealed class Picture
    {
        // Where it goes in the drawing order (its first piece's key).
        public long Key;
        public int Order;
        public PictureAtlas.Slot Slot;
        // The world point at the picture's top-left corner, and its size in pixels.
        public Vector2 Corner;
        public int Width, Height;
        // World bounds of what it covers.
        public Vector2 Min, Max;
        // The pixels that hold pieces: all of it that needs drawing.
        public PixelBox Drawn;
        // What it shows, in drawing order.
        public readonly List<Piece> Pieces = new();
        // The changes of one update: pieces new on top (the last of the list), and pixels to draw again.
        public int NewOnTop;
        public PixelBox Dirty;

        public long Top => Pieces.Count > 0 ? Pieces[^1].Key : long.MinValue;
    }

    private sealed class Entry
    {
        // The tile's version and restyled version the pictures stand for.
        public int Version = -1;
        public int Restyled = -1;
        public float PixelsPerUnit;
        public long LastDrawn;
        public bool TooLarge;
        public readonly List<Picture> Pictures = new();
        public bool Made => Version >= 0;
    }

    private readonly Dictionary<SpriteTile, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<SpriteRenderer> _members = new();
    private readonly List<SpriteTile> _stale = new();
    private readonly PictureAtlas _atlas = new();
    private readonly Action<SpriteRenderer, Matrix3x2> _drawSprite;
    private readonly Action _flush;
    private readonly Action<Vector2?> _placeAt;
    private readonly Func<SpriteRenderer, Matrix3x2, (Vector2 Min, Vector2 Max)> _bounds;
    private int _pictureCount;
    private long _frame, _swept;

    /// <param name="drawSprite">Draws one renderer through the given shape-to-pixels matrix.</param>
    /// <param name="flush">Hands what was drawn to the renderer (before a picture's drawing ends).</param>
    /// <param name="placeAt">Moves what is drawn from now on to a slot's corner, exactly (<see cref="ShapeBatch.PlaceAt"/>;
    /// null: back to where it is drawn).</param>
    /// <param name="bounds">A renderer's bounds through a shape-to-world matrix.</param>
    public TilePictures(Action<SpriteRenderer, Matrix3x2> drawSprite, Action flush, Action<Vector2?> placeAt,
        Func<SpriteRenderer, Matrix3x2, (Vector2 Min, Vector2 Max)> bounds)
    {
        _drawSprite = drawSprite;
        _flush = flush;
        _placeAt = placeAt;
        _bounds = bounds;
    }

    /// <summary>Pictures made since the window opened, pieces drawn onto existing ones, pieces taken out of
    /// existing ones (the pixels they covered drawn again), and pictures kept now.</summary>
    public int Made { get; private set; }
    public int Added { get; private set; }
    public int TakenOut { get; private set; }
    public int Kept => _pictureCount;

    /// <summary>Textures made for pictures since the window opened (atlas pages), and kept now.</summary>
    public int TexturesMade => _atlas.PagesMade;
    public int Textures => _atlas.PageCount;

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
                bool updated = entry.Made && entry.PixelsPerUnit == pixelsPerUnit && !entry.TooLarge &&
                               entry.Restyled == tile.RestyledVersion && Update(tile, entry);
                if (!updated) Make(tile, entry, pixelsPerUnit);
            }
            if (entry.TooLarge)
            {
                for (int k = 0; k < tile.Members.Count; k++) loose.Add(tile.Members[k]);
                continue;
            }
            pictures.AddRange(entry.Pictures);
        }
        if (OverBound) LetGoOldest();
        if (_frame - _swept >= SweepEvery)
        {
            _swept = _frame;
            LetGoUnseen();
        }
    }

    // Brings the entry's pictures to the tile's version piece by piece: false, with nothing drawn, when a piece
    // came that they cannot take (no picture of its order, or reaching past its picture), or one was drawn again
    // in another order in place; the caller then makes them anew.
    private bool Update(SpriteTile tile, Entry entry)
    {
        // What left: pieces no longer in the tile with the arrival they were drawn with.
        int left = 0;
        foreach (var p in entry.Pictures)
        {
            p.NewOnTop = 0;
            p.Dirty = PixelBox.Empty;
            int kept = 0;
            for (int i = 0; i < p.Pieces.Count; i++)
            {
                var piece = p.Pieces[i];
                var s = piece.Sprite;
                if (ReferenceEquals(s.Tile, tile) && s.TileArrival == piece.Arrival)
                {
                    if (s.DrawKey != piece.Key) return false;
                    p.Pieces[kept++] = piece;
                    continue;
                }
                p.Dirty = p.Dirty.Union(piece.Box);
                left++;
            }
            p.Pieces.RemoveRange(kept, p.Pieces.Count - kept);
        }

        // What came, in drawing order: onto the top of its picture, or into its place under others. Once one
        // goes on top, every later one does.
        _members.Clear();
        for (int i = 0; i < tile.Members.Count; i++)
            if (tile.Members[i].TileArrival > entry.Version) _members.Add(tile.Members[i]);
        _members.Sort(static (a, b) => a.DrawKey.CompareTo(b.DrawKey));
        for (int i = 0; i < _members.Count; i++)
        {
            var s = _members[i];
            var p = PictureOf(entry, s.SortingOrder);
            var (min, max) = _bounds(s, s.GetDrawMatrix(Vector3.Zero));
            if (p is null || min.X < p.Min.X || min.Y < p.Min.Y || max.X > p.Max.X || max.Y > p.Max.Y)
            {
                _members.Clear();
                return false;
            }
            var piece = new Piece(s, s.DrawKey, s.TileArrival, BoxOf(p, min, max, entry.PixelsPerUnit));
            if (piece.Key > p.Top)
            {
                p.Pieces.Add(piece);
                p.NewOnTop++;
                continue;
            }
            p.Pieces.Insert(FirstAbove(p.Pieces, piece.Key), piece);
            p.Dirty = p.Dirty.Union(piece.Box);
        }
        _members.Clear();
        entry.Version = tile.Version;

        foreach (var p in entry.Pictures)
        {
            if (p.NewOnTop == 0 && p.Dirty.IsEmpty) continue;
            Added += p.NewOnTop;
            Redraw(p, entry.PixelsPerUnit);
            p.Key = p.Pieces.Count > 0 ? p.Pieces[0].Key : p.Key;
        }
        TakenOut += left;
        return true;
    }

    // The pieces new on top drawn onto the picture, then the pixels where something left or came in under others
    // cleared and every piece over them drawn again in order (the new ones too: they may lie over those pixels).
    private void Redraw(Picture p, float ppu)
    {
        var toPicture = ToPicture(p, ppu);
        Begin(p);
        var drawn = p.Dirty.IsEmpty ? p.Drawn : PixelBox.Empty;
        if (p.NewOnTop > 0)
        {
            Scissor(p, new PixelBox(0, 0, p.Width, p.Height));
            for (int i = p.Pieces.Count - p.NewOnTop; i < p.Pieces.Count; i++) Draw(p.Pieces[i], toPicture, ref drawn);
        }
        if (!p.Dirty.IsEmpty)
        {
            Scissor(p, p.Dirty);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            drawn = PixelBox.Empty;
            for (int i = 0; i < p.Pieces.Count; i++)
            {
                var piece = p.Pieces[i];
                if (piece.Box.Overlaps(p.Dirty)) _drawSprite(piece.Sprite, piece.Sprite.GetDrawMatrix(Vector3.Zero) * toPicture);
                drawn = drawn.Union(piece.Box);
            }
        }
        p.Drawn = drawn;
        End();
        p.NewOnTop = 0;
        p.Dirty = PixelBox.Empty;
    }

    private void Draw(in Piece piece, in Matrix3x2 toPicture, ref PixelBox drawn)
    {
        _drawSprite(piece.Sprite, piece.Sprite.GetDrawMatrix(Vector3.Zero) * toPicture);
        drawn = drawn.Union(piece.Box);
    }

    // The first piece that draws after the key.
    private static int FirstAbove(List<Piece> pieces, long key)
    {
        int lo = 0, hi = pieces.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (pieces[mid].Key > key) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    private static Picture? PictureOf(Entry entry, int order)
    {
        for (int i = 0; i < entry.Pictures.Count; i++)
            if (entry.Pictures[i].Order == order) return entry.Pictures[i];
        return null;
    }

    // The pixels of a picture that a piece with these world bounds covers, a pad around them.
    private static PixelBox BoxOf(Picture p, Vector2 min, Vector2 max, float ppu)
    {
        int x0 = (int)MathF.Floor((min.X - p.Corner.X) * ppu) - Pad;
        int x1 = (int)MathF.Ceiling((max.X - p.Corner.X) * ppu) + Pad;
        int y0 = (int)MathF.Floor((p.Corner.Y - max.Y) * ppu) - Pad;
        int y1 = (int)MathF.Ceiling((p.Corner.Y - min.Y) * ppu) + Pad;
        return new PixelBox(Math.Max(x0, 0), Math.Max(y0, 0), Math.Min(x1, p.Width), Math.Min(y1, p.Height));
    }

    private void Begin(Picture p)
    {
        Raylib.BeginTextureMode(p.Slot.Page.Texture);
        Rlgl.DisableBackfaceCulling();
        _placeAt(new Vector2(p.Slot.X, p.Slot.Y));
    }

    // Only these pixels of the picture's slot take drawing (a neighbouring slot is another picture).
    private void Scissor(Picture p, PixelBox box)
    {
        _flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The scissor counts rows from the texture's bottom.
        int pageHeight = p.Slot.Page.Texture.Texture.Height;
        Rlgl.Scissor(p.Slot.X + box.X0, pageHeight - (p.Slot.Y + box.Y1), box.X1 - box.X0, box.Y1 - box.Y0);
    }

    private void End()
    {
        _flush();
        _placeAt(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }

    // World to a picture's own pixels, y down from its top-left corner (Begin moves them to its slot).
    private static Matrix3x2 ToPicture(Picture p, float ppu) =>
        new(ppu, 0f, 0f, -ppu, -p.Corner.X * ppu, p.Corner.Y * ppu);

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
        entry.Restyled = tile.RestyledVersion;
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
        var corner = new Vector2(MathF.Floor(min.X * ppu) / ppu, MathF.Ceiling(max.Y * ppu) / ppu);
        int width = (int)MathF.Ceiling((max.X - corner.X) * ppu) + 1;
        int height = (int)MathF.Ceiling((corner.Y - min.Y) * ppu) + 1;
        if (PictureAtlas.SlotSizeFor(width, height) == 0) return false;
        var picture = new Picture
        {
            Key = _members[start].DrawKey,
            Order = _members[start].SortingOrder,
            Corner = corner,
            Width = width,
            Height = height,
            Min = min,
            Max = max,
        };
        for (int i = start; i < end; i++)
        {
            var s = _members[i];
            var (a, b) = _bounds(s, s.GetDrawMatrix(Vector3.Zero));
            if (a.X < min.X || a.Y < min.Y || b.X > max.X || b.Y > max.Y) return false;
            picture.Pieces.Add(new Piece(s, s.DrawKey, s.TileArrival, BoxOf(picture, a, b, ppu)));
        }
        picture.Slot = _atlas.Take(width, height);
        var toPicture = ToPicture(picture, ppu);
        Begin(picture);
        Scissor(picture, new PixelBox(0, 0, width, height));
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        var drawn = PixelBox.Empty;
        for (int i = 0; i < picture.Pieces.Count; i++) Draw(picture.Pieces[i], toPicture, ref drawn);
        picture.Drawn = drawn;
        End();
        entry.Pictures.Add(picture);
        _pictureCount++;
        Made++;
        return true;
    }

    /// <summary>Draws the part of a picture that holds pieces, its top-left corner at whole window pixels.</summary>
    public static void Draw(Picture p, Vector2 cornerOnScreen)
    {
        var box = p.Drawn;
        if (box.IsEmpty) return;
        var at = new Vector2(MathF.Round(cornerOnScreen.X), MathF.Round(cornerOnScreen.Y));
        int w = box.X1 - box.X0, h = box.Y1 - box.Y0;
        var page = p.Slot.Page.Texture.Texture;
        // Textures are stored bottom row first: the source runs up from the box's bottom row.
        Raylib.DrawTexturePro(page, new Rectangle(p.Slot.X + box.X0, page.Height - (p.Slot.Y + box.Y0) - h, w, -h),
            new Rectangle(at.X + box.X0, at.Y + box.Y0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private bool OverBound => _pictureCount > MostPictures || _atlas.BytesInUse > ByteBound;

    // The pictures drawn longest ago go first; those of this frame stay.
    private void LetGoOldest()
    {
        while (OverBound)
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
        foreach (var p in entry.Pictures) _atlas.Give(p.Slot);
        _pictureCount -= entry.Pictures.Count;
        entry.Pictures.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
        _atlas.Dispose();
    }
}
