using Ironclash.Profile;
using Ironclash.Menus;
using Ironclash.Scenes;
using Ironclash.Tests.Menus;

namespace Ironclash.Tests.Scenes;

/// <summary>
/// The menu screens at 540x960 and in landscape windows: no button lies over another or over a stat row,
/// also while the pulsing highlights breathe, and nothing leaves the screen; a landscape window gets the
/// screens' wide arrangements.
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

    // the portrait window, and landscape ones from the smallest (960x540) to a wide monitor
    private static readonly (int W, int H)[] Windows = [(540, 960), (1280, 720), (1920, 1080), (1280, 800), (960, 540), (2560, 1080)];

    public static TheoryData<string, int, int> ScreensAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string scene in new[] { SceneCatalog.Home, SceneCatalog.MapSelect, SceneCatalog.TankSelect })
        {
            foreach (var (width, height) in Windows) { data.Add(scene, width, height); }
        }
        return data;
    }

    /// <summary>A menu world whose window has the given size and keeps it, as a chosen window does.</summary>
    private static MenuWorld Sized(int width, int height)
    {
        var w = new MenuWorld();
        var screen = w.Engine.Service<Screen>();
        screen.Width = width;
        screen.Height = height;
        screen.TurnsWithOrientation = false;
        return w;
    }

    [Theory]
    [MemberData(nameof(ScreensAndWindows))]
    public void Buttons_keep_clear_of_each_other_and_the_screen_edge_while_the_highlights_breathe(string scene, int width, int height)
    {
        using var w = Sized(width, height);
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
                Assert.True(rect.X >= -Eps && rect.Y >= -Eps && rect.Right <= width + Eps && rect.Bottom <= height + Eps, $"{go.Name} leaves the screen: {rect}");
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

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 540)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    public void A_landscape_window_gets_the_wide_arrangements(int width, int height)
    {
        using var w = Sized(width, height);
        var ui = w.Engine.Service<UiSystem>();
        UiRectangle Rect(string name) => ui.ScreenRectOf(w.Find(name))!.Value;

        // the map's three cards side by side, on one line
        w.Open(SceneCatalog.MapSelect);
        var cards = new[] { MenuButtons.Green, MenuButtons.Desert, MenuButtons.Raid }.Select(Rect).ToArray();
        for (int i = 1; i < cards.Length; i++)
        {
            Assert.True(cards[i].X >= cards[i - 1].Right, $"card {i} is not right of card {i - 1}");
            Assert.Equal(cards[0].Y + cards[0].Height / 2f, cards[i].Y + cards[i].Height / 2f, 1f);
        }

        // the six tanks in three columns of two rows
        w.Open(SceneCatalog.TankSelect);
        var tanks = Enumerable.Range(1, 6).Select(t => Rect(TankNames.Of(t)!)).ToArray();
        Assert.Equal(2, tanks.Select(r => MathF.Round(r.Y)).Distinct().Count());
        Assert.Equal(3, tanks.Select(r => MathF.Round(r.X)).Distinct().Count());

        // the home screen: the garage on the left of the stat shop and of the battle button
        w.Open(SceneCatalog.Home);
        var garage = Rect(HomeScene.GarageName);
        Assert.True(garage.Right <= Rect(HomeScene.StatShopName).X + Eps);
        Assert.True(garage.Right <= Rect(MenuButtons.Map).X + Eps);
        // its camera shows the three show places inside the garage column, the parked tanks out of it
        var framing = w.Engine.FindComponent<GarageFraming>()!;
        framing.camera.Aspect = width / (float)height;
        w.Frame();
        foreach (var place in new[] { UpgradeStat.FrontPlace, UpgradeStat.SecondPlace, UpgradeStat.ThirdPlace })
        {
            var v = framing.camera.WorldToViewport(place) * new System.Numerics.Vector2(width, height);
            Assert.True(v.X > garage.X && v.X < garage.Right && v.Y > garage.Y && v.Y < garage.Bottom, $"the show place {place} is drawn at {v}, outside the garage {garage}");
        }
        var parked = framing.camera.WorldToViewport(UpgradeStat.ParkedPlace) * new System.Numerics.Vector2(width, height);
        Assert.False(parked.X > garage.X - 60f && parked.X < garage.Right + 60f && parked.Y > garage.Y && parked.Y < garage.Bottom, $"the parked tanks are drawn at {parked}, in the garage {garage}");

        // the factory: a picked part's offer opens beside the list, which stays
        w.Open(SceneCatalog.Upgrades);
        Assert.True(w.ButtonOf("tower").Click());
        w.Frame();
        Assert.True(w.Find("Show").ActiveInHierarchy);
        Assert.True(w.Find("Upgrade").ActiveInHierarchy);
        Assert.True(Rect("tower").Right <= Rect("Upgrade").X + Eps);
    }

    // the buttons that the record sync and the unlock rules may highlight
    private static readonly HashSet<string> Highlightable =
        [MenuButtons.Map, MenuButtons.Quests, MenuButtons.Coins, MenuButtons.Account, MenuButtons.Green];
}
