using System.Globalization;
using Ironclash.Platform.Localisation;
using Ironclash.Profile;
using Ironclash.Rewards;
using Ironclash.Services;

namespace Ironclash.Menus;

/// <summary>
/// The factory screen: fetches the parts record into the inventory, colours the five parts by level,
/// opens a part's offer with its price in pieces and coins, and sends the upgrade; the server applies it
/// and the screen fetches the record again. An offer the server would refuse (too few pieces or coins,
/// top level) says so on its button and sends nothing.
/// </summary>
public sealed class FactoryManager : Component
{
    public const string TextsTable = "Texts";
    public const string TooltipKeyPrefix = "_info_ugprades_";
    /// <summary>A part's shown name: this prefix and the part ("_factory_part_chassis").</summary>
    public const string PartKeyPrefix = "_factory_part_";
    public const string UpgradeKey = "_factory_upgrade";
    public const string UpgradingKey = "_factory_upgrading";
    public const string LevelKey = "_factory_level";
    private static readonly Wait FetchCooldown = Wait.Seconds(3f);

    public string email = "0";
    public int valid;
    public string deviceid = "";
    public string elname = "";
    public Image? selected;
    public Color shard;
    public GameObject? upg;
    public GameObject? show;
    /// <summary>The parts list stays beside the open offer (a wide screen has room for both); otherwise the offer takes its place.</summary>
    public bool listBesideOffer;
    public Button? upgbutton;
    public GameObject? chassis, tracks, tower, barrel, shells;
    public bool delay = true;
    public bool canCheckUpgrade;
    public int pricecoins;
    public LocalizedString? temp;

    // the offer panel's pieces, set by the scene
    public Image? oldImage, oldShard, newImage, newShard;
    public Image? oldIcon, newIcon, priceIcon, balanceIcon;
    public Text? moneyBalance, partsBalance, pricePieces, priceCoins, tooltip, upgradeCaption, offerTitle;

    /// <summary>The title bar's balance, kept in step with the profile (an upgrade takes its price at once).</summary>
    public Text? coinsLabel;

    private bool _upgrading;
    private int _coinsShown = int.MinValue;

    /// <summary>Parts-record fetches sent during this visit.</summary>
    public int Fetches { get; private set; }

    /// <summary>True while a fetch task runs.</summary>
    public bool Fetching { get; private set; }

    private static DataBaseUpgrades Parts => DataBaseUpgrades.dbupgrades;

    protected override void Awake() => deviceid = Engine.DeviceId;

    protected override void Start()
    {
        var p = DataBasePlayer.dbplayer;
        email = p.email;
        valid = p.valid;
        setColors();
        if (delay) { StartTask(GetUpgrades()); }
    }

    protected override void Update()
    {
        int coins = DataBasePlayer.dbplayer.coins;
        if (coinsLabel is null || coins == _coinsShown) { return; }
        _coinsShown = coins;
        coinsLabel.Value = Dec(coins);
    }

    private Economy Economy => GameServerApi.EconomyOf(Engine);

    public int PiecesFor(int level) => Economy.PartPieces(level);

    public int CoinsFor(int level) => Economy.PartCoins(level);

    public GameObject? PartButton(string name) => name switch
    {
        "chassis" => chassis,
        "tower" => tower,
        "tracks" => tracks,
        "barrel" => barrel,
        "shells" => shells,
        _ => null,
    };

    public IEnumerator<Wait> GetUpgrades()
    {
        delay = false;
        Fetching = true;
        var api = Engine.TryService<GameServerApi>();
        if (api is not null)
        {
            var request = api.GetUpgrades();
            Fetches++;
            yield return request;
            if (GoogleAnalytics.googleAnalytics is { IsDestroyed: false } analytics && analytics.Engine == Engine)
            {
                analytics.SendRequestView("GetUpgrades", request.StatusCode);
            }
            if (request.StatusCode == 200)
            {
                // a record that does not fill ends the task here: no colours, and the delay stays shut
                if (!Parts.FillFromJson(request.Body)) { Fetching = false; yield break; }
                setColors();
                if (upg is { ActiveSelf: true } && elname.Length > 0) { UpgradeSomething(elname); }
            }
        }
        yield return FetchCooldown;
        delay = true;
        Fetching = false;
    }

    public void setColors()
    {
        foreach (string name in DataBaseUpgrades.PartNames)
        {
            var go = PartButton(name);
            if (go is null) { continue; }
            int level = Parts.getInt("lvl_" + name);
            if (go.Transform.Find("Image")?.GameObject.GetComponent<Image>() is { } img) { img.Color = DataBaseUpgrades.LvlToColor(level); }
            if (go.Transform.Find("Shard")?.GameObject.GetComponent<Image>() is { } s) { s.Color = DataBaseUpgrades.LvlToColor(level + 1); }
            if (go.Transform.Find("Level")?.GameObject.GetComponent<Text>() is { } label) { label.Value = Tr(LevelKey, "LV {0}", Dec(level)); }
        }
    }

    /// <summary>Opens the offer for a part: colours before and after, the price, the balances, the tooltip and the button.</summary>
    public void UpgradeSomething(string name)
    {
        if (PartButton(name) is not { } part) { return; }
        int level = Parts.getInt("lvl_" + name);
        int pieces = Parts.getInt(name);
        elname = name;
        selected = part.Transform.Find("Image")?.GameObject.GetComponent<Image>();
        show?.SetActive(listBesideOffer);
        upg?.SetActive(true);

        Paint(oldImage, DataBaseUpgrades.LvlToColor(level));
        Paint(oldShard, DataBaseUpgrades.LvlToColor(level + 1));
        Paint(newImage, DataBaseUpgrades.LvlToColor(level + 1));
        Paint(newShard, DataBaseUpgrades.LvlToColor(level + 2));
        string? icon = selected?.Icon ?? name;
        foreach (var i in new[] { oldIcon, newIcon, priceIcon, balanceIcon }) { if (i is not null) { i.Icon = icon; } }

        int coins = DataBasePlayer.dbplayer.coins;
        Set(offerTitle, Tr(PartKeyPrefix + name, name.ToUpperInvariant()) + "  " + Tr(LevelKey, "LV {0}", Dec(level)) + " > " + Dec(level + 1));
        Set(moneyBalance, Dec(coins));
        Set(partsBalance, Dec(pieces));
        Set(pricePieces, " x " + Dec(PiecesFor(level)));
        Set(priceCoins, "x " + Dec(CoinsFor(level)));

        var localization = Engine.TryService<Localization>();
        if (localization is not null && tooltip is not null)
        {
            var label = tooltip;
            temp = localization.GetLocalizedString(TextsTable, TooltipKeyPrefix + name);
            temp.Completed += done => label.Value = done.Result;
        }

        pricecoins = CoinsFor(level);
        var refusal = RefusalText(Economy, level, pieces, coins);
        if (upgbutton is not null) { upgbutton.Interactable = refusal is null && !_upgrading; }
        Set(upgradeCaption, _upgrading ? Tr(UpgradingKey, "UPGRADING...")
            : refusal is { } r ? Tr(r.Key, r.English, r.Args)
            : Tr(UpgradeKey, "UPGRADE"));
    }

    /// <summary>What keeps an upgrade from being worth sending (in English), or null when the server would take it.</summary>
    public static string? Refusal(Economy economy, int level, int pieces, int coins) =>
        RefusalText(economy, level, pieces, coins) is { } r ? English(r.English, r.Args) : null;

    // the "Texts" key of a refusal, its English and its numbers
    private static (string Key, string English, object?[] Args)? RefusalText(Economy economy, int level, int pieces, int coins)
    {
        if (level >= economy.PartTopLevel) { return ("_factory_toplevel", "TOP LEVEL", []); }
        int needPieces = Economy.PartPieces(level) - pieces;
        int needCoins = economy.PartCoins(level) - coins;
        if (needPieces > 0 && needCoins > 0) { return ("_factory_need_both", "NEED {0} {0|one:PIECE|other:PIECES}, {1} {1|one:COIN|other:COINS}", [needPieces, needCoins]); }
        if (needPieces > 0) { return ("_factory_need_pieces", "NEED {0} MORE {0|one:PIECE|other:PIECES}", [needPieces]); }
        if (needCoins > 0) { return ("_factory_need_coins", "NEED {0} MORE {0|one:COIN|other:COINS}", [needCoins]); }
        return null;
    }

    /// <summary>A text in the selected language; <paramref name="english"/> (same placeholders) without tables or key.</summary>
    private string Tr(string key, string english, params object?[] args) => Localization.TextOr(Engine, TextsTable, key, english, args);

    private static string English(string pattern, object?[] args) =>
        args.Length == 0 ? pattern : string.Format(CultureInfo.InvariantCulture, PluralRules.Choose(Localization.DefaultLocaleCode, pattern, args), args);

    public void callUpgrageSelected()
    {
        if (_upgrading || elname.Length == 0) { return; }
        int level = Parts.getInt("lvl_" + elname);
        if (Refusal(Economy, level, Parts.getInt(elname), DataBasePlayer.dbplayer.coins) is not null) { return; }
        StartTask(UpgradeSelected());
    }

    /// <summary>Lays the list and the offer out for the screen's shape: beside each other, or the offer over the list.</summary>
    public void ListBesideOffer(bool beside)
    {
        listBesideOffer = beside;
        show?.SetActive(beside || upg is not { ActiveSelf: true });
    }

    public void BackToSelect()
    {
        upg?.SetActive(false);
        show?.SetActive(true);
    }

    public IEnumerator<Wait> UpgradeSelected()
    {
        // one upgrade at a time: a second tap would be charged at the old price here and at the next one on the server
        _upgrading = true;
        string part = elname;
        int level = Parts.getInt("lvl_" + part);
        if (upgbutton is not null) { upgbutton.Interactable = false; }
        Set(upgradeCaption, Tr(UpgradingKey, "UPGRADING..."));
        var api = Engine.TryService<GameServerApi>();
        if (api is null) { _upgrading = false; UpgradeSomething(part); yield break; }
        var request = api.SetUpgrades(part);
        yield return request;
        _upgrading = false;
        RewardReport.Part(part, level + 1, request.StatusCode);
        if (request.StatusCode == 200)
        {
            DataBasePlayer.dbplayer.coins -= pricecoins;
            BackToSelect();
            yield return StartTask(GetUpgrades());
            yield break;
        }
        UpgradeSomething(part);
        Set(upgradeCaption, request.StatusCode == 0 ? Tr("_factory_noconnection", "NO CONNECTION - TRY AGAIN")
            : Tr("_factory_refused", "REFUSED ({0}) - TRY AGAIN", Dec(request.StatusCode)));
    }

    private static void Paint(Image? image, Color color)
    {
        if (image is not null) { image.Color = color; }
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null) { text.Value = value; }
    }

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
