namespace Ironclash.Scenes;

public enum ObstacleKind
{
    Tree,
    Rock,
    /// <summary>A darker ground disc; flat, no collider of its own.</summary>
    Dirt,
    SandBlock,
    RuinWall,
    Bush,
}
