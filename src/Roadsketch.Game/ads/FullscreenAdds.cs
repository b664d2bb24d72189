using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The full-screen advert between the results and the garage. The garage's instance loads an interstitial when it
/// starts; every instance publishes itself in <see cref="wexon"/> while the slot is free, and the published one
/// outlives its scene so that the results scene can show its interstitial.
/// </summary>
public class FullscreenAdds : Behaviour
{
    public static FullscreenAdds? wexon;
    private string addAd = "";
    private InterstitialAd? fullScreeAdd;
    private string fullscreenId = "";

    /// <summary>The interstitial of this instance (tests look at it).</summary>
    internal InterstitialAd? Interstitial => fullScreeAdd;

    protected override void Awake()
    {
        addAd = Runtime.Ads.Settings.ApplicationId;
        fullscreenId = Runtime.Ads.Settings.InterstitialUnit;
    }

    protected override void Start()
    {
        // An instance of another game (a test's earlier runtime) counts as gone too.
        if (wexon is null || wexon.IsDestroyed || wexon.Runtime != Runtime) wexon = this;
        if (Scenes.ActiveBuildIndex != 2) return;
        Runtime.Ads.Initialize(addAd);
        loadAdds();
    }

    public void loadAdds()
    {
        fullScreeAdd = Runtime.Ads.CreateInterstitial(fullscreenId);
        var request = new AdRequest.Builder().Build();
        fullScreeAdd.LoadAd(request);
    }

    public void showFullscreenAdds()
    {
        if (fullScreeAdd is null || !fullScreeAdd.IsLoaded()) return;
        fullScreeAdd.Show();
        loadAdds();
    }
}
