using Ironclash.Menus;
using Ironclash.Scenes;
using Ironclash.Tests.Menus;

namespace Ironclash.Tests.Scenes;

/// <summary>
/// The menu screens at 540x960: no button lies over another or over a stat row, also while the pulsing
/// highlights breathe, and nothing leaves the screen.
/// </summary>
public class MenuLayoutTests
{
    private const float Eps = 0.5f;

    private static bool Overlap(UiRectangle a, UiRectangle b) =>
        a.X < b.Right - Eps && b.X < a.Right - Eps && a.Y < b.Bottom - Eps && b.Y < a.Bottom - Eps;

    private static bool IsInside(GameObject inner, GameObject outer)
    {
        for (var t = inner.Transform.Parent; t is not null; t = t.Parent) { if (t.GameObject == outer) { return true; } }
        return false;
    }

    [Theory]
    [InlineData(SceneCatalog.Home)]
    [InlineData(SceneCatalog.MapSelect)]
    [InlineData(SceneCatalog.TankSelect)]
    public void Buttons_keep_clear_of_each_other_and_the_screen_edge_while_the_highlights_breathe(string scene)
    {
        using var w = new MenuWorld();
        var s = w.Open(scene);
        var ui = w.Engine.Service<UiSystem>();
        // what lies on the menu's own canvas: the shared strips (banner, notices) sit above it on purpose
        var canvas = s.AllObjects().Single(go => go.Name == "Canvas" && go.GetComponent<Canvas>() is not null);
        var buttons = s.AllObjects().Where(go => go.ActiveInHierarchy && go.GetComponent<Button>() is not null && IsInside(go, canvas)).ToList();
        var rows = s.AllObjects().Where(go => go.Name.StartsWith("Stat", StringComparison.Ordinal) && go.Transform.Parent?.Name == HomeScene.StatShopName).ToList();
        Assert.NotEmpty(buttons);
        if (scene == SceneCatalog.Home) { Assert.Equal(6, rows.Count); }
        // every button the record sync or an unlock rule may highlight, highlighted at once
        var pulsing = buttons.Where(go => Highlightable.Contains(go.Name)).ToList();
        Assert.NotEmpty(pulsing);
        foreach (var go in pulsing) { (go.GetComponent<UIhighlight>() ?? go.AddComponent<UIhighlight>()).Enabled = true; }

        // a few breaths, checked on every frame
        float largest = 0f;
        for (int frame = 0; frame < 300; frame++)
        {
            w.Frame();
            foreach (var go in pulsing) { largest = Math.Max(largest, WidgetScale.Get(go).X); }
            foreach (var go in buttons)
            {
                var rect = ui.ScreenRectOf(go)!.Value;
                Assert.True(rect.X >= -Eps && rect.Y >= -Eps && rect.Right <= 540f + Eps && rect.Bottom <= 960f + Eps, $"{go.Name} leaves the screen: {rect}");
                foreach (var other in buttons)
                {
                    if (other == go || IsInside(other, go) || IsInside(go, other)) { continue; }
                    Assert.False(Overlap(rect, ui.ScreenRectOf(other)!.Value), $"frame {frame}: {go.Name} {rect} lies over {other.Name}");
                }
                foreach (var row in rows)
                {
                    if (IsInside(go, row)) { continue; }
                    Assert.False(Overlap(rect, ui.ScreenRectOf(row)!.Value), $"frame {frame}: {go.Name} {rect} lies over the stat row {row.Name}");
                }
            }
        }
        // the highlights did breathe (they ease toward 1.2 and turn back after a second)
        Assert.InRange(largest, 1.1f, 1.2f);
    }

    // the buttons that the record sync and the unlock rules may highlight
    private static readonly HashSet<string> Highlightable =
        [MenuButtons.Map, MenuButtons.Quests, MenuButtons.Coins, MenuButtons.Account, MenuButtons.Green];
}
