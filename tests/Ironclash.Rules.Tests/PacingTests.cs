/*
 * Pins the arithmetic that decides when a quest, a raid or a progress reward is due again. The
 * rest tests turn an age in minutes into a text stamp of ticks, let Pacing.SinceStamp split it
 * into whole hours and whole total minutes, and pass those to the resting and time-left checks.
 * Ages are counted back from one fixed Now, so rows sit exactly on a boundary. The last test
 * covers the quest names and their lookup by game mode.
 */
using System.Globalization;

namespace Ironclash.Rules.Tests;

/// <summary>The rests of claims and raids as the buttons count them, and the interstitial spacing.</summary>
public class PacingTests
{
    private static readonly DateTime Now = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    private static string Ago(double minutes) => Now.AddMinutes(-minutes).Ticks.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void The_stamp_origin_and_a_stamp_that_is_no_number_read_as_long_ago()
    {
        // The bounds equal the default rests, 24 hours and 60 minutes, so neither a quest nor a
        // raid would still be resting on such a stamp. "-5" does parse as a number and must still
        // read as long ago.
        foreach (var stamp in new[] { "0", "", "soon", "-5" })
        {
            var (h, m) = Pacing.SinceStamp(stamp, Now);
            Assert.True(h >= 24 && m >= 60, stamp);
        }
        // Minutes are the total, not the remainder after the hours: 320 minutes give 5 and 320,
        // not 5 and 20.
        Assert.Equal((5, 320), Pacing.SinceStamp(Ago(320), Now));
        Assert.Equal((0, 0), Pacing.SinceStamp(Ago(0.5), Now));
    }

    /// <summary>
    /// The figures left follow 23 - hours and 60 - minutes % 60. After 61 minutes that is 22 and
    /// 59; a fresh claim shows 23 and 60, not 24 and 0.
    /// </summary>
    [Theory]
    // minutes since the claim: still resting, hours and minutes left as the button shows them
    [InlineData(0, true, 23, 60)]
    [InlineData(61, true, 22, 59)]
    [InlineData(23 * 60 + 59, true, 0, 1)]
    [InlineData(24 * 60, false, -1, 60)]
    public void A_quest_rests_24_hours_from_its_claim(double minutes, bool resting, int hoursLeft, int minutesLeft)
    {
        var (th, tm) = Pacing.SinceStamp(Ago(minutes), Now);
        Assert.Equal(resting, Pacing.QuestResting(th));
        // Figures are compared only while resting, so the -1 and 60 of the last row are never
        // checked.
        if (resting) { Assert.Equal((hoursLeft, minutesLeft), Pacing.QuestTimeLeft(th, tm)); }
    }

    [Theory]
    [InlineData(0, true, 60)]
    [InlineData(10, true, 50)]
    [InlineData(59, true, 1)]
    [InlineData(60, false, 0)]     // rested: no count shown
    public void The_raid_rests_an_hour(double minutes, bool resting, int minutesLeft)
    {
        var (th, tm) = Pacing.SinceStamp(Ago(minutes), Now);
        Assert.Equal(resting, Pacing.RaidResting(tm));
        if (resting) { Assert.Equal(minutesLeft, Pacing.RaidMinutesLeft(th, tm)); }
    }

    /// <summary>
    /// The claimed figure counts rewards already taken, not progress: 35 holds three whole tens, so
    /// with 3 claimed nothing is due.
    /// </summary>
    [Theory]
    // 5 coins per 10: nothing before the tenth, one per ten, none twice for the same ten
    [InlineData(0, 0, false)]
    [InlineData(9, 0, false)]
    [InlineData(10, 0, true)]
    [InlineData(10, 1, false)]
    [InlineData(19, 1, false)]
    [InlineData(20, 1, true)]
    [InlineData(35, 3, false)]
    public void A_progress_reward_is_due_once_per_whole_ten(long progress, long claimed, bool due) =>
        Assert.Equal(due, Pacing.ProgressRewardDue(progress, 10, claimed));

    [Fact]
    public void A_server_with_a_shorter_rest_ends_it_sooner()
    {
        var (th, _) = Pacing.SinceStamp(Ago(12 * 60), Now);
        Assert.True(Pacing.QuestResting(th));
        Assert.False(Pacing.QuestResting(th, restHours: 12));
        // The rest ends on the limit itself: 30 of 30 minutes is rested, 29 is not.
        Assert.False(Pacing.RaidResting(30, restMinutes: 30));
        Assert.True(Pacing.RaidResting(29, restMinutes: 30));
    }

    [Theory]
    [InlineData(61.9, 61)]
    [InlineData(62, 62)]
    [InlineData(0, 0)]
    public void Seconds_since_a_stamp_are_whole_and_truncated(double seconds, long whole) =>
        Assert.Equal(whole, Pacing.SecondsSince(Now.AddSeconds(-seconds).Ticks.ToString(CultureInfo.InvariantCulture), Now.Ticks));

    [Fact]
    public void Interstitials_are_spaced_a_minute_and_more_apart() =>
        Assert.Equal((60, 62, 90), (Pacing.BattlePreAdSeconds, Pacing.ShowAdSeconds, Pacing.MapPreAdSeconds));

    [Fact]
    public void The_quest_names_are_the_player_record_s_members()
    {
        // Sequence equality includes order, so reordering Daily7 fails here too.
        Assert.Equal(["qTankArmor", "qTankDamage", "qForestBattle", "qDesertBattle", "qRaidBattle", "qDuelBattle", "qHunterWin"], QuestNames.Daily7);
        Assert.True(QuestNames.IsDailyQuest("qHunterWin"));
        Assert.False(QuestNames.IsDailyQuest("hourly"));
        Assert.False(QuestNames.IsDailyQuest("qhunterwin"));
        Assert.Equal(QuestNames.DesertBattle, QuestNames.BattleQuestOf(GameMode.Desert));
        Assert.Equal(QuestNames.ForestBattle, QuestNames.BattleQuestOf(GameMode.Forest));
    }
}
