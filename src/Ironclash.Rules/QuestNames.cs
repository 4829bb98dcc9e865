namespace Ironclash.Rules;

/// <summary>
/// The quest names sent with coin claims and kept in the player record: the seven daily quests, the two
/// progress quests, the free coins and the raid.
/// </summary>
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
    /// <summary>The raid's coin claim, and the player record's flag that the raid is ready again.</summary>
    public const string Raid = "raid";
    /// <summary>Suffix of a claim-stamp name.</summary>
    public const string CooldownSuffix = "Cooldown";
    /// <summary>Suffix of a daily quest's ready flag in the player record.</summary>
    public const string ReadySuffix = "Ready";

    /// <summary>The seven daily quests, in the order the player record lists their flags.</summary>
    public static readonly IReadOnlyList<string> Daily7 = [TankArmor, TankDamage, ForestBattle, DesertBattle, RaidBattle, DuelBattle, HunterWin];

    /// <summary>The two progress quests, whose rewards come every so many wins or levels.</summary>
    public static readonly IReadOnlyList<string> Progress = [BattlesPlayed, ForestLevel];

    public static bool IsDailyQuest(string name)
    {
        for (int i = 0; i < Daily7.Count; i++)
        {
            if (string.Equals(Daily7[i], name, StringComparison.Ordinal)) { return true; }
        }
        return false;
    }

    /// <summary>The daily quest a campaign win on a map completes.</summary>
    public static string BattleQuestOf(GameMode map) => map == GameMode.Desert ? DesertBattle : ForestBattle;
}
