namespace Ironclash.Platform.Render;

public enum MeshShape
{
    Box,
    Cylinder,
    Cone,
    Sphere,
    /// <summary>A flat disc on the ground (dirt patches, shadows, rings).</summary>
    Disc,
    /// <summary>A flat rectangle on the ground (floors).</summary>
    Plane,
}
