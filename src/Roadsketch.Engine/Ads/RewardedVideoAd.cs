namespace Roadsketch.Engine;

/// <summary>
/// The rewarded clip, one for the whole client. Shown, it plays for the clip length with a progress bar; the
/// reward is raised once the clip has played to its end, the close whenever the player closes it. Both events are
/// raised on a thread-pool thread: handlers bring them onto the frame loop (see <see cref="FrameLoopHandler"/>).
/// </summary>
public sealed class RewardedVideoAd : FullScreenAd
{
    internal RewardedVideoAd(AdClient client) : base(client) { }

    /// <summary>Raised on a thread-pool thread when the clip has been watched to the end.</summary>
    public event EventHandler? OnAdRewarded;

    /// <summary>The shown clip has played to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>How much of the clip has played, 0 to 1.</summary>
    public float Progress => (float)Math.Clamp(ShownSeconds / Client.Settings.ClipSeconds, 0.0, 1.0);

    public void LoadAd(AdRequest request, string unitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(unitId);
        StartLoad(unitId);
    }

    internal void Begin() => Finished = false;

    internal override void Advance(double seconds)
    {
        base.Advance(seconds);
        // A whole number of frames of exactly the clip length counts as the end, whatever the rounding.
        if (Finished || ShownSeconds < Client.Settings.ClipSeconds - 1e-9) return;
        Finished = true;
        Client.RaiseOffLoop(this, OnAdRewarded);
    }
}
