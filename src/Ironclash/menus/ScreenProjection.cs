using System.Numerics;

namespace Ironclash.Menus;

/// <summary>Where a world point appears on a screen-space canvas, through the main camera.</summary>
public static class ScreenProjection
{
    /// <summary>The point in the canvas's reference pixels, or null when no camera is live.</summary>
    public static Vector2? ToCanvas(Engine engine, Canvas canvas, Vector3 world)
    {
        var ui = engine.Ui();
        var camera = ui.ViewCamera() ?? engine.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (camera is null) { return null; }
        var v = camera.WorldToViewport(world);
        var window = new Vector2(v.X * ui.LayoutWidth, v.Y * ui.LayoutHeight);
        return ui.WindowToReference(canvas, window);
    }

    /// <summary>Puts a UI element's pivot at a reference point of its canvas.</summary>
    public static void Place(UiRect rect, Vector2 point)
    {
        rect.Anchor = Vector2.Zero;
        rect.Offset = point;
    }

    public static Canvas? CanvasOf(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } c) { return c; }
        }
        return null;
    }
}
