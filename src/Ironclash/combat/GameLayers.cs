namespace Ironclash.Combat;

/// <summary>
/// The game's object layers (the engine's first free ones): tanks, walls, shells and the ground. Shells look
/// for tanks by mask, the bots' wall probes and the arena's navigation mesh for walls.
/// </summary>
public static class GameLayers
{
    public const int Players = Layers.FirstGameLayer;
    public const int Walls = Layers.FirstGameLayer + 1;
    public const int Shells = Layers.FirstGameLayer + 2;
    public const int Ground = Layers.FirstGameLayer + 3;
}
