namespace Roadsketch.Engine;

/// <summary>
/// What the ad client serves: the application identifier, the three ad-unit identifiers it knows, how long a
/// load takes and a rewarded clip lasts, and the house adverts it shows. A request for any other unit, or from a
/// client initialised with another application identifier, never fills.
/// </summary>
public sealed record AdSettings(
    string ApplicationId,
    string BannerUnit,
    string InterstitialUnit,
    string RewardedUnit,
    double LoadSeconds,
    double ClipSeconds,
    IReadOnlyList<HouseCreative> Creatives)
{
    /// <summary>No identifiers and no adverts: nothing ever fills.</summary>
    public static readonly AdSettings None = new("", "", "", "", 1.0, 5.0, Array.Empty<HouseCreative>());

    /// <summary>Whether <paramref name="unitId"/> is one of the three units this game serves.</summary>
    public bool Serves(string unitId) =>
        unitId.Length > 0 && (unitId == BannerUnit || unitId == InterstitialUnit || unitId == RewardedUnit);
}
