using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The banner at the top of the screen: requested and shown when its scene starts, hidden by the buttons that leave
/// the scene. The banner is released when this component goes with its scene, so no hidden banner is kept.
/// </summary>
public class Adds : Behaviour
{
    private string mainappid = "";
    private string BanerId = "";
    private BannerView? bannerView;
    private InterstitialAd? fullScreanAdds;
    private string fullScreenAddID = "";

    /// <summary>The banner this component shows (tests and the window look at it).</summary>
    internal BannerView? Banner => bannerView;

    protected override void Awake()
    {
        // The identifiers the game ships with, from the ad settings file.
        mainappid = Runtime.Ads.Settings.ApplicationId;
        BanerId = Runtime.Ads.Settings.BannerUnit;
    }

    protected override void Start()
    {
        Runtime.Ads.Initialize(mainappid);
        RequestBanner();
    }

    public void RequestBanner()
    {
        bannerView = Runtime.Ads.CreateBanner(BanerId, AdSize.Banner, AdPosition.Top);
        var request = new AdRequest.Builder().Build();
        bannerView.LoadAd(request);
        bannerView.Show();
    }

    public void bannerViewHidder() => bannerView?.Hide();

    protected override void OnDestroy()
    {
        bannerView?.Destroy();
        bannerView = null;
    }
}
