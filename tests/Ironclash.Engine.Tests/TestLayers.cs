namespace Ironclash.Tests.Platform;

/// <summary>Layers the engine's tests name for themselves from the first free one, as a game would.</summary>
public static class TestLayers
{
    public const int Players = Layers.FirstGameLayer;
    public const int Walls = Layers.FirstGameLayer + 1;
    public const int Shells = Layers.FirstGameLayer + 2;
    public const int Ground = Layers.FirstGameLayer + 3;

    /// <summary>Names them, for the queries by name; naming again does nothing.</summary>
    public static void Define()
    {
        Layers.Define(Players, "Players");
        Layers.Define(Walls, "Walls");
        Layers.Define(Shells, "Shells");
        Layers.Define(Ground, "Ground");
    }
}
