using System.Numerics;
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Rewards;

namespace Ironclash.Scenes;

/// <summary>The map screen: forest and desert campaigns with their next level, the raid, and the interstitial announcement overlay.</summary>
public static class MapSelectScene
{
    // a highlighted card grows downwards from its top edge: the step leaves it room
    private static readonly Vector2 CardSize = new(440f, 156f);
    private const float CardStep = 186f;
    // wide: the three cards side by side, a little below the middle of the window (under the banner strip)
    private static readonly Vector2 WideCardSize = new(280f, 250f);
    private const float WideCardStep = 310f;
    private const float WideCardDrop = 20f;
    private static readonly Vector2 WideTextSize = new(260f, 60f);

    public static void Build(Scene scene)
    {
        ProcessObjects.Ensure(scene.Engine);
        var canvas = MenuUi.Canvas(scene);
        MenuUi.TitleBar(canvas, "MAPS", "_map_title");
        var top = new Vector2(0.5f, 0f);

        var forest = MapCard(canvas, MenuButtons.Green, "FOREST", "_map_forest", new Vector2(0f, MenuUi.ContentTop), new Color(70, 120, 62, 240), 0);
        MenuHighlight.AddTo(forest.GameObject);
        var forestLadder = Ladder(forest.GameObject, "ForestLadder");

        var desert = MapCard(canvas, MenuButtons.Desert, "DESERT", "_map_desert", new Vector2(0f, MenuUi.ContentTop + CardStep), new Color(176, 138, 84, 240), 1);
        desert.Interactable = false;
        var desertLadder = Ladder(desert.GameObject, "DesertLadder");
        // the lock overlay keeps the map's name readable and says what opens it
        var desertLock = SceneUi.Fill(desert.GameObject, "DesertUnlock", new Color(14, 16, 22, 120));
        var lockImage = desertLock.GetComponent<Image>()!;
        lockImage.Shape = ImageShape.RoundedRect;
        lockImage.Roundness = 0.18f;
        lockImage.RaycastTarget = false;
        var lockIcon = SceneUi.Node(desertLock, "LockIcon", new Vector2(1f, 0f), new Vector2(48f, 48f), new Vector2(-14f, 12f)).AddComponent<Image>();
        lockIcon.Shape = ImageShape.None;
        lockIcon.Icon = "lock";
        lockIcon.RaycastTarget = false;
        // wide: the card is shorter, so the lock sits smaller in the corner, clear of the map's name
        SceneUi.Wide(lockIcon, new Vector2(1f, 0f), new Vector2(36f, 36f), new Vector2(-10f, 8f));
        var lockText = SceneUi.Localized(SceneUi.Label(desertLock, "LockText", "", new Vector2(0.5f, 1f), new Vector2(440f, 30f), 21f, new Vector2(0f, -8f)),
            "_map_desert_locked", "Win forest level 9 to unlock");
        lockText.Color = SceneUi.Accent;
        SceneUi.Wide(lockText, new Vector2(0.5f, 1f), WideTextSize, new Vector2(0f, -12f));

        var raid = MapCard(canvas, MenuButtons.Raid, "RAID", "_map_raid", new Vector2(0f, MenuUi.ContentTop + 2 * CardStep), new Color(150, 70, 60, 240), 2);
        raid.Interactable = false;
        var raidText = SceneUi.Localized(SceneUi.Label(raid.GameObject, "RaidText", "", new Vector2(0.5f, 1f), new Vector2(440f, 30f), 21f, new Vector2(0f, -8f)),
            "_map_raid_info", "13 bots at once, coins for every kill");
        raidText.Color = MenuUi.Muted;
        SceneUi.Wide(raidText, new Vector2(0.5f, 1f), WideTextSize, new Vector2(0f, -12f));
        MenuUi.LockBadge(raid.GameObject).AddComponent<LockIcon>();
        // after a raid the button rests for an hour and its info line counts down
        raid.GameObject.AddComponent<QuestAvailability>();

        MenuUi.HomeButton(canvas);
        AdsOverlay(scene);

        var rules = scene.CreateObject("Unlockers");
        var d = rules.AddComponent<DesertUnlocker>();
        d.forestbutton = forest.GameObject;
        d.desertButton = desert;
        d.desertUnlock = desertLock;
        d.forestLadder = forestLadder;
        d.desertLadder = desertLadder;
        rules.AddComponent<RaidUnlocker>().raidButton = raid;
    }

    private static Button MapCard(GameObject canvas, string name, string caption, string key, Vector2 offset, Color color, int column)
    {
        var button = MenuUi.HubButton(canvas, name, caption, key, new Vector2(0.5f, 0f), CardSize, offset, color);
        // wide: grows about its middle when highlighted, which the step leaves room for
        SceneUi.Wide(button, new Vector2(0.5f, 0.5f), WideCardSize, new Vector2((column - 1) * WideCardStep, WideCardDrop));
        var label = button.GameObject.GetComponentInChildren<Text>()!;
        label.FontSize = 44f;
        label.GameObject.GetComponent<UiRect>()!.Offset = new Vector2(0f, -24f);
        SceneUi.Wide(label, new Vector2(0.5f, 0.5f), new Vector2(WideCardSize.X - 20f, 60f), new Vector2(0f, -52f));
        var img = button.GameObject.GetComponent<Image>()!;
        img.Roundness = 0.18f;
        return button;
    }

    private static Text Ladder(GameObject card, string name) =>
        SceneUi.Wide(SceneUi.Label(card, name, "", new Vector2(0.5f, 0.5f), new Vector2(300f, 34f), 24f, new Vector2(0f, 24f)),
            new Vector2(0.5f, 0.5f), new Vector2(WideCardSize.X - 20f, 34f), new Vector2(0f, -10f));

    /// <summary>The hub's announcement before an interstitial; it hides itself a moment later.</summary>
    private static void AdsOverlay(Scene scene)
    {
        var canvas = SceneUi.ScreenCanvas(scene, "AdsCanvas", sortOrder: 20).GameObject;
        // The object name is a constant shared with SceneSelectManager, so rename it only there.
        var ads = SceneUi.Fill(canvas, SceneSelectManager.AdsOverlayName, new Color(0, 0, 0, 200));
        SceneUi.Localized(SceneUi.Label(ads, "AdsText", "", new Vector2(0.5f, 0.5f), new Vector2(480f, 80f), 36f), "_result_adstime", "Advertisement...");
        ads.AddComponent<AdsTimeOverlay>();
        // Hidden once it is complete, so the menu opens without it.
        ads.SetActive(false);
    }
}
