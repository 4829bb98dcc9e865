namespace Ironclash.Tests.Wire;

/// <summary>Campaign wins with the pieces the result screen shows, progress rewards and part upgrades.</summary>
public class WireCampaignTests
{
    [Fact]
    public void Campaign_wins_pay_the_shown_pieces_and_coins_and_feed_the_factory()
    {
        using var server = new WireServer();
        using var client = new WireClient(server, "devwire03");
        Assert.Equal(200, client.RegisterDevice());
        Assert.Equal(200, client.GetPlayer());

        // forest levels 1..10, chassis pieces as shown: two on levels 3, 6, 9
        for (int level = 1; level <= 10; level++)
        {
            Assert.Equal(level, client.Player.forestLevel);
            Assert.Equal(200, client.WinCampaign("forestLevel", "chassis"));
        }
        // one piece more than forest level 11 shows is refused and records nothing
        Assert.Equal(1, WireClient.PartsShown("forestLevel", 11));
        Assert.Equal(409, client.WinCampaign("forestLevel", "chassis", partsAmount: 2));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(11, client.Player.forestLevel);
        Assert.Equal(110, client.Player.coins);
        Assert.Equal(200, client.WinCampaign("forestLevel", "chassis"));
        // desert: one piece on odd levels, two on even ones
        Assert.Equal(200, client.WinCampaign("desertLevel", "tower"));
        Assert.Equal(409, client.WinCampaign("desertLevel", "tower", partsAmount: 3));
        Assert.Equal(200, client.WinCampaign("desertLevel", "tower", partsAmount: 2));

        Assert.Equal(200, client.GetPlayer());
        var p = client.Player;
        Assert.Equal((12, 3), (p.forestLevel, p.desertLevel));
        Assert.Equal(132 + 2 + 4, p.coins);
        Assert.Equal((13, 11), (p.pBattlesPlayed, p.pForestLevel));
        Assert.Equal(12, client.Store.GetInt("forestLevel"));

        Assert.Equal(200, client.GetUpgrades());
        var u = client.Upgrades;
        Assert.Equal((14, 3, 0, 0, 0), (u.chassis, u.tower, u.tracks, u.barrel, u.shells));
        Assert.Equal(0, u.lvl_chassis + u.lvl_tower + u.lvl_tracks + u.lvl_barrel + u.lvl_shells);

        // progress quests: one reward per ten campaign wins, one per ten forest levels won
        Assert.Equal(400, client.ProgressCoins(4, "pBattlesPlayed"));
        Assert.Equal(200, client.ProgressCoins(5, "pBattlesPlayed"));
        Assert.Equal(409, client.ProgressCoins(5, "pBattlesPlayed"));
        Assert.Equal(200, client.ProgressCoins(5, "pForestLevel"));
        Assert.Equal(409, client.ProgressCoins(5, "pForestLevel"));
        Assert.Equal(client.Ticks(), client.Store.GetString("pForestLevelCooldown"));

        // enough pieces for chassis level 1 (12) but spend the coins below its 60 first
        Assert.Equal(200, client.GetPlayer());
        while (client.Player.coins >= 60)
        {
            Assert.True(client.CanAfford(client.Player.durability));
            Assert.Equal(200, client.UpgradeStat("durability"));
            Assert.Equal(200, client.GetPlayer());
        }
        int coinsBefore = client.Player.coins;
        Assert.Equal(402, client.SetUpgrades("chassis"));
        Assert.Equal(coinsBefore, client.Player.coins);
        Assert.Equal(200, client.GetUpgrades());
        Assert.Equal((14, 0), (client.Upgrades.chassis, client.Upgrades.lvl_chassis));

        // videos top the balance up (spaced so the hourly video limit is never hit)
        while (client.Player.coins < 60)
        {
            server.Clock.Advance(TimeSpan.FromMinutes(7));
            Assert.Equal(200, client.BuyCoins(4));
            Assert.Equal(200, client.GetPlayer());
        }
        coinsBefore = client.Player.coins;
        Assert.Equal(200, client.SetUpgrades("chassis"));
        Assert.Equal(coinsBefore - 60, client.Player.coins);
        Assert.Equal(200, client.GetUpgrades());
        Assert.Equal((2, 1), (client.Upgrades.chassis, client.Upgrades.lvl_chassis));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(coinsBefore - 60, client.Player.coins);

        // level 1 -> 2 needs 26 pieces; the tower has 3 of its 12
        Assert.Equal(402, client.SetUpgrades("chassis"));
        Assert.Equal(402, client.SetUpgrades("tower"));
        Assert.Equal(200, client.GetUpgrades());
        Assert.Equal((2, 1, 3, 0), (client.Upgrades.chassis, client.Upgrades.lvl_chassis, client.Upgrades.tower, client.Upgrades.lvl_tower));
    }
}
