using System.Globalization;
using System.Numerics;
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Scenes.Ads;
using Ironclash.Services.HouseAds;

namespace Ironclash.Scenes;

/// <summary>The pieces every menu screen shares: backdrop, title bar with the coin balance, hub buttons and the home button.</summary>
public static class MenuUi
{
    public static readonly Color Backdrop = new(30, 36, 48);
    public static readonly Color BarColor = new(18, 22, 30, 235);
    public static readonly Color Muted = new(170, 176, 190);
    public static readonly Color Locked = new(58, 62, 72, 230);
    public const float TitleBarHeight = 72f;
    /// <summary>Where a menu's title bar starts: under the banner strip.</summary>
    public const float Top = HouseBannerView.Height;
    /// <summary>Where a menu's content starts, under the banner and the title bar.</summary>
    public const float ContentTop = Top + TitleBarHeight + 8f;
    public const string BackKey = "Escape";
    /// <summary>
    /// Wide (landscape) menus: the title bar at the very top, the banner strip beside it at the top right,
    /// and the content under both.
    /// </summary>
    public const float WideContentTop = HouseBannerView.Height + 8f;
    /// <summary>What the banner strip takes of the wide title bar's right end.</summary>
    public const float WideBannerWidth = HouseBannerView.Width;
    /// <summary>The wide home button at the bottom left corner; a wide screen keeps what is above it clear.</summary>
    public static readonly Vector2 WideHomeSize = new(220f, 56f);
    /// <summary>Where the wide home button starts, from the bottom of the window.</summary>
    public const float WideHomeTop = 14f + 56f;

    /// <summary>A portrait canvas with the menu backdrop, and the tap ripple.</summary>
    public static GameObject Canvas(Scene scene)
    {
        var canvas = SceneUi.ScreenCanvas(scene, "Canvas").GameObject;
        SceneUi.Fill(canvas, "Background", Backdrop);
        Menus.MenuFocus.Add(canvas, Menus.MenuFocus.FirstOn(scene.Name));
        // every menu shows where it was tapped
        scene.CreateObject("TouchInput").AddComponent<TouchInput>().circleTemplate = TouchInput.RippleTemplate();
        return canvas;
    }

    /// <summary>The top bar: a title on the left and the coin balance at the top right ("CoinsArea").</summary>
    public static GameObject TitleBar(GameObject canvas, string title, string? titleKey) => TitleBar(canvas, title, titleKey, out _);

    /// <summary>The top bar, handing back its coin balance label for the screen that keeps it current.</summary>
    public static GameObject TitleBar(GameObject canvas, string title, string? titleKey, out Text coinsLabel)
    {
        var bar = SceneUi.Node(canvas, "TitleBar", new Vector2(0.5f, 0f), new Vector2(540f, TitleBarHeight), new Vector2(0f, Top));
        SceneUi.WideBar(bar, HouseBannerView.Height, 0f);
        var img = bar.AddComponent<Image>();
        img.Shape = ImageShape.Rect;
        img.Color = BarColor;
        var label = SceneUi.Label(bar, "Title", title, new Vector2(0f, 0.5f), new Vector2(300f, 60f), 34f, new Vector2(24f, 0f), TextAlign.Left);
        if (titleKey is not null) { SceneUi.Localized(label, titleKey, title); }

        var coins = SceneUi.Panel(bar, "CoinsArea", new Vector2(1f, 0.5f), new Vector2(170f, 52f), new Vector2(-16f, 0f), new Color(40, 46, 60, 230)).GameObject;
        // left of the banner strip
        SceneUi.Wide(coins, new Vector2(1f, 0.5f), new Vector2(150f, 52f), new Vector2(-WideBannerWidth - 12f, 0f));
        var icon = SceneUi.Node(coins, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(10f, 0f)).AddComponent<Image>();
        icon.Shape = ImageShape.Circle;
        icon.Color = new Color(255, 196, 40);
        icon.Icon = "coin";
        string balance = DataBasePlayer.dbplayer.coins.ToString(CultureInfo.InvariantCulture);
        coinsLabel = SceneUi.Label(coins, "CoinsText", balance, new Vector2(1f, 0.5f), new Vector2(110f, 44f), 30f, new Vector2(-14f, 0f), TextAlign.Right);
        return bar;
    }

    /// <summary>A button the hub dispatches by its object name.</summary>
    public static Button HubButton(GameObject parent, string name, string caption, string key, Vector2 anchor, Vector2 size, Vector2 offset, Color? color = null)
    {
        var button = SceneUi.Button(parent, name, caption, anchor, size, offset, color, key);
        button.GameObject.AddComponent<SceneSelectScript>();
        return button;
    }

    /// <summary>The way home from a menu; Esc presses it too.</summary>
    public static Button HomeButton(GameObject canvas)
    {
        var button = HubButton(canvas, MenuButtons.Home, "HOME", "_button_home", new Vector2(0.5f, 1f), new Vector2(260f, 72f), new Vector2(0f, -40f));
        // wide: the bottom left corner, where the way back is on a desktop
        SceneUi.Wide(button.GameObject, new Vector2(0f, 1f), WideHomeSize, new Vector2(20f, -14f));
        // the caption keeps clear of the arrow: a longer word (ДОМОЙ) ran into it on the narrower wide button
        SceneUi.WideFill(button.GameObject.Transform.Find("Label")!.GameObject, 58f, 0f, 24f, 0f);
        button.Shortcut = BackKey;
        var icon = SceneUi.Node(button.GameObject, "Icon", new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(22f, 0f)).AddComponent<Image>();
        icon.Shape = ImageShape.None;
        icon.Icon = "back";
        icon.RaycastTarget = false;
        // wide, the button is narrower: the caption keeps between the arrow and the corner's key badge
        if (button.GameObject.Transform.Find("Label") is { } caption) { SceneUi.WideFill(caption.GameObject, 54f, 0f, 24f, 0f); }
        return button;
    }

    /// <summary>A small grey lock drawn over a locked button's corner.</summary>
    public static GameObject LockBadge(GameObject button, string name = "Lock")
    {
        var badge = SceneUi.Node(button, name, new Vector2(1f, 0f), new Vector2(40f, 40f), new Vector2(-8f, 8f));
        var img = badge.AddComponent<Image>();
        img.Shape = ImageShape.None;
        img.Icon = "lock";
        img.Color = new Color(220, 224, 232);
        img.RaycastTarget = false;
        return badge;
    }
}
