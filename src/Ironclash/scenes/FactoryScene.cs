/*
 * Builds the factory screen's object tree and stores the parts that change on a FactoryManager,
 * which is returned and does the work at run time. Build lays out the list of part cards, Offer
 * the panel for one part, and the small helpers Tile, Icon, Shard and Coin make the repeated
 * images. Pressing a card passes the part's name to the manager, and the offer's buttons call it
 * directly. Upright, the offer lies over the list's place and needs BACK; wide, the two stand side
 * by side. The manager must exist before the cards and the offer are built, because both write
 * into it.
 */
using System.Numerics;
using Ironclash.Menus;
using Ironclash.Profile;

namespace Ironclash.Scenes;

/// <summary>
/// The factory ("upgrades"): the five parts as tiles coloured by level, each with the shard of its next
/// level, and the offer panel of a part with its colours before and after, the price in pieces and coins,
/// the balances, the tooltip and the upgrade button.
/// </summary>
public static class FactoryScene
{
    public const string UpgradeButton = "UpgradeButton";
    public const string BackButton = "BackToSelectButton";
    private static readonly Color CardColor = new(24, 28, 38, 230);
    private static readonly Color IconInk = new(24, 28, 36);
    private static readonly Color CoinColor = new(255, 196, 40);
    // wide: the list's width and its cards, and the offer's size
    private const float WideListWidth = 430f;
    private const float WideCardHeight = 70f;
    /// <summary>
    /// Cards are 70 tall, so this leaves 6 between them.
    /// </summary>
    private const float WideCardStep = 76f;
    /// <summary>
    /// Gap between list and offer on a 960 wide canvas: the list ends at 20 + 430 = 450 and the
    /// offer starts at 960 - 16 - 480 = 464. The hint's position relies on it.
    /// </summary>
    private const float WideOfferGap = 14f;
    private static readonly Vector2 WideOfferSize = new(480f, 446f);

    /// <summary>
    /// Name serves as the card's object name, its icon, the end of its translation key, the
    /// argument to UpgradeSomething and the case in Build's switch, so it must match in all of
    /// them. Caption is the text used with the translation key.
    /// </summary>
    private static readonly (string Name, string Caption)[] Parts =
    [
        ("chassis", "CHASSIS"), ("tower", "TOWER"), ("tracks", "TRACKS"), ("barrel", "BARREL"), ("shells", "SHELLS"),
    ];

    public static FactoryManager Build(Scene scene)
    {
        ProcessObjects.Ensure(scene.Engine);
        var canvas = MenuUi.Canvas(scene);
        MenuUi.TitleBar(canvas, "FACTORY", "_factory_title", out var coinsLabel);
        var factory = canvas.AddComponent<FactoryManager>();
        factory.coinsLabel = coinsLabel;

        // selection panel: Show/Panel/Container/<part>
        var show = SceneUi.Node(canvas, "Show", new Vector2(0.5f, 0f), new Vector2(540f, 600f), new Vector2(0f, MenuUi.ContentTop));
        // wide: the list on the left, above the way home, and the offer beside it on the right
        SceneUi.Wide(show, Vector2.Zero, new Vector2(WideListWidth, 5 * WideCardStep), new Vector2(20f, MenuUi.WideContentTop));
        var panel = SceneUi.Node(show, "Panel", new Vector2(0.5f, 0f), new Vector2(540f, 600f));
        // Zero margins make this panel, and the container inside it, take the size Show has when
        // wide, so only Show needs wide numbers.
        SceneUi.WideFill(panel, 0f, 0f, 0f, 0f);
        var container = SceneUi.Node(panel, "Container", new Vector2(0.5f, 0f), new Vector2(540f, 600f));
        SceneUi.WideFill(container, 0f, 0f, 0f, 0f);
        var hint = SceneUi.Localized(SceneUi.Label(container, "Hint", "", new Vector2(0.5f, 0f), new Vector2(500f, 30f), 18f, new Vector2(0f, 4f)),
            "_factory_hint", "Pieces from campaign wins and coins raise a part's level");
        hint.Color = MenuUi.Muted;
        // wide: where the offer opens, until a part is picked
        SceneUi.Wide(hint, new Vector2(1f, 0f), new Vector2(WideOfferSize.X - 40f, 90f), new Vector2(WideOfferGap + 20f, 160f), Vector2.Zero);
        for (int i = 0; i < Parts.Length; i++)
        {
            var (name, caption) = Parts[i];
            // The button's own caption is empty because the name and level are separate
            // left-aligned labels beside the tile. Upright, card i starts at 44 + i * 108, so the
            // fifth ends at 476 + 96 = 572, inside the container's 600.
            var card = SceneUi.Button(container, name, "", new Vector2(0.5f, 0f), new Vector2(480f, 96f), new Vector2(0f, 44f + i * 108f), CardColor);
            card.GameObject.GetComponent<Image>()!.Roundness = 0.2f;
            SceneUi.Wide(card, new Vector2(0.5f, 0f), new Vector2(WideListWidth, WideCardHeight), new Vector2(0f, i * WideCardStep));
            SceneUi.Wide(Tile(card.GameObject, name, new Vector2(0f, 0.5f), 76f, new Vector2(12f, 0f)), new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(8f, 0f));
            var partName = SceneUi.Localized(SceneUi.Label(card.GameObject, "Name", caption, new Vector2(0f, 0.5f), new Vector2(300f, 40f), 30f, new Vector2(104f, -12f), TextAlign.Left),
                FactoryManager.PartKeyPrefix + name, caption);
            SceneUi.Wide(partName, new Vector2(0f, 0.5f), new Vector2(280f, 38f), new Vector2(76f, -14f));
            var level = SceneUi.Label(card.GameObject, "Level", "LV 0", new Vector2(0f, 0.5f), new Vector2(220f, 30f), 22f, new Vector2(104f, 20f), TextAlign.Left);
            level.Color = MenuUi.Muted;
            SceneUi.Wide(level, new Vector2(0f, 0.5f), new Vector2(220f, 28f), new Vector2(76f, 18f));
            var shard = SceneUi.Node(card.GameObject, "Shard", new Vector2(1f, 0.5f), new Vector2(34f, 34f), new Vector2(-24f, 0f)).AddComponent<Image>();
            shard.Shape = ImageShape.Circle;
            shard.RaycastTarget = false;
            string part = name;
            // The listener carries the part's name, so one manager method serves all the cards.
            card.AddListener(() => factory.UpgradeSomething(part));
            // Hands each card to its own field on the manager. The default branch is the shells; a
            // new part needs a case of its own, or it would replace the shells' card there.
            switch (name)
            {
                case "chassis": factory.chassis = card.GameObject; break;
                case "tower": factory.tower = card.GameObject; break;
                case "tracks": factory.tracks = card.GameObject; break;
                case "barrel": factory.barrel = card.GameObject; break;
                default: factory.shells = card.GameObject; break;
            }
        }
        factory.show = show;

        Offer(canvas, factory);
        // Registered after Offer, when both the list and the offer are set on the manager, so the
        // handler finds the two panels it arranges.
        SceneUi.OnShape(canvas, factory.ListBesideOffer);
        MenuUi.HomeButton(canvas);
        return factory;
    }

    // a tile coloured by level with the part's icon on it
    private static Image Tile(GameObject parent, string icon, Vector2 anchor, float size, Vector2 offset, string name = "Image")
    {
        // Takes no colour from the caller, since that depends on the part's level. It is not a
        // raycast target, so a press on the tile reaches the card's button beneath it.
        var tile = SceneUi.Node(parent, name, anchor, new Vector2(size, size), offset).AddComponent<Image>();
        tile.Shape = ImageShape.RoundedRect;
        tile.Roundness = 0.25f;
        tile.Icon = icon;
        tile.IconColor = IconInk;
        tile.RaycastTarget = false;
        return tile;
    }

    private static void Offer(GameObject canvas, FactoryManager factory)
    {
        // Upright it opens at the same top as the list and covers it; wide it is anchored to the
        // right edge instead. Rows inside are placed by fixed offsets from its top, and the
        // buttons from its bottom, so a change of height shifts one group against the other.
        var upg = SceneUi.Panel(canvas, "Upgrade", new Vector2(0.5f, 0f), new Vector2(500f, 640f), new Vector2(0f, MenuUi.ContentTop), new Color(30, 36, 48, 255)).GameObject;
        upg.GetComponent<Image>()!.Roundness = 0.06f;
        SceneUi.Wide(upg, new Vector2(1f, 0f), WideOfferSize, new Vector2(-16f, MenuUi.WideContentTop));
        factory.upg = upg;
        factory.offerTitle = SceneUi.Label(upg, "Title", "", new Vector2(0.5f, 0f), new Vector2(460f, 44f), 30f, new Vector2(0f, 14f));
        SceneUi.Wide(factory.offerTitle, new Vector2(0.5f, 0f), new Vector2(460f, 44f), new Vector2(0f, 8f));

        // before and after, each with the shard beyond it
        factory.oldImage = Tile(upg, "", new Vector2(0.5f, 0f), 130f, new Vector2(-120f, 70f), "Old");
        // The offer's tiles are plain coloured backs: the part's icon is a child image, which has
        // a size of its own for each shape.
        factory.oldImage.Icon = null;
        SceneUi.Wide(factory.oldImage, new Vector2(0.5f, 0f), new Vector2(110f, 110f), new Vector2(-110f, 58f));
        factory.oldIcon = SceneUi.Wide(Icon(factory.oldImage.GameObject, 90f), new Vector2(0.5f, 0.5f), new Vector2(76f, 76f));
        factory.oldShard = Shard(factory.oldImage.GameObject);
        // Centred on the tiles' height in both shapes: upright 107 + 28 = 135 = 70 + 65, wide 85 +
        // 28 = 113 = 58 + 55. Move it with them.
        var arrow = SceneUi.Node(upg, "Arrow", new Vector2(0.5f, 0f), new Vector2(56f, 56f), new Vector2(0f, 107f)).AddComponent<Image>();
        arrow.Shape = ImageShape.None;
        arrow.Icon = "play";
        arrow.IconColor = SceneUi.Accent;
        SceneUi.Wide(arrow, new Vector2(0.5f, 0f), new Vector2(56f, 56f), new Vector2(0f, 85f));
        factory.newImage = Tile(upg, "", new Vector2(0.5f, 0f), 130f, new Vector2(120f, 70f), "New");
        factory.newImage.Icon = null;
        SceneUi.Wide(factory.newImage, new Vector2(0.5f, 0f), new Vector2(110f, 110f), new Vector2(110f, 58f));
        factory.newIcon = SceneUi.Wide(Icon(factory.newImage.GameObject, 90f), new Vector2(0.5f, 0.5f), new Vector2(76f, 76f));
        factory.newShard = Shard(factory.newImage.GameObject);

        // Upgrade/Panel/Price/{Parts,Coins}
        var pricePanel = SceneUi.Node(upg, "Panel", new Vector2(0.5f, 0f), new Vector2(460f, 60f), new Vector2(0f, 222f));
        SceneUi.Wide(pricePanel, new Vector2(0.5f, 0f), new Vector2(460f, 60f), new Vector2(0f, 176f));
        var price = SceneUi.Node(pricePanel, "Price", new Vector2(0.5f, 0.5f), new Vector2(460f, 60f));
        SceneUi.Localized(SceneUi.Label(price, "Caption", "", new Vector2(0f, 0.5f), new Vector2(100f, 40f), 20f, new Vector2(0f, 0f), TextAlign.Left), "_factory_price", "PRICE").Color = MenuUi.Muted;
        var pieces = SceneUi.Node(price, "Parts", new Vector2(0f, 0.5f), new Vector2(170f, 50f), new Vector2(116f, 0f));
        // Drawn in the muted colour because the default dark ink would hardly show on the dark
        // panel.
        factory.priceIcon = Icon(pieces, 42f, new Vector2(0f, 0.5f), MenuUi.Muted);
        factory.pricePieces = SceneUi.Label(pieces, "Text", "", new Vector2(0f, 0.5f), new Vector2(120f, 40f), 28f, new Vector2(46f, 0f), TextAlign.Left);
        var coins = SceneUi.Node(price, "Coins", new Vector2(1f, 0.5f), new Vector2(170f, 50f));
        Coin(coins);
        factory.priceCoins = SceneUi.Label(coins, "Coins", "", new Vector2(0f, 0.5f), new Vector2(120f, 40f), 28f, new Vector2(46f, 0f), TextAlign.Left);

        // what the player holds: PartsBalance/Parts and MoneyBalance/Coins
        var have = SceneUi.Node(upg, "Have", new Vector2(0.5f, 0f), new Vector2(460f, 60f), new Vector2(0f, 288f));
        SceneUi.Wide(have, new Vector2(0.5f, 0f), new Vector2(460f, 60f), new Vector2(0f, 238f));
        SceneUi.Localized(SceneUi.Label(have, "Caption", "", new Vector2(0f, 0.5f), new Vector2(100f, 40f), 20f, default, TextAlign.Left), "_factory_have", "YOU HAVE").Color = MenuUi.Muted;
        var partsBalance = SceneUi.Node(SceneUi.Node(have, "PartsBalance", new Vector2(0f, 0.5f), new Vector2(170f, 50f), new Vector2(116f, 0f)), "Parts", new Vector2(0.5f, 0.5f), new Vector2(170f, 50f));
        factory.balanceIcon = Icon(partsBalance, 42f, new Vector2(0f, 0.5f), MenuUi.Muted);
        factory.partsBalance = SceneUi.Label(partsBalance, "Text", "", new Vector2(0f, 0.5f), new Vector2(120f, 40f), 28f, new Vector2(46f, 0f), TextAlign.Left);
        var money = SceneUi.Node(SceneUi.Node(have, "MoneyBalance", new Vector2(1f, 0.5f), new Vector2(170f, 50f)), "Coins", new Vector2(0.5f, 0.5f), new Vector2(170f, 50f));
        Coin(money);
        factory.moneyBalance = SceneUi.Label(money, "Coins", "", new Vector2(0f, 0.5f), new Vector2(120f, 40f), 28f, new Vector2(46f, 0f), TextAlign.Left);

        var tip = SceneUi.Panel(upg, "ToolTip", new Vector2(0.5f, 0f), new Vector2(460f, 90f), new Vector2(0f, 360f), new Color(20, 24, 32, 230)).GameObject;
        factory.tooltip = SceneUi.Label(tip, "Text", "", new Vector2(0.5f, 0.5f), new Vector2(430f, 80f), 21f);
        // Fits exactly above the upgrade button when wide: 298 + 80 = 378, and the button's top is
        // 446 - 12 - 56 = 378. A taller tooltip would run into it.
        SceneUi.Wide(tip, new Vector2(0.5f, 0f), new Vector2(460f, 80f), new Vector2(0f, 298f));

        factory.upgbutton = SceneUi.Button(upg, UpgradeButton, "UPGRADE", new Vector2(0.5f, 1f), new Vector2(440f, 72f), new Vector2(0f, -104f), SceneUi.Accent);
        // Kept on the manager, which can then change the text; unlike BACK, the button is created
        // without a translation key.
        factory.upgradeCaption = factory.upgbutton.GameObject.GetComponentInChildren<Text>()!;
        factory.upgradeCaption.FontSize = 24f;
        // Wide, it drops to the bottom edge and takes the room BACK has upright, so BACK must stay
        // hidden in that shape or the two would overlap.
        SceneUi.Wide(factory.upgbutton, new Vector2(0.5f, 1f), new Vector2(440f, 56f), new Vector2(0f, -12f));
        factory.upgbutton.AddListener(factory.callUpgrageSelected);
        var back = SceneUi.Button(upg, BackButton, "BACK", new Vector2(0.5f, 1f), new Vector2(220f, 64f), new Vector2(0f, -24f), null, "_button_back");
        back.AddListener(factory.BackToSelect);
        // wide: the list beside the offer is the way to another part
        SceneUi.OnShape(canvas, wide => back.GameObject.SetActive(!wide));
        upg.SetActive(false);
    }

    /// <summary>
    /// An image with no shape behind it, just the icon. Null for anchor or ink selects the centre
    /// and IconInk, as neither value can be a compile-time default. The icon itself is left for the
    /// manager to set.
    /// </summary>
    private static Image Icon(GameObject parent, float size, Vector2? anchor = null, Color? ink = null)
    {
        var icon = SceneUi.Node(parent, "Image", anchor ?? new Vector2(0.5f, 0.5f), new Vector2(size, size)).AddComponent<Image>();
        icon.Shape = ImageShape.None;
        icon.IconColor = ink ?? IconInk;
        icon.RaycastTarget = false;
        return icon;
    }

    private static Image Shard(GameObject tile)
    {
        // Anchored to the tile's top right corner and pushed 10 out both ways, so it overhangs the
        // corner like a badge; the outline separates it from the tile's colour.
        var shard = SceneUi.Node(tile, "Shard", new Vector2(1f, 0f), new Vector2(34f, 34f), new Vector2(10f, -10f)).AddComponent<Image>();
        shard.Shape = ImageShape.Circle;
        shard.Outline = 2f;
        shard.OutlineColor = new Color(20, 24, 32);
        shard.RaycastTarget = false;
        return shard;
    }

    private static void Coin(GameObject parent)
    {
        // Sits at the left of its 170 wide parent and ends at 2 + 36 = 38, clear of the amount's
        // label, which starts at 46.
        var coin = SceneUi.Node(parent, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(2f, 0f)).AddComponent<Image>();
        coin.Shape = ImageShape.Circle;
        coin.Color = CoinColor;
        coin.Icon = "coin";
        coin.RaycastTarget = false;
    }
}
