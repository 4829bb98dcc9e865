using System.Numerics;
using Ironclash.Battle;
using Ironclash.Combat;
using Ironclash.Menus;

namespace Ironclash.Scenes;

/// <summary>The battle screen's UI: the caption canvas, the shot buttons and stick zones, and the result panels.</summary>
public static class BattleHud
{
    public const float PortraitHeight = 960f;
    /// <summary>Height of the band at the bottom of the portrait screen that the shot buttons take, in reference pixels.</summary>
    public const float ShotBandHeight = BurstFromBottom + ShotSize + 8f;
    private const float BurstFromBottom = 186f;
    private const float ShotSize = 82f;
    /// <summary>Wide: the shot buttons stand in a column at the right edge, this wide with its margin.</summary>
    public const float WideShotColumn = 24f + 124f + 16f;
    /// <summary>Wide: the stick takes the window's left part, where the left thumb or the mouse is.</summary>
    public static readonly UiRectangle WideStickZone = new(0f, 0f, 0.6f, 1f);
    /// <summary>The duel's two sticks, and the tags of their tanks.</summary>
    public static readonly Color FirstStickColour = new(90, 170, 255);
    public static readonly Color SecondStickColour = new(255, 110, 90);

    public static void Build(Scene scene, GameManager gm, bool landscape)
    {
        var top = SceneUi.ScreenCanvas(scene, "TopMenuCanvas", landscape, sortOrder: 1).GameObject;
        // upright, the ROUND caption stands in the bottom-left corner beside the shot buttons: the camera keeps
        // the tanks (and their bars) out of that band, where a caption at the top lay over the top tanks' bars;
        // lying down, the arena leaves a strip above it
        gm.m_MessageText = landscape
            ? SceneUi.Label(top, "MessageText", "", new Vector2(0.5f, 0f), new Vector2(400f, 60f), 36f, new Vector2(0f, 14f))
            : SceneUi.Label(top, "MessageText", "", new Vector2(0f, 1f), new Vector2(264f, 70f), 40f, new Vector2(16f, -110f));
        if (!landscape) { SceneUi.Wide(gm.m_MessageText.GameObject, new Vector2(0.5f, 0f), new Vector2(400f, 60f), new Vector2(0f, 14f)); }

        var controls = SceneUi.ScreenCanvas(scene, "ControlsCanvas", landscape, sortOrder: 2).GameObject;
        Sticks(controls, gm, landscape);
        ShotButtons(controls, gm);
        if (!landscape)
        {
            // the camera keeps the tanks clear of the shot buttons, wherever the window's shape puts them
            var reserve = controls.AddComponent<HudReserve>();
            reserve.camera = gm.m_CameraControl.GameObject.GetComponentInChildren<Camera>(includeInactive: true)!;
            reserve.controls = controls.GetComponent<Canvas>()!;
            reserve.tallBottom = ShotBandHeight / PortraitHeight;
            reserve.wideRight = WideShotColumn;
        }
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
            Tint(first, FirstStickColour);
            Tint(second, SecondStickColour);
            gm.joystick2 = second.GameObject;
            return;
        }
        var stick = FloatingJoystick.CreateSinglePlayer(canvas);
        stick.Binding = bindings.SinglePlayer();
        SceneUi.OnShape(canvas, wide => stick.Zone = wide ? WideStickZone : FloatingJoystick.LowerScreen);
        // a second human on a portrait screen shares it; hidden unless the hub asked for one
        gm.joystick2 = FloatingJoystick.Create(canvas, "Floating Joystick2", FloatingJoystick.RightHalf, bindings.Duel(2)).GameObject;
    }

    /// <summary>
    /// The base is fainter than the knob (0.3 against 0.7), so the knob stands out while both keep
    /// the player's colour.
    /// </summary>
    private static void Tint(FloatingJoystick stick, Color colour)
    {
        stick.BaseColor = colour.WithAlpha(0.3f);
        stick.KnobColor = colour.WithAlpha(0.7f);
    }

    private static void ShotButtons(GameObject canvas, GameManager gm)
    {
        var corner = new Vector2(1f, 1f);
        var bindings = new ControlBindings(canvas.Engine.Store);
        gm.ultimateShot = Shot(canvas, bindings, ControlAction.Ultimate, "UltimateShot", "ultimate", corner, 124f, new Vector2(-28f, -40f), new Color(200, 120, 255));
        // wide: one column up the right edge, the ultimate at the bottom, under the right thumb
        SceneUi.Wide(gm.ultimateShot, corner, new Vector2(124f, 124f), new Vector2(-24f, -24f));
        // the icon is the button's first child, which takes the selected tank's colour
        var ultimateImage = gm.ultimateShot.GetComponent<Image>()!;
        var iconObject = gm.ultimateShot.CreateChild("Icon");
        var iconRect = iconObject.AddComponent<UiRect>();
        iconRect.Stretch = true;
        iconRect.Scale = 0.62f;
        var icon = iconObject.AddComponent<Image>();
        icon.Shape = ImageShape.None;
        icon.Icon = ultimateImage.Icon;
        icon.Color = ultimateImage.IconColor;
        icon.RaycastTarget = false;
        ultimateImage.Icon = null;
        var lockout = gm.ultimateShot.AddComponent<UltimateShotCombat>();
        Cooldown(gm.ultimateShot, new Color(200, 120, 255), () => lockout.SecondsLeft, () => UltimateShotCombat.LockSeconds, 44f);
        gm.preciseShot = Shot(canvas, bindings, ControlAction.Precise, "PreciseShot", "precise", corner, ShotSize, new Vector2(-170f, -44f), new Color(120, 200, 255));
        SceneUi.Wide(gm.preciseShot, corner, new Vector2(ShotSize, ShotSize), new Vector2(-45f, -352f));
        Cooldown(gm.preciseShot, new Color(120, 200, 255), () => gm.PreciseSecondsLeft, () => gm.preciseCooldown, 32f);
        gm.rapidShot = Shot(canvas, bindings, ControlAction.Rapid, "RapidShot", "rapid", corner, ShotSize, new Vector2(-158f, -144f), new Color(255, 200, 60));
        SceneUi.Wide(gm.rapidShot, corner, new Vector2(ShotSize, ShotSize), new Vector2(-45f, -258f));
        Cooldown(gm.rapidShot, new Color(255, 200, 60), () => gm.RapidSecondsLeft, () => gm.rapidCooldown, 32f);
        gm.burstShot = Shot(canvas, bindings, ControlAction.Burst, "BurstShot", "burst", corner, ShotSize, new Vector2(-60f, -BurstFromBottom), new Color(255, 130, 60));
        SceneUi.Wide(gm.burstShot, corner, new Vector2(ShotSize, ShotSize), new Vector2(-45f, -164f));
        Cooldown(gm.burstShot, new Color(255, 130, 60), () => gm.BurstSecondsLeft, () => gm.burstCooldown, 32f);
    }

    /// <summary>
    /// Makes one round button whose icon and outline share a colour, and binds it to its action.
    /// The cooldown overlay is added separately by the caller, because its source differs between
    /// shots.
    /// </summary>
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
        // The button's state is shown on this circle, which is also the graphic that takes the
        // pointer.
        button.TargetGraphic = img;
        bindings.BindShotButton(button, shot);
        return go;
    }

    /// <summary>The draining sweep, the seconds left and the ready ring over a shot button.</summary>
    private static void Cooldown(GameObject shot, Color colour, Func<float> secondsLeft, Func<float> cooldown, float fontSize)
    {
        // The sweep, label and ring are children of the button and start hidden; ShotCooldownView
        // receives them together with the functions that tell it the time left and the full
        // length. The images let the pointer through, so the button below can still be pressed.
        var sweepObject = shot.CreateChild("CooldownSweep");
        sweepObject.AddComponent<UiRect>().Stretch = true;
        var sweep = sweepObject.AddComponent<Image>();
        sweep.Shape = ImageShape.Circle;
        sweep.Fill = ImageFill.Radial;
        sweep.Color = new Color(8, 10, 14, 140);
        sweep.RaycastTarget = false;
        sweepObject.SetActive(false);

        var seconds = SceneUi.Label(shot, "CooldownSeconds", "", new Vector2(0.5f, 0.5f), new Vector2(90f, 50f), fontSize);
        seconds.GameObject.SetActive(false);

        var ringObject = shot.CreateChild("ReadyRing");
        ringObject.AddComponent<UiRect>().Stretch = true;
        var ring = ringObject.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        // A fully transparent fill leaves just the outline visible, which makes the circle a ring.
        ring.Color = new Color(0, 0, 0, 0);
        ring.Outline = 4f;
        ring.OutlineColor = colour;
        ring.RaycastTarget = false;
        ringObject.SetActive(false);

        var view = shot.AddComponent<ShotCooldownView>();
        view.secondsLeft = secondsLeft;
        view.cooldown = cooldown;
        view.sweep = sweep;
        view.seconds = seconds;
        view.ring = ring;
    }

    private const float CardWidth = 440f;
    private const float WonCardHeight = ResultCard.WonCardHeight;
    private const float LostCardHeight = ResultCard.LostCardHeight;
    // the win card's margins above its title and below its buttons: tight enough that the card fits a
    // 960x540 window's height at its full 540x960 size
    private const float WonTop = 14f;
    private const float WonBottom = 18f;
    private static readonly Color CardSubtle = new(200, 206, 218);

    private static void Results(Scene scene, GameManager gm, bool landscape)
    {
        var canvas = SceneUi.ScreenCanvas(scene, "MessageCanvas", landscape, sortOrder: 10).GameObject;
        gm.messageCanvas = canvas;
        MenuFocus.Add(canvas, MenuFocus.ResultFirsts);
        // the dim reaches past the reference space into the letterbox strips of any window
        gm.resultBackground = SceneUi.Fill(canvas, "ResultBackground", new Color(10, 12, 18, 170));
        gm.resultBackground.GetComponent<UiRect>()!.CoverWindow = true;
        gm.resultBackground.SetActive(false);
        var centre = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 0f);
        var bottom = new Vector2(0.5f, 1f);
        var card = canvas.AddComponent<ResultCard>();
        card.game = gm;
        card.playerColours = [FirstStickColour, SecondStickColour];

        // win card, top down: title, what was played, coins, the part won, kills and time, how the win's
        // report goes, then the navigation (or the retry above the leave button)
        var won = SceneUi.Panel(canvas, "YouWon", centre, new Vector2(CardWidth, WonCardHeight)).GameObject;
        // wide: as tall as the window allows
        won.GetComponent<UiRect>()!.FitWhenWide = true;
        SceneUi.WideFill(won, 0f, 8f, 0f, 8f);
        gm.youwon = won;
        card.wonTitle = SceneUi.Localized(SceneUi.Label(won, "Title", "", top, new Vector2(400f, 64f), 40f, new Vector2(0f, WonTop)), "_result_victory", "VICTORY");
        card.wonSubtitle = SceneUi.Label(won, "Subtitle", "", top, new Vector2(400f, 34f), 24f, new Vector2(0f, WonTop + 68f));
        card.wonSubtitle.Color = CardSubtle;
        var coinIcon = SceneUi.Node(won, "CoinIcon", top, new Vector2(48f, 48f), new Vector2(-70f, WonTop + 118f)).AddComponent<Image>();
        coinIcon.Shape = ImageShape.Circle;
        coinIcon.Color = new Color(255, 196, 40);
        coinIcon.Icon = "coin";
        gm.coinsRewarded = SceneUi.Label(won, "CoinsRewarded", "0", top, new Vector2(160f, 48f), 40f, new Vector2(50f, WonTop + 118f), TextAlign.Left);
        var parts = SceneUi.Node(won, "PartsRow", top, new Vector2(CardWidth, 56f), new Vector2(0f, ResultCard.PartsRowY));
        var partsType = SceneUi.Node(parts, "PartsType", top, new Vector2(56f, 56f), new Vector2(-70f, 0f)).AddComponent<Image>();
        partsType.Shape = ImageShape.RoundedRect;
        partsType.Color = new Color(60, 70, 86);
        gm.partsType = partsType;
        gm.partsRewarded = SceneUi.Label(parts, "PartsRewarded", "1", top, new Vector2(160f, 56f), 40f, new Vector2(50f, 0f), TextAlign.Left);
        gm.partsNameLabel = SceneUi.Label(parts, "PartsName", "", top, new Vector2(160f, 36f), 24f, new Vector2(110f, 10f), TextAlign.Left);
        gm.partsNameLabel.Color = MenuUi.Muted;
        card.partsRow = parts;
        card.wonStats = SceneUi.Label(won, "Stats", "", top, new Vector2(400f, 34f), 24f, new Vector2(0f, ResultCard.PartsRowY + 66f));
        card.wonStats.Color = CardSubtle;

        gm.goMenu = MenuUi.HubButton(won, MenuButtons.Home, "MENU", "_result_menu", bottom, new Vector2(180f, 68f), new Vector2(-100f, -WonBottom)).GameObject;
        gm.adAd = MenuUi.HubButton(won, MenuButtons.Next, "NEXT", "_result_next", bottom, new Vector2(180f, 68f), new Vector2(100f, -WonBottom), SceneUi.Accent).GameObject;
        // before the retry in child order: Esc on the card leaves, it never retries
        gm.leaveUnsaved = MenuUi.HubButton(won, MenuButtons.Home, "LEAVE", "_result_leave", bottom, new Vector2(220f, 68f), new Vector2(0f, -WonBottom)).GameObject;
        gm.leaveUnsaved.SetActive(false);
        gm.saveRes = SceneUi.Button(won, "SaveRes", "SAVE RESULT", bottom, new Vector2(300f, 68f), new Vector2(0f, -WonBottom - 78f), SceneUi.Accent, key: "_result_retry").GameObject;
        gm.saveRes.SetActive(false);
        gm.saveRes.GetComponent<Button>()!.AddListener(gm.RetrySave);
        // how the win's report goes
        gm.saveStatus = SceneUi.Label(won, "SaveStatus", "", top, new Vector2(400f, 52f), 20f, new Vector2(0f, ResultCard.PartsRowY + 108f));
        gm.saveStatus.Color = MenuUi.Muted;
        won.SetActive(false);

        // loss card; the duel's winner is its title. Left to right at the bottom: MENU (Esc), then the way
        // to play again: RETRY after a lost campaign battle, REMATCH after a duel
        var lost = SceneUi.Panel(canvas, "YouLost", centre, new Vector2(CardWidth, LostCardHeight)).GameObject;
        gm.youlost = lost;
        card.lostTitle = SceneUi.Label(lost, "Title", "", top, new Vector2(420f, 64f), 38f, new Vector2(0f, 22f));
        // the winner text arrives by lookup; the card copies it into the title
        gm.m_WonText = SceneUi.Label(lost, "WonText", "", top, new Vector2(10f, 10f), 10f);
        gm.m_WonText.GameObject.SetActive(false);
        card.lostSubtitle = SceneUi.Label(lost, "Subtitle", "", top, new Vector2(400f, 34f), 24f, new Vector2(0f, 90f));
        card.lostSubtitle.Color = CardSubtle;
        card.lostStats = SceneUi.Label(lost, "Stats", "", top, new Vector2(400f, 40f), 30f, new Vector2(0f, 134f));
        card.lostAdvice = SceneUi.Label(lost, "Advice", "", top, new Vector2(400f, 100f), 22f, new Vector2(0f, 184f));
        card.lostAdvice.Color = CardSubtle;
        MenuUi.HubButton(lost, MenuButtons.Home, "MENU", "_result_menu", bottom, new Vector2(180f, 68f), new Vector2(-100f, -26f));
        card.retryButton = MenuUi.HubButton(lost, MenuButtons.Retry, "RETRY", "_result_again", bottom, new Vector2(180f, 68f), new Vector2(100f, -26f), SceneUi.Accent).GameObject;
        card.rematchButton = MenuUi.HubButton(lost, MenuButtons.Rematch, "REMATCH", "_result_rematch", bottom, new Vector2(180f, 68f), new Vector2(100f, -26f), SceneUi.Accent).GameObject;
        card.rematchButton.SetActive(false);
        // where coins come from (after MENU in child order: Esc on the card is MENU): the home screen's free-coin panel, opened on arrival
        card.coinsHint = MenuUi.HubButton(lost, MenuButtons.FreeCoinsHint, "FREE COINS", "_result_freecoins", top, new Vector2(400f, 60f), new Vector2(0f, 296f), ResultCard.HintColour).GameObject;
        var hintIcon = SceneUi.Node(card.coinsHint, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(12f, 0f)).AddComponent<Image>();
        hintIcon.Shape = ImageShape.Circle;
        hintIcon.Color = new Color(255, 196, 40);
        hintIcon.Icon = "coin";
        hintIcon.RaycastTarget = false;
        lost.SetActive(false);

        var ads = SceneUi.Fill(canvas, "AdsTimeBackground", new Color(0, 0, 0, 200));
        ads.GetComponent<UiRect>()!.CoverWindow = true;
        // the announcement sits beside the card, not over its lines: above it upright, in the margin left of it lying down
        var adsText = landscape
            ? SceneUi.Label(ads, "AdsText", "", new Vector2(0f, 0.5f), new Vector2(240f, 80f), 26f, new Vector2(10f, 0f))
            : SceneUi.Label(ads, "AdsText", "", top, new Vector2(480f, 80f), 36f, new Vector2(0f, 100f));
        SceneUi.Localized(adsText, "_result_adstime", "Advertisement...");
        if (!landscape)
        {
            // a portrait battle in a wide window: the card fills the height, so the margin left of it takes the announcement
            SceneUi.Wide(adsText, new Vector2(0f, 0.5f), new Vector2(240f, 80f), new Vector2(10f, 0f));
            SceneUi.OnShape(canvas, wide => adsText.FontSize = wide ? 26f : 36f);
        }
        ads.SetActive(false);
        gm.adsTime = ads;

        canvas.SetActive(false);
    }
}
