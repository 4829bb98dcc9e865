using System.Numerics;

namespace Ironclash.Platform.Render;

/// <summary>
/// Describes one lit primitive drawn at the object's transform: a box of <see cref="Size"/>, or a
/// cylinder/cone/sphere/disc whose Size.X is the diameter and Size.Y the height. <see cref="Offset"/>
/// moves it in local space (a cylinder's offset is its base centre).
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Unlit primitives (flashes, trails) ignore the light direction.</summary>
    public bool Unlit { get; set; }
    /// <summary>Draws a soft dark disc on the ground under the object (tanks, trees).</summary>
    public bool CastBlobShadow { get; set; }
    /// <summary>Diameter of the blob shadow; 0 picks it from the footprint of <see cref="Size"/>.</summary>
    public float BlobShadowSize { get; set; }

    /// <summary>
    /// A plane drawn as a checker in one mesh: squares of this side (0 for none) over the area of
    /// <see cref="CheckerHalfExtent"/> around the centre, counted from its -X, -Z corner, every other one in
    /// <see cref="CheckerColor"/> (the corner's in <see cref="Color"/>), cut at the area's edge; outside the
    /// area the plane is <see cref="Color"/>. Each pixel of the ground is drawn once.
    /// </summary>
    public float CheckerTile { get; set; }
    public Color CheckerColor { get; set; } = Color.White;
    public Vector2 CheckerHalfExtent { get; set; }
}
