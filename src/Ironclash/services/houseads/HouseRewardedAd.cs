using Ironclash.Scenes.Ads;

namespace Ironclash.Services.HouseAds;

/// <summary>
/// A loaded rewarded "video": an animated card with a progress bar. The reward callback runs once, when
/// the video has played to its end; closing it earlier abandons it and pays nothing.
/// </summary>
public sealed class HouseRewardedAd
{
    public const string RewardType = "coins";
    /// <summary>What the network reports as the reward; the game pays its own amount.</summary>
    public const int RewardAmount = 4;

    private readonly Engine _engine;
    private RewardedScreen? _screen;

    private HouseRewardedAd(Engine engine, HouseAd ad)
    {
        _engine = engine;
        Ad = ad;
    }

    public HouseAd Ad { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing => _screen is { IsDestroyed: false } s && s.GameObject.ActiveSelf;
    /// <summary>True once the video has played to its end.</summary>
    public bool Watched { get; private set; }
    public string ResponseInfo => "house ad " + Ad.Id;
    /// <summary>The screen while it is up; null before the show and after the close.</summary>
    public RewardedScreen? Screen => _screen is { IsDestroyed: false } s ? s : null;

    public event Action? Closed;

    public static void Load(Engine engine, string adUnitId, Action<HouseRewardedAd?, HouseAdError?> done) =>
        HouseAdNetwork.For(engine).Load(HouseAdFormat.Rewarded, (ad, error) => done(ad is null ? null : new HouseRewardedAd(engine, ad), error));

    public void Show(Action<HouseReward> onReward)
    {
        if (IsDestroyed || _screen is not null) { return; }
        _screen = RewardedScreen.Build(_engine, Ad, () =>
        {
            if (Watched || IsDestroyed) { return; }
            Watched = true;
            onReward(new HouseReward(RewardAmount, RewardType));
        }, Close);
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
