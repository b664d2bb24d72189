using Raylib_cs;

namespace Roadsketch.Desktop;

/// <summary>
/// Render textures shared by many tile pictures: each page, <see cref="MostPixels"/> square (a power of two, so
/// that a shape drawn into any slot comes out as the same pixels: <see cref="ShapeBatch.PlaceAt"/>), is cut into
/// square slots of one size, and a picture takes a slot. Pictures drawn one after another from the same page go to the renderer as one draw call
/// instead of one texture each. A page with no picture left is kept for the next ones (at most one such), the
/// others are let go.
/// </summary>
internal sealed class PictureAtlas : IDisposable
{
    /// <summary>Largest side of a page, and the step slot sides come in (so that a freed slot fits a picture of
    /// nearly the same size: pictures at one zoom differ by a pixel).</summary>
    public const int MostPixels = 2048;
    public const int SizeStep = 64;

    internal sealed class Page
    {
        public RenderTexture2D Texture;
        public int SlotSize, PerRow, Used;
        public readonly Stack<int> Free = new();
    }

    /// <summary>Where a picture lies: its page and the slot's top-left pixel (y down from the page's top).</summary>
    internal readonly record struct Slot(Page Page, int Index, int X, int Y);

    private readonly List<Page> _pages = new();

    /// <summary>Pages made since the window opened, and kept now.</summary>
    public int PagesMade { get; private set; }
    public int PageCount => _pages.Count;

    /// <summary>Bytes of one page (four a pixel).</summary>
    public const long PageBytes = 4L * MostPixels * MostPixels;

    /// <summary>Bytes of the pages that hold a picture now (the one empty page kept for the next is not counted).</summary>
    public long BytesInUse
    {
        get
        {
            long bytes = 0;
            for (int i = 0; i < _pages.Count; i++)
                if (_pages[i].Used > 0) bytes += PageBytes;
            return bytes;
        }
    }

    /// <summary>The slot side for a picture of this size, or 0 when none is that large.</summary>
    public static int SlotSizeFor(int width, int height)
    {
        int side = Math.Max(width, height);
        if (side <= 0 || side > MostPixels) return 0;
        return Math.Min((side + SizeStep - 1) / SizeStep * SizeStep, MostPixels);
    }

    /// <summary>A free slot that holds a picture of this size (see <see cref="SlotSizeFor"/>).</summary>
    public Slot Take(int width, int height)
    {
        int size = SlotSizeFor(width, height);
        if (size == 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width}x{height} pixels");
        Page? page = null;
        for (int i = 0; i < _pages.Count; i++)
            if (_pages[i].SlotSize == size && _pages[i].Free.Count > 0)
            {
                page = _pages[i];
                break;
            }
        if (page is null)
        {
            int perRow = MostPixels / size;
            page = new Page { SlotSize = size, PerRow = perRow, Texture = Raylib.LoadRenderTexture(MostPixels, MostPixels) };
            // Slots are handed out from the first, row by row.
            for (int k = perRow * perRow - 1; k >= 0; k--) page.Free.Push(k);
            _pages.Add(page);
            PagesMade++;
        }
        int index = page.Free.Pop();
        page.Used++;
        return new Slot(page, index, index % page.PerRow * size, index / page.PerRow * size);
    }

    /// <summary>Gives a slot back; a page left empty beside another empty one is let go.</summary>
    public void Give(Slot slot)
    {
        var page = slot.Page;
        page.Free.Push(slot.Index);
        page.Used--;
        if (page.Used > 0) return;
        for (int i = 0; i < _pages.Count; i++)
            if (!ReferenceEquals(_pages[i], page) && _pages[i].Used == 0)
            {
                Raylib.UnloadRenderTexture(page.Texture);
                _pages.Remove(page);
                return;
            }
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadRenderTexture(page.Texture);
        _pages.Clear();
    }
}
