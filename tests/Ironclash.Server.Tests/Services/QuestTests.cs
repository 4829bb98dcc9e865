/*
 * Follows the quests from the player's action through the ready flag and the claim to the rest of
 * a day, on a server that offers all seven. DoQuestActionAsync performs the action that belongs to
 * a quest, and the tests then read the player's record and claim with QuestCoinsAsync. The
 * remaining tests cover the tank named with a win and quest names the server must refuse. Time
 * comes from the shared manual clock, which some actions move themselves, so the tests measure
 * rests from the time of the claim.
 */
using System.Net;

namespace Ironclash.Server.Tests.Services;

public sealed class QuestTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private GameClient Client => server.Client;

    private static readonly string[] Quests = ["qTankArmor", "qTankDamage", "qForestBattle", "qDesertBattle", "qRaidBattle", "qDuelBattle", "qHunterWin"];

    // What a player does in the game to complete each quest, as the server sees it.
    private async Task DoQuestActionAsync(Player player, string quest)
    {
        // A name without a case does nothing here, so a new quest needs its own case or the checks
        // on its ready flag will fail.
        switch (quest)
        {
            case "qTankArmor":
                // Earns three times the current level before asking for the upgrade, for example 6
                // at level 2. The record is read afresh because a test may call this several times
                // and each upgrade raises the level.
                await Client.EarnAsync(player, 3 * (await Client.RecordAsync(player)).GetProperty("durability").GetInt32());
                Assert.Equal(HttpStatusCode.OK, await Client.UpgradeStatAsync(player, "durability"));
                break;
            case "qTankDamage":
                await Client.EarnAsync(player, 3 * (await Client.RecordAsync(player)).GetProperty("damage").GetInt32());
                Assert.Equal(HttpStatusCode.OK, await Client.UpgradeStatAsync(player, "damage"));
                break;
            case "qForestBattle":
            // One forest win serves both quests.
            case "qHunterWin":
                Assert.Equal(HttpStatusCode.OK, await Client.UpgradeLevelAsync(player, "forestLevel", "tower", "1"));
                break;
            case "qDesertBattle":
                Assert.Equal(HttpStatusCode.OK, await Client.UpgradeLevelAsync(player, "desertLevel", "tower", "1"));
                break;
            case "qRaidBattle":
                server.Clock.Advance(TimeSpan.FromHours(1)); // the raid rests an hour after the previous one
                // A raid is reported through the same call as a quest claim, but under the name
                // raid and with 4 coins instead of 5.
                Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(player, 4, "raid"));
                break;
            case "qDuelBattle":
                break; // a split-screen duel never reaches the server
        }
    }

    [Fact]
    public async Task Quest_list_names_the_seven_quests_offered_today()
    {
        var (status, body) = await Client.GetAsync("/api/quests/");
        Assert.Equal(HttpStatusCode.OK, status);
        var list = System.Text.Json.JsonDocument.Parse(body).RootElement;
        Assert.All(Quests, q => Assert.Equal(1, list.GetProperty(q).GetInt32()));
    }

    [Theory]
    [InlineData("qTankArmor")]
    [InlineData("qForestBattle")]
    [InlineData("qRaidBattle")]
    public async Task An_action_done_while_the_quest_rests_does_not_count_once_the_rest_is_over(string quest)
    {
        var player = await Client.RegisterDeviceAsync();
        await DoQuestActionAsync(player, quest);
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(player, 5, quest));
        // The clock stands still between calls, so this is exactly the time the server saw at the
        // claim.
        var claimTime = server.Clock.GetUtcNow();

        server.Clock.Advance(TimeSpan.FromHours(2));
        await DoQuestActionAsync(player, quest);
        // Brings the clock to 25 hours after the claim whatever the action used. If only the 2
        // hours above have passed it adds 23; the raid moved the clock by another hour, so it adds
        // 22.
        server.Clock.Advance(TimeSpan.FromHours(25) - (server.Clock.GetUtcNow() - claimTime));

        // The rest of 24 hours is over here, so a flag of 0 means the action done during the rest
        // was not saved up for later.
        Assert.Equal(0, (await Client.RecordAsync(player)).GetProperty(quest + "Ready").GetInt32());
        Assert.Equal(HttpStatusCode.Conflict, await Client.QuestCoinsAsync(player, 5, quest));
    }

    [Theory]
    [InlineData("qTankArmor")]
    [InlineData("qTankDamage")]
    [InlineData("qForestBattle")]
    [InlineData("qDesertBattle")]
    [InlineData("qRaidBattle")]
    [InlineData("qDuelBattle")]
    [InlineData("qHunterWin")]
    public async Task Quest_is_done_claimed_once_and_rests_a_day(string quest)
    {
        var player = await Client.RegisterDeviceAsync();
        var record = await Client.RecordAsync(player);
        Assert.Equal(1, record.GetProperty(quest).GetInt32());
        // The server cannot see a duel, so that quest is ready from the start and has no unready
        // state to check.
        if (quest != "qDuelBattle")
        {
            Assert.Equal(0, record.GetProperty(quest + "Ready").GetInt32());
            Assert.Equal(HttpStatusCode.Conflict, await Client.QuestCoinsAsync(player, 5, quest));
        }

        await DoQuestActionAsync(player, quest);
        record = await Client.RecordAsync(player);
        Assert.Equal(1, record.GetProperty(quest + "Ready").GetInt32());
        // Read after the action, because the action itself can earn or spend coins. The difference
        // checked below is then the claim alone.
        var coins = record.GetProperty("coins").GetInt32();

        // A wrong amount is refused without using up the quest, since the correct claim right
        // after it still succeeds.
        Assert.Equal(HttpStatusCode.BadRequest, await Client.QuestCoinsAsync(player, 50, quest));
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(player, 5, quest));
        var claimTime = server.Clock.GetUtcNow();
        // The record keeps the claim time as UTC ticks in a string. Exact equality works because
        // the manual clock does not run on by itself.
        var claimedAt = claimTime.UtcTicks.ToString();
        Assert.Equal(HttpStatusCode.Conflict, await Client.QuestCoinsAsync(player, 5, quest));
        record = await Client.RecordAsync(player);
        Assert.Equal(coins + 5, record.GetProperty("coins").GetInt32());
        Assert.Equal(0, record.GetProperty(quest + "Ready").GetInt32());
        Assert.Equal(claimedAt, record.GetProperty(quest + "Cooldown").GetString());

        // Doing the action again while resting neither readies nor pays.
        server.Clock.Advance(TimeSpan.FromHours(22));
        await DoQuestActionAsync(player, quest);
        Assert.Equal(0, (await Client.RecordAsync(player)).GetProperty(quest + "Ready").GetInt32());
        Assert.Equal(HttpStatusCode.Conflict, await Client.QuestCoinsAsync(player, 5, quest));

        // Tops the time up to 24 hours after the claim: 2 more when the action left the clock
        // alone, 1 for the raid. The action has to be done again, as the one during the rest did
        // not count.
        server.Clock.Advance(TimeSpan.FromHours(24) - (server.Clock.GetUtcNow() - claimTime));
        await DoQuestActionAsync(player, quest);
        Assert.Equal(1, (await Client.RecordAsync(player)).GetProperty(quest + "Ready").GetInt32());
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(player, 5, quest));
    }

    /// <summary>
    /// The Hunter quest needs a win with the Hunter: the game names the winning tank (1-6, the Hunter is 2) in the
    /// Ironclash-Tank header. A win with another tank readies the map's quest only; without the header (an older game)
    /// the win is taken on trust.
    /// </summary>
    [Theory]
    [InlineData("2", 1)]
    [InlineData("1", 0)]
    [InlineData("6", 0)]
    [InlineData(null, 1)]
    public async Task The_hunter_quest_follows_the_tank_named_with_the_win(string? tank, int hunterReady)
    {
        var player = await Client.RegisterDeviceAsync();
        server.Clock.Advance(GameClient.ShortestBattle);
        // Posted by hand so that the tank header can be set, or left out entirely when tank is
        // null.
        var status = (await Client.PostAsync("/api/players/", [("method", "upgradelevel"), ("field", "forestLevel"), ("partsname", "tower"), ("partsamount", "1"),
            (player.Field, player.Value), ("secret", Client.SubjectSecret(player, "forestLevel"))], null, tank is null ? null : [("Ironclash-Tank", tank)])).Status;
        Assert.Equal(HttpStatusCode.OK, status);
        var record = await Client.RecordAsync(player);
        // The forest quest is ready whichever tank won. A 0 for the Hunter quest below is
        // therefore due to the tank and not to a win that went unrecorded.
        Assert.Equal(1, record.GetProperty("qForestBattleReady").GetInt32());
        Assert.Equal(hunterReady, record.GetProperty("qHunterWinReady").GetInt32());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("7")]
    [InlineData("hunter")]
    public async Task A_tank_outside_the_six_is_refused_and_records_no_win(string tank)
    {
        var player = await Client.RegisterDeviceAsync();
        // The values 0 and 7 lie just outside the range of 1 to 6, and the third is not a number
        // at all.
        var status = (await Client.PostAsync("/api/players/", [("method", "upgradelevel"), ("field", "forestLevel"), ("partsname", "tower"), ("partsamount", "1"),
            (player.Field, player.Value), ("secret", Client.SubjectSecret(player, "forestLevel"))], null, [("Ironclash-Tank", tank)])).Status;
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // A new player starts at level 1 and a recorded win would have made it 2.
        Assert.Equal(1, (await Client.RecordAsync(player)).GetProperty("forestLevel").GetInt32());
    }

    [Theory]
    [InlineData("pBattlesPlayed")]
    [InlineData("RaidButton")]
    [InlineData("qtankarmor")]
    public async Task Unknown_quest_names_are_refused(string quest)
    {
        var player = await Client.RegisterDeviceAsync();
        // The amount is the one a real quest accepts, so only the name can be the reason for the
        // refusal. The last case differs from qTankArmor in case alone, which shows that names are
        // matched exactly.
        Assert.Equal(HttpStatusCode.BadRequest, await Client.QuestCoinsAsync(player, 5, quest));
        Assert.Equal(0, await Client.CoinsAsync(player));
    }
}
