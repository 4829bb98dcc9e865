using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Tests.Platform.Http;
using Ironclash.Tests.Wire;

namespace Ironclash.Tests.Profile;

/// <summary>The home scene's record sync and stat shop against the real server over loopback, a failing stand-in and a stopped server.</summary>
public class UpgradeStatTests
{
    private static HomeRig Home(WireServer server, Action<KeyValueStore>? stored = null) =>
        new(server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord, stored);

    private static HomeRig Home(string baseUrl, Action<KeyValueStore>? stored = null) => new(baseUrl, "*", "bolts", stored);

    // a profile from earlier visits: registered, 42 coins, armor level 5, the Tough selected
    private static void Earlier(KeyValueStore store)
    {
        store.SetString(UpgradeStat.DeviceIdKey, HomeRig.Device);
        store.SetInt("coins", 42);
        store.SetInt("hp", 4);
        store.SetInt("current", 3);
        store.SetInt("forestLevel", 7);
        store.SetString("selected-locale", "de");
        // earlier starts at this level already scheduled its notifications, so this one writes no marker
        foreach (string marker in new[] { "help1", "help2", "help3", "help4", "custdev1" }) { store.SetInt(marker, 1); }
    }

    [Fact]
    public void First_start_registers_fetches_saves_and_shows_the_selected_tank_at_level_one()
    {
        using var server = new WireServer();
        using var home = Home(server, s => s.SetInt("current", 3));
        home.Settle();

        Assert.Equal(HomeRig.Device, home.Store.GetString(UpgradeStat.DeviceIdKey));
        Assert.Equal(HomeRig.Device, server.Stored(HomeRig.Device, "deviceid"));
        // no advertising identifier on the desktop: the registration stopped waiting for one
        Assert.Equal(UpgradeStat.IfaGaveUp, server.Stored(HomeRig.Device, "ifa"));
        var s = home.Screen;
        Assert.Equal(("0", "91", "6", "0", "6", "90"), (home.Label(s._coins), home.Label(s._hp), home.Label(s._damage), home.Label(s._critC), home.Label(s._speed), home.Label(s._accuracy)));
        Assert.All(new[] { s._hpPrice, s._damagePrice, s._critCPrice, s._speedPrice, s._accuracyPrice, s._critMPrice }, t => Assert.Equal("3", home.Label(t)));
        // the Tough at level 1: precise 115 - 90, rapid 25 - 6
        Assert.Equal((25, 19), (home.Player.preciseCooldown, home.Player.rapidCooldown));
        Assert.Equal(home.Player.regdate, home.Store.GetInt("regdate"));
        Assert.NotEqual(0, home.Player.regdate);
        Assert.False(s.IsOffline);
        Assert.False(Assert.IsType<GameObject>(s.statusPanel).ActiveSelf);
        // the garage puts the selected tank in front
        Assert.Equal(UpgradeStat.FrontPlace, Assert.IsType<GameObject>(s.tough).Transform.Position);
    }

    [Fact]
    public void A_press_buys_one_level_on_the_server_and_in_the_profile_and_a_second_press_in_flight_is_not_sent()
    {
        using var server = new WireServer();
        using var home = Home(server);
        home.Settle();
        server.Seed(HomeRig.Device, "coins = 10");
        home.Screen.CallGetPlayer();
        home.Settle();
        Assert.Equal("10", home.Label(home.Screen._coins));

        var button = home.ShopButton(StatShop.HpButton);
        Assert.True(button.Click());
        Assert.False(home.Screen.canCheckUpgrade);
        // pressed again before the reply: ignored, also for another stat
        button.Click();
        home.ShopButton(StatShop.DamageButton).Click();
        home.Settle();

        Assert.Equal(2L, server.Stored(HomeRig.Device, "durability"));
        Assert.Equal(1L, server.Stored(HomeRig.Device, "damage"));
        Assert.Equal(7L, server.Stored(HomeRig.Device, "coins"));
        Assert.Equal((2, 7), (home.Player.durability, home.Player.coins));
        Assert.Equal(("7", "170", "6"), (home.Label(home.Screen._coins), home.Label(home.Screen._hp), home.Label(home.Screen._hpPrice)));
        // the follow-up fetch saved it
        Assert.Equal((1, 7), (home.Store.GetInt("hp"), home.Store.GetInt("coins")));
    }

    [Theory]
    // the button says what the next level gives (85 HP a level for the Classic), or what is missing; a
    // refused press says why in the notice strip, counted in the plural it takes
    [InlineData(29, 10, false, "need 1 more", "You need 1 more coin for this level. FREE COINS and quests pay coins.")]
    [InlineData(1, 1, false, "need 2 more", "You need 2 more coins for this level. FREE COINS and quests pay coins.")]
    [InlineData(30, 10, true, "+85 HP", "Buying...")]
    public void A_press_is_sent_only_when_the_balance_covers_three_coins_a_level(int coins, int level, bool sent, string note, string notice)
    {
        using var server = new WireServer();
        using var home = Home(server);
        home.Settle();
        server.Seed(HomeRig.Device, $"coins = {coins}, durability = {level}");
        home.Screen.CallGetPlayer();
        home.Settle();

        var button = home.ShopButton(StatShop.HpButton);
        Assert.Equal(note, home.Label(button.GameObject.Transform.Find("Note")!.GameObject.GetComponent<Text>()));
        Assert.Equal(sent ? UpgradeStat.BuyColour : UpgradeStat.ShortColour, button.TargetGraphic!.Color);
        // a button the balance does not cover still takes the press, so it can answer it
        Assert.True(button.Click());
        Assert.Equal(sent, !home.Screen.canCheckUpgrade);
        home.Run(0.02f);
        Assert.True(home.Screen.statusPanel!.ActiveSelf);
        Assert.Equal(notice, home.Label(home.Screen._status));
        home.Settle();
        Assert.Equal(sent ? level + 1L : level, server.Stored(HomeRig.Device, "durability"));
        Assert.Equal(sent ? 0L : coins, server.Stored(HomeRig.Device, "coins"));
    }

    public enum Outage { Stopped, Status500, Status503, NotARecord }

    // the requests about the player's record and purchases; a server whose economy has not answered is asked again before each record fetch
    private static int PlayerRequests(RawHttpServer raw) => raw.Requests.Count(r => !r.Target.StartsWith(Ironclash.Rules.Economy.Path, StringComparison.Ordinal));

    [Theory]
    [InlineData(Outage.Stopped)]
    [InlineData(Outage.Status500)]
    [InlineData(Outage.Status503)]
    [InlineData(Outage.NotARecord)]
    public void Without_a_working_server_the_home_opens_from_the_stored_profile_says_so_and_charges_and_loses_nothing(Outage outage)
    {
        using var raw = new RawHttpServer(outage == Outage.NotARecord ? 200 : outage == Outage.Status500 ? 500 : 503, outage == Outage.NotARecord ? "<html>gateway</html>" : "");
        string url = raw.BaseAddress;
        if (outage == Outage.Stopped)
        {
            // a real server that has been shut down: its port refuses connections
            using var gone = new WireServer();
            url = gone.BaseUrl;
        }
        using var home = Home(url, Earlier);
        string before = File.ReadAllText(home.StorePath);

        // the first frame already shows the stored profile
        home.Run(0.02f);
        var s = home.Screen;
        Assert.Equal(("42", "455", "15"), (home.Label(s._coins), home.Label(s._hp), home.Label(s._hpPrice)));
        Assert.Equal(UpgradeStat.FrontPlace, Assert.IsType<GameObject>(s.tough).Transform.Position);

        home.Run(1f);
        Assert.True(s.IsOffline);
        Assert.True(Assert.IsType<GameObject>(s.statusPanel).ActiveSelf);
        // in the profile's language, German here
        Assert.Equal(home.Engine.Service<Localization>().Lookup("Texts", UpgradeStat.OfflineNoticeKey), home.Label(s._status));
        Assert.StartsWith("Offline: Du siehst", home.Label(s._status));

        // a purchase cannot go through: nothing changes and the buttons work again at once
        int sentBefore = PlayerRequests(raw);
        home.ShopButton(StatShop.HpButton).Click();
        home.Run(1f);
        Assert.True(s.canCheckUpgrade);
        Assert.Equal(42, home.Player.coins);
        Assert.Equal(5, home.Player.durability);
        // a 200 that is no record counts as bought and is followed by a fetch, which fails to fill
        if (outage != Outage.Stopped) { Assert.Equal(sentBefore + (outage == Outage.NotARecord ? 2 : 1), PlayerRequests(raw)); }

        home.Run(4f);
        Assert.Equal(before, File.ReadAllText(home.StorePath));
        Assert.Equal((42, 5, 3, 7, "de"), (home.Store.GetInt("coins"), home.Store.GetInt("hp") + 1, home.Store.GetInt("current"), home.Store.GetInt("forestLevel"), home.Store.GetString("selected-locale")));
        // a reply that cannot be filled ends the fetch for this visit; an error opens the guard after 3 s
        Assert.Equal(outage != Outage.NotARecord, s.canCheck2);
    }

    [Fact]
    public void After_a_failed_fetch_the_next_fetch_once_the_guard_reopens_brings_the_record_and_clears_the_notice()
    {
        using var raw = new RawHttpServer(500);
        using var home = Home(raw.BaseAddress, Earlier);
        home.Run(1f);
        Assert.True(home.Screen.IsOffline);
        Assert.False(home.Screen.canCheck2);
        // no fetch of its own: only the start step, a button, a purchase or a registration starts one
        int sent = raw.Requests.Count;
        home.Run(3f);
        Assert.Equal(sent, raw.Requests.Count);
        Assert.True(home.Screen.canCheck2);

        raw.Status = 200;
        raw.ReplyBody = """{"coins":99,"durability":6}""";
        home.Screen.CallGetPlayer();
        home.Settle();
        Assert.False(home.Screen.IsOffline);
        Assert.False(Assert.IsType<GameObject>(home.Screen.statusPanel).ActiveSelf);
        Assert.Equal(("99", "546"), (home.Label(home.Screen._coins), home.Label(home.Screen._hp)));
        Assert.Equal((99, 5), (home.Store.GetInt("coins"), home.Store.GetInt("hp")));
    }

    [Fact]
    public void A_server_that_does_not_answer_is_shown_as_offline_while_the_fetch_waits()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // accepts connections and never answers
        using var home = Home($"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}", Earlier);
        home.RepliesArrive = false;
        // a request unanswered for 5 s counts as a server that is not answering
        home.Run(5f - 0.5f);
        Assert.False(home.Screen.IsOffline);
        home.Run(1f);
        Assert.True(home.Screen.IsOffline);
        Assert.False(home.Screen.canCheck2);
        Assert.Equal(42, home.Store.GetInt("coins"));
    }

    [Fact]
    public void A_device_the_server_does_not_know_forgets_its_cache_and_registers_again_in_the_same_fetch()
    {
        using var server = new WireServer();
        using var home = Home(server, Earlier);
        home.Settle();
        Assert.Equal(HomeRig.Device, server.Stored(HomeRig.Device, "deviceid"));
        Assert.Equal(HomeRig.Device, home.Store.GetString(UpgradeStat.DeviceIdKey));
        // the server's record now: a fresh one
        Assert.Equal((0, 1), (home.Player.coins, home.Player.durability));
        Assert.Equal((0, 0), (home.Store.GetInt("coins"), home.Store.GetInt("hp")));
        Assert.False(home.Store.HasKey("selected-locale"));
        Assert.False(home.Screen.canCheck);
    }

    [Theory]
    [InlineData(1, "Classic", "Hunter", "Tough")]
    [InlineData(2, "Hunter", "Redneck", "Tough")]
    [InlineData(4, "Redneck", "Hunter", "Tough")]
    [InlineData(5, "Shadow", "Redneck", "Tough")]
    [InlineData(6, "XT-18", "Shadow", "Tough")]
    public void The_garage_puts_the_selected_tank_in_front(int current, string front, string second, string third)
    {
        using var home = Home("http://127.0.0.1:9", s => s.SetInt("current", current));
        home.Run(0.02f);
        var models = home.Engine.Find(HomeGarage.ModelsName)!.Transform;
        Assert.Equal(UpgradeStat.FrontPlace, models.Find(front)!.Position);
        Assert.Equal(UpgradeStat.SecondPlace, models.Find(second)!.Position);
        Assert.Equal(UpgradeStat.ThirdPlace, models.Find(third)!.Position);
        // the rest stay where the scene put them
        Assert.Equal(3, models.Children.Count(m => m.Position == UpgradeStat.ParkedPlace));
        if (current == 2)
        {
            // the rotations are handed on in the row's order: the Redneck takes the Hunter's new one
            var classicTurn = models.Find("Classic")!.Rotation;
            Assert.Equal(classicTurn, models.Find("Hunter")!.Rotation);
            Assert.Equal(classicTurn, models.Find("Redneck")!.Rotation);
        }
    }

    [Fact]
    public void With_the_Tough_selected_the_Redneck_takes_the_place_and_turn_the_Tough_had()
    {
        using var home = Home("http://127.0.0.1:9", s => s.SetInt("current", 3));
        var s = home.Screen;
        var tough = s.tough!.Transform;
        var place = new System.Numerics.Vector3(3f, 0f, 33f);
        tough.Position = place;
        tough.YawDegrees = 90f;
        var turn = tough.Rotation;
        home.Run(0.02f);
        Assert.Equal(UpgradeStat.FrontPlace, tough.Position);
        Assert.Equal(s.classic!.Transform.Rotation, tough.Rotation);
        Assert.Equal(UpgradeStat.SecondPlace, s.hunter!.Transform.Position);
        Assert.Equal((place, turn), (s.redneck!.Transform.Position, s.redneck.Transform.Rotation));
    }
}
