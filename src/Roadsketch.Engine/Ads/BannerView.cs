namespace Roadsketch.Engine;

/// <summary>
/// A banner strip at the top or bottom of the screen. It shows its house advert from the moment it is loaded
/// and shown until it is hidden or destroyed; a destroyed banner is gone for good.
/// </summary>
public sealed class BannerView
{
    private readonly AdClient _client;
    private AdLoad? _load;

    internal BannerView(AdClient client, string unitId, AdSize size, AdPosition position)
    {
        _client = client;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsShown { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>What the banner shows, once loaded.</summary>
    public HouseCreative? Creative => IsDestroyed ? null : _load?.Ready();

    /// <summary>On the screen: loaded, shown and not destroyed.</summary>
    public bool IsVisible => IsShown && Creative is not null;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!IsDestroyed) _load = new AdLoad(_client, UnitId);
    }

    public void Show() => IsShown = !IsDestroyed;
    public void Hide() => IsShown = false;

    /// <summary>Releases the banner: it leaves the screen and the client forgets it.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsShown = false;
        _client.Forget(this);
    }

    /// <summary>
    /// The strip in window pixels for a window of <paramref name="width"/> × <paramref name="height"/>. It grows and
    /// shrinks with the UI (1.5 pixels a point on a 1280 × 720 window, and by the UI's own scale elsewhere), so in a
    /// narrow window it does not spread over the controls the screens put beside it.
    /// </summary>
    public (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) ScreenRect(int width, int height)
    {
        float ui = Math.Min(Math.Max(1, width) / UiLayout.ReferenceWidth, Math.Max(1, height) / UiLayout.ReferenceHeight);
        float scale = ui * (UiLayout.ReferenceHeight / 480f);
        float w = Math.Min(width, Size.Width * scale), h = Size.Height * scale;
        float x = (width - w) * 0.5f;
        float y = Position == AdPosition.Top ? 0f : height - h;
        return (new(x, y), new(x + w, y + h));
    }
}
