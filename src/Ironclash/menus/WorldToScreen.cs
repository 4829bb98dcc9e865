/*
 * Projects the target's position plus an offset onto the canvas and places this element there, on
 * enabling and again each frame; without a target, UI rectangle or canvas it does nothing.
 */
using System.Numerics;

namespace Ironclash.Menus;

/// <summary>Keeps this screen-space element over a world object, offset in world units, never rotated.</summary>
public sealed class WorldToScreen : Component
{
    public GameObject? target;
    public float adjusty;
    public float adjustx;
    public bool inupdate;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (target is null || GetComponent<UiRect>() is not { } rect || ScreenProjection.CanvasOf(GameObject) is not { } canvas) { return; }
        var world = target.Transform.Position + new Vector3(adjustx, adjusty, 0f);
        // With no projected point the element keeps its last place.
        if (ScreenProjection.ToCanvas(Engine, canvas, world) is { } p) { ScreenProjection.Place(rect, p); }
        Transform.LocalRotation = Quaternion.Identity;
    }
}
