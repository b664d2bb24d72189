namespace Roadsketch.Engine;

/// <summary>A full-screen card for one ad unit; each instance loads and shows at most one advert at a time.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdClient client, string unitId) : base(client) => UnitId = unitId;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        StartLoad(UnitId);
    }
}
