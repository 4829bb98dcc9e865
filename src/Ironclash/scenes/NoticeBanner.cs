using System.Numerics;
using Ironclash.Services;

namespace Ironclash.Scenes;

/// <summary>A strip at the top of the screen, kept across scene loads, that shows the run's player notices above everything else.</summary>
public static class NoticeBanner
{
    public const string ObjectName = "NoticeCanvas";
    private const int SortOrder = 1000;
    // three lines of a notice at the label's size, so two notices end above a menu's top buttons
    private const float LineHeight = 60f;
    private const float FontSize = 17f;
    private static readonly Color StripColor = new(120, 28, 28, 225);

    /// <summary>Builds the strip when there is anything to say; called again, it changes only when notices were added since.</summary>
    public static void Show(Engine engine)
    {
        var notices = PlayerNotices.For(engine);
        var lines = notices.Lines;
        if (lines.Count == 0) { return; }
        var shown = engine.Scenes.Persistent.RootObjects.FirstOrDefault(r => r.Name == ObjectName && !r.IsDestroyed);
        if (shown is not null)
        {
            if (shown.Transform.FindDeep($"Notice{lines.Count - 1}") is not null) { return; }
            // a notice that came later (the server starts beside the loader): the strip is built again with it
            shown.Destroy();
        }
        var screenCanvas = SceneUi.ScreenCanvas(engine.Scenes.Persistent, ObjectName, sortOrder: SortOrder);
        var canvas = screenCanvas.GameObject;
        var strip = SceneUi.Panel(canvas, "Strip", new Vector2(0.5f, 0f), new Vector2(530f, 16f + LineHeight * lines.Count), new Vector2(0f, 6f), StripColor);
        // wide: the notices side by side in one row over the title bar, so the screen's content stays clear
        SceneUi.WideBar(strip.GameObject, 16f + LineHeight, 0f);
        float wideColumn = (screenCanvas.WideReferenceWidth - 20f) / lines.Count - 10f;
        for (int i = 0; i < lines.Count; i++)
        {
            var label = SceneUi.Label(strip.GameObject, $"Notice{i}", lines[i], new Vector2(0.5f, 0f), new Vector2(510f, LineHeight), FontSize, new Vector2(0f, 8f + LineHeight * i));
            if (notices.KeyOf(lines[i]) is { } key) { SceneUi.Localized(label, key, lines[i]); }
            SceneUi.Wide(label, new Vector2((i + 0.5f) / lines.Count, 0f), new Vector2(wideColumn, LineHeight), new Vector2(0f, 8f), new Vector2(0.5f, 0f));
        }
    }
}
