/*
 * Holds the fixed tables that turn stat, part and map names into column names, along with the top
 * level of each stat, so a caller looks a name up here before building SQL with the result.
 */
using Ironclash.Rules;
using Ironclash.Server.Settings;

namespace Ironclash.Server.Services;

/// <summary>Maps the names the game sends to our column names; only names listed here ever reach SQL text.</summary>
public static class StatColumns
{
    /// <summary>
    /// Keys match by exact case: CritMultiplier is found with its capital C, while critChance
    /// starts small.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Stats = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["durability"] = "durability",
        ["damage"] = "damage",
        ["accuracy"] = "accuracy",
        ["critChance"] = "crit_chance",
        ["CritMultiplier"] = "crit_multiplier",
        ["speed"] = "speed",
    };

    public static readonly IReadOnlyList<string> Parts = ["chassis", "tower", "tracks", "barrel", "shells"];

    public static readonly IReadOnlyDictionary<string, string> Maps = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [ModeNames.ForestLevel] = "forest_level",
        [ModeNames.DesertLevel] = "desert_level",
    };

    /// <summary>Each map's stamp of its last recorded win (ticks).</summary>
    public static readonly IReadOnlyDictionary<string, string> MapWonAt = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [ModeNames.ForestLevel] = "forest_won_at",
        [ModeNames.DesertLevel] = "desert_won_at",
    };

    /// <summary>
    /// Durability, damage and CritMultiplier take the last arm, and so does an unknown name. A
    /// result therefore does not prove that the stat exists; that check belongs to Stats.
    /// </summary>
    public static int TopLevel(string stat, EconomySettings economy) => stat switch
    {
        "critChance" => economy.CritChanceTopLevel,
        "speed" => economy.SpeedTopLevel,
        "accuracy" => economy.AccuracyTopLevel,
        _ => economy.UnboundedStatTopLevel,
    };
}
