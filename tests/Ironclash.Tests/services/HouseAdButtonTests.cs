using System.Globalization;
using Ironclash.Menus;
using Ironclash.Rewards;
using Ironclash.Scenes;
using Ironclash.Services;
using Ironclash.Services.HouseAds;
using Ironclash.Tests.Menus;

namespace Ironclash.Tests.Services;

/// <summary>
/// The house cards' call to action in the game's own menus: the banner's and the interstitial's button take the
/// player where the card says through the hub, no card promises a mode the player cannot start now, and the banner
/// does not answer past a question or panel that dims the window beneath it.
/// </summary>
public class HouseAdButtonTests
{
    // the shipped catalogue's six cards; each banner request takes the next one the player may be shown
    private const int Cards = 6;

    private static MenuWorld World(int forestLevel = 1)
    {
        var w = new MenuWorld();
        // loads complete on the next frame once their worker has read the catalogue
        w.Engine.Store.SetString(HouseAdSettings.DelayKey, "0");
        // a player who has had the tutorial offered: BATTLE and the map cards go to the maps
        w.Engine.Store.SetInt(SceneSelectManager.TutorialOfferedKey, 1);
        w.Profile.forestLevel = forestLevel;
        return w;
    }

    private static AdsManager Ads => AdsManager.adsManager;

    private static void Until(MenuWorld w, Func<bool> condition, string what)
    {
        // the network reads its catalogue on a worker thread: real time, bounded in frames
        for (int i = 0; i < 3000 && !condition(); i++) { w.Frame(); Thread.Sleep(1); }
        Assert.True(condition(), what);
    }

    private static string NextBanner(MenuWorld w)
    {
        Ads.RequestBannerAd();
        Until(w, () => !Ads.loadingBanner && Ads.bannerView is { Ad: not null }, "no banner loaded");
        return Ads.bannerView!.Ad!.Id;
    }

    /// <summary>The ids of a full turn of banner requests, twice round the catalogue.</summary>
    private static HashSet<string> BannersServed(MenuWorld w)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < 2 * Cards; i++)
        {
            Ads.loadingBanner = true;
            seen.Add(NextBanner(w));
        }
        return seen;
    }

    private static Transform BannerAction(MenuWorld w) =>
        w.Find("BannerCanvas").Transform.Find("Banner/Action") ?? throw new Xunit.Sdk.XunitException("the banner has no action");

    private static string Stamp(MenuWorld w, TimeSpan ago) =>
        (w.Clock.GetUtcNow().UtcTicks - ago.Ticks).ToString(CultureInfo.InvariantCulture);

    [Theory]
    // card, the player's forest level, the scene its button loads (a prefix for the arenas), the screen view reported
    [InlineData("raid", 1, "desert_0", "raid")]
    [InlineData("duel", 1, "green_0", "splitscreen")]
    [InlineData("xt18", 1, "tank_select", "Tank Select")]
    [InlineData("shadow", 1, "tank_select", "Tank Select")]
    [InlineData("forest", 1, "map_select", "map")]
    [InlineData("desert", 10, "map_select", "map")]
    public void The_banners_button_takes_the_player_where_its_card_says_through_the_hub(string card, int forestLevel, string scene, string view)
    {
        using var w = World(forestLevel);
        w.Open(SceneCatalog.Home);
        string shown = "";
        for (int i = 0; i < 2 * Cards && shown != card; i++) { shown = NextBanner(w); }
        Assert.Equal(card, shown);
        w.Frame();
        int viewsBefore = w.ScreenViews().Count;

        var action = BannerAction(w).GameObject.GetComponent<Button>();
        Assert.NotNull(action);
        Assert.True(action.Click());
        w.Frame();

        Assert.StartsWith(scene, w.Active.Name);
        // the hub's own screen view, once, as its buttons report it
        Assert.Equal([view], w.ScreenViews().Skip(viewsBefore));
    }

    [Fact]
    public void The_banner_never_promises_a_mode_the_player_cannot_start_now_and_makes_way_when_one_shuts()
    {
        using var w = World();
        w.Open(SceneCatalog.Home);
        // a fresh player: the raid is open (its flag is up, no raid played), the desert waits for forest level 10
        var fresh = BannersServed(w);
        Assert.Contains("raid", fresh);
        Assert.DoesNotContain("desert", fresh);
        Assert.Equal(Cards - 1, fresh.Count);

        // a raid 59 minutes ago: it still rests, so its card is not shown, and a banner already up makes way on the next show
        string shown = "";
        for (int i = 0; i < 2 * Cards && shown != "raid"; i++) { shown = NextBanner(w); }
        Assert.Equal("raid", shown);
        w.Engine.Store.SetString(QuestAvailability.RaidCooldownKey, Stamp(w, TimeSpan.FromMinutes(59)));
        Ads.ShowBanner();
        Until(w, () => !Ads.loadingBanner && Ads.bannerView is { Ad: not null }, "no banner after the raid");
        Assert.NotEqual("raid", Ads.bannerView!.Ad!.Id);
        Assert.DoesNotContain("raid", BannersServed(w));

        // an hour on it is back, unless the server has not set the flag up again yet
        w.Engine.Store.SetString(QuestAvailability.RaidCooldownKey, Stamp(w, TimeSpan.FromMinutes(60)));
        Assert.Contains("raid", BannersServed(w));
        w.Profile.raid = 0;
        Assert.DoesNotContain("raid", BannersServed(w));

        // forest level 10 opens the desert: its card comes in
        w.Profile.raid = 1;
        w.Profile.forestLevel = 10;
        Assert.Contains("desert", BannersServed(w));
        w.Profile.forestLevel = 9;
        Assert.DoesNotContain("desert", BannersServed(w));
    }

    private static Transform ShowInterstitial(MenuWorld w, string card)
    {
        for (int i = 0; i < 2 * Cards; i++)
        {
            Ads.RequestAndLoadInterstitialAd();
            Until(w, () => !Ads.InterstitialLoading, "no interstitial loaded");
            if (Ads.interstitialAd is { Ad.Id: var id } && id == card) { break; }
            Ads.DestroyInterstitialAd();
        }
        Assert.Equal(card, Ads.interstitialAd?.Ad.Id);
        w.Frame();
        return w.Find("InterstitialCanvas").Transform.Find("Card/Action") ?? throw new Xunit.Sdk.XunitException("the interstitial has no action");
    }

    [Fact]
    public void An_interstitials_button_over_a_menu_closes_the_ad_and_goes_there_and_over_a_battle_is_no_button()
    {
        using var w = World();
        w.Open(SceneCatalog.MapSelect);
        var action = ShowInterstitial(w, "duel");
        int viewsBefore = w.ScreenViews().Count;
        Assert.True(action.GameObject.GetComponent<Button>()!.Click());
        w.Frame();
        Assert.False(Ads.interstitialAd!.IsShowing);
        Assert.Equal("green_0", w.Active.Name);
        Assert.Equal(["splitscreen"], w.ScreenViews().Skip(viewsBefore));

        // over a battle's result the words stay, but nothing there is pressed past the card
        w.Open("green_vert_1");
        action = ShowInterstitial(w, "forest");
        Assert.Null(action.GameObject.GetComponent<Button>());
        Assert.Equal("green_vert_1", w.Active.Name);
    }

    [Fact]
    public void An_interstitial_never_offers_a_button_into_a_resting_raid_but_may_tease_the_shut_desert_with_the_map()
    {
        using var w = World();
        w.Open(SceneCatalog.MapSelect);
        w.Engine.Store.SetString(QuestAvailability.RaidCooldownKey, Stamp(w, TimeSpan.FromMinutes(10)));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < 2 * Cards; i++)
        {
            Ads.RequestAndLoadInterstitialAd();
            Until(w, () => !Ads.InterstitialLoading, "no interstitial loaded");
            if (Ads.interstitialAd is { } ad) { seen.Add(ad.Ad.Id); }
            Ads.DestroyInterstitialAd();
        }
        Assert.DoesNotContain("raid", seen);
        // the desert's card leads to the map screen, which shows what opens it
        Assert.Contains("desert", seen);
    }

    public static TheoryData<string, int, int> Covers()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var cover in new[] { "offer", "quit", SettingsScreen.OpenButtonName, MenuButtons.Quests, MenuButtons.Coins, MenuButtons.Account })
        {
            data.Add(cover, 540, 960);
            data.Add(cover, 1280, 720);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void The_banner_takes_no_press_key_or_focus_while_a_card_or_panel_dims_the_home_screen_and_answers_again_once_it_goes(string cover, int width, int height)
    {
        using var w = World();
        var screen = w.Engine.Service<Screen>();
        screen.TurnsWithOrientation = false;
        (screen.Width, screen.Height) = (width, height);
        var hand = new KeyTaps();
        InputSystem.Install(w.Engine).AddDevice(hand);
        // a new player: the first BATTLE press offers the tutorial
        if (cover == "offer") { w.Engine.Store.SetInt(SceneSelectManager.TutorialOfferedKey, 0); }
        w.Open(SceneCatalog.Home);
        string shown = "";
        for (int i = 0; i < 2 * Cards && shown != "raid"; i++) { shown = NextBanner(w); }
        Assert.Equal("raid", shown);
        w.Frame();
        var ui = w.Engine.Ui();
        System.Numerics.Vector2 Centre(GameObject go) => ui.ScreenRectOf(go) is { } r ? new(r.CentreX, r.CentreY) : throw new Xunit.Sdk.XunitException(go.Name + " is on no canvas");
        var bannerAt = Centre(BannerAction(w).GameObject);
        void Tap(System.Numerics.Vector2 at)
        {
            hand.Touch(at);
            w.Frame();
            w.Frame();
        }

        // the card or panel comes up the way a player brings it up
        GameObject up;
        switch (cover)
        {
            case "offer": w.Hub.SelectScene(MenuButtons.Map); up = w.Find(SceneSelectManager.TutorialOfferName); break;
            case "quit": hand.Tap(Key.Escape); w.Frame(); up = w.Find(HomeScene.QuitQuestionName); break;
            default:
                Tap(Centre(w.Find(cover)));
                up = cover switch
                {
                    MenuButtons.Quests => w.Find(RewardsPanels.QuestsPanelName),
                    MenuButtons.Coins => w.Find(RewardsPanels.CoinsPanelName),
                    MenuButtons.Account => w.Find(AccountPanels.RootName),
                    _ => w.Find(SettingsScreen.PanelName),
                };
                break;
        }
        w.Frame();
        Assert.True(up.ActiveInHierarchy, cover + " did not come up");
        Assert.True(Ads.bannerView!.IsVisible);
        Assert.DoesNotContain(ui.Nodes.ToArray(), n => n.Canvas.GameObject.Name == "BannerCanvas");

        // its PLAY RAID under the dim is no button; the keys' and the pad's focus stay on the card
        Assert.Null(ui.ButtonAt(bannerAt));
        Tap(bannerAt);
        Assert.Equal(SceneCatalog.Home, w.Active.Name);
        foreach (var move in new[] { Key.Tab, Key.Right, Key.Up })
        {
            hand.Tap(move);
            w.Frame();
            if (ui.FocusTarget is { } focus) { Assert.False(focus.GameObject.Transform.IsChildOf(BannerAction(w).Parent!), "the focus reached the banner"); }
        }
        hand.TapPad(GamepadButtons.DpadUp);
        w.Frame();
        Assert.Equal(SceneCatalog.Home, w.Active.Name);

        if (cover == "offer")
        {
            // the offer still takes the player's choice: the battle after all goes to the maps
            Assert.True(up.ActiveSelf);
            Tap(Centre(up.Transform.Find("Dim/Card/" + MenuButtons.Map)!.GameObject));
            Assert.Equal(SceneCatalog.MapSelect, w.Active.Name);
            return;
        }
        // a press beside the card keeps QUIT? from quitting and closes it; a panel closes on the back key
        if (cover != "quit")
        {
            Assert.True(up.ActiveInHierarchy, cover + " closed under the banner's press");
            hand.Tap(Key.Escape);
            w.Frame();
        }
        Assert.False(up.ActiveInHierarchy, cover + " did not close");
        w.Frame();
        Assert.Contains(ui.Nodes.ToArray(), n => n.Canvas.GameObject.Name == "BannerCanvas");
        Tap(bannerAt);
        w.Frame();
        Assert.StartsWith("desert_0", w.Active.Name);
    }
}
