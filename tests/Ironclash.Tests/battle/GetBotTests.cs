/*
 * Pins how the profile's mode and level choose the bot kind that GetBot returns. Each test writes
 * to a fresh profile world and then calls the parameterless BotLevel, so the profile must be set
 * before the call.
 */
using Ironclash.Battle;
using Ironclash.Tests.Profile;

namespace Ironclash.Tests.Battle;

public class GetBotTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 3)]
    [InlineData(8, 4)]
    [InlineData(9, 2)]
    [InlineData(10, 5)]
    [InlineData(11, 3)]
    [InlineData(12, 6)]
    [InlineData(60, 6)]
    [InlineData(25, 5)]
    [InlineData(16, 4)]
    [InlineData(21, 2)]
    [InlineData(14, 1)]
    public void Campaign_level_gives_the_bot_kind_on_both_maps(int level, int kind)
    {
        using var w = new ProfileWorld();
        var p = w.Player;
        p.mode = "forestLevel";
        p.forestLevel = level;
        // The inactive map gets a different level number, so reading the wrong map's level shows
        // up wherever the two kinds differ: level 8 gives 4, but 7 gives 3.
        p.desertLevel = level == 7 ? 8 : 7;
        Assert.Equal(kind, GetBot.BotLevel());
        p.mode = "desertLevel";
        p.desertLevel = level;
        p.forestLevel = level == 7 ? 8 : 7;
        Assert.Equal(kind, GetBot.BotLevel());
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("raid")]
    [InlineData("ForestLevel")]
    [InlineData("")]
    public void Any_other_mode_gives_kind_three(string mode)
    {
        using var w = new ProfileWorld();
        w.Player.mode = mode;
        // Level 6 would give kind 6 on either map, so a result of 3 cannot come from the levels.
        w.Player.forestLevel = 6;
        w.Player.desertLevel = 6;
        Assert.Equal(3, GetBot.BotLevel());
    }

    [Fact]
    public void Kind_frequencies_over_the_first_thousand_levels()
    {
        using var w = new ProfileWorld();
        w.Player.mode = "desertLevel";
        // Kinds 1 to 6 index the array directly; cell 0 must stay empty.
        var counts = new int[7];
        for (int level = 1; level <= 1000; level++)
        {
            w.Player.desertLevel = level;
            counts[GetBot.BotLevel()]++;
        }
        Assert.Equal([0, 134, 134, 266, 133, 167, 166], counts);
    }
}
