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

    public static void Build(Scene scene)
    {
        var profile = ProcessObjects.Ensure(scene.Engine);
        var canvas = MenuUi.Canvas(scene);
        // the game's name is the same in every language
        var titleBar = MenuUi.TitleBar(canvas, "IRONCLASH", null);
        SettingsScreen.Build(scene, titleBar);
        // the back key quits from here, unless a panel's BACK takes it first
        scene.CreateObject("ExitGame").AddComponent<ExitGame>();

        var top = new Vector2(0.5f, 0f);
        var small = new Vector2(146f, 46f);
        var account = TopButton(canvas, MenuButtons.Account, "ACCOUNT", "_home_account", top, small, new Vector2(-178f, MenuUi.ContentTop));
        var logout = TopButton(canvas, MenuButtons.Logout, "MY ACCOUNT", "_home_myaccount", top, small, new Vector2(-178f, MenuUi.ContentTop), SceneUi.Accent);
        logout.GameObject.SetActive(profile.valid == 1);
        account.GameObject.SetActive(profile.valid != 1);
        var screens = AccountPanels.Build(scene, account.GameObject, logout.GameObject);
        account.AddListener(screens.Open);
        logout.AddListener(screens.Open);
        var quests = TopButton(canvas, MenuButtons.Quests, "QUESTS", "_home_quests", top, small, new Vector2(0f, MenuUi.ContentTop));
        var freeCoins = TopButton(canvas, MenuButtons.Coins, "FREE COINS", "_home_freecoins", top, small, new Vector2(178f, MenuUi.ContentTop));

        // the garage shows the tank models; the stat shop sits under it
        var garage = SceneUi.Node(canvas, GarageName, top, new Vector2(540f, GarageHeight), new Vector2(0f, GarageTop));
        var chip = SceneUi.Button(canvas, "CurrentTank", TankNames.Of(profile.current) ?? TankNames.Of(1)!, top, new Vector2(220f, 44f), new Vector2(0f, GarageTop + GarageHeight + 4f));
        chip.GameObject.AddComponent<TankSwitcher>();
        var shop = SceneUi.Node(canvas, StatShopName, top, new Vector2(StatShop.Width, StatShop.Height), new Vector2(0f, StatShopTop));
        // the garage is drawn by its own camera under the canvas: the backdrop would hide it
        canvas.Transform.Find("Background")?.GameObject.SetActive(false);
        var coins = canvas.Transform.FindDeep("CoinsText")!.GameObject.GetComponent<Text>()!;
        var sync = HomeSync.Attach(scene, garage, GarageTop + GarageHeight / 2f, shop, coins);

        var bottom = new Vector2(0.5f, 1f);
        var play = MenuUi.HubButton(canvas, MenuButtons.Map, "BATTLE", "_home_battle", bottom, new Vector2(440f, 88f), new Vector2(0f, -196f), SceneUi.Accent);
        play.GameObject.GetComponentInChildren<Text>()!.FontSize = 36f;
        var half = new Vector2(234f, 72f);
        MenuUi.HubButton(canvas, MenuButtons.Tanks, "TANKS", "_home_tanks", bottom, half, new Vector2(-123f, -108f));
        MenuUi.HubButton(canvas, MenuButtons.Factory, "FACTORY", "_home_factory", bottom, half, new Vector2(123f, -108f));
        MenuUi.HubButton(canvas, MenuButtons.Offline, "DUEL", "_home_duel", bottom, half, new Vector2(-123f, -24f));
        MenuUi.HubButton(canvas, MenuButtons.Tutorial, "TUTORIAL", "_home_tutorial", bottom, half, new Vector2(123f, -24f));
        HomeSync.Buttons(sync, canvas, MenuButtons.Map, MenuButtons.Quests, MenuButtons.Coins, MenuButtons.Account);
        sync.logoutButton = logout.GameObject;
        RewardsPanels.Connect(sync, RewardsPanels.Build(scene, quests, freeCoins));
        scene.CreateObject("PanelOnArrival").AddComponent<PanelOnArrival>().buttons[MenuButtons.Coins] = freeCoins;

        // the tooltip panel last, so it is drawn over the icon and the chip
        var ultimate = HomeWidgets.UltimateIcon(canvas, new Vector2(146f, GarageTop + GarageHeight + 4f));
        var tip = HomeWidgets.Tooltip(canvas, StatShopTop - 6f);
        ultimate.tooltip = tip;
        StatShop.AddTips(shop, tip);
    }

    private static Button TopButton(GameObject canvas, string name, string caption, string key, Vector2 anchor, Vector2 size, Vector2 offset, Color? color = null)
    {
        var button = SceneUi.Button(canvas, name, caption, anchor, size, offset, color, key);
        button.GameObject.GetComponentInChildren<Text>()!.FontSize = 20f;
        return button;
    }
}
