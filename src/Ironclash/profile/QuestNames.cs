namespace Ironclash.Profile;

/// <summary>The quest names sent with coin claims: the seven daily quests, the two progress quests, the free coins and the raid.</summary>
public static class QuestNames
{
    public const string TankArmor = "qTankArmor";
    public const string TankDamage = "qTankDamage";
    public const string ForestBattle = "qForestBattle";
    public const string DesertBattle = "qDesertBattle";
    public const string RaidBattle = "qRaidBattle";
    public const string DuelBattle = "qDuelBattle";
    public const string HunterWin = "qHunterWin";
    public const string BattlesPlayed = "pBattlesPlayed";
    public const string ForestLevel = "pForestLevel";
    public const string Hourly = "hourly";
    public const string Daily = "daily";
    public const string Raid = "raid";
    /// <summary>Object name of the map screen's raid button, which rests like a quest.</summary>
    public const string RaidButton = "RaidButton";
    /// <summary>Store key of the raid's rest stamp.</summary>
    public const string RaidCooldownKey = "RaidButtonCooldown";
    /// <summary>Suffix of a claim-stamp name.</summary>
    public const string CooldownSuffix = "Cooldown";

    public static readonly string[] Daily7 = [TankArmor, TankDamage, ForestBattle, DesertBattle, RaidBattle, DuelBattle, HunterWin];

    public static bool IsDailyQuest(string name) => Array.IndexOf(Daily7, name) >= 0;
}
