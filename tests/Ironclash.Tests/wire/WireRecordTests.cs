using Ironclash.Profile;

namespace Ironclash.Tests.Wire;

/// <summary>Device registration, the player record and the language report between the real client and server.</summary>
public class WireRecordTests
{
    [Fact]
    public void Unknown_device_is_refused_until_registered_then_its_record_fills_the_profile()
    {
        using var server = new WireServer();
        var client = new WireClient(server, "devwire01");
        try
        {
            // the language report at creation comes before any registration: the server does not know the device yet
            Assert.Null(server.Stored("devwire01", "id"));
            Assert.Equal(404, client.Send(api => api.Language("en")).StatusCode);

            client.Store.SetInt("coins", 77);
            Assert.Equal(404, client.GetPlayer());
            Assert.False(client.Store.HasKey("coins"));

            // the advertising identifier as it stands when its lookup failed
            client.Player.ifa = "exception to get ifa";
            Assert.Equal(200, client.RegisterDevice());
            Assert.Equal("devwire01", client.Store.GetString("deviceid"));
            Assert.Equal("exception to get ifa", server.Stored("devwire01", "ifa"));
            var get = client.Send(api => api.GetPlayer());
            Assert.EndsWith("/api/players/devwire01", get.Url);
            Assert.Equal(200, client.GetPlayer());

            var p = client.Player;
            Assert.Equal((0, 1, 1, 1, 1, 1, 1), (p.coins, p.durability, p.damage, p.critChance, p.critMultiplier, p.speed, p.accuracy));
            Assert.Equal((1, 1), (p.forestLevel, p.desertLevel));
            Assert.Equal((1, 1, 1), (p.hourly, p.daily, p.raid));
            Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeSeconds(), p.regdate);
            var offered = WireServer.OfferedOn(server.Clock.GetUtcNow().UtcDateTime);
            Assert.Equal(offered.Contains("qTankArmor") ? 1 : 0, p.qTankArmor);
            Assert.Equal(offered.Contains("qTankDamage") ? 1 : 0, p.qTankDamage);
            Assert.Equal(offered.Contains("qRaidBattle") ? 1 : 0, p.qRaidBattle);
            Assert.Equal(offered.Contains("qDuelBattle") ? 1 : 0, p.qDuelBattle);
            Assert.Equal(0, p.qTankArmorReady + p.qTankDamageReady + p.qForestBattleReady + p.qRaidBattleReady);
            Assert.Equal("0", p.qTankArmorCooldown);
            Assert.Equal("0", p.getQuest("qHunterWinCooldown"));
            // saved as the profile keeps it: stat levels minus one
            Assert.Equal(0, client.Store.GetInt("hp", -1));
            Assert.Equal(1, client.Store.GetInt("forestLevel", -1));
            Assert.Equal(p.regdate, client.Store.GetInt("regdate"));

            // the identity stays the device while no account is verified
            Assert.Equal("deviceid", GameServerApi.CurrentIdentity().Field);

            Assert.Equal(200, client.Send(api => api.Language("ru")).StatusCode);
            Assert.Equal("ru", server.Stored("devwire01", "language"));

            // the next start reports the chosen language on its own, by the registered device
            client.Store.SetString("selected-locale", "de");
            client.Store.Flush();
            client = client.Restart();
            Assert.Equal("de", server.Stored("devwire01", "language"));

            Assert.Equal(200, client.Send(api => api.SendSurveys()).StatusCode);
        }
        finally { client.Dispose(); }
    }

    [Fact]
    public void Stat_upgrades_need_the_coins_the_server_granted_and_stop_at_the_top_level()
    {
        using var server = new WireServer();
        using var client = new WireClient(server, "devwire02");
        Assert.Equal(200, client.RegisterDevice());
        Assert.Equal(200, client.GetPlayer());

        // no coins: the screen would not send, and the server refuses it anyway
        Assert.False(client.CanAfford(client.Player.damage));
        Assert.Equal(402, client.UpgradeStat("damage"));

        // free coins: hourly and daily once, videos rate-limited
        Assert.Equal(200, client.QuestCoins(3, "hourly"));
        Assert.Equal(409, client.QuestCoins(3, "hourly"));
        Assert.Equal(400, client.QuestCoins(30, "daily"));
        Assert.Equal(200, client.QuestCoins(11, "daily"));
        Assert.Equal(200, client.BuyCoins(4));
        Assert.Equal(429, client.BuyCoins(4));
        server.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.Equal(200, client.BuyCoins(4));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(22, client.Player.coins);
        Assert.Equal((0, 0), (client.Player.hourly, client.Player.daily));
        // the stamps of free coins are not quest stamps
        Assert.Equal("0", client.Player.qTankArmorCooldown);

        // each of the six stat names the screen sends buys one level of the field the record carries
        foreach (var (field, level) in new (string, Func<DataBasePlayer, int>)[]
                 {
                     ("durability", p => p.durability), ("damage", p => p.damage), ("accuracy", p => p.accuracy),
                     ("critChance", p => p.critChance), ("CritMultiplier", p => p.critMultiplier), ("speed", p => p.speed),
                 })
        {
            int before = client.Player.coins;
            Assert.True(client.CanAfford(level(client.Player)));
            Assert.Equal(200, client.UpgradeStat(field));
            Assert.Equal(200, client.GetPlayer());
            Assert.Equal(2, level(client.Player));
            Assert.Equal(before - 3, client.Player.coins);
        }
        Assert.Equal(4, client.Player.coins);
        Assert.Equal(1, client.Store.GetInt("speed"));

        // level 2 costs 6: the screen holds back and the server agrees
        Assert.False(client.CanAfford(client.Player.damage));
        Assert.Equal(402, client.UpgradeStat("damage"));

        // the top level of speed: 1001 is the last level bought, the one the screen switches its button off at
        server.Seed("devwire02", "speed = 1000, coins = 3000");
        Assert.Equal(200, client.GetPlayer());
        Assert.True(client.CanAfford(client.Player.speed));
        Assert.Equal(200, client.UpgradeStat("speed"));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal((1001, 0), (client.Player.speed, client.Player.coins));
        server.Seed("devwire02", "coins = 5000, crit_chance = 5001, accuracy = 1001");
        Assert.Equal(409, client.UpgradeStat("speed"));
        Assert.Equal(409, client.UpgradeStat("critChance"));
        Assert.Equal(409, client.UpgradeStat("accuracy"));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal((5001, 1001, 1001, 5000), (client.Player.critChance, client.Player.accuracy, client.Player.speed, client.Player.coins));

        // free coins come back after their rest
        server.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal((1, 0), (client.Player.hourly, client.Player.daily));
    }
}
