namespace Ironclash.Rules;

/// <summary>
/// The economy's values as shipped: the game shows and claims them, the server grants them. A server may be
/// configured away from these; it then serves its own (<see cref="Economy"/>) and the game uses those.
/// </summary>
public static class EconomyDefaults
{
    /// <summary>Coins per current level for the next level of any stat: level 1 → 2 costs 3, level 10 → 11 costs 30.</summary>
    public const int StatPricePerLevel = 3;
    public const int CritChanceTopLevel = 5001;
    public const int SpeedTopLevel = 1001;
    public const int AccuracyTopLevel = 1001;
    /// <summary>Guard for the stats without a top of their own, so prices stay inside 32 bits.</summary>
    public const int UnboundedStatTopLevel = 1_000_000;

    /// <summary>A campaign win on level L pays L times this.</summary>
    public const int CampaignCoinsPerLevel = 2;
    public const int PartTopLevel = 15;
    /// <summary>Raising a part from level L costs this times (L + 1) coins.</summary>
    public const int PartCoinsPerLevel = 60;

    public const int HourlyCoins = 3;
    public const int DailyCoins = 11;
    public const int QuestCoins = 5;
    public const int ProgressCoins = 5;
    public const int RaidCoinsPerBot = 2;
    public const int RaidBots = 13;
    public const int VideoCoins = 4;

    public const int HourlyRestHours = 1;
    public const int DailyRestHours = 24;
    public const int QuestRestHours = 24;
    public const int RaidRestMinutes = 60;

    /// <summary>Campaign wins per claimable "pBattlesPlayed" reward.</summary>
    public const int BattlesPerProgressReward = 10;
    /// <summary>Forest levels won per claimable "pForestLevel" reward.</summary>
    public const int ForestLevelsPerProgressReward = 10;
}
