namespace Roadsketch.Engine;

/// <summary>
/// An advert that covers the whole screen when shown: the interstitial card or the rewarded clip. Loading runs off
/// the frame loop; showing needs a loaded advert and uses it up; the player closes it with its close button (or the
/// back key). While it covers the screen no pointer input or key reaches the game.
/// </summary>
public abstract class FullScreenAd
{
    private AdLoad? _load;

    private protected FullScreenAd(AdClient client) => Client = client;

    private protected AdClient Client { get; }

    /// <summary>The ad unit of the last load.</summary>
    public string UnitId { get; private protected set; } = "";

    /// <summary>What is on the screen while shown.</summary>
    public HouseCreative? Creative { get; private set; }

    /// <summary>Seconds (of the frame clock, unscaled) since it was shown.</summary>
    public double ShownSeconds { get; internal set; }

    /// <summary>Raised on a thread-pool thread when the advert has closed.</summary>
    public event EventHandler? OnAdClosed;

    /// <summary>Whether a loaded advert is waiting to be shown.</summary>
    public bool IsLoaded() => _load?.Ready() is not null;

    /// <summary>Shows the loaded advert; does nothing when none is loaded or another advert covers the screen.</summary>
    public void Show()
    {
        if (_load?.Ready() is not { } creative || Client.Cover is not null) return;
        _load = null;
        Creative = creative;
        ShownSeconds = 0;
        Client.BeginCover(this);
    }

    /// <summary>A new load; one for the same unit that is still on its way (or loaded and not shown) is kept,
    /// one that came back empty is not.</summary>
    private protected void StartLoad(string unitId)
    {
        if (_load is { Failed: false } && UnitId == unitId) return;
        UnitId = unitId;
        _load = new AdLoad(Client, unitId);
    }

    /// <summary>The frame loop's clock moved on while this advert is shown.</summary>
    internal virtual void Advance(double seconds) => ShownSeconds += seconds;

    internal void Closed()
    {
        Creative = null;
        Client.RaiseOffLoop(this, OnAdClosed);
    }
}
