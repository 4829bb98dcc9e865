
namespace Ironclash.Services;

/// <summary>
/// PLACEHOLDER for the advertising wrapper: the members the menus call, doing nothing but a log line,
/// until the house-ad provider is built.
/// </summary>
public sealed class AdsManager : Component
{
    public static AdsManager adsManager = null!;

    protected override void Awake() => adsManager = this;

    public void HideBanner() => Log.Info("ads (placeholder): hide banner");

    public void ShowBanner() => Log.Info("ads (placeholder): show banner");

    public void RequestAndLoadInterstitialAd() => Log.Info("ads (placeholder): interstitial requested");

    public void RequestAndLoadRewardedAd() => Log.Info("ads (placeholder): rewarded video requested");
}
