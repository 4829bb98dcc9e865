using System.Numerics;
using Ironclash.Battle;
using Ironclash.Combat;
using Ironclash.Menus;

namespace Ironclash.Scenes;

/// <summary>The battle screen's UI: the caption canvas, the shot buttons and stick zones, and the result panels.</summary>
public static class BattleHud
{
    public static void Build(Scene scene, GameManager gm, bool landscape)
    {
        var top = SceneUi.ScreenCanvas(scene, "TopMenuCanvas", landscape, sortOrder: 1).GameObject;
        gm.m_MessageText = SceneUi.Label(top, "MessageText", "", new Vector2(0.5f, 0f), new Vector2(500f, 140f), 46f, new Vector2(0f, 40f));

        var controls = SceneUi.ScreenCanvas(scene, "ControlsCanvas", landscape, sortOrder: 2).GameObject;
        Sticks(controls, gm, landscape);
        ShotButtons(controls, gm);
        Results(scene, gm, landscape);
    }

    private static void Sticks(GameObject canvas, GameManager gm, bool landscape)
    {
        var bindings = new ControlBindings(canvas.Engine.Store);
        if (landscape)
        {
            var (first, second) = FloatingJoystick.CreateDuel(canvas);
            first.Binding = bindings.Duel(1);
            second.Binding = bindings.Duel(2);
            gm.joystick2 = second.GameObject;
            return;
        }
        FloatingJoystick.CreateSinglePlayer(canvas).Binding = bindings.SinglePlayer();
        // a second human on a portrait screen shares it; hidden unless the hub asked for one
        gm.joystick2 = FloatingJoystick.Create(canvas, "Floating Joystick2", FloatingJoystick.RightHalf, bindings.Duel(2)).GameObject;
    }

    private static void ShotButtons(GameObject canvas, GameManager gm)
    {
        var corner = new Vector2(1f, 1f);
        var bindings = new ControlBindings(canvas.Engine.Store);
        gm.ultimateShot = Shot(canvas, bindings, ControlAction.Ultimate, "UltimateShot", "ultimate", corner, 124f, new Vector2(-28f, -40f), new Color(200, 120, 255));
        gm.ultimateShot.AddComponent<UltimateShotCombat>();
        gm.preciseShot = Shot(canvas, bindings, ControlAction.Precise, "PreciseShot", "precise", corner, 82f, new Vector2(-170f, -44f), new Color(120, 200, 255));
        gm.rapidShot = Shot(canvas, bindings, ControlAction.Rapid, "RapidShot", "rapid", corner, 82f, new Vector2(-158f, -144f), new Color(255, 200, 60));
        gm.burstShot = Shot(canvas, bindings, ControlAction.Burst, "BurstShot", "burst", corner, 82f, new Vector2(-60f, -186f), new Color(255, 130, 60));
    }

    private static GameObject Shot(GameObject canvas, ControlBindings bindings, ControlAction shot, string name, string icon, Vector2 anchor, float size, Vector2 offset, Color iconColour)
    {
        var go = SceneUi.Node(canvas, name, anchor, new Vector2(size, size), offset);
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.Circle;
        img.Color = new Color(24, 28, 36, 200);
        img.Icon = icon;
        img.IconColor = iconColour;
        img.Outline = 3f;
        img.OutlineColor = iconColour.WithAlpha(0.8f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = img;
        bindings.BindShotButton(button, shot);
        return go;
    }

    private static void Results(Scene scene, GameManager gm, bool landscape)
    {
        var canvas = SceneUi.ScreenCanvas(scene, "MessageCanvas", landscape, sortOrder: 10).GameObject;
        gm.messageCanvas = canvas;
        gm.resultBackground = SceneUi.Fill(canvas, "ResultBackground", new Color(10, 12, 18, 150));
        gm.resultBackground.SetActive(false);
        var centre = new Vector2(0.5f, 0.5f);

        // win card: title, coins, the part won, then the navigation controls
        var won = SceneUi.Panel(canvas, "YouWon", centre, new Vector2(440f, 480f)).GameObject;
        gm.youwon = won;
        SceneUi.Localized(SceneUi.Label(won, "Title", "", new Vector2(0.5f, 0f), new Vector2(400f, 70f), 48f, new Vector2(0f, 20f)), "_result_victory", "VICTORY");
        var coinIcon = SceneUi.Node(won, "CoinIcon", new Vector2(0.5f, 0f), new Vector2(48f, 48f), new Vector2(-90f, 120f)).AddComponent<Image>();
        coinIcon.Shape = ImageShape.Circle;
        coinIcon.Color = new Color(255, 196, 40);
        coinIcon.Icon = "coin";
        gm.coinsRewarded = SceneUi.Label(won, "CoinsRewarded", "0", new Vector2(0.5f, 0f), new Vector2(160f, 48f), 40f, new Vector2(30f, 120f), TextAlign.Left);
        var partsType = SceneUi.Node(won, "PartsType", new Vector2(0.5f, 0f), new Vector2(56f, 56f), new Vector2(-90f, 186f)).AddComponent<Image>();
        partsType.Shape = ImageShape.RoundedRect;
        partsType.Color = new Color(60, 70, 86);
        gm.partsType = partsType;
        gm.partsRewarded = SceneUi.Label(won, "PartsRewarded", "1", new Vector2(0.5f, 0f), new Vector2(160f, 48f), 40f, new Vector2(30f, 190f), TextAlign.Left);
        gm.partsNameLabel = SceneUi.Label(won, "PartsName", "", new Vector2(0.5f, 0f), new Vector2(160f, 36f), 24f, new Vector2(90f, 196f), TextAlign.Left);
        gm.partsNameLabel.Color = MenuUi.Muted;

        gm.goMenu = MenuUi.HubButton(won, MenuButtons.Home, "MENU", "_result_menu", new Vector2(0.5f, 1f), new Vector2(180f, 68f), new Vector2(-100f, -24f)).GameObject;
        gm.adAd = MenuUi.HubButton(won, MenuButtons.Next, "NEXT", "_result_next", new Vector2(0.5f, 1f), new Vector2(180f, 68f), new Vector2(100f, -24f), SceneUi.Accent).GameObject;
        // before the retry in child order: Esc on the card leaves, it never retries
        gm.leaveUnsaved = MenuUi.HubButton(won, MenuButtons.Home, "LEAVE", "_result_leave", new Vector2(0.5f, 1f), new Vector2(220f, 68f), new Vector2(0f, -24f)).GameObject;
        gm.leaveUnsaved.SetActive(false);
        gm.saveRes = SceneUi.Button(won, "SaveRes", "SAVE RESULT", new Vector2(0.5f, 1f), new Vector2(300f, 68f), new Vector2(0f, -104f), SceneUi.Accent, key: "_result_retry").GameObject;
        gm.saveRes.SetActive(false);
        gm.saveRes.GetComponent<Button>()!.AddListener(gm.CallUpgradeLevel);
        // how the win's report goes
        gm.saveStatus = SceneUi.Label(won, "SaveStatus", "", new Vector2(0.5f, 0f), new Vector2(400f, 56f), 20f, new Vector2(0f, 250f));
        gm.saveStatus.Color = MenuUi.Muted;
        won.SetActive(false);

        // loss card; the duel shows its winner here
        var lost = SceneUi.Panel(canvas, "YouLost", centre, new Vector2(440f, 360f)).GameObject;
        gm.youlost = lost;
        SceneUi.Localized(SceneUi.Label(lost, "Title", "", new Vector2(0.5f, 0f), new Vector2(400f, 70f), 48f, new Vector2(0f, 20f)), "_result_defeat", "DEFEAT");
        gm.m_WonText = SceneUi.Label(lost, "WonText", "", new Vector2(0.5f, 0f), new Vector2(400f, 120f), 34f, new Vector2(0f, 110f));
        MenuUi.HubButton(lost, MenuButtons.Home, "MENU", "_result_menu", new Vector2(0.5f, 1f), new Vector2(220f, 68f), new Vector2(0f, -28f), SceneUi.Accent);
        lost.SetActive(false);

        var ads = SceneUi.Fill(canvas, "AdsTimeBackground", new Color(0, 0, 0, 200));
        SceneUi.Localized(SceneUi.Label(ads, "AdsText", "", new Vector2(0.5f, 0.5f), new Vector2(480f, 80f), 36f), "_result_adstime", "Advertisement...");
        ads.SetActive(false);
        gm.adsTime = ads;

        canvas.SetActive(false);
    }
}
