/*
 * Checks a server set to offer only two of the seven quests a day. OfferedAsync turns the public
 * quest list into a set of names, which the tests compare with a player's record and with what the
 * server lets that player claim. The offer follows the shared clock, so the tests move on a day at
 * a time and cannot assume which quests they start with.
 */
using System.Net;
using System.Text.Json;

namespace Ironclash.Server.Tests.Services;

public sealed class OfferedQuestTests(FewQuestsFixture server) : IClassFixture<FewQuestsFixture>
{
    private GameClient Client => server.Client;

    /// <summary>
    /// These names are also the JSON property names in both the quest list and the player record,
    /// so spelling and case must match exactly.
    /// </summary>
    private static readonly string[] Quests = ["qTankArmor", "qTankDamage", "qForestBattle", "qDesertBattle", "qRaidBattle", "qDuelBattle", "qHunterWin"];

    private async Task<HashSet<string>> OfferedAsync()
    {
        var (status, body) = await Client.GetAsync("/api/quests/");
        Assert.Equal(HttpStatusCode.OK, status);
        var list = JsonDocument.Parse(body).RootElement;
        // A quest counts as offered when its value is 1. A name missing from the reply throws
        // instead of passing as not offered.
        return Quests.Where(q => list.GetProperty(q).GetInt32() == 1).ToHashSet();
    }

    [Fact]
    public async Task Each_day_offers_the_configured_count_and_the_record_agrees()
    {
        var player = await Client.RegisterDeviceAsync();
        var seen = new HashSet<string>();
        for (var day = 0; day < 14; day++)
        {
            var offered = await OfferedAsync();
            Assert.Equal(2, offered.Count);
            // Asking twice without moving the clock must give the same set, so the choice cannot
            // be drawn anew for each request.
            Assert.Equal(offered, await OfferedAsync());
            var record = await Client.RecordAsync(player);
            Assert.Equal(offered, Quests.Where(q => record.GetProperty(q).GetInt32() == 1).ToHashSet());
            // Sorting before joining gives one text per pair whatever the set's order, so only a
            // real change of quests adds an entry.
            seen.Add(string.Join(",", offered.Order()));
            server.Clock.Advance(TimeSpan.FromDays(1));
        }
        Assert.True(seen.Count > 1, "the offer should change between days");
    }

    [Fact]
    public async Task A_quest_not_offered_today_cannot_be_readied_or_claimed()
    {
        // Find a day on which the duel and the forest quests are both not offered.
        for (var day = 0; day < 60 && (await OfferedAsync()).Overlaps(["qDuelBattle", "qForestBattle"]); day++)
            server.Clock.Advance(TimeSpan.FromDays(1));
        // The search also stops after 60 days. This check then fails the test instead of letting
        // it go on with the wrong offer.
        Assert.False((await OfferedAsync()).Overlaps(["qDuelBattle", "qForestBattle"]));

        var player = await Client.RegisterDeviceAsync();
        // A forest win is the action that readies qForestBattle when it is offered, so the zero
        // below comes from the offer and not from a missing win.
        Assert.Equal(HttpStatusCode.OK, await Client.UpgradeLevelAsync(player, "forestLevel", "tower", "1"));
        var record = await Client.RecordAsync(player);
        Assert.Equal(0, record.GetProperty("qForestBattleReady").GetInt32());
        Assert.Equal(0, record.GetProperty("qDuelBattleReady").GetInt32());
        Assert.Equal(HttpStatusCode.Conflict, await Client.QuestCoinsAsync(player, 5, "qForestBattle"));
        Assert.Equal(HttpStatusCode.Conflict, await Client.QuestCoinsAsync(player, 5, "qDuelBattle"));
        // The two coins come from the forest win. A claim that had paid would have added five.
        Assert.Equal(2, await Client.CoinsAsync(player));
    }
}
