using Ironclash.Rules;

namespace Ironclash.Desktop.Balance;

/// <summary>
/// How the progression report's player spends: every coin as soon as it is earned, always on the cheapest
/// stat that can still rise (a stat costs its level times the price per level, so the cheapest is the lowest
/// level); between equally cheap stats the order below decides: damage first (a bot dies sooner), then
/// hit points, speed, accuracy and crit chance.
/// </summary>
public static class ProgressionPolicy
{
    /// <summary>The stats the home screen sells, by their record and request names, in tie-break order.</summary>
    public static readonly IReadOnlyList<string> Stats = ["damage", "durability", "speed", "accuracy", "critChance"];

    /// <summary>The highest level a stat can reach, or null when it has none.</summary>
    public static int? TopLevel(string stat) => stat switch
    {
        "critChance" => EconomyDefaults.CritChanceTopLevel,
        "speed" => EconomyDefaults.SpeedTopLevel,
        "accuracy" => EconomyDefaults.AccuracyTopLevel,
        _ => null,
    };

    /// <summary>The stat to buy next with <paramref name="coins"/>, or null when none is affordable.</summary>
    public static string? NextPurchase(IReadOnlyDictionary<string, int> levels, int coins)
    {
        string? best = null;
        int bestPrice = int.MaxValue;
        foreach (string stat in Stats)
        {
            int level = levels[stat];
            if (TopLevel(stat) is int top && level >= top) { continue; }
            int price = Economy.Defaults.StatPrice(level);
            if (price < bestPrice) { best = stat; bestPrice = price; }
        }
        return best is not null && coins >= bestPrice ? best : null;
    }
}
