/*
 * Start creates the image once under the canvas object, then Update projects this object's
 * position through the camera every frame and moves the image there.
 */
namespace Ironclash.Menus;

/// <summary>Keeps a screen-space image (its shadow) under this world object, on the canvas "NewCanvas".</summary>
public sealed class ScreenToWorld : Component
{
    public const string CanvasName = "NewCanvas";

    public ObjectTemplate? shadowTemplate;
    public Image? shadow;

    protected override void Start()
    {
        var canvas = Engine.Find(CanvasName);
        if (canvas is null || shadowTemplate is null)
        {
            Log.Error($"{this}: needs a template and an object named \"{CanvasName}\" in its scene");
            return;
        }
        var go = Engine.Instantiate(shadowTemplate, default, System.Numerics.Quaternion.Identity, canvas.Transform);
        // Null if the instantiated object itself carries no Image; Update then places nothing.
        shadow = go.GetComponent<Image>();
    }

    protected override void Update()
    {
        if (shadow is null || shadow.GetComponent<UiRect>() is not { } rect || ScreenProjection.CanvasOf(shadow.GameObject) is not { } canvas) { return; }
        // Without a live camera the projection is null, so the image keeps its last position.
        if (ScreenProjection.ToCanvas(Engine, canvas, Transform.Position) is { } p) { ScreenProjection.Place(rect, p); }
    }
}
