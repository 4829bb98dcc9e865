namespace Ironclash.Platform.Ui;

/// <summary>
/// Root of a UI tree. Screen-space canvases lay out their children in a reference space
/// (540×960 portrait by default) scaled uniformly to the window; world-space canvases sit at their
/// object's position in the 3D view and are drawn facing the screen.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;
    public float ReferenceWidth { get; set; } = 540f;
    public float ReferenceHeight { get; set; } = 960f;
    /// <summary>Higher draws later (on top) and gets input first.</summary>
    public int SortOrder { get; set; }
    /// <summary>
    /// While live, the keyboard shortcuts of canvases with a lower sort order do not fire (a pause card
    /// over the battle's shot buttons); pointer presses are held back by whatever the canvas covers.
    /// </summary>
    public bool Modal { get; set; }
    /// <summary>World-space only: reference pixels per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 40f;
    /// <summary>
    /// World-space only: when true the canvas grows and shrinks with the camera's zoom like the
    /// world around it; when false it keeps the size a screen-space canvas would give it.
    /// </summary>
    public bool ScaleWithZoom { get; set; } = true;
}
