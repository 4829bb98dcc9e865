namespace Ironclash.Tests.Wire;

/// <summary>Daily quests offered by the server, claims with their rests, and the raid's coin payment.</summary>
public class WireQuestTests
{
    [Fact]
    public void Offered_quest_is_claimable_once_done_then_rests_for_a_day()
    {
        using var server = new WireServer();
        using var client = new WireClient(server, "devwire04");
        Assert.Equal(200, client.RegisterDevice());
        Assert.Equal(200, client.GetQuests());
        var p = client.Player;
        // the quest day of the fixture: armor and raid offered, damage not
        Assert.Equal((1, 0, 1), (p.qTankArmor, p.qTankDamage, p.qRaidBattle));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal((1, 0, 1), (p.qTankArmor, p.qTankDamage, p.qRaidBattle));

        // offered but not done yet
        Assert.Equal(409, client.QuestCoins(5, "qTankArmor"));
        Assert.Equal("0", p.qTankArmorCooldown);

        Assert.Equal(200, client.QuestCoins(11, "daily"));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(200, client.UpgradeStat("durability"));
        Assert.Equal(1, p.qTankArmorReady);
        Assert.Equal(200, client.UpgradeStat("damage"));
        Assert.Equal(0, p.qTankDamageReady);
        Assert.Equal(200, client.GetPlayer());
        // the server's ready flags agree with the ones the client set
        Assert.Equal((1, 0), (p.qTankArmorReady, p.qTankDamageReady));

        Assert.Equal(400, client.QuestCoins(6, "qTankArmor"));
        Assert.Equal(409, client.QuestCoins(5, "qTankDamage"));
        Assert.Equal(200, client.QuestCoins(5, "qTankArmor"));
        string claimed = p.qTankArmorCooldown;
        Assert.Equal(client.Ticks(), claimed);
        Assert.Equal(200, client.GetPlayer());
        // the record carries the server's claim stamp in the profile's tick format
        Assert.Equal(claimed, p.qTankArmorCooldown);
        Assert.Equal((0, 11 - 3 - 3 + 5), (p.qTankArmorReady, p.coins));

        // resting: a second claim and a new purchase do not make it claimable
        Assert.Equal(409, client.QuestCoins(5, "qTankArmor"));
        Assert.Equal(200, client.UpgradeStat("durability"));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(0, p.qTankArmorReady);
        server.Clock.Advance(TimeSpan.FromHours(23) + TimeSpan.FromMinutes(59));
        Assert.Equal(409, client.QuestCoins(5, "qTankArmor"));

        // a day after the claim the quest (offered again) can be done and claimed again
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(200, client.GetQuests());
        Assert.Equal(1, p.qTankArmor);
        Assert.Equal(200, client.QuestCoins(11, "daily"));
        Assert.Equal(200, client.GetPlayer());
        Assert.True(client.CanAfford(p.durability));
        Assert.Equal(200, client.UpgradeStat("durability"));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(1, p.qTankArmorReady);
        Assert.Equal(200, client.QuestCoins(5, "qTankArmor"));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal((0, client.Ticks()), (p.qTankArmorReady, p.qTankArmorCooldown));
    }

    [Fact]
    public void Raid_payment_books_its_coins_readies_the_raid_quest_and_rests_an_hour()
    {
        using var server = new WireServer();
        using var client = new WireClient(server, "devwire05");
        Assert.Equal(200, client.RegisterDevice());
        Assert.Equal(200, client.GetPlayer());
        var p = client.Player;
        Assert.Equal((1, 1, 0), (p.raid, p.qRaidBattle, p.qRaidBattleReady));

        // amounts the raid cannot pay: odd, or more than thirteen bots
        Assert.Equal(400, client.QuestCoins(13, "raid"));
        Assert.Equal(400, client.QuestCoins(28, "raid"));
        Assert.Equal(200, client.WinRaid(7));
        Assert.Equal((0, 1), (p.raid, p.qRaidBattleReady));
        Assert.Equal(client.Ticks(), client.Store.GetString("RaidButtonCooldown"));
        // the raid stamp name is not a quest stamp
        Assert.Equal("0", p.qRaidBattleCooldown);

        Assert.Equal(200, client.GetPlayer());
        Assert.Equal((14, 0, 1), (p.coins, p.raid, p.qRaidBattleReady));
        Assert.Equal(409, client.WinRaid(3));
        Assert.Equal(200, client.QuestCoins(5, "qRaidBattle"));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal((19, 0), (p.coins, p.qRaidBattleReady));

        server.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(0, p.raid);
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(1, p.raid);
        // a raid inside the quest's rest pays but does not ready the quest again
        Assert.Equal(200, client.WinRaid(2));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal((23, 0), (p.coins, p.qRaidBattleReady));
    }
}
