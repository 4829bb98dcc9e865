using System.Numerics;

namespace Ironclash.Menus;

/// <summary>
/// The scale the widgets animate: the transform's, mirrored into the UI rectangle (whose layout scales
/// uniformly by x) when the object is a UI element, so the same component serves UI and world objects.
/// </summary>
public static class WidgetScale
{
    public static Vector3 Get(GameObject go)
    {
        var ui = go.GetComponent<UiRect>();
        var s = go.Transform.LocalScale;
        return ui is null ? s : new Vector3(ui.Scale, ui.Scale, s.Z);
    }

    public static void Set(GameObject go, Vector3 scale)
    {
        go.Transform.LocalScale = scale;
        if (go.GetComponent<UiRect>() is { } ui) { ui.Scale = scale.X; }
    }

    /// <summary>Moves by the fraction clamp(speed × dt, 0, 1) of the remaining distance.</summary>
    public static Vector3 EaseToward(Vector3 current, Vector3 target, float speed, float dt) =>
        current + (target - current) * Math.Clamp(speed * dt, 0f, 1f);
}
