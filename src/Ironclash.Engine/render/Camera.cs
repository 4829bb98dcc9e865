using System.Numerics;

namespace Ironclash.Platform.Render;

/// <summary>
/// An orthographic camera at its object's transform, looking along its forward. The visible height
/// is twice <see cref="OrthographicSize"/> world units; the width follows <see cref="Aspect"/>. With a
/// <see cref="BottomReserve"/> (or <see cref="TopReserve"/>) that frame fills the window beside the
/// reserved band, and the view carries on under it (under the HUD); <see cref="RightReserve"/> does the
/// same for a band at the window's right.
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
    /// <summary>The same at the top of the window (a card that stays over the view).</summary>
    public float TopReserve { get; set; }

    /// <summary>Fraction (0 to below 1) of the window width at the right that the frame leaves to the HUD.</summary>
    public float RightReserve { get; set; }

    private float Bottom => Math.Clamp(BottomReserve, 0f, 0.9f);
    private float Right => Math.Clamp(RightReserve, 0f, 0.9f);
    private float Top => Math.Clamp(TopReserve, 0f, 0.9f - Bottom);

    /// <summary>Half the height the window shows, in world units: the frame's half height grown by the reserves.</summary>
    public float ViewHalfHeight => OrthographicSize / (1f - Bottom - Top);

    /// <summary>How far the window's centre lies below the frame's centre (the camera's position), in world units along the camera's up.</summary>
    public float ViewCentreDrop => (Bottom - Top) * ViewHalfHeight;

    /// <summary>How far the window's centre lies right of the frame's centre, in world units along the camera's right.</summary>
    public float ViewCentreShift => Right * ViewHalfHeight * Aspect;

    /// <summary>Width over height of the part of the window beside a right reserve: what the frame has across.</summary>
    public float AspectBesideReserve => Aspect * (1f - Right);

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
        return new Vector2(0.5f - (local.X + ViewCentreShift) / (2f * halfW), 0.5f - (local.Y + ViewCentreDrop) / (2f * halfH));
    }

    // the UI keeps a list of live ones
    internal override bool AffectsLayout => true;
}
