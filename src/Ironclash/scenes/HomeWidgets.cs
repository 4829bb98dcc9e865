using System.Numerics;
using Ironclash.Menus;

namespace Ironclash.Scenes;

/// <summary>
/// The home screen's explaining widgets: one tooltip panel, shown by a tap on a stat's name and on the
/// ultimate icon beside the tank chip (which explains the selected tank's ultimate).
/// </summary>
public static class HomeWidgets
{
    public const string TooltipName = "TooltipPanel";
    public const string UltimateIconName = "UltimateIcon";

    /// <summary>The panel, hidden until a tap; it lies over the garage, just above <paramref name="bottomY"/>.</summary>
    public static ToolTip Tooltip(GameObject canvas, float bottomY)
    {
        var panel = SceneUi.Panel(canvas, TooltipName, new Vector2(0.5f, 0f), new Vector2(480f, 96f), new Vector2(0f, bottomY - 96f), new Color(12, 14, 20, 235));
        panel.Outline = 2f;
        panel.OutlineColor = SceneUi.Accent.WithAlpha(0.7f);
        // a tap on it reaches what is under it: it explains, it does not block
        panel.RaycastTarget = false;
        SceneUi.Label(panel.GameObject, "Text", "", new Vector2(0.5f, 0.5f), new Vector2(450f, 86f), 20f);
        panel.GameObject.SetActive(false);
        var tip = canvas.AddComponent<ToolTip>();
        tip.tooltip = panel.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        tip.tooltipcanvas = panel.GameObject;
        return tip;
    }

    /// <summary>A round icon in the selected tank's colour that explains that tank's ultimate when tapped (give it its tooltip).</summary>
    public static UltimateShot UltimateIcon(GameObject canvas, Vector2 offset)
    {
        var icon = SceneUi.Panel(canvas, UltimateIconName, new Vector2(0.5f, 0f), new Vector2(44f, 44f), offset);
        icon.Shape = ImageShape.Circle;
        icon.Icon = "ultimate";
        icon.IconColor = Color.White;
        icon.Outline = 2f;
        icon.OutlineColor = new Color(255, 255, 255, 200);
        var button = icon.GameObject.AddComponent<Button>();
        button.TargetGraphic = icon;
        return icon.GameObject.AddComponent<UltimateShot>();
    }

    /// <summary>Makes the left part of a stat row (its name and value) a tap target named <paramref name="name"/> that shows its tooltip.</summary>
    public static void StatTip(GameObject row, string name, ToolTip tip, Vector2 size)
    {
        var area = SceneUi.Node(row, name, Vector2.Zero, size);
        var img = area.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRect;
        img.Color = new Color(255, 255, 255, 0);
        var button = area.AddComponent<Button>();
        button.TargetGraphic = img;
        button.AddListener(() => tip.ShowToolTip(name));
        // a small "i" after the stat's name says it can be tapped
        var dot = SceneUi.Panel(area, "Info", Vector2.Zero, new Vector2(16f, 16f), new Vector2(size.X - 24f, 9f), new Color(255, 255, 255, 40));
        dot.Shape = ImageShape.Circle;
        dot.RaycastTarget = false;
        // drawn, not written: the mark is the same in every language
        var ink = new Color(210, 214, 224);
        var point = SceneUi.Panel(dot.GameObject, "Point", new Vector2(0.5f, 0f), new Vector2(3f, 3f), new Vector2(0f, 3f), ink);
        point.Shape = ImageShape.Circle;
        point.RaycastTarget = false;
        var stem = SceneUi.Panel(dot.GameObject, "Stem", new Vector2(0.5f, 0f), new Vector2(2.5f, 6f), new Vector2(0f, 7.5f), ink);
        stem.Shape = ImageShape.Rect;
        stem.RaycastTarget = false;
    }
}
