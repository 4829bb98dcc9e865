using System.Numerics;

namespace Ironclash.Platform.Render;

/// <summary>
/// A point light at its object's position: surfaces within <see cref="Range"/> are lit by it on top of
/// the sun, fading to nothing at the edge. The renderer draws the brightest few of the live lights.
/// </summary>
public sealed class Light : Component
{
    /// <summary>How many point lights one frame takes into account.</summary>
    public const int MaxDrawn = 4;

    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 6f;
    public Color Color { get; set; } = new(255, 214, 150);

    public Vector3 Position => Transform.Position;
}
