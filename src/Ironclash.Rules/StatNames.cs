namespace Ironclash.Rules;

/// <summary>The stats' wire names, as the stat purchase ("upgradestats") sends them.</summary>
public static class StatNames
{
    public const string Durability = "durability";
    public const string Damage = "damage";
    public const string Accuracy = "accuracy";
    public const string CritChance = "critChance";
    public const string CritMultiplier = "CritMultiplier";
    public const string Speed = "speed";

    public static readonly IReadOnlyList<string> All = [Durability, Damage, Accuracy, CritChance, CritMultiplier, Speed];

    /// <summary>The daily quest a bought level of the stat completes, or null.</summary>
    public static string? QuestOf(string stat) => stat switch
    {
        Durability => QuestNames.TankArmor,
        Damage => QuestNames.TankDamage,
        _ => null,
    };
}
