namespace Ironclash.Server.Settings;

/// <summary>Prices, rewards and rate limits ("Economy" section).</summary>
public sealed class EconomySettings
{
    public const string SectionName = "Economy";

    public int StatPricePerLevel { get; set; } = 3;
    public int CritChanceTopLevel { get; set; } = 5001;
    public int SpeedTopLevel { get; set; } = 1001;
    public int AccuracyTopLevel { get; set; } = 1001;

    /// <summary>Guard for the stats without a game-defined top, so prices stay inside 32 bits.</summary>
    public int UnboundedStatTopLevel { get; set; } = 1_000_000;

    public int CampaignCoinsPerLevel { get; set; } = 2;

    /// <summary>
    /// A second "upgradelevel" on the same map sooner than this after the last recorded win is a repeat (a retry
    /// after a lost reply): answered 200, granting nothing. No two real wins come closer: the fastest win measured
    /// (every stat near its top) ends 4.2 s after the scene starts, 3 s of it the start delay, and the report
    /// leaves after the 3 s end delay; the next battle needs its own scene and start delay.
    /// </summary>
    public int CampaignRepeatSeconds { get; set; } = 7;

    /// <summary>Campaign wins recorded per hour over both maps; real play stays near one a minute (see README).</summary>
    public int CampaignWinsPerHour { get; set; } = 120;
    public int PartTopLevel { get; set; } = 15;
    public int PartCoinsPerLevel { get; set; } = 60;

    public int HourlyCoins { get; set; } = 3;
    public int DailyCoins { get; set; } = 11;
    public int QuestCoins { get; set; } = 5;
    public int ProgressCoins { get; set; } = 5;
    public int RaidCoinsPerBot { get; set; } = 2;
    public int RaidBots { get; set; } = 13;
    public int RaidRestMinutes { get; set; } = 60;
    public int QuestRestHours { get; set; } = 24;

    /// <summary>Campaign wins per claimable "pBattlesPlayed" reward.</summary>
    public int BattlesPerProgressReward { get; set; } = 10;

    /// <summary>Forest levels won per claimable "pForestLevel" reward.</summary>
    public int ForestLevelsPerProgressReward { get; set; } = 10;

    public int VideoCoins { get; set; } = 4;
    public int VideoMaxPerHour { get; set; } = 10;
    public int VideoMinIntervalSeconds { get; set; } = 30;
}
