/*
 * Names the quests and fixes their order, which other code depends on: PlayerRecords pairs its
 * arrays with All by index, and QuestCalendar starts its shuffle from it, so reordering changes
 * which quests a date offers.
 */
namespace Ironclash.Server.Services;

/// <summary>The seven daily quests, in the order the game lists their flags.</summary>
public static class QuestNames
{
    public const string TankArmor = "qTankArmor";
    public const string TankDamage = "qTankDamage";
    public const string ForestBattle = "qForestBattle";
    public const string DesertBattle = "qDesertBattle";
    public const string RaidBattle = "qRaidBattle";
    public const string DuelBattle = "qDuelBattle";
    public const string HunterWin = "qHunterWin";

    public static readonly IReadOnlyList<string> All =
        [TankArmor, TankDamage, ForestBattle, DesertBattle, RaidBattle, DuelBattle, HunterWin];

    public static bool IsDaily(string name) => All.Contains(name, StringComparer.Ordinal);
}
