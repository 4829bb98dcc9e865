using System.Numerics;
using Ironclash.Profile;

namespace Ironclash.Scenes;

/// <summary>
/// The stat shop of the home scene: six rows of a stat's name, its value for the selected tank and a buy
/// button that shows the next level's price; the coin balance in the title bar; the offline notice.
/// Each button's object is named after its operation, so an input script can press it.
/// </summary>
public static class StatShop
{
    public const string HpButton = "UpgradeHPButton";
    public const string DamageButton = "UpgradeDamageButton";
    public const string AccuracyButton = "UpgradeAccuracyButton";
    public const string CritChanceButton = "UpgradeCritCButton";
    public const string CritMultiplierButton = "UpgradeCritMButton";
    public const string SpeedButton = "UpgradeSpeedButton";
    public const string CoinsLabel = "CoinsText";
    public const string StatusName = "OfflineNotice";

    private const float RowHeight = 58f;
    private const float RowGap = 6f;
    private static readonly Color RowColor = new(24, 28, 38, 210);
    private static readonly Color BuyColor = new(74, 150, 84, 240);
    private static readonly Color NoticeColor = new(150, 52, 44, 235);

    private sealed record Row(string Key, string Title, string Unit, string ButtonName, Action<UpgradeStat> Buy);

    private static readonly Row[] Rows =
    [
        new("stat_armor", "ARMOR", "HP", HpButton, s => s.UpgradeHP()),
        new("stat_damage", "DAMAGE", "", DamageButton, s => s.UpgradeDamage()),
        new("stat_accuracy", "ACCURACY", "%", AccuracyButton, s => s.UpgradeAccuracy()),
        new("stat_crit_chance", "CRIT CHANCE", "%", CritChanceButton, s => s.UpgradeCritC()),
        new("stat_crit_power", "CRIT POWER", "LV", CritMultiplierButton, s => s.UpgradeCritM()),
        new("stat_speed", "SPEED", "", SpeedButton, s => s.UpgradeSpeed()),
    ];

    /// <summary>Fills <paramref name="shop"/> with the six rows and wires them, the balance and the notice to the screen.</summary>
    public static void Build(GameObject shop, GameObject titleBar, GameObject noticeParent, UpgradeStat screen)
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            var (value, price, button) = BuildRow(shop, Rows[i], i, screen);
            switch (Rows[i].ButtonName)
            {
                case HpButton: screen._hp = value; screen._hpPrice = price; screen.hpbutton = button; break;
                case DamageButton: screen._damage = value; screen._damagePrice = price; screen.dmgbutton = button; break;
                case AccuracyButton: screen._accuracy = value; screen._accuracyPrice = price; screen.accbutton = button; break;
                case CritChanceButton: screen._critC = value; screen._critCPrice = price; screen.critbutton = button; break;
                case CritMultiplierButton: screen._critM = value; screen._critMPrice = price; break;
                case SpeedButton: screen._speed = value; screen._speedPrice = price; screen.speedbutton = button; break;
            }
        }
        screen._coins = CoinBadge(titleBar);
        (screen.statusPanel, screen._status) = Notice(noticeParent);
    }

    private static (Text value, Text price, Button button) BuildRow(GameObject shop, Row row, int index, UpgradeStat screen)
    {
        var top = new Vector2(0.5f, 0f);
        var panel = SceneUi.Panel(shop, "Stat" + index, top, new Vector2(500f, RowHeight), new Vector2(0f, index * (RowHeight + RowGap)), RowColor);
        var go = panel.GameObject;
        SceneUi.Localized(SceneUi.Label(go, "Name", row.Title, new Vector2(0f, 0.5f), new Vector2(190f, 40f), 22f, new Vector2(18f, 0f), TextAlign.Left), row.Key, row.Title);
        var value = SceneUi.Label(go, "Value", "", new Vector2(0f, 0.5f), new Vector2(120f, 40f), 28f, new Vector2(200f, 0f), TextAlign.Right);
        value.Color = SceneUi.Accent;
        if (row.Unit.Length > 0)
        {
            var unit = SceneUi.Label(go, "Unit", row.Unit, new Vector2(0f, 0.5f), new Vector2(50f, 40f), 18f, new Vector2(326f, 2f), TextAlign.Left);
            unit.Color = new Color(190, 196, 210);
        }

        var button = SceneUi.Button(go, row.ButtonName, "", new Vector2(1f, 0.5f), new Vector2(120f, 46f), new Vector2(-8f, 0f), BuyColor);
        var caption = button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        var captionRect = caption.GameObject.GetComponent<UiRect>()!;
        captionRect.Size = new Vector2(70f, 40f);
        captionRect.Anchor = captionRect.Pivot = new Vector2(1f, 0.5f);
        captionRect.Offset = new Vector2(-12f, 0f);
        caption.Align = TextAlign.Right;
        var coin = SceneUi.Node(button.GameObject, "Coin", new Vector2(0f, 0.5f), new Vector2(26f, 26f), new Vector2(14f, 0f)).AddComponent<Image>();
        coin.Shape = ImageShape.Circle;
        coin.Color = new Color(0, 0, 0, 0);
        coin.Icon = "coin";
        coin.RaycastTarget = false;
        button.AddListener(() => row.Buy(screen));
        return (value, caption, button);
    }

    private static Text CoinBadge(GameObject titleBar)
    {
        var badge = SceneUi.Panel(titleBar, "CoinBalance", new Vector2(1f, 0.5f), new Vector2(150f, 48f), new Vector2(-14f, 0f), new Color(0, 0, 0, 120));
        badge.Roundness = 0.5f;
        var icon = SceneUi.Node(badge.GameObject, "Coin", new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(8f, 0f)).AddComponent<Image>();
        icon.Shape = ImageShape.Circle;
        icon.Color = new Color(0, 0, 0, 0);
        icon.Icon = "coin";
        icon.RaycastTarget = false;
        var text = SceneUi.Label(badge.GameObject, CoinsLabel, "0", new Vector2(1f, 0.5f), new Vector2(100f, 40f), 28f, new Vector2(-14f, 0f), TextAlign.Right);
        text.Color = SceneUi.Accent;
        return text;
    }

    private static (GameObject panel, Text text) Notice(GameObject parent)
    {
        var panel = SceneUi.Panel(parent, StatusName, new Vector2(0.5f, 0f), new Vector2(500f, 64f), new Vector2(0f, 84f), NoticeColor);
        var text = SceneUi.Label(panel.GameObject, "Text", "", new Vector2(0.5f, 0.5f), new Vector2(480f, 60f), 20f);
        panel.GameObject.SetActive(false);
        return (panel.GameObject, text);
    }
}
