namespace Ironclash.Battle;

/// <summary>
/// Keeps the battle camera's frame clear of the HUD (the shot buttons, the tutorial's prompt): on a tall
/// screen it takes a band at the bottom or the top, on a wide one a column at the right, so the reserve
/// moves with it. The column's width is in the canvas's reference pixels and becomes a share of the window
/// each frame.
/// </summary>
public sealed class HudReserve : Component
{
    public Camera camera = null!;
    public Canvas controls = null!;
    /// <summary>Share of a tall window's height at the bottom.</summary>
    public float tallBottom;
    /// <summary>Share of a tall window's height at the top.</summary>
    public float tallTop;
    /// <summary>Width of the wide column at the right, in reference pixels.</summary>
    public float wideRight;

    protected override void LateUpdate()
    {
        var screen = Engine.TryService<Screen>();
        var ui = Engine.TryService<UiSystem>();
        if (screen is null || ui is null || screen.Width <= 0 || !controls.Wide)
        {
            camera.BottomReserve = tallBottom;
            camera.TopReserve = tallTop;
            camera.RightReserve = 0f;
            return;
        }
        camera.BottomReserve = 0f;
        camera.TopReserve = 0f;
        camera.RightReserve = Math.Clamp(wideRight * ui.MappingOf(controls).Scale / screen.Width, 0f, 0.75f);
    }
}
