using System.Globalization;
using Ironclash.Profile;
using Ironclash.Scenes.Ads;
using Ironclash.Services.HouseAds;

namespace Ironclash.Services;

/// <summary>
/// Process-wide advertising wrapper over the house-ad network: the banner at the top of the menu
/// screens, interstitials shown as soon as they load, and rewarded videos that pay 4 coins through
/// "buycoins" once watched to the end. When an interstitial may appear is the callers' decision.
/// </summary>
public sealed class AdsManager : Component
{
    public const string BannerUnitId = "house-banner";
    public const string InterstitialUnitId = "house-interstitial";
    public const string RewardedUnitId = "house-rewarded";
    public const string ChildDirectedRating = "G";

    public static AdsManager adsManager = null!;

    /// <summary>
    /// Set as soon as a load begins, so non-null does not mean loaded; ShowBanner checks its Ad for
    /// that.
    /// </summary>
    public HouseBannerView? bannerView;
    public HouseInterstitialAd? interstitialAd;
    public HouseRewardedAd? rewardedAd;
    // declared for the editor, not used by the game's code; the notifications are never raised by it either
    public object? rewardedInterstitialAd;
    public float deltaTime;
    public Text? statusText;
    public Action? OnAdLoadedEvent;
    public Action? OnAdFailedToLoadEvent;
    public Action? OnAdOpeningEvent;
    public Action? OnAdFailedToShowEvent;
    public Action? OnUserEarnedRewardEvent;
    public Action? OnAdClosedEvent;
    public bool adsLaunched;
    /// <summary>
    /// Raised by ShowBanner and lowered by either load callback; a direct RequestBannerAd call does
    /// not raise it.
    /// </summary>
    public bool loadingBanner;
    /// <summary>
    /// This field, deviceid and valid are refreshed from the profile on each BuyCoins run.
    /// </summary>
    public string email = "0";
    public string deviceid = "";
    public int valid;
    public string adtype = "";

    private HouseAdNetwork Network => HouseAdNetwork.For(Engine);

    protected override void Awake() => adsManager = this;

    protected override void Start()
    {
        var network = Network;
        network.TagForChildDirectedTreatment = true;
        network.MaxAdContentRating = ChildDirectedRating;
        // Fetched before Initialize so that the callback only has to post; adsLaunched is then
        // written when the queue runs the action, not on the network's thread.
        var queue = MainThreadQueue.For(Engine);
        // the network reports its start-up from its own thread
        network.Initialize(() => queue.Post(() =>
        {
            Log.Info("ads: initialization complete");
            adsLaunched = true;
        }));
    }

    // --- banner

    public void HideBanner() => bannerView?.Hide();

    public void ShowBanner()
    {
        // a view whose load failed holds nothing to show: the next show requests a fresh one
        // a card that promises what is shut for the player now (the raid after a raid) makes way for another
        if (bannerView is { Ad: { } ad } && !loadingBanner && HouseAdOffer.Serves(ad, HouseAdFormat.Banner, HouseAdOffer.ShutModes(Engine)))
        {
            bannerView.Show();
            return;
        }
        loadingBanner = true;
        RequestBannerAd();
    }

    public void RequestBannerAd()
    {
        Log.Info("ads: requesting a banner");
        if (bannerView is not null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        var view = new HouseBannerView(Engine, BannerUnitId);
        bannerView = view;
        view.Loaded += v =>
        {
            Log.Info("Banner view loaded an ad with response : " + v.ResponseInfo);
            BannerShowIfLoaded();
            loadingBanner = false;
        };
        view.LoadFailed += error =>
        {
            Log.Error("Banner view failed to load an ad with error : " + error);
            loadingBanner = false;
        };
        view.LoadAd(HouseAdOffer.ShutModes(Engine));
    }

    public void BannerShowIfLoaded()
    {
        if (bannerView is null) { return; }
        bannerView.Show();
        Log.Info("ads: banner showing");
    }

    /// <summary>
    /// Unlike HideBanner, which keeps the view for reuse, this clears the field, so the next
    /// ShowBanner has to load again.
    /// </summary>
    public void DestroyBannerAd()
    {
        if (bannerView is null) { return; }
        bannerView.Destroy();
        bannerView = null;
    }

    // --- interstitial

    /// <summary>True from an interstitial's request until its load has ended (shown or failed): the card it will cover is not the player's to press yet.</summary>
    public bool InterstitialLoading => _interstitialLoads > 0;

    private int _interstitialLoads;

    public void RequestAndLoadInterstitialAd()
    {
        Log.Info("ads: requesting an interstitial");
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        _interstitialLoads++;
        HouseInterstitialAd.Load(Engine, InterstitialUnitId, HouseAdOffer.ShutModes(Engine), (ad, error) =>
        {
            _interstitialLoads--;
            if (error is not null)
            {
                Log.Error("Interstitial ad failed to load an ad with error : " + error);
                return;
            }
            if (ad is null)
            {
                Log.Error("Unexpected error: Interstitial load event fired with null ad and null error.");
                return;
            }
            interstitialAd = ad;
            InterstitialShowIfLoaded();
        });
    }

    public void InterstitialShowIfLoaded()
    {
        if (interstitialAd is null) { return; }
        interstitialAd.Show();
        DataBasePlayer.dbplayer.interstitial = Engine.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture);
        Log.Info("Interstitial ad showing");
    }

    public void DestroyInterstitialAd()
    {
        if (interstitialAd is null) { return; }
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    // --- rewarded video

    public void RequestAndLoadRewardedAd()
    {
        Log.Info("ads: requesting a rewarded video");
        // Same order as for interstitials: the old video goes first, and the field is filled again
        // only by a load without error.
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        HouseRewardedAd.Load(Engine, RewardedUnitId, (ad, error) =>
        {
            if (error is not null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            if (ad is null)
            {
                Log.Error("Unexpected error: Rewarded load event fired with null ad and null error.");
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
            rewardedAd = ad;
            RewardedShowIfLoaded();
        });
    }

    public void RewardedShowIfLoaded()
    {
        if (rewardedAd is null) { return; }
        rewardedAd.Show(reward =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad granted a reward: {0} {1}", reward.Amount, reward.Type));
            StartTask(BuyCoins());
        });
        Log.Info("Rewarded ad showing");
    }

    public void HandleUserEarnedReward() => StartTask(BuyCoins());

    /// <summary>A watched video's coins were asked for: the amount and the server's status (0 when no reply came).</summary>
    public event Action<int, int>? VideoPaid;

    /// <summary>
    /// Posts the coin reward in the server's amount. A paid video fetches the record at once, so the
    /// balance shows the coins, and <see cref="VideoPaid"/> tells the screen what happened.
    /// </summary>
    public IEnumerator<Wait> BuyCoins()
    {
        var p = DataBasePlayer.dbplayer;
        email = p.email;
        valid = p.valid;
        deviceid = p.DeviceId;
        var api = Engine.TryService<GameServerApi>();
        if (api is null)
        {
            Log.Warn("ads: no game server; the video reward is lost");
            yield break;
        }
        // the server grants its own amount and refuses any other: asked for first when it has not answered yet
        if (api.LearnEconomy() is { } learning) { yield return learning; }
        int coins = api.Economy.VideoCoins;
        var request = api.BuyCoins(coins);
        yield return request;
        int status = request.IsNetworkError ? 0 : request.StatusCode;
        Log.Info($"ads: the video's {coins} coins: status {status}");
        if (status == 200) { Engine.TryService<ProfileSync>()?.Refresh(); }
        VideoPaid?.Invoke(coins, status);
    }
}
