using System.Numerics;
using Ironclash.Menus;
using Ironclash.Profile;

namespace Ironclash.Scenes;

/// <summary>
/// The home screen: title bar with the coin balance, the garage and the stat shop in the middle, and
/// the navigation buttons the hub dispatches by name. Quests and free coins open their panels, the
/// account button the account overlay.
/// </summary>
public static class HomeScene
{
    public const string GarageName = "Garage";
    public const string StatShopName = "StatShop";
    // top to bottom: account, quest and coin buttons, garage, tank chip, stat shop, then the bottom
    // buttons; the gaps leave room for the pulsing highlight, which grows a button by up to a fifth
    public const float GarageTop = MenuUi.ContentTop + 56f;
    public const float GarageHeight = 184f;
    public const float StatShopTop = GarageTop + GarageHeight + 54f;
    /// <summary>
    /// Wide (landscape) home: the garage in a column on the left, the stat shop and the navigation in a
    /// column of this width on the right.
    /// </summary>
    public const float WideRightWidth = 540f;
    public const string LeftColumnName = "GarageColumn";
    private const float WideTopStep = 210f;
    public const string RightBackdropName = "ShopBackdrop";

    public static void Build(Scene scene)
    {
        var profile = ProcessObjects.Ensure(scene.Engine);
        var canvas = MenuUi.Canvas(scene);
        // the game's name is the same in every language
        var titleBar = MenuUi.TitleBar(canvas, "IRONCLASH", null, out var coins);
        // wide: the right column hides the garage floor under the shop; the left column holds the garage
        var shopBackdrop = SceneUi.Panel(canvas, RightBackdropName, new Vector2(1f, 0.5f), new Vector2(WideRightWidth, 4000f), default, MenuUi.Backdrop);
        shopBackdrop.Shape = ImageShape.Rect;
        shopBackdrop.RaycastTarget = false;
        SceneUi.OnShape(canvas, wide => shopBackdrop.GameObject.SetActive(wide));
        var left = SceneUi.Column(canvas, LeftColumnName, 0f, MenuUi.WideContentTop, WideRightWidth, 0f);
        SettingsScreen.Build(scene, titleBar);
        // the back key asks to quit from here, unless a panel's BACK takes it first
        scene.CreateObject("ExitGame").AddComponent<ExitGame>().confirm = QuitQuestion(scene);
        TutorialOffer(scene);

        var top = new Vector2(0.5f, 0f);
        var small = new Vector2(146f, 46f);
        // wide: the two reward buttons over the garage, the account at its bottom left corner, the tank's
        // chip and its ultimate at the bottom right; spaced so that pulsing highlights never meet
        var wideSmall = new Vector2(170f, 46f);
        var wideAccount = new Vector2(150f, 44f);
        var wideCorner = new Vector2(0f, 1f);
        var account = TopButton(left, MenuButtons.Account, "ACCOUNT", "_home_account", top, small, new Vector2(-178f, MenuUi.ContentTop));
        SceneUi.Wide(account, wideCorner, wideAccount, new Vector2(10f, -10f));
        var logout = TopButton(left, MenuButtons.Logout, "MY ACCOUNT", "_home_myaccount", top, small, new Vector2(-178f, MenuUi.ContentTop), SceneUi.Accent);
        SceneUi.Wide(logout, wideCorner, wideAccount, new Vector2(10f, -10f));
        logout.GameObject.SetActive(profile.valid == 1);
        account.GameObject.SetActive(profile.valid != 1);
        var screens = AccountPanels.Build(scene, account.GameObject, logout.GameObject);
        account.AddListener(screens.Open);
        logout.AddListener(screens.Open);
        var quests = TopButton(left, MenuButtons.Quests, "QUESTS", "_home_quests", top, small, new Vector2(0f, MenuUi.ContentTop));
        SceneUi.Wide(quests, top, wideSmall, new Vector2(-WideTopStep / 2f, 0f));
        var freeCoins = TopButton(left, MenuButtons.Coins, "FREE COINS", "_home_freecoins", top, small, new Vector2(178f, MenuUi.ContentTop));
        SceneUi.Wide(freeCoins, top, wideSmall, new Vector2(WideTopStep / 2f, 0f));

        // the garage shows the tank models; the stat shop sits under it (wide: beside it, on the right)
        var garage = SceneUi.Node(left, GarageName, top, new Vector2(540f, GarageHeight), new Vector2(0f, GarageTop));
        SceneUi.WideFill(garage, 0f, 54f, 0f, 60f);
        var bottomCentre = new Vector2(0.5f, 1f);
        var chip = SceneUi.Button(left, "CurrentTank", TankNames.Of(profile.current) ?? TankNames.Of(1)!, top, new Vector2(220f, 44f), new Vector2(0f, GarageTop + GarageHeight + 4f));
        SceneUi.Wide(chip, Vector2.One, new Vector2(160f, 44f), new Vector2(-64f, -10f));
        chip.GameObject.AddComponent<TankSwitcher>();
        var shop = SceneUi.Node(canvas, StatShopName, top, new Vector2(StatShop.Width, StatShop.Height), new Vector2(0f, StatShopTop));
        SceneUi.Wide(shop, new Vector2(1f, 0f), new Vector2(StatShop.Width, StatShop.Height), new Vector2(-(WideRightWidth - StatShop.Width) / 2f, MenuUi.WideContentTop + 4f));
        // the garage is drawn by its own camera under the canvas: the backdrop would hide it
        canvas.Transform.Find("Background")?.GameObject.SetActive(false);
        var sync = HomeSync.Attach(scene, garage, GarageTop + GarageHeight / 2f, shop, coins);

        var bottom = new Vector2(0.5f, 1f);
        // wide: the right column's bottom, centred under the shop
        var wideAnchor = new Vector2(1f, 1f);
        var widePivot = new Vector2(0.5f, 1f);
        float wideX = -WideRightWidth / 2f;
        var play = MenuUi.HubButton(canvas, MenuButtons.Map, "BATTLE", "_home_battle", bottom, new Vector2(440f, 88f), new Vector2(0f, -196f), SceneUi.Accent);
        SceneUi.Wide(play, wideAnchor, new Vector2(440f, 80f), new Vector2(wideX, -158f), widePivot);
        play.GameObject.GetComponentInChildren<Text>()!.FontSize = 36f;
        var half = new Vector2(234f, 72f);
        var wideHalf = new Vector2(234f, 60f);
        SceneUi.Wide(MenuUi.HubButton(canvas, MenuButtons.Tanks, "TANKS", "_home_tanks", bottom, half, new Vector2(-123f, -108f)), wideAnchor, wideHalf, new Vector2(wideX - 123f, -86f), widePivot);
        SceneUi.Wide(MenuUi.HubButton(canvas, MenuButtons.Factory, "FACTORY", "_home_factory", bottom, half, new Vector2(123f, -108f)), wideAnchor, wideHalf, new Vector2(wideX + 123f, -86f), widePivot);
        SceneUi.Wide(MenuUi.HubButton(canvas, MenuButtons.Offline, "DUEL", "_home_duel", bottom, half, new Vector2(-123f, -24f)), wideAnchor, wideHalf, new Vector2(wideX - 123f, -18f), widePivot);
        SceneUi.Wide(MenuUi.HubButton(canvas, MenuButtons.Tutorial, "TUTORIAL", "_home_tutorial", bottom, half, new Vector2(123f, -24f)), wideAnchor, wideHalf, new Vector2(wideX + 123f, -18f), widePivot);
        HomeSync.Buttons(sync, canvas, MenuButtons.Map, MenuButtons.Quests, MenuButtons.Coins, MenuButtons.Account);
        sync.logoutButton = logout.GameObject;
        RewardsPanels.Connect(sync, RewardsPanels.Build(scene, quests, freeCoins));
        scene.CreateObject("PanelOnArrival").AddComponent<PanelOnArrival>().buttons[MenuButtons.Coins] = freeCoins;

        // the tooltip panel last, so it is drawn over the icon and the chip
        var ultimate = HomeWidgets.UltimateIcon(left, new Vector2(146f, GarageTop + GarageHeight + 4f));
        SceneUi.Wide(ultimate, Vector2.One, new Vector2(44f, 44f), new Vector2(-12f, -10f));
        var tip = HomeWidgets.Tooltip(canvas, StatShopTop - 6f);
        // wide: over the garage column, at its bottom
        SceneUi.Wide(tip.tooltipcanvas!, new Vector2(0f, 1f), new Vector2(400f, 96f), new Vector2(10f, -62f));
        SceneUi.Wide(tip.tooltipcanvas!.Transform.Find("Text")!.GameObject, new Vector2(0.5f, 0.5f), new Vector2(380f, 86f));
        ultimate.tooltip = tip;
        StatShop.AddTips(shop, tip);
    }

    private static Button TopButton(GameObject canvas, string name, string caption, string key, Vector2 anchor, Vector2 size, Vector2 offset, Color? color = null)
    {
        var button = SceneUi.Button(canvas, name, caption, anchor, size, offset, color, key);
        button.GameObject.GetComponentInChildren<Text>()!.FontSize = 20f;
        return button;
    }

    public const string QuitQuestionName = "QuitQuestion";

    /// <summary>The "Quit?" strip over the home screen, hidden until the back key asks it.</summary>
    private static GameObject QuitQuestion(Scene scene)
    {
        var canvas = SceneUi.ScreenCanvas(scene, "QuitCanvas", sortOrder: 40).GameObject;
        var dim = SceneUi.Fill(canvas, QuitQuestionName, new Color(8, 10, 14, 200));
        dim.GetComponent<UiRect>()!.CoverWindow = true;
        var card = SceneUi.Panel(dim, "Card", new Vector2(0.5f, 0.5f), new Vector2(440f, 170f), default, new Color(30, 36, 48, 250)).GameObject;
        SceneUi.Localized(SceneUi.Label(card, "Title", "", new Vector2(0.5f, 0f), new Vector2(400f, 56f), 38f, new Vector2(0f, 18f)), "_quit_title", "QUIT?");
        var hint = SceneUi.Label(card, "Hint", "", new Vector2(0.5f, 0f), new Vector2(400f, 70f), 20f, new Vector2(0f, 84f));
        hint.Color = MenuUi.Muted;
        SceneUi.Localized(hint, "_quit_hint", "Esc or Enter quits; any other key stays.");
        dim.SetActive(false);
        return dim;
    }

    /// <summary>The tutorial offered on a new player's first BATTLE press: the tutorial, or the battle after all.</summary>
    private static void TutorialOffer(Scene scene)
    {
        // a full-screen choice: modal, so the home screen's keys wait, with the focus on the battle the player asked for
        var offer = SceneUi.ScreenCanvas(scene, SceneSelectManager.TutorialOfferName, sortOrder: 35);
        offer.Modal = true;
        var canvas = offer.GameObject;
        MenuFocus.Add(canvas, MenuButtons.Map);
        var dim = SceneUi.Fill(canvas, "Dim", new Color(8, 10, 14, 210));
        dim.GetComponent<UiRect>()!.CoverWindow = true;
        var card = SceneUi.Panel(dim, "Card", new Vector2(0.5f, 0.5f), new Vector2(460f, 300f), default, new Color(30, 36, 48, 250)).GameObject;
        SceneUi.Localized(SceneUi.Label(card, "Title", "", new Vector2(0.5f, 0f), new Vector2(420f, 56f), 36f, new Vector2(0f, 18f)), "_offer_title", "NEW HERE?");
        var text = SceneUi.Label(card, "Text", "", new Vector2(0.5f, 0f), new Vector2(420f, 90f), 21f, new Vector2(0f, 80f));
        text.Color = MenuUi.Muted;
        SceneUi.Localized(text, "_offer_text", "The tutorial shows in two minutes how to drive, aim, shoot and use the special shots.");
        MenuUi.HubButton(card, MenuButtons.Tutorial, "TUTORIAL", "_home_tutorial", new Vector2(0.5f, 1f), new Vector2(200f, 68f), new Vector2(-110f, -24f), SceneUi.Accent);
        // the battle after all, Esc too: the offer is made once
        MenuUi.HubButton(card, MenuButtons.Map, "BATTLE", "_home_battle", new Vector2(0.5f, 1f), new Vector2(200f, 68f), new Vector2(110f, -24f)).Shortcut = MenuUi.BackKey;
        canvas.SetActive(false);
    }
}
