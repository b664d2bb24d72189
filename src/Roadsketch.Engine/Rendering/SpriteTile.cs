namespace Roadsketch.Engine;

/// <summary>
/// A square of the world, <see cref="SpriteIndex.TileSize"/> units on a side, holding the still, cached sprite
/// renderers (<see cref="SpriteRenderer.Cached"/>) whose object stands in it. A drawer may keep a picture of
/// them and draw that instead; <see cref="Version"/> counts up whenever one of them comes, goes or changes, and
/// a picture of an older version is out of date. A picture made at or after <see cref="TakenVersion"/> is out of
/// date only by the renderers that came since (<see cref="SpriteRenderer.TileArrival"/> above its version): a
/// drawer may add those to it instead of drawing it anew. A renderer that left is no longer among the members (or
/// came back with another arrival); one that changed its look in place is told only by <see cref="RestyledVersion"/>.
/// </summary>
public sealed class SpriteTile
{
    internal readonly List<SpriteRenderer> Items = new();

    internal SpriteTile(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>The tile's column and row: it covers world x from X·size to (X+1)·size, and likewise y.</summary>
    public int X { get; }
    public int Y { get; }

    /// <summary>The renderers in the tile, in no particular order. Their shapes may reach past its edges.</summary>
    public IReadOnlyList<SpriteRenderer> Members => Items;

    public int Version { get; private set; }

    /// <summary>The version at which a renderer last left the tile or changed its look in it.</summary>
    public int TakenVersion { get; private set; }

    /// <summary>The version at which a renderer in it last changed its look in place
    /// (<see cref="SpriteRenderer.RefreshShape"/>): a picture older than that may show any of them wrong.</summary>
    public int RestyledVersion { get; private set; }

    internal void Arrived(SpriteRenderer s)
    {
        Version++;
        s.IndexTileArrival = Version;
    }

    internal void Taken()
    {
        Version++;
        TakenVersion = Version;
    }

    internal void Restyled()
    {
        Taken();
        RestyledVersion = Version;
    }
}
