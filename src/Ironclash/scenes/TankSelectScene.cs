/*
 * Builds the tank screen once per scene load: one card per tank number, a button to the map screen
 * and a way home. Build places the cards in two layouts, a portrait grid and a wide one, and
 * TankCard makes each card and returns its button and its empty info label. Build keeps both by
 * tank number, so that it can disable three buttons and then hand the map button and the tank
 * parts to one TankUnlocker.
 */
using System.Numerics;
using Ironclash.Menus;
using Ironclash.Tank;

namespace Ironclash.Scenes;

/// <summary>The tank screen: six tank cards named after their tanks, each with its unlock text, and a way to the map screen.</summary>
public static class TankSelectScene
{
    private static readonly Vector2 CardSize = new(246f, 178f);
    private const float GridTop = MenuUi.ContentTop;
    /// <summary>
    /// Cards are 178 high, so this step leaves a gap of 8 between rows.
    /// </summary>
    private const float RowStep = 186f;
    /// <summary>
    /// Half the distance between column centres: 256 apart with cards 246 wide leaves a gap of 10.
    /// </summary>
    private const float ColumnOffset = 128f;
    // wide: three columns of two rows about the window's middle (just under it, below the banner strip)
    private const float WideColumnStep = 262f;
    private const float WideRowStep = 184f;
    private const float WideDrop = 4f;

    public static void Build(Scene scene)
    {
        // Needed before the loop, because profile.current decides which card gets the outline; the
        // choice is read once, while building.
        var profile = ProcessObjects.Ensure(scene.Engine);
        var canvas = MenuUi.Canvas(scene);
        MenuUi.TitleBar(canvas, "TANKS", "_tanks_title");

        // One entry longer than the tank count, so a tank number is its own index; entry 0 stays
        // null.
        var buttons = new Button[TankNames.Count + 1];
        var texts = new Text[TankNames.Count + 1];
        for (int tank = 1; tank <= TankNames.Count; tank++)
        {
            // Tank numbers start at 1, hence the minus one: tank 4 gives row 1, column 1, so x is
            // +128 and y is GridTop + 186.
            int row = (tank - 1) / 2, column = (tank - 1) % 2;
            var offset = new Vector2(column == 0 ? -ColumnOffset : ColumnOffset, GridTop + row * RowStep);
            (buttons[tank], texts[tank]) = TankCard(canvas, tank, offset, tank == profile.current);
            // The same tank 4 lands in wide row 1, column 0, at x = -262 and y = 0.5 * 184 + 4 =
            // 96.
            int wideRow = (tank - 1) / 3, wideColumn = (tank - 1) % 3;
            SceneUi.Wide(buttons[tank], new Vector2(0.5f, 0.5f), CardSize,
                new Vector2((wideColumn - 1) * WideColumnStep, (wideRow - 0.5f) * WideRowStep + WideDrop));
        }
        // Hunter, Tough and XT-18 have to be earned
        foreach (int locked in new[] { TankModels.Hunter, TankModels.Tough, TankModels.Xt18 }) { buttons[locked].Interactable = false; }

        // The offset assumes three portrait rows; a seventh tank would start a fourth row and
        // overlap this button.
        var map = MenuUi.HubButton(canvas, MenuButtons.Map, "TO THE MAPS", "_tanks_tomap", new Vector2(0.5f, 0f), new Vector2(440f, 72f), new Vector2(0f, GridTop + 3 * RowStep + 6f), SceneUi.Accent);
        // wide: the bottom right corner, across from the way home
        SceneUi.Wide(map, new Vector2(1f, 1f), new Vector2(300f, 56f), new Vector2(-20f, -14f));
        MenuHighlight.AddTo(map.GameObject);
        MenuUi.HomeButton(canvas);

        var u = scene.CreateObject("TankUnlocker").AddComponent<TankUnlocker>();
        u.mapbutton = map.GameObject;
        u.hunterButton = buttons[TankModels.Hunter];
        u.toughButton = buttons[TankModels.Tough];
        u.xt18Button = buttons[TankModels.Xt18];
        u.hunterText = texts[TankModels.Hunter];
        u.toughText = texts[TankModels.Tough];
        // Redneck and Shadow pass only their text, as their buttons are not among those disabled
        // above.
        u.redneckText = texts[TankModels.Redneck];
        u.shadowText = texts[TankModels.Shadow];
        u.xt18Text = texts[TankModels.Xt18];
    }

    private static (Button Button, Text Info) TankCard(GameObject canvas, int tank, Vector2 offset, bool selected)
    {
        string name = TankNames.Of(tank)!;
        var button = SceneUi.Button(canvas, name, name, new Vector2(0.5f, 0f), CardSize, offset);
        var img = button.GameObject.GetComponent<Image>()!;
        img.Roundness = 0.18f;
        if (selected)
        {
            img.Outline = 3f;
            img.OutlineColor = SceneUi.Accent;
        }
        // Fetched before the info label is added, so the search cannot return that label instead.
        var caption = button.GameObject.GetComponentInChildren<Text>()!;
        var captionRect = caption.GameObject.GetComponent<UiRect>()!;
        captionRect.Anchor = captionRect.Pivot = new Vector2(0.5f, 0f);
        captionRect.Size = new Vector2(230f, 36f);
        captionRect.Offset = new Vector2(0f, 84f);

        // a small hull and turret in the tank's colour
        var color = TankModels.ColourOf(tank)!.Value;
        var hull = SceneUi.Panel(button.GameObject, "Hull", new Vector2(0.5f, 0f), new Vector2(92f, 50f), new Vector2(0f, 24f), color);
        hull.Roundness = 0.3f;
        // The drawing's pieces ignore raycasts so that a tap on them still reaches the card's
        // button.
        hull.RaycastTarget = false;
        var turret = SceneUi.Panel(hull.GameObject, "Turret", new Vector2(0.5f, 0.5f), new Vector2(44f, 30f), default, color.Shade(0.8f));
        turret.RaycastTarget = false;
        var barrel = SceneUi.Panel(turret.GameObject, "Barrel", new Vector2(1f, 0.5f), new Vector2(34f, 8f), new Vector2(30f, 0f), color.Shade(0.6f));
        barrel.RaycastTarget = false;

        // three lines of the longest unlock hint
        var info = SceneUi.Label(button.GameObject, "Info", "", new Vector2(0.5f, 1f), new Vector2(226f, 54f), 16f, new Vector2(0f, -4f));
        info.Color = MenuUi.Muted;
        MenuUi.LockBadge(button.GameObject).AddComponent<LockIcon>();
        button.GameObject.AddComponent<TankSelector>().tank = tank;
        return (button, info);
    }
}
