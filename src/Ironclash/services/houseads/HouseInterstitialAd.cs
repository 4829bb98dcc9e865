using Ironclash.Scenes.Ads;

namespace Ironclash.Services.HouseAds;

/// <summary>A loaded full-screen card; it can be closed once <see cref="InterstitialScreen.CloseDelaySeconds"/> have passed.</summary>
public sealed class HouseInterstitialAd
{
    private readonly Engine _engine;
    private InterstitialScreen? _screen;

    private HouseInterstitialAd(Engine engine, HouseAd ad)
    {
        _engine = engine;
        Ad = ad;
    }

    public HouseAd Ad { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing => _screen is { IsDestroyed: false } s && s.GameObject.ActiveSelf;
    public string ResponseInfo => "house ad " + Ad.Id;

    public event Action? Closed;

    /// <summary>Loads one card; <paramref name="done"/> runs on the main thread with the ad, or with neither ad nor error on no fill.</summary>
    public static void Load(Engine engine, string adUnitId, Action<HouseInterstitialAd?, HouseAdError?> done) => Load(engine, adUnitId, null, done);

    /// <summary>As <see cref="Load(Engine, string, Action{HouseInterstitialAd?, HouseAdError?})"/>, passing over the cards that promise a mode of <paramref name="shutModes"/>.</summary>
    public static void Load(Engine engine, string adUnitId, IReadOnlySet<string>? shutModes, Action<HouseInterstitialAd?, HouseAdError?> done) =>
        HouseAdNetwork.For(engine).Load(HouseAdFormat.Interstitial, (ad, error) => done(ad is null ? null : new HouseInterstitialAd(engine, ad), error), shutModes);

    public void Show()
    {
        if (IsDestroyed || _screen is not null) { return; }
        _screen = InterstitialScreen.Build(_engine, Ad, Close);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _screen?.GameObject.Destroy();
        _screen = null;
    }

    private void Close()
    {
        _screen?.GameObject.Destroy();
        Closed?.Invoke();
    }
}
