
namespace Ironclash.Menus;

/// <summary>The tank numbers of the profile's <c>current</c> and the object names of their buttons on the tank screen.</summary>
public static class TankNames
{
    public const int Count = 6;

    private static readonly string[] Names = ["Classic", "Hunter", "Tough", "Redneck", "Shadow", "XT-18"];

    /// <summary>The name of tank 1..6; null outside that range.</summary>
    public static string? Of(int tank) => tank is >= 1 and <= Count ? Names[tank - 1] : null;
}
