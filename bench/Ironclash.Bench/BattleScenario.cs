namespace Ironclash.Bench;

/// <summary>One battle to measure: the scene, the mode the hub would set and the campaign level.</summary>
public sealed record BattleScenario(string Label, string Scene, string Mode, int Level)
{
    public static readonly BattleScenario Raid = new("raid desert_0 (14 tanks)", "desert_0", "raid", 1);
    /// <summary>Level 3 of the forest: a multiple of three, so all three slots fight.</summary>
    public static readonly BattleScenario Forest = new("forestLevel green_vert_1 (3 tanks)", "green_vert_1", "forestLevel", 3);
}
