/*
 * Pins the values of Economy.Defaults, the prices and payouts computed from them, and the JSON
 * form. The expected numbers are written out by hand, so a change to the balance has to be made
 * here as well.
 */
namespace Ironclash.Rules.Tests;

/// <summary>The shipped economy's values, its prices by level, and its form on the wire.</summary>
public class EconomyTests
{
    [Fact]
    public void The_shipped_economy_pays_and_charges_these_amounts()
    {
        var e = Economy.Defaults;
        Assert.Equal((3, 11, 5, 5, 4, 2), (e.HourlyCoins, e.DailyCoins, e.QuestCoins, e.ProgressCoins, e.VideoCoins, e.RaidCoinsPerBot));
        Assert.Equal((5001, 1001, 1001, 15), (e.CritChanceTopLevel, e.SpeedTopLevel, e.AccuracyTopLevel, e.PartTopLevel));
        Assert.Equal((24, 60), (e.QuestRestHours, e.RaidRestMinutes));
    }

    [Theory]
    // level: the next level's stat price, a part's pieces and coins from that level
    [InlineData(0, 0, 12, 60)]
    [InlineData(1, 3, 26, 120)]
    [InlineData(10, 30, 242, 660)]
    [InlineData(14, 42, 390, 900)]
    public void Prices_grow_with_the_level(int level, int statPrice, int pieces, int partCoins)
    {
        // The rows fit 3 * level for a stat, (level + 1) * (level + 12) for pieces and 60 * (level
        // + 1) for coins. Level 10 gives 30, 11 * 22 = 242 and 660.
        var e = Economy.Defaults;
        Assert.Equal((statPrice, pieces, partCoins), (e.StatPrice(level), Economy.PartPieces(level), e.PartCoins(level)));
    }

    [Theory]
    [InlineData(1, 2, 0, 0)]
    [InlineData(7, 14, 13, 26)]
    public void A_campaign_win_pays_twice_its_level_and_the_raid_twice_its_kills(int level, int campaignCoins, int kills, int raidCoins) =>
        Assert.Equal((campaignCoins, raidCoins), (Economy.Defaults.CampaignCoins(level), Economy.Defaults.RaidCoins(kills)));

    /// <summary>
    /// A result of 0 stands for no top level, which is also what a name outside the three returns.
    /// </summary>
    [Theory]
    [InlineData("critChance", 5001)]
    [InlineData("speed", 1001)]
    [InlineData("accuracy", 1001)]
    [InlineData("durability", 0)]
    [InlineData("CritMultiplier", 0)]
    public void Three_stats_have_a_top_level(string stat, int top) => Assert.Equal(top, Economy.Defaults.StatTopLevel(stat));

    [Fact]
    public void An_economy_reads_back_from_its_wire_form_and_members_left_out_keep_their_defaults()
    {
        var changed = Economy.Defaults with { HourlyCoins = 7, StatPricePerLevel = 4, QuestRestHours = 12 };
        Assert.Equal(changed, Economy.FromJson(changed.ToJson()));
        Assert.Contains("\"hourlyCoins\":7", changed.ToJson());
        // A partial object is laid over the defaults, so only the member it names changes.
        Assert.Equal(Economy.Defaults with { DailyCoins = 20 }, Economy.FromJson("{\"dailyCoins\":20}"));
        // Text that does not parse, and valid JSON that is not an object, both give null and not
        // an exception.
        Assert.Null(Economy.FromJson("not json"));
        Assert.Null(Economy.FromJson("[1]"));
    }
}
