using System.Numerics;
using Ironclash.Menus;
using Ironclash.Profile;

namespace Ironclash.Scenes;

/// <summary>
/// The stat shop of the home scene: six rows of a stat's name, its value for the selected tank and a buy
/// button that shows the next level's price; the coin balance of the title bar; the offline notice.
/// Each button's object is named after its operation, so an input script can press it.
/// </summary>
public static class StatShop
{
    /// <summary>
    /// The button names are both object names and the case labels of the switch in Build, so they
    /// must stay constants and differ from each other.
    /// </summary>
    public const string HpButton = "UpgradeHPButton";
    public const string DamageButton = "UpgradeDamageButton";
    public const string AccuracyButton = "UpgradeAccuracyButton";
    public const string CritChanceButton = "UpgradeCritCButton";
    public const string CritMultiplierButton = "UpgradeCritMButton";
    public const string SpeedButton = "UpgradeSpeedButton";
    public const string StatusName = "OfflineNotice";

    // two columns of three cells
    private const float CellWidth = 256f;
    private const float CellHeight = 60f;
    private const float CellGap = 6f;
    public const float Width = 2f * CellWidth + CellGap;
    public const float Height = 3f * CellHeight + 2f * CellGap;
    private static readonly Color RowColor = new(24, 28, 38, 210);
    private static readonly Color BuyColor = UpgradeStat.BuyColour;
    private static readonly Color NoticeColor = new(150, 52, 44, 235);

    private sealed record Row(string Key, string Title, string Unit, string? UnitKey, string ButtonName, Action<UpgradeStat> Buy, string? Tip);

    private static readonly Row[] Rows =
    [
        // the tooltip names are the ones the tooltip table knows; the multiplier has none
        new("stat_armor", "ARMOR", "HP", "stat_unit_hp", HpButton, s => s.UpgradeHP(), "HPImage"),
        new("stat_damage", "DAMAGE", "", null, DamageButton, s => s.UpgradeDamage(), "DMGImage"),
        new("stat_accuracy", "ACCURACY", "%", null, AccuracyButton, s => s.UpgradeAccuracy(), "AccuracyImage"),
        new("stat_crit_chance", "CRIT CHANCE", "%", null, CritChanceButton, s => s.UpgradeCritC(), "CritCImage"),
        new("stat_crit_power", "CRIT POWER", "LV", "stat_unit_lv", CritMultiplierButton, s => s.UpgradeCritM(), null),
        new("stat_speed", "SPEED", "", null, SpeedButton, s => s.UpgradeSpeed(), "SpeedImage"),
    ];

    /// <summary>Fills <paramref name="shop"/> with the six stats and wires them, the balance label and the notice to the screen.</summary>
    public static void Build(GameObject shop, Text coins, GameObject noticeParent, UpgradeStat screen)
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            var (value, price, button) = BuildRow(shop, Rows[i], i, screen);
            screen.notes[button] = button.GameObject.Transform.Find("Note")!.GameObject.GetComponent<Text>()!;
            switch (Rows[i].ButtonName)
            {
                case HpButton: screen._hp = value; screen._hpPrice = price; screen.hpbutton = button; break;
                case DamageButton: screen._damage = value; screen._damagePrice = price; screen.dmgbutton = button; break;
                case AccuracyButton: screen._accuracy = value; screen._accuracyPrice = price; screen.accbutton = button; break;
                case CritChanceButton: screen._critC = value; screen._critCPrice = price; screen.critbutton = button; break;
                case CritMultiplierButton: screen._critM = value; screen._critMPrice = price; screen.critMbutton = button; break;
                case SpeedButton: screen._speed = value; screen._speedPrice = price; screen.speedbutton = button; break;
            }
        }
        screen._coins = coins;
        (screen.statusPanel, screen._status) = Notice(noticeParent);
    }

    /// <summary>Lets a tap on a stat's name and value show its tooltip.</summary>
    public static void AddTips(GameObject shop, ToolTip tip)
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            // Rows without a tooltip name, and cells that Build has not created under this shop,
            // are skipped silently.
            if (Rows[i].Tip is not { } name || shop.Transform.Find("Stat" + i) is not { } row) { continue; }
            // The tip area is 256 - 118 = 138 wide, which leaves the right side of the cell to the
            // buy button, 104 wide and set in by 7.
            HomeWidgets.StatTip(row.GameObject, name, tip, new Vector2(CellWidth - 118f, CellHeight));
        }
    }

    private static (Text value, Text price, Button button) BuildRow(GameObject shop, Row row, int index, UpgradeStat screen)
    {
        int column = index % 2, line = index / 2;
        var offset = new Vector2(column * (CellWidth + CellGap), line * (CellHeight + CellGap));
        var panel = SceneUi.Panel(shop, "Stat" + index, Vector2.Zero, new Vector2(CellWidth, CellHeight), offset, RowColor);
        panel.Roundness = 0.25f;
        var go = panel.GameObject;
        var name = SceneUi.Label(go, "Name", row.Title, Vector2.Zero, new Vector2(150f, 22f), 15f, new Vector2(12f, 7f), TextAlign.Left);
        SceneUi.Localized(name, row.Key, row.Title).Color = new Color(190, 196, 210);
        var value = SceneUi.Label(go, "Value", "", Vector2.Zero, new Vector2(100f, 30f), 26f, new Vector2(12f, 27f), TextAlign.Left);
        value.Color = SceneUi.Accent;
        if (row.Unit.Length > 0)
        {
            var unit = SceneUi.Label(go, "Unit", row.Unit, Vector2.Zero, new Vector2(40f, 24f), 15f, new Vector2(98f, 33f), TextAlign.Left);
            unit.Color = new Color(190, 196, 210);
            if (row.UnitKey is { } unitKey) { SceneUi.Localized(unit, unitKey, row.Unit); }
        }

        // the price with its coin above, below it what the next level gives (or the coins still missing)
        var button = SceneUi.Button(go, row.ButtonName, "", new Vector2(1f, 0.5f), new Vector2(104f, 50f), new Vector2(-7f, 0f), BuyColor);
        var caption = button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        var captionRect = caption.GameObject.GetComponent<UiRect>()!;
        captionRect.Size = new Vector2(62f, 28f);
        captionRect.Anchor = captionRect.Pivot = new Vector2(1f, 0f);
        captionRect.Offset = new Vector2(-10f, 2f);
        caption.Align = TextAlign.Right;
        caption.FontSize = 21f;
        var note = SceneUi.Label(button.GameObject, "Note", "", new Vector2(0.5f, 1f), new Vector2(98f, 18f), 12f, new Vector2(0f, -3f));
        note.Color = new Color(236, 240, 246);
        note.GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        var coin = SceneUi.Node(button.GameObject, "Coin", new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(10f, 6f)).AddComponent<Image>();
        coin.Shape = ImageShape.Circle;
        coin.Color = new Color(255, 196, 40);
        coin.Icon = "coin";
        coin.RaycastTarget = false;
        button.AddListener(() => row.Buy(screen));
        return (value, caption, button);
    }

    private static (GameObject panel, Text text) Notice(GameObject parent)
    {
        var panel = SceneUi.Panel(parent, StatusName, new Vector2(0.5f, 0f), new Vector2(500f, 60f), new Vector2(0f, 4f), NoticeColor);
        var text = SceneUi.Label(panel.GameObject, "Text", "", new Vector2(0.5f, 0.5f), new Vector2(480f, 60f), 20f);
        // wide: the garage column is narrower than a portrait screen
        SceneUi.Wide(panel.GameObject, new Vector2(0.5f, 0f), new Vector2(400f, 60f), new Vector2(0f, 4f));
        SceneUi.Wide(text.GameObject, new Vector2(0.5f, 0.5f), new Vector2(384f, 60f));
        panel.GameObject.SetActive(false);
        return (panel.GameObject, text);
    }
}
