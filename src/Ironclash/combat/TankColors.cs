
namespace Ironclash.Combat;

/// <summary>The colour of each tank model, used for ultimate icons and tank bodies.</summary>
public static class TankColors
{
    /// <summary>The colour of tank <paramref name="tank"/> (1..6), or null for any other number.</summary>
    public static Color? Of(int tank) => tank switch
    {
        1 => new Color(150, 184, 89, 255),
        2 => new Color(245, 150, 75, 255),
        3 => new Color(145, 176, 185, 255),
        4 => new Color(255, 120, 130, 255),
        5 => new Color(96, 96, 96, 255),
        6 => new Color(76, 141, 211, 255),
        _ => null,
    };
}
