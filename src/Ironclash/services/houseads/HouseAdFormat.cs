namespace Ironclash.Services.HouseAds;

/// <summary>The names of the ad formats, as the catalogue and the "ads-fail" setting write them.</summary>
public static class HouseAdFormat
{
    public const string Banner = "banner";
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    /// <summary>In "ads-fail": the video network's start-up fails.</summary>
    public const string VideoInit = "videoinit";
    /// <summary>In "ads-fail": interstitial and rewarded loads complete with neither an ad nor an error.</summary>
    public const string NoFill = "nofill";
    /// <summary>In "ads-fail": every load fails.</summary>
    public const string All = "all";
}
