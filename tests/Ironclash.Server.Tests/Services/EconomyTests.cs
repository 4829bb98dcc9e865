/*
 * Plays the coin, stat, part and campaign rules through the running server and checks the reply
 * status against what was stored. A test registers a player, sends requests through GameClient,
 * then reads the record, parts or coins back, so a refused call that still charged or paid would
 * show. server.Seed sets the player's columns directly where playing up to a state would take many
 * calls, and server.Clock.Advance moves time across periods, gaps and caps. The statuses keep the
 * reasons apart: 400 for a value outside the rules, 402 for too few coins or pieces, 409 for a
 * state that does not allow the step and 429 for calls that come too often.
 */
using System.Net;

namespace Ironclash.Server.Tests.Services;

/// <summary>
/// One server, with its clock, serves all tests of this class, and xUnit runs the tests of one
/// class one after another. Clock advances carry over to later tests, so each test registers its
/// own player and measures time only from that player's calls.
/// </summary>
public sealed class EconomyTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private GameClient Client => server.Client;

    /// <summary>
    /// field is the name sent with the upgrade and member the name read back from the record; they
    /// differ in case for CritMultiplier. A stat starts at level 1, so the first step costs 3 * 1
    /// and leaves 3 of the 6 coins.
    /// </summary>
    [Theory]
    [InlineData("durability", "durability")]
    [InlineData("damage", "damage")]
    [InlineData("accuracy", "accuracy")]
    [InlineData("critChance", "critChance")]
    [InlineData("CritMultiplier", "critMultiplier")]
    [InlineData("speed", "speed")]
    public async Task Stat_level_costs_three_coins_per_current_level(string field, string member)
    {
        var player = await Client.RegisterDeviceAsync();
        await Client.EarnAsync(player, 6); // forest wins: 2 + 4 coins
        Assert.Equal(6, await Client.CoinsAsync(player));

        Assert.Equal(HttpStatusCode.OK, await Client.UpgradeStatAsync(player, field));
        var record = await Client.RecordAsync(player);
        Assert.Equal(2, record.GetProperty(member).GetInt32());
        Assert.Equal(3, record.GetProperty("coins").GetInt32());

        // Level 2 -> 3 costs 6; only 3 are left.
        Assert.Equal(HttpStatusCode.PaymentRequired, await Client.UpgradeStatAsync(player, field));
        // The refused step must leave both the level and the balance as they were, not just answer
        // 402.
        record = await Client.RecordAsync(player);
        Assert.Equal(2, record.GetProperty(member).GetInt32());
        Assert.Equal(3, record.GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// Each stat goes by three names here: field in the request, column in the seed and member in
    /// the record. critChance is the one whose column is spelled differently.
    /// </summary>
    [Theory]
    [InlineData("critChance", "crit_chance", "critChance", 5001)]
    [InlineData("speed", "speed", "speed", 1001)]
    [InlineData("accuracy", "accuracy", "accuracy", 1001)]
    public async Task Stat_stops_at_its_top_level(string field, string column, string member, int top)
    {
        var player = await Client.RegisterDeviceAsync();
        // Seeds one level below the top with coins to spare, so the second refusal can only come
        // from the top level. For critChance the first step costs 3 * 5000 = 15000, and the 85000
        // left would still cover another.
        server.Seed(player, $"{column} = @level, coins = 100000", ("@level", top - 1));

        Assert.Equal(HttpStatusCode.OK, await Client.UpgradeStatAsync(player, field));
        Assert.Equal(HttpStatusCode.Conflict, await Client.UpgradeStatAsync(player, field));
        var record = await Client.RecordAsync(player);
        Assert.Equal(top, record.GetProperty(member).GetInt32());
        Assert.Equal(100000 - 3 * (top - 1), record.GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// parts is the number of pieces the request claims, and the level being won limits it. Forest
    /// level 1 allows 1 piece, levels 3 and 6 allow 2, and level 7 refuses 2 again. Claiming fewer,
    /// even 0, is accepted; too many is a 409 and a negative number a 400.
    /// </summary>
    [Theory]
    [InlineData("forestLevel", 1, "1", HttpStatusCode.OK)]
    [InlineData("forestLevel", 1, "0", HttpStatusCode.OK)]
    [InlineData("forestLevel", 1, "2", HttpStatusCode.Conflict)]
    [InlineData("forestLevel", 3, "2", HttpStatusCode.OK)]
    [InlineData("forestLevel", 6, "2", HttpStatusCode.OK)]
    [InlineData("forestLevel", 7, "2", HttpStatusCode.Conflict)]
    [InlineData("desertLevel", 2, "2", HttpStatusCode.OK)]
    [InlineData("desertLevel", 5, "2", HttpStatusCode.Conflict)]
    [InlineData("desertLevel", 5, "1", HttpStatusCode.OK)]
    [InlineData("desertLevel", 5, "3", HttpStatusCode.Conflict)]
    [InlineData("desertLevel", 5, "-1", HttpStatusCode.BadRequest)]
    public async Task Campaign_win_advances_one_level_and_pays_what_the_level_awards(string map, int level, string parts, HttpStatusCode expected)
    {
        var player = await Client.RegisterDeviceAsync();
        server.Seed(player, $"{(map == "forestLevel" ? "forest_level" : "desert_level")} = @level", ("@level", level));

        Assert.Equal(expected, await Client.UpgradeLevelAsync(player, map, "barrel", parts));
        var record = await Client.RecordAsync(player);
        // The new player holds no coins or barrel pieces, so the final balances are the award
        // itself: winning forest level 3 with 2 pieces gives level 4, 6 coins and 2 pieces. A
        // refused claim withholds the level and the coins too, not only the excess pieces.
        var won = expected == HttpStatusCode.OK;
        Assert.Equal(won ? level + 1 : level, record.GetProperty(map).GetInt32());
        Assert.Equal(won ? 2 * level : 0, record.GetProperty("coins").GetInt32());
        Assert.Equal(won ? int.Parse(parts) : 0, (await Client.PartsAsync(player)).GetProperty("barrel").GetInt32());
    }

    [Theory]
    [InlineData("upgradelevel-unknown-map")]
    [InlineData("upgradelevel-unknown-part")]
    [InlineData("upgradestats-unknown-stat")]
    [InlineData("setupgrades-unknown-part")]
    public async Task Unknown_names_are_refused(string which)
    {
        var player = await Client.RegisterDeviceAsync();
        // "coins" is a member of the record but not a stat, so it shows that upgradestats does not
        // accept just any record name.
        var status = which switch
        {
            "upgradelevel-unknown-map" => await Client.UpgradeLevelAsync(player, "moonLevel", "barrel", "1"),
            "upgradelevel-unknown-part" => await Client.UpgradeLevelAsync(player, "forestLevel", "wings", "1"),
            "upgradestats-unknown-stat" => await Client.UpgradeStatAsync(player, "coins"),
            _ => await Client.SetUpgradeAsync(player, "wings"),
        };
        Assert.Equal(HttpStatusCode.BadRequest, status);
    }

    /// <summary>
    /// The step from a level costs (level + 12) * (level + 1) pieces and 60 * (level + 1) coins: 12
    /// and 60 from level 0, 26 and 120 from level 1, 390 and 900 from level 14. Rows one piece or
    /// one coin short must fail, and level 15 is refused however much the player holds.
    /// </summary>
    [Theory]
    [InlineData(0, 12, 60, HttpStatusCode.OK)]
    [InlineData(0, 11, 60, HttpStatusCode.PaymentRequired)]
    [InlineData(0, 12, 59, HttpStatusCode.PaymentRequired)]
    [InlineData(1, 26, 120, HttpStatusCode.OK)]
    [InlineData(14, 390, 900, HttpStatusCode.OK)]
    [InlineData(14, 389, 900, HttpStatusCode.PaymentRequired)]
    [InlineData(15, 100000, 100000, HttpStatusCode.Conflict)]
    public async Task Part_level_costs_pieces_and_coins_and_stops_at_fifteen(int level, int pieces, int coins, HttpStatusCode expected)
    {
        var player = await Client.RegisterDeviceAsync();
        server.Seed(player, "lvl_shells = @l, shells = @p, coins = @c", ("@l", level), ("@p", pieces), ("@c", coins));

        Assert.Equal(expected, await Client.SetUpgradeAsync(player, "shells"));
        var parts = await Client.PartsAsync(player);
        var done = expected == HttpStatusCode.OK;
        Assert.Equal(done ? level + 1 : level, parts.GetProperty("lvl_shells").GetInt32());
        Assert.Equal(done ? pieces - (level + 12) * (level + 1) : pieces, parts.GetProperty("shells").GetInt32());
        Assert.Equal(done ? coins - 60 * (level + 1) : coins, await Client.CoinsAsync(player));
    }

    [Theory]
    [InlineData("hourly", 3, "hourly", 1)]
    [InlineData("daily", 11, "daily", 24)]
    public async Task Free_coins_are_paid_once_per_period(string quest, int amount, string member, int hours)
    {
        var player = await Client.RegisterDeviceAsync();
        Assert.Equal(1, (await Client.RecordAsync(player)).GetProperty(member).GetInt32());

        // The wrong amount goes first to show that a 400 does not use up the claim: the right
        // amount is still paid on the next call.
        Assert.Equal(HttpStatusCode.BadRequest, await Client.QuestCoinsAsync(player, amount + 1, quest));
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(player, amount, quest));
        Assert.Equal(HttpStatusCode.Conflict, await Client.QuestCoinsAsync(player, amount, quest));
        var record = await Client.RecordAsync(player);
        Assert.Equal(0, record.GetProperty(member).GetInt32());
        Assert.Equal(amount, record.GetProperty("coins").GetInt32());

        // The period runs from the paid claim. One second before its end the claim is still
        // refused, and that refusal must not restart the period, since one more second makes the
        // flag 1 again.
        server.Clock.Advance(TimeSpan.FromHours(hours) - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Conflict, await Client.QuestCoinsAsync(player, amount, quest));
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, (await Client.RecordAsync(player)).GetProperty(member).GetInt32());
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(player, amount, quest));
        Assert.Equal(2 * amount, await Client.CoinsAsync(player));
    }

    /// <summary>
    /// An accepted amount is even and lies between 0 and 26, both ends included: 28 is over the
    /// limit, 13 is odd and -2 is negative.
    /// </summary>
    [Theory]
    [InlineData(26, HttpStatusCode.OK)]
    [InlineData(0, HttpStatusCode.OK)]
    [InlineData(28, HttpStatusCode.BadRequest)]
    [InlineData(13, HttpStatusCode.BadRequest)]
    [InlineData(-2, HttpStatusCode.BadRequest)]
    public async Task Raid_pays_at_most_two_per_bot(int amount, HttpStatusCode expected)
    {
        var player = await Client.RegisterDeviceAsync();
        Assert.Equal(expected, await Client.QuestCoinsAsync(player, amount, "raid"));
        var record = await Client.RecordAsync(player);
        Assert.Equal(expected == HttpStatusCode.OK ? amount : 0, record.GetProperty("coins").GetInt32());
        // An accepted raid clears the flag even when it pays 0 coins, while a refused amount
        // leaves the flag at 1 for another try.
        Assert.Equal(expected == HttpStatusCode.OK ? 0 : 1, record.GetProperty("raid").GetInt32());
    }

    [Fact]
    public async Task Raid_flag_returns_after_one_hour()
    {
        var player = await Client.RegisterDeviceAsync();
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(player, 12, "raid"));
        // The flag is checked on both sides of the hour, at 59 and at 60 minutes after the claim;
        // the refused call in between must not push the hour back.
        server.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(0, (await Client.RecordAsync(player)).GetProperty("raid").GetInt32());
        Assert.Equal(HttpStatusCode.Conflict, await Client.QuestCoinsAsync(player, 12, "raid"));
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(1, (await Client.RecordAsync(player)).GetProperty("raid").GetInt32());
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(player, 12, "raid"));
        Assert.Equal(24, await Client.CoinsAsync(player));
    }

    /// <summary>
    /// The 30-second gap is inclusive: 29 seconds after a payment is too early, exactly 30 is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(1, HttpStatusCode.TooManyRequests)]
    [InlineData(29, HttpStatusCode.TooManyRequests)]
    [InlineData(30, HttpStatusCode.OK)]
    public async Task Video_coins_closer_than_the_minimum_gap_are_refused(int seconds, HttpStatusCode expected)
    {
        var player = await Client.RegisterDeviceAsync();
        Assert.Equal(HttpStatusCode.OK, await Client.BuyCoinsAsync(player, 4));
        server.Clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.Equal(expected, await Client.BuyCoinsAsync(player, 4));
        Assert.Equal(expected == HttpStatusCode.OK ? 8 : 4, await Client.CoinsAsync(player));
    }

    [Fact]
    public async Task Video_coins_are_rate_limited()
    {
        var player = await Client.RegisterDeviceAsync();
        // A refused amount must not start the gap, because the valid call that follows at the same
        // clock time has to be paid.
        Assert.Equal(HttpStatusCode.BadRequest, await Client.BuyCoinsAsync(player, 40));
        Assert.Equal(HttpStatusCode.OK, await Client.BuyCoinsAsync(player, 4));
        Assert.Equal(HttpStatusCode.TooManyRequests, await Client.BuyCoinsAsync(player, 4));

        // Ten per rolling hour, at least 30 s apart.
        for (var i = 1; i < 10; i++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(30));
            Assert.Equal(HttpStatusCode.OK, await Client.BuyCoinsAsync(player, 4));
        }
        // Ten payments now lie at 0, 30, ... 270 seconds. This call at 300 seconds keeps the gap,
        // so its refusal comes from the hourly cap alone.
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.TooManyRequests, await Client.BuyCoinsAsync(player, 4));
        Assert.Equal(40, await Client.CoinsAsync(player));

        // An hour on, all ten payments are outside the window, so the next one is paid.
        server.Clock.Advance(TimeSpan.FromMinutes(60));
        Assert.Equal(HttpStatusCode.OK, await Client.BuyCoinsAsync(player, 4));
        Assert.Equal(44, await Client.CoinsAsync(player));
    }

    /// <summary>
    /// Each pair of rows sits just below and exactly at a milestone. Levels start at 1, so
    /// forest_level = 11 stands for ten levels won.
    /// </summary>
    [Theory]
    [InlineData("pBattlesPlayed", "campaign_wins = 9", HttpStatusCode.Conflict)]
    [InlineData("pBattlesPlayed", "campaign_wins = 10", HttpStatusCode.OK)]
    [InlineData("pForestLevel", "forest_level = 10", HttpStatusCode.Conflict)]
    [InlineData("pForestLevel", "forest_level = 11", HttpStatusCode.OK)]
    public async Task Progress_reward_is_paid_once_per_milestone(string quest, string state, HttpStatusCode expected)
    {
        var player = await Client.RegisterDeviceAsync();
        server.Seed(player, state);
        Assert.Equal(expected, await Client.ProgressCoinsAsync(player, 5, quest));
        // The second call is a 409 in every row: the milestone is either still unreached or
        // already paid.
        Assert.Equal(HttpStatusCode.Conflict, await Client.ProgressCoinsAsync(player, 5, quest));
        Assert.Equal(expected == HttpStatusCode.OK ? 5 : 0, await Client.CoinsAsync(player));
    }

    // A retry after a lost reply carries the pieces of the level it won, which may be more than the next level shows.
    [Theory]
    [InlineData("forestLevel", "forest_level", 3, "2")]
    [InlineData("forestLevel", "forest_level", 1, "1")]
    [InlineData("desertLevel", "desert_level", 2, "2")]
    public async Task A_second_win_sooner_than_a_battle_is_answered_as_recorded_and_grants_nothing(string map, string column, int level, string parts)
    {
        var player = await Client.RegisterDeviceAsync();
        server.Seed(player, $"{column} = @level", ("@level", level));
        Assert.Equal(HttpStatusCode.OK, await Client.UpgradeLevelAsync(player, map, "barrel", parts));
        // The raw text of the whole record is kept, so a change to any field by the repeated win
        // would be noticed.
        var won = (await Client.RecordAsync(player)).GetRawText();

        // One second short of a battle, the repeat gets 200 although nothing is recorded, so the
        // status alone does not tell whether a win counted.
        server.Clock.Advance(GameClient.ShortestBattle - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, await Client.ReportWinAsync(player, map, "barrel", parts));
        Assert.Equal(won, (await Client.RecordAsync(player)).GetRawText());
        Assert.Equal(int.Parse(parts), (await Client.PartsAsync(player)).GetProperty("barrel").GetInt32());

        // A battle later the next win counts.
        Assert.Equal(HttpStatusCode.OK, await Client.UpgradeLevelAsync(player, map, "barrel", "1"));
        // Starting from level 3, the two counted wins pay 6 + 8 = 14 coins and end at level 5; the
        // repeat adds neither coins nor a battle.
        var record = await Client.RecordAsync(player);
        Assert.Equal(level + 2, record.GetProperty(map).GetInt32());
        Assert.Equal(2 * level + 2 * (level + 1), record.GetProperty("coins").GetInt32());
        Assert.Equal(2, record.GetProperty("pBattlesPlayed").GetInt32());
    }

    [Fact]
    public async Task The_other_map_is_no_repeat()
    {
        var player = await Client.RegisterDeviceAsync();
        Assert.Equal(HttpStatusCode.OK, await Client.UpgradeLevelAsync(player, "forestLevel", "tower", "1"));
        // Reported without advancing the clock after the forest win, yet counted: the repeat check
        // looks at wins on the same map.
        Assert.Equal(HttpStatusCode.OK, await Client.ReportWinAsync(player, "desertLevel", "tower", "1"));
        var record = await Client.RecordAsync(player);
        Assert.Equal((2, 2), (record.GetProperty("forestLevel").GetInt32(), record.GetProperty("desertLevel").GetInt32()));
        Assert.Equal(4, record.GetProperty("coins").GetInt32());
    }

    [Fact]
    public async Task Campaign_wins_stop_at_the_hourly_cap_over_both_maps()
    {
        // Taken from the default settings, so the test follows a changed default but relies on the
        // server running with it.
        var cap = new Ironclash.Server.Settings.EconomySettings().CampaignWinsPerHour;
        var player = await Client.RegisterDeviceAsync();
        for (var win = 0; win < cap; win++)
            Assert.Equal(HttpStatusCode.OK, await Client.UpgradeLevelAsync(player, win % 2 == 0 ? "forestLevel" : "desertLevel", "tower", "0"));
        var capped = (await Client.RecordAsync(player)).GetRawText();
        Assert.Equal(cap, (await Client.RecordAsync(player)).GetProperty("pBattlesPlayed").GetInt32());

        // Both maps are refused, which shows one shared count. Unlike a repeat that comes too
        // soon, a win over the cap is answered with 429.
        Assert.Equal(HttpStatusCode.TooManyRequests, await Client.UpgradeLevelAsync(player, "forestLevel", "tower", "0"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await Client.UpgradeLevelAsync(player, "desertLevel", "tower", "0"));
        Assert.Equal(capped, (await Client.RecordAsync(player)).GetRawText());

        server.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(HttpStatusCode.OK, await Client.UpgradeLevelAsync(player, "forestLevel", "tower", "0"));
        Assert.Equal(cap + 1, (await Client.RecordAsync(player)).GetProperty("pBattlesPlayed").GetInt32());
    }
}
