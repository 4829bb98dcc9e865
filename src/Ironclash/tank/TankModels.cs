namespace Ironclash.Tank;

/// <summary>
/// The six tank models in the one numbering of the selected tank, each slot's tank index and the bot
/// kind; with each model's object name and colour.
/// </summary>
public static class TankModels
{
    public const int Classic = TankKinds.Classic;
    public const int Hunter = TankKinds.Hunter;
    public const int Tough = TankKinds.Tough;
    public const int Redneck = TankKinds.Redneck;
    public const int Shadow = TankKinds.Shadow;
    public const int Xt18 = TankKinds.Xt18;
    public const int Count = TankKinds.Count;

    /// <summary>Root object names; the raid's reload rule knows a Redneck by its object.</summary>
    public const string RedneckObjectName = "RedneckTank";

    private static readonly (string Name, Color Colour)[] Table =
    [
        ("ClassicTank", new Color(150, 184, 89)),
        ("HunterTank", new Color(245, 150, 75)),
        ("ToughTank", new Color(145, 176, 185)),
        (RedneckObjectName, new Color(255, 120, 130)),
        ("ShadowTank", new Color(96, 96, 96)),
        ("XT18Tank", new Color(76, 141, 211)),
    ];

    public static bool IsModel(int tank) => TankKinds.IsModel(tank);

    public static string ObjectName(int tank) => Table[tank - 1].Name;

    /// <summary>The colour of tank <paramref name="tank"/> (1..6), or null for any other number.</summary>
    public static Color? ColourOf(int tank) => IsModel(tank) ? Table[tank - 1].Colour : null;
}
