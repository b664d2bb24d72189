using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// The ad-network client, served by the game itself: house adverts from the ad settings, no network and no
/// tracking. Banners sit in a strip at the top; the interstitial card and the rewarded clip cover the screen until
/// the player closes them. Loads are fetched on the thread pool and the rewarded and closed events are raised there,
/// as a network client would; game code brings them onto the frame loop (<see cref="FrameLoopHandler"/>). Work that
/// no pool thread has taken by the time the frame loop needs it is done on the frame loop, so a busy machine never
/// changes the frame in which the game sees a load or an event.
///
/// The runtime calls it on the frame loop: <see cref="Settle"/> first (events raised in the last frame have been
/// handed on before the main-thread queue is drained), <see cref="TakeInput"/> after the input snapshot (a covering
/// advert takes the pointer and the keys), <see cref="Advance"/> with the frame's unscaled time.
/// </summary>
public sealed class AdClient
{
    private readonly Runtime _runtime;
    private readonly List<BannerView> _banners = new();
    private readonly List<OffLoopWork<bool>> _raising = new();
    private readonly object _raisingLock = new();
    private volatile string? _applicationId;
    private int _nextCreative = -1;
    private bool _rawHeld;
    private bool _pressOnClose;
    private bool _swallowUntilUp;

    internal AdClient(Runtime runtime)
    {
        _runtime = runtime;
        RewardedVideo = new RewardedVideoAd(this);
    }

    /// <summary>The identifiers and house adverts this client serves (the game reads them from its settings file).</summary>
    public AdSettings Settings { get; private set; } = AdSettings.None;

    /// <summary>Unscaled seconds the frame loop has run: loads and the clip count on it.</summary>
    public double Clock { get; private set; }

    /// <summary>The process-wide rewarded clip.</summary>
    public RewardedVideoAd RewardedVideo { get; }

    /// <summary>The advert covering the screen, if any.</summary>
    public FullScreenAd? Cover { get; private set; }

    /// <summary>Banners that have not been destroyed, in the order they were made.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>Initialised with the application identifier of the settings.</summary>
    public bool IsInitialized => _applicationId is { Length: > 0 } id && id == Settings.ApplicationId;

    /// <summary>The layout of a covering advert for the current window.</summary>
    public AdOverlay Overlay => AdOverlay.For(_runtime.ScreenWidth, _runtime.ScreenHeight);

    public void Configure(AdSettings settings) => Settings = settings ?? throw new ArgumentNullException(nameof(settings));

    /// <summary>Starts the client for an application; loads for another application never fill.</summary>
    public void Initialize(string applicationId)
    {
        _applicationId = applicationId;
        if (!IsInitialized) _runtime.Log.Line($"ads: '{applicationId}' is not this game's application identifier");
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, unitId ?? "", size, position);
        _banners.Add(banner);
        return banner;
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId ?? "");

    /// <summary>Closes the covering advert, as its close button does.</summary>
    public void CloseCover()
    {
        if (Cover is not { } ad) return;
        Cover = null;
        _swallowUntilUp = _rawHeld;
        ad.Closed();
    }

    /// <summary>Waits until the events raised so far have been handed to their handlers (tests use it).</summary>
    public bool WaitForEvents(TimeSpan timeout)
    {
        OffLoopWork<bool>[] raising;
        lock (_raisingLock) raising = _raising.ToArray();
        bool done = true;
        foreach (var r in raising) done &= r.Finish(timeout);
        return done;
    }

    // ----- Off the frame loop ------------------------------------------------------------------------------

    /// <summary>Runs on the thread pool (or on the frame loop, when no pool thread has taken it by the time the load
    /// is due): the house advert for a load of <paramref name="unitId"/>, or none.</summary>
    internal HouseCreative? Fetch(string unitId)
    {
        var settings = Settings;
        string? app = _applicationId;
        if (app is null || app != settings.ApplicationId || !settings.Serves(unitId) || settings.Creatives.Count == 0)
            return null;
        int turn = Interlocked.Increment(ref _nextCreative);
        return settings.Creatives[turn % settings.Creatives.Count];
    }

    internal void RaiseOffLoop(object sender, EventHandler? handler)
    {
        if (handler is null) return;
        var raising = new OffLoopWork<bool>(() =>
        {
            try
            {
                handler(sender, EventArgs.Empty);
            }
            catch (Exception e)
            {
                _runtime.Post(() => _runtime.Log.Line($"ads: an event handler failed: {e.GetType().Name}: {e.Message}"));
            }
            return true;
        });
        lock (_raisingLock) _raising.Add(raising);
        raising.Queue();
    }

    // ----- On the frame loop -------------------------------------------------------------------------------

    internal void Forget(BannerView banner) => _banners.Remove(banner);

    internal void BeginCover(FullScreenAd ad)
    {
        Cover = ad;
        _pressOnClose = false;
        if (ad is RewardedVideoAd video) video.Begin();
    }

    /// <summary>Frame step 1, before the main-thread queue: events raised earlier have been handed on (a handler
    /// only posts), so they are handled in the frame after the one that raised them, every time. An event that no
    /// pool thread has taken yet is raised here.</summary>
    internal void Settle()
    {
        OffLoopWork<bool>[] raising;
        lock (_raisingLock)
        {
            if (_raising.Count == 0) return;
            raising = _raising.ToArray();
            _raising.Clear();
        }
        bool slow = false;
        foreach (var r in raising) slow |= !r.Finish(TimeSpan.FromSeconds(2));
        if (slow) _runtime.Log.Line("ads: an event handler is slow");
    }

    /// <summary>Frame step 1, after the input snapshot: a covering advert takes the pointer and the keys.</summary>
    internal void TakeInput(InputState input)
    {
        bool held = input.PointerHeld;
        bool pressed = held && !_rawHeld, released = !held && _rawHeld;
        _rawHeld = held;
        var at = input.PointerPosition;
        if (Cover is not null)
        {
            var overlay = Overlay;
            if (pressed) _pressOnClose = overlay.CloseContains(at);
            bool close = (released && _pressOnClose && overlay.CloseContains(at)) || input.GetKeyDown(KeyCode.Escape);
            if (released) _pressOnClose = false;
            input.Suppress();
            if (close) CloseCover();
            return;
        }
        // A press on a banner is the banner's, not the game's, until the pointer is lifted.
        if (pressed && Covers(at)) _swallowUntilUp = true;
        if (_swallowUntilUp)
        {
            if (held) input.Suppress();
            else _swallowUntilUp = false;
        }
    }

    /// <summary>Frame step 5: the frame's unscaled seconds pass for loads and for the covering advert.</summary>
    internal void Advance(double seconds)
    {
        Clock += seconds;
        Cover?.Advance(seconds);
    }

    /// <summary>Whether a window point is on a shown banner or under a covering advert.</summary>
    public bool Covers(Vector2 screen)
    {
        if (Cover is not null) return true;
        for (int i = 0; i < _banners.Count; i++)
        {
            if (!_banners[i].IsVisible) continue;
            var (min, max) = _banners[i].ScreenRect(_runtime.ScreenWidth, _runtime.ScreenHeight);
            if (screen.X >= min.X && screen.Y >= min.Y && screen.X <= max.X && screen.Y <= max.Y) return true;
        }
        return false;
    }
}
