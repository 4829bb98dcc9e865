using Ironclash.Profile;

namespace Ironclash.Battle;

/// <summary>The player's stat and part levels as a battle reads them once, at its start.</summary>
public readonly record struct StatLevels(int Durability, int Damage, int Accuracy, int CritChance, int Speed,
    int Chassis, int Tower, int Tracks, int Barrel, int Shells)
{
    /// <summary>A new profile's: every stat at 1, every part at 0.</summary>
    public static readonly StatLevels Fresh = new(1, 1, 1, 1, 1, 0, 0, 0, 0, 0);

    public static StatLevels Of(DataBasePlayer p, DataBaseUpgrades parts) =>
        new(p.durability, p.damage, p.accuracy, p.critChance, p.speed,
            parts.lvl_chassis, parts.lvl_tower, parts.lvl_tracks, parts.lvl_barrel, parts.lvl_shells);
}
