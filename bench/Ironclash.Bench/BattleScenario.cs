namespace Ironclash.Bench;

/// <summary>
/// One battle to measure: the scene, the mode the hub would set, the campaign level, and how many
/// frames to play before the timed ones so those are steady play.
/// </summary>
public sealed record BattleScenario(string Label, string Scene, string Mode, int Level, int WarmupFrames)
{
    /// <summary>20 s: the raid's shell pool grows during its first ~17 s (more shells fly than the 16 of each kind).</summary>
    public static readonly BattleScenario Raid = new("raid desert_0 (14 tanks)", "desert_0", ModeNames.Raid, 1, 1200);
    /// <summary>Level 3 of the forest: a multiple of three, so all three slots fight; 5 s, its pool never grows.</summary>
    public static readonly BattleScenario Forest = new("forestLevel green_vert_1 (3 tanks)", "green_vert_1", ModeNames.ForestLevel, 3, 300);
}
