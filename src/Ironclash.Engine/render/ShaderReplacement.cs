namespace Ironclash.Platform.Render;

/// <summary>
/// A shader every mesh is drawn with instead of its own, for a one-off render (<see cref="IScreenCapture.Render"/>):
/// the surface normal as colour, the distance from the camera as grey, or the flat colour without light.
/// Effects (shadows, particles, trails) are left out of such a render.
/// </summary>
public enum ShaderReplacement
{
    None = 0,
    Normals = 1,
    Depth = 2,
    Flat = 3,
}
