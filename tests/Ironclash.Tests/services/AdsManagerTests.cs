/*
 * Drives the ad wrapper through requests, loads, shows and failures, with delay and failure modes
 * chosen by text settings in the engine's store. A request puts a load in flight, and its result
 * takes effect while frames run, so the tests step frames or wait for a condition before they
 * check. State seen by the rest of the game, such as the player's interstitial stamp, the held ad
 * objects and the screens in the scene, is checked alongside. The last tests cover the start-up of
 * the networks, the advertising identifier and the parsing of the settings.
 */
using System.Globalization;
using Ironclash.Scenes.Ads;
using Ironclash.Scenes;
using Ironclash.Services.HouseAds;
using Ironclash.Services;

namespace Ironclash.Tests.Services;

/// <summary>The advertising wrapper over the house-ad network: shows, stamps, load delays and every failure path.</summary>
public class AdsManagerTests
{
    /// <summary>
    /// The engine's clock is a fake one, so a test can move the time of day forward without running
    /// a frame.
    /// </summary>
    private static FakeTimeProvider Clock(AdsWorld w) => (FakeTimeProvider)w.Engine.Clock;

    // the README's promise: the interstitial's close button appears after 3 s
    private const float CloseDelay = 3f;

    [Theory]
    [InlineData("0.5")]
    [InlineData("30")]
    public void An_interstitial_shows_when_its_load_completes_however_late_and_stamps_the_show_time(string delay)
    {
        var w = new AdsWorld(delay: delay);
        float seconds = float.Parse(delay, CultureInfo.InvariantCulture);
        w.Run(0.1f);
        string before = w.Player.interstitial;
        w.Ads.RequestAndLoadInterstitialAd();
        // Nine tenths of the delay, 0.45 s of 0.5 or 27 s of 30, leaves the load pending, so
        // neither the ad nor the stamp may have changed.
        w.Run(seconds * 0.9f);
        Assert.Null(w.Ads.interstitialAd);
        Assert.Equal(before, w.Player.interstitial);

        // The jump separates request time from show time: a stamp taken at the request would be 45
        // s behind and fail the comparison below.
        Clock(w).Advance(TimeSpan.FromSeconds(45));
        w.RunUntil(() => w.Ads.interstitialAd is { IsShowing: true }, "interstitial never showed");
        Assert.Equal(Clock(w).GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture), w.Player.interstitial);
    }

    [Fact]
    public void The_interstitial_can_be_closed_only_after_its_delay()
    {
        var w = new AdsWorld(delay: "0");
        w.Ads.RequestAndLoadInterstitialAd();
        w.RunUntil(() => w.Ads.interstitialAd is { IsShowing: true }, "interstitial never showed");
        var screen = w.Engine.FindComponent<InterstitialScreen>()!;
        // Checks both sides of the 3 s limit: 2.7 s here, then 0.6 s more makes 3.3 s.
        w.Run(CloseDelay - 0.3f);
        Assert.False(screen.CanClose);
        // Holds both when the close button does not exist yet and when it exists but is inactive.
        Assert.Null(screen.GameObject.Transform.FindDeep("AdCloseButton") is { } t && t.GameObject.ActiveInHierarchy ? t : null);
        w.Run(0.6f);
        Assert.True(screen.CanClose);
        Assert.True(AdsWorld.CloseButton(screen.GameObject).Click());
        w.Run(0.1f);
        // Closing removes the screen, while the manager still holds the ad object, now no longer
        // showing.
        Assert.False(w.Ads.interstitialAd!.IsShowing);
        Assert.Null(w.Engine.FindComponent<InterstitialScreen>());
    }

    [Fact]
    public void The_back_key_over_an_interstitial_on_home_neither_quits_nor_reaches_the_screen_beneath_and_closes_the_ad_once_it_may()
    {
        using var w = new Ironclash.Tests.Menus.MenuWorld();
        w.Engine.Store.SetString("ads-delay", "0");
        w.Open(SceneCatalog.Home);
        var keys = new Ironclash.Tests.Menus.KeyTaps();
        InputSystem.Install(w.Engine).AddDevice(keys);
        var ads = w.Engine.FindComponent<AdsManager>()!;
        ads.RequestAndLoadInterstitialAd();
        // Each pass also sleeps a real millisecond to give a load outside the main loop time to
        // finish. Running out of passes does not fail by itself, hence the assertion that follows.
        for (int i = 0; i < 3000 && ads.interstitialAd is not { IsShowing: true }; i++) { w.Frame(); Thread.Sleep(1); }
        Assert.True(ads.interstitialAd is { IsShowing: true });

        // still counting down: Esc does nothing at all (it used to quit the game from home)
        keys.Tap(Key.Escape);
        w.Frame();
        Assert.False(w.Engine.QuitRequested);
        Assert.True(ads.interstitialAd!.IsShowing);

        w.Run(CloseDelay);
        keys.Tap(Key.Escape);
        w.Frame();
        w.Frame();
        Assert.False(ads.interstitialAd!.IsShowing);
        // The press that closes the ad must be used up by it: the home screen underneath would
        // otherwise take it as its own back key.
        Assert.False(w.Engine.QuitRequested);
        Assert.Equal(SceneCatalog.Home, w.Active.Name);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("all")]
    [InlineData("nofill")]
    public void A_failed_or_empty_interstitial_load_shows_nothing_and_leaves_the_stamp(string fail)
    {
        var w = new AdsWorld(fail: fail, delay: "0.2");
        w.Run(0.1f);
        string stamp = w.Player.interstitial;
        // With the clock five minutes on, a stamp written by the failed load would differ from the
        // one remembered.
        Clock(w).Advance(TimeSpan.FromMinutes(5));
        w.Ads.RequestAndLoadInterstitialAd();
        // Waits for the load to end and then runs further frames, so the checks see a handled
        // failure and not a load that is still pending.
        w.RunUntil(() => HouseAdNetwork.For(w.Engine).LoadsInFlight == 0, "load never completed");
        w.Run(0.5f);
        Assert.Null(w.Ads.interstitialAd);
        Assert.Null(w.Engine.FindComponent<InterstitialScreen>());
        Assert.Equal(stamp, w.Player.interstitial);
    }

    [Theory]
    [InlineData("rewarded")]
    [InlineData("nofill")]
    public void A_failed_rewarded_load_leaves_its_button_off_and_shows_nothing(string fail)
    {
        var w = new AdsWorld(fail: fail, delay: "0.2");
        var go = w.Engine.Scenes.Persistent.CreateObject("WatchVideo");
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        // Added after the button on the same object; the last assertion shows that it picked that
        // button up.
        var show = go.AddComponent<ShowRewarded>();
        w.Run(0.05f);
        Assert.True(button.Click());
        // The press itself switches the button off, before the load has an outcome, and the
        // failure below does not switch it back on.
        Assert.False(button.Interactable);
        w.RunUntil(() => HouseAdNetwork.For(w.Engine).LoadsInFlight == 0, "load never completed");
        w.Run(0.5f);
        Assert.Null(w.Ads.rewardedAd);
        Assert.Null(w.Engine.FindComponent<RewardedScreen>());
        Assert.False(button.Interactable);
        // one press per visit: a second press does nothing
        Assert.False(button.Click());
        Assert.Same(button, show.button);
    }

    [Fact]
    public void A_rewarded_request_destroys_the_video_still_held()
    {
        var w = new AdsWorld(delay: "0");
        w.Ads.RequestAndLoadRewardedAd();
        w.RunUntil(() => w.Ads.rewardedAd is { IsShowing: true }, "video never showed");
        var first = w.Ads.rewardedAd!;
        w.Ads.RequestAndLoadRewardedAd();
        // No frame runs between the second request and these checks, so the old video is destroyed
        // and the field cleared inside the call.
        Assert.True(first.IsDestroyed);
        Assert.Null(w.Ads.rewardedAd);
        w.RunUntil(() => w.Ads.rewardedAd is { IsShowing: true }, "second video never showed");
        Assert.NotSame(first, w.Ads.rewardedAd);
        Assert.Single(w.Engine.FindComponents<RewardedScreen>());
    }

    [Fact]
    public void Banner_requests_restart_while_loading_and_hide_only_hides()
    {
        var w = new AdsWorld(delay: "0.5");
        // Hiding with no banner held is harmless and does not create one.
        w.Ads.HideBanner();
        Assert.Null(w.Ads.bannerView);

        w.Ads.ShowBanner();
        var first = w.Ads.bannerView!;
        Assert.True(w.Ads.loadingBanner);
        w.Ads.ShowBanner();
        Assert.True(first.IsDestroyed);
        var second = w.Ads.bannerView!;
        Assert.NotSame(first, second);

        // hidden while loading (a battle started): the loaded notification shows it anyway
        w.Ads.HideBanner();
        w.RunUntil(() => !w.Ads.loadingBanner, "banner never loaded");
        w.Run(0.1f);
        Assert.True(second.IsVisible);
        Assert.False(first.IsVisible);
        // A single canvas shows that the destroyed first banner left nothing on screen.
        Assert.Single(w.Engine.FindComponents<Canvas>());

        w.Ads.HideBanner();
        w.Run(0.05f);
        Assert.False(second.IsVisible);
        w.Ads.ShowBanner();
        // Once loaded, a hidden banner is reused: the same view is visible again at once, with no
        // new load and no frame in between.
        Assert.Same(second, w.Ads.bannerView);
        Assert.Equal(0, HouseAdNetwork.For(w.Engine).LoadsInFlight);
        Assert.True(second.IsVisible);
    }

    [Fact]
    public void A_failed_banner_clears_the_loading_flag_and_the_next_show_tries_again()
    {
        var w = new AdsWorld(fail: "banner", delay: "0.1");
        w.Ads.ShowBanner();
        w.RunUntil(() => !w.Ads.loadingBanner, "banner load never ended");
        // After a failure the view is still held, without an ad. The next show must therefore
        // replace it, unlike a loaded banner, which is kept.
        Assert.False(w.Ads.bannerView!.IsVisible);
        Assert.Null(w.Ads.bannerView.Ad);

        // Clearing the setting in the running world lets the next load succeed.
        w.Engine.Store.DeleteKey("ads-fail");
        var failed = w.Ads.bannerView;
        w.Ads.ShowBanner();
        Assert.NotSame(failed, w.Ads.bannerView);
        w.RunUntil(() => w.Ads.bannerView is { IsVisible: true }, "banner never showed after the failure");
    }

    [Fact]
    public void The_start_up_callback_from_the_worker_thread_is_applied_on_a_frame()
    {
        var w = new AdsWorld();
        w.Engine.Frame(AdsWorld.Frame);
        var queue = MainThreadQueue.For(w.Engine);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Polls in real time without running a frame, for at most ten seconds, so the worker's
        // report stays queued.
        while (queue.Pending == 0 && !w.Ads.adsLaunched && DateTime.UtcNow < deadline) { Thread.Sleep(2); }
        // the worker has reported, but nothing changes until the main loop runs
        Assert.False(w.Ads.adsLaunched);
        w.Engine.Frame(AdsWorld.Frame);
        Assert.True(w.Ads.adsLaunched);
        Assert.True(HouseAdNetwork.For(w.Engine).TagForChildDirectedTreatment);
        Assert.Equal("G", HouseAdNetwork.For(w.Engine).MaxAdContentRating);
    }

    [Theory]
    [InlineData(null, 1, true)]
    [InlineData("videoinit", 3, false)]
    public void The_video_network_start_up_is_retried_every_ten_seconds_until_it_succeeds(string? fail, int attempts, bool initialized)
    {
        var w = new AdsWorld(fail: fail);
        var video = w.Holder.AddComponent<VideoAds>();
        // With failures on, 25 s holds the attempts at about 0, 10 and 20 s, which makes three; a
        // first success leaves it at one.
        w.Run(25f);
        var network = HouseVideoNetwork.For(w.Engine);
        Assert.Equal(attempts, network.InitializeAttempts);
        Assert.Equal(initialized, network.IsInitialized);
        Assert.Equal("app", network.MetaData["privacy.mode"]);
        Assert.Equal(VideoAds.GameIdSetting, video.gameId);

        if (fail is null) { return; }
        w.Engine.Store.DeleteKey("ads-fail");
        // Brings the total to 35.6 s, past the fourth attempt at about 30 s. The 30 s after that
        // would fit three more, so an unchanged count proves that success ends the retries.
        w.Run(10.6f);
        Assert.True(network.IsInitialized);
        w.Run(30f);
        Assert.Equal(attempts + 1, network.InitializeAttempts);
    }

    [Theory]
    [InlineData(null, "none")]
    [InlineData("ABCD-1234", "ABCD-1234")]
    [InlineData("throw", AdsIds.LookupFailed)]
    public void The_advertising_identifier_is_none_on_a_desktop_without_one(string? platformId, string expected)
    {
        var w = new AdsWorld();
        if (platformId is not null) { w.Engine.SetService<IAdvertisingId>(new FixedId(platformId)); }
        var ids = w.Holder.AddComponent<AdsIds>();
        // The static reference is set as soon as the component is added, before any frame.
        Assert.Same(ids, AdsIds.adId);
        ids.getID();
        w.Run(0.05f);
        Assert.Equal(expected, w.Player.ifa);
    }

    private sealed class FixedId(string id) : IAdvertisingId
    {
        /// <summary>
        /// The id "throw" stands for a platform lookup that fails; other ids are returned as they
        /// are.
        /// </summary>
        public string? Read() => id == "throw" ? throw new InvalidOperationException("no play services") : id;
    }

    /// <summary>
    /// Numbers outside the range are clamped, -3 to 0 and 1e9 to the maximum, while text that is no
    /// number falls back to the default. NaN parses as a float but also takes the default, since it
    /// cannot be clamped.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("-3", 0f)]
    [InlineData("1e9", HouseAdSettings.MaxLoadSeconds)]
    [InlineData("soon", HouseAdSettings.DefaultLoadSeconds)]
    [InlineData("NaN", HouseAdSettings.DefaultLoadSeconds)]
    public void The_load_delay_setting_is_read_in_seconds_and_kept_in_range(string stored, float expected)
    {
        var store = new KeyValueStore();
        store.SetString(HouseAdSettings.DelayKey, stored);
        Assert.Equal(expected, HouseAdSettings.Read(store).LoadSeconds);
    }

    [Fact]
    public void Whole_seconds_written_by_set_as_an_integer_count_too()
    {
        var store = new KeyValueStore();
        store.SetInt(HouseAdSettings.DelayKey, 5);
        // Capitals and the spaces around the comma check that names are trimmed and matched
        // without regard to case.
        store.SetString(HouseAdSettings.FailKey, " Banner , rewarded");
        var s = HouseAdSettings.Read(store);
        Assert.Equal(5f, s.LoadSeconds);
        Assert.True(s.Fails("banner") && s.Fails("rewarded") && !s.Fails("interstitial"));
    }
}
