namespace Ironclash.Services;

/// <summary>Requests an interstitial each time its scene is entered; no gap is applied.</summary>
public sealed class ShowInterstitial : Component
{
    protected override void Start() => AdsManager.adsManager?.RequestAndLoadInterstitialAd();
}
