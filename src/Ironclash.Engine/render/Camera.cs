using System.Numerics;

namespace Ironclash.Platform.Render;

/// <summary>
/// An orthographic camera at its object's transform, looking along its forward. The visible height
/// is twice <see cref="OrthographicSize"/> world units; the width follows <see cref="Aspect"/>. With a
/// <see cref="BottomReserve"/> that frame fills the window above the reserved band, and the view
/// carries on below it (under the HUD).
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 10f;
    /// <summary>Width over height of the view; the host keeps it in step with the window.</summary>
    public float Aspect { get; set; } = 540f / 960f;
    public Color ClearColor { get; set; } = new(40, 44, 52);
    public int Depth { get; set; }
    /// <summary>Fraction (0 to below 1) of the window height at the bottom that the frame leaves to the HUD.</summary>
    public float BottomReserve { get; set; }

    /// <summary>Half the height the window shows, in world units: the frame's half height grown by the reserve.</summary>
    public float ViewHalfHeight => OrthographicSize / (1f - Math.Clamp(BottomReserve, 0f, 0.9f));

    /// <summary>How far the window's centre lies below the frame's centre (the camera's position), in world units along the camera's up.</summary>
    public float ViewCentreDrop => ViewHalfHeight - OrthographicSize;

    /// <summary>
    /// Far clipping distance and the camera's own quality switches, as the quality settings leave
    /// them. The renderer's orthographic views and plain colour targets need none of them, so they
    /// only record the choice.
    /// </summary>
    public float FarClipPlane { get; set; } = 1000f;
    public bool AllowHdr { get; set; } = true;
    public bool AllowMsaa { get; set; } = true;
    public bool AllowDynamicResolution { get; set; }

    /// <summary>
    /// Projects a world point to normalised view coordinates: (0,0) top-left, (1,1) bottom-right.
    /// Works headless, since it needs no window.
    /// </summary>
    public Vector2 WorldToViewport(Vector3 world)
    {
        Vector3 local = Transform.InverseTransformDirection(world - Transform.Position);
        float halfH = ViewHalfHeight, halfW = halfH * Aspect;
        // camera looks along +Z, its right is -X and its up +Y
        return new Vector2(0.5f - local.X / (2f * halfW), 0.5f - (local.Y + ViewCentreDrop) / (2f * halfH));
    }
}
