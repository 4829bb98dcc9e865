/*
 * Pins how each game mode behaves through the ModeRules object that ModeRules.Of returns for a
 * mode or its stored name. The tables cover the names, the bots and pieces by level, the end of a
 * round, the level played and the damage a shell carries. Most rows differ from a neighbour in one
 * input, so a failing row points at the rule that moved. Bot kinds are checked twice, through the
 * mode's rules and directly through BotKinds.
 */
namespace Ironclash.Rules.Tests;

/// <summary>Each mode's rules as a table: its names, who plays, when a round ends, what a result books and pays.</summary>
public class ModeRulesTests
{
    [Theory]
    [InlineData("offline", GameMode.Duel)]
    [InlineData("forestLevel", GameMode.Forest)]
    [InlineData("desertLevel", GameMode.Desert)]
    [InlineData("raid", GameMode.Raid)]
    public void A_mode_reads_back_from_its_stored_name(string name, GameMode mode)
    {
        Assert.True(ModeNames.TryParse(name, out var parsed));
        Assert.Equal(mode, parsed);
        Assert.Equal(name, ModeNames.Of(mode));
        // Both lookups must return the same instance, not merely an equal one.
        Assert.Same(ModeRules.Of(mode), ModeRules.Of(name));
        Assert.Equal(name, ModeRules.Of(mode).Name);
    }

    [Theory]
    [InlineData("Raid")]          // names are case-sensitive, as the store and the wire keep them
    [InlineData("")]
    [InlineData(null)]
    [InlineData("tutorial")]
    public void Any_other_name_is_no_mode_and_plays_as_the_duel(string? name)
    {
        Assert.False(ModeNames.TryParse(name, out _));
        // The lookup by name does not fail on an unknown or null name but falls back to the duel,
        // so a caller who must tell the two apart needs TryParse.
        Assert.Same(ModeRules.Duel, ModeRules.Of(name));
    }

    /// <summary>
    /// In the campaign rows the slots left out and the pieces add up to 2: one bot leaves a slot
    /// out and pays one piece, two bots leave none out and pay two. The duel and raid rows use
    /// levels 6 and 4, which would give kinds 6 and 4 in the campaign, to show that the level is
    /// ignored there.
    /// </summary>
    public static TheoryData<string, GameMode, int, int, int, int, ResultBooking> PerLevel => new()
    {
        // what, mode, level: bot kind, slots left out of the roster, pieces a win pays, result
        { "forest 1: one bot", GameMode.Forest, 1, 3, 1, 1, ResultBooking.CampaignWin },
        { "forest 3: two bots, two pieces", GameMode.Forest, 3, 2, 0, 2, ResultBooking.CampaignWin },
        { "forest 4", GameMode.Forest, 4, 4, 1, 1, ResultBooking.CampaignWin },
        { "forest 6", GameMode.Forest, 6, 6, 0, 2, ResultBooking.CampaignWin },
        { "desert 1", GameMode.Desert, 1, 3, 1, 1, ResultBooking.CampaignWin },
        { "desert 2: two bots", GameMode.Desert, 2, 1, 0, 2, ResultBooking.CampaignWin },
        { "desert 3", GameMode.Desert, 3, 2, 1, 1, ResultBooking.CampaignWin },
        { "desert 10", GameMode.Desert, 10, 5, 0, 2, ResultBooking.CampaignWin },
        { "duel: the default bot kind, the whole roster, no pieces", GameMode.Duel, 6, 3, 0, 0, ResultBooking.DuelQuest },
        { "raid: coins, no pieces", GameMode.Raid, 4, 3, 0, 0, ResultBooking.RaidCoins },
    };

    [Theory]
    [MemberData(nameof(PerLevel))]
    public void Who_plays_and_what_a_win_pays_follow_the_mode_and_level(string what, GameMode mode, int level, int botKind, int leftOut, int pieces, ResultBooking result)
    {
        var rules = ModeRules.Of(mode);
        // Compared as one tuple, so a failure names the row through its text but not the member
        // that differed.
        Assert.True((botKind, leftOut, pieces, result) == (rules.BotKind(level), rules.SlotsLeftOut(level), rules.PiecesPerWin(level), rules.Result), what);
    }

    /// <summary>
    /// The count of living tanks includes the player's own, so 1 with the player alive means that
    /// no opponent is left. Outside the duel the player's fall ends the round whatever the count,
    /// as in the raid with 9 still standing.
    /// </summary>
    [Theory]
    // mode, player alive, tanks alive, round over
    [InlineData(GameMode.Duel, false, 1, true)]
    [InlineData(GameMode.Duel, false, 2, false)]     // the duel goes on while two tanks stand, the first slot's or not
    [InlineData(GameMode.Duel, true, 2, false)]
    [InlineData(GameMode.Forest, false, 2, true)]    // the campaign ends when the player falls
    [InlineData(GameMode.Forest, true, 2, false)]
    [InlineData(GameMode.Desert, true, 1, true)]
    [InlineData(GameMode.Raid, false, 9, true)]
    [InlineData(GameMode.Raid, true, 9, false)]
    [InlineData(GameMode.Raid, true, 1, true)]
    public void A_round_ends_by_its_mode(GameMode mode, bool playerAlive, int alive, bool over) =>
        Assert.Equal(over, ModeRules.Of(mode).RoundOver(playerAlive, alive));

    /// <summary>
    /// The two stored levels differ from each other and from 1, so reading the wrong map's level
    /// cannot pass.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Forest, 7, 9, 7)]
    [InlineData(GameMode.Desert, 7, 9, 9)]
    [InlineData(GameMode.Duel, 7, 9, 1)]
    [InlineData(GameMode.Raid, 7, 9, 1)]
    public void The_level_played_is_the_map_s_own_and_1_outside_the_campaign(GameMode mode, int forest, int desert, int level) =>
        Assert.Equal(level, ModeRules.Of(mode).LevelOf(forest, desert));

    public static TheoryData<string, GameMode, ShellDamage> Shells => new()
    {
        // player damage 10, player crit 3, the second human's tank damage 14, level 4, bot kind 4
        { "campaign: the bots' by level and kind", GameMode.Forest, new ShellDamage(10, 24, 3f, 2.03f) },
        { "raid: a fifth of the player's", GameMode.Raid, new ShellDamage(10, 2, 3f, 0.6f) },
        { "duel: the second human's tank, no criticals", GameMode.Duel, new ShellDamage(10, 14, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Shells))]
    public void A_shell_carries_the_mode_s_damage_and_criticals(string what, GameMode mode, ShellDamage expected)
    {
        // All modes get the same inputs, and each picks what it needs. The raid takes a fifth of
        // the player's 10 and 3, giving 2 and 0.6; the duel uses the 14 and drops the player's
        // critical chance to 0.
        var got = ModeRules.Of(mode).ShellDamage(10, 3f, 14, 4, 4);
        // Damage is whole and must match exactly, while the critical chances are computed floats
        // and get a small tolerance.
        Assert.True(expected.PlayerDamage == got.PlayerDamage && expected.BotDamage == got.BotDamage
            && MathF.Abs(expected.PlayerCrit - got.PlayerCrit) < 1e-4f && MathF.Abs(expected.BotCrit - got.BotCrit) < 1e-4f, $"{what}: {got}");
    }

    [Fact]
    public void A_bot_damage_that_comes_out_nothing_is_1()
    {
        // a fifth of 4, rounded down, is 0
        Assert.Equal(1, ModeRules.Raid.ShellDamage(4, 0f, 0, 1, 3).BotDamage);
        // The duel takes the second human's damage, here 0, and the same minimum of 1 applies.
        Assert.Equal(1, ModeRules.Duel.ShellDamage(4, 0f, 0, 1, 3).BotDamage);
    }

    /// <summary>
    /// The rows fit a rule of the largest number from 6 down to 2 that divides the level: 6, 5 and
    /// 4 are the kind itself, 3 gives kind 2, 2 gives kind 1, and no divisor gives kind 3. So 12 is
    /// kind 6 and not 4, 10 is kind 5 and not 1, and 7 is kind 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 3)]
    [InlineData(10, 5)]
    [InlineData(12, 6)]
    [InlineData(14, 1)]
    [InlineData(21, 2)]
    [InlineData(25, 5)]
    public void Campaign_bots_pick_their_kind_by_the_level(int level, int kind) => Assert.Equal(kind, BotKinds.ForLevel(level));
}
