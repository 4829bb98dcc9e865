using Ironclash.Rules;

namespace Ironclash.Server.Settings;

/// <summary>
/// Prices, rewards and rate limits ("Economy" section). The shared values default to the game's rules
/// (<see cref="EconomyDefaults"/>); a server configured otherwise serves its values at <see cref="Economy.Path"/>,
/// and the game shows and claims those.
/// </summary>
public sealed class EconomySettings
{
    public const string SectionName = "Economy";

    public int StatPricePerLevel { get; set; } = EconomyDefaults.StatPricePerLevel;
    public int CritChanceTopLevel { get; set; } = EconomyDefaults.CritChanceTopLevel;
    public int SpeedTopLevel { get; set; } = EconomyDefaults.SpeedTopLevel;
    public int AccuracyTopLevel { get; set; } = EconomyDefaults.AccuracyTopLevel;

    /// <summary>Guard for the stats without a top of their own, so prices stay inside 32 bits.</summary>
    public int UnboundedStatTopLevel { get; set; } = EconomyDefaults.UnboundedStatTopLevel;

    public int CampaignCoinsPerLevel { get; set; } = EconomyDefaults.CampaignCoinsPerLevel;

    /// <summary>
    /// A second "upgradelevel" on the same map sooner than this after the last recorded win is a repeat (a retry
    /// after a lost reply): answered 200, granting nothing. No two real wins come closer: the fastest win measured
    /// (every stat near its top) ends 4.2 s after the scene starts, 3 s of it the start delay, and the report
    /// leaves after the 3 s end delay; the next battle needs its own scene and start delay.
    /// </summary>
    public int CampaignRepeatSeconds { get; set; } = 7;

    /// <summary>Campaign wins recorded per hour over both maps; real play stays near one a minute (see README).</summary>
    public int CampaignWinsPerHour { get; set; } = 120;
    public int PartTopLevel { get; set; } = EconomyDefaults.PartTopLevel;
    public int PartCoinsPerLevel { get; set; } = EconomyDefaults.PartCoinsPerLevel;

    public int HourlyCoins { get; set; } = EconomyDefaults.HourlyCoins;
    public int DailyCoins { get; set; } = EconomyDefaults.DailyCoins;
    public int QuestCoins { get; set; } = EconomyDefaults.QuestCoins;
    public int ProgressCoins { get; set; } = EconomyDefaults.ProgressCoins;
    public int RaidCoinsPerBot { get; set; } = EconomyDefaults.RaidCoinsPerBot;
    public int RaidBots { get; set; } = EconomyDefaults.RaidBots;
    public int RaidRestMinutes { get; set; } = EconomyDefaults.RaidRestMinutes;
    public int QuestRestHours { get; set; } = EconomyDefaults.QuestRestHours;

    /// <summary>Campaign wins per claimable "pBattlesPlayed" reward.</summary>
    public int BattlesPerProgressReward { get; set; } = EconomyDefaults.BattlesPerProgressReward;

    /// <summary>Forest levels won per claimable "pForestLevel" reward.</summary>
    public int ForestLevelsPerProgressReward { get; set; } = EconomyDefaults.ForestLevelsPerProgressReward;

    public int VideoCoins { get; set; } = EconomyDefaults.VideoCoins;
    public int VideoMaxPerHour { get; set; } = 10;
    public int VideoMinIntervalSeconds { get; set; } = 30;

    /// <summary>What the game needs to know of this economy: what it shows and the amounts it claims.</summary>
    public Economy ToEconomy() => new()
    {
        StatPricePerLevel = StatPricePerLevel,
        CritChanceTopLevel = CritChanceTopLevel,
        SpeedTopLevel = SpeedTopLevel,
        AccuracyTopLevel = AccuracyTopLevel,
        CampaignCoinsPerLevel = CampaignCoinsPerLevel,
        PartTopLevel = PartTopLevel,
        PartCoinsPerLevel = PartCoinsPerLevel,
        HourlyCoins = HourlyCoins,
        DailyCoins = DailyCoins,
        QuestCoins = QuestCoins,
        ProgressCoins = ProgressCoins,
        RaidCoinsPerBot = RaidCoinsPerBot,
        VideoCoins = VideoCoins,
        QuestRestHours = QuestRestHours,
        RaidRestMinutes = RaidRestMinutes,
    };
}
