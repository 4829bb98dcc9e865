using System.Globalization;
using Ironclash.Menus;
using Ironclash.Tank;

namespace Ironclash.Profile;

/// <summary>
/// The home scene's sync and stat shop: registers the device once, fetches the player record into the
/// profile (the only caller of <see cref="DataBasePlayer.saveToPrefs"/>), lights the buttons the record
/// makes relevant, shows the selected tank's values and the next-level prices every frame, and buys one
/// stat level per press. The requests live in UpgradeStat_Sync.cs, the garage in UpgradeStat_Garage.cs.
/// While the server is unreachable the screen keeps showing the stored profile and says so.
/// </summary>
public sealed partial class UpgradeStat : Component
{
    /// <summary>Store key whose presence (anything but "0") marks this device as registered.</summary>
    public const string DeviceIdKey = "deviceid";
    public const string NotRegistered = "0";

    public string email = "0";
    public int valid;
    public string deviceid = "";
    public int current;
    public int hp;
    public int damage;
    public int critC;
    public int critM;
    public int speed;
    public int accuracy;
    public int coins;
    public int forest;
    public int desert;
    public Text? _hp, _damage, _critC, _speed, _accuracy, _coins;
    public Text? _hpPrice, _damagePrice, _critCPrice, _speedPrice, _accuracyPrice;
    /// <summary>Level and price of the critical multiplier, which has no combat value to show.</summary>
    public Text? _critM, _critMPrice;
    public Button? mapbutton;
    public Button? hpbutton, dmgbutton;
    public Button? critbutton, speedbutton, accbutton;
    public Button? freeCoins, dailyCoins;
    public GameObject? updateAvailable;
    public bool canCheck;
    public bool canCheck2;
    public bool canCheckUpgrade;
    public GameObject? accountButton, logoutButton;
    public int qTankArmor, qTankDamage, qForestBattle, qDesertBattle, qDuelBattle, qRaidBattle, qHunterWin;
    public Button? questsB, coinsB;
    public Button? qTankArmorB, qTankDamageB, qForestBattleB, qDesertBattleB, qRaidBattleB, qDuelBattleB, qHunterWinB;
    public GameObject? classic, hunter, tough, redneck, shadow, xt18;
    /// <summary>The offline notice: the panel is shown while <see cref="_status"/> has something to say.</summary>
    public GameObject? statusPanel;
    public Text? _status;

    public static UpgradeStat getPlayer = null!;

    // last values written to the labels, so an unchanged frame writes (and allocates) nothing
    private readonly Dictionary<Text, double> _shown = [];

    private static DataBasePlayer Profile => DataBasePlayer.dbplayer;

    protected override void Awake()
    {
        getPlayer = this;
        canCheck = true;
        canCheck2 = true;
        canCheckUpgrade = true;
        deviceid = Engine.DeviceId;
    }

    protected override void Start()
    {
        var p = Profile;
        email = p.email;
        valid = p.valid;
        current = p.current;
        StageGarage();
        string registered = Engine.Store.GetString(DeviceIdKey, NotRegistered);
        if (registered == NotRegistered && canCheck) { StartTask(Register()); }
        if ((valid != 0 && email != "0" && canCheck2) || (registered != NotRegistered && canCheck2)) { StartTask(GetPlayer()); }
    }

    protected override void Update()
    {
        var p = Profile;
        email = p.email;
        valid = p.valid;
        hp = p.durability;
        damage = p.damage;
        critC = p.critChance;
        critM = p.critMultiplier;
        speed = p.speed;
        accuracy = p.accuracy;
        coins = p.coins;
        qTankArmor = p.qTankArmor;
        qTankDamage = p.qTankDamage;
        qForestBattle = p.qForestBattle;
        qDesertBattle = p.qDesertBattle;
        qDuelBattle = p.qDuelBattle;
        qRaidBattle = p.qRaidBattle;
        qHunterWin = p.qHunterWin;

        var economy = Economy;
        if (critC == economy.CritChanceTopLevel && critbutton is not null) { critbutton.Interactable = false; }
        if (speed == economy.SpeedTopLevel && speedbutton is not null) { speedbutton.Interactable = false; }
        if (accuracy == economy.AccuracyTopLevel && accbutton is not null) { accbutton.Interactable = false; }

        if (Engine.Store.GetString(DeviceIdKey, NotRegistered) == NotRegistered && canCheck)
        {
            StartTask(Register());
            logoutButton?.SetActive(false);
            accountButton?.SetActive(true);
        }
        if (valid == 1)
        {
            accountButton?.SetActive(false);
            logoutButton?.SetActive(true);
        }
        SetPlayer();
        ShowStatus();
    }

    public void SetPlayer()
    {
        Show(_coins, coins);
        Show(_hp, PlayerDataConvertor.ReturnHP(current));
        Show(_damage, PlayerDataConvertor.ReturnDamage(current));
        Show(_critC, PlayerDataConvertor.ReturnCritC());
        Show(_speed, PlayerDataConvertor.ReturnSpeed(current));
        Show(_accuracy, PlayerDataConvertor.ReturnAccuracy(current));
        Show(_hpPrice, Price(hp));
        Show(_damagePrice, Price(damage));
        Show(_critCPrice, Price(critC));
        Show(_speedPrice, Price(speed));
        Show(_accuracyPrice, Price(accuracy));
        Show(_critM, critM);
        Show(_critMPrice, Price(critM));
    }

    /// <summary>The price of the level after <paramref name="level"/>, in the server's economy.</summary>
    public int Price(int level) => Economy.StatPrice(level);

    private Economy Economy => GameServerApi.EconomyOf(Engine);

    // --- the six shop buttons: each may start one purchase

    public void UpgradeHP() => TryUpgrade(hp, StatNames.Durability);
    public void UpgradeDamage() => TryUpgrade(damage, StatNames.Damage);
    public void UpgradeAccuracy() => TryUpgrade(accuracy, StatNames.Accuracy);
    public void UpgradeCritC() => TryUpgrade(critC, StatNames.CritChance);
    public void UpgradeCritM() => TryUpgrade(critM, StatNames.CritMultiplier);
    public void UpgradeSpeed() => TryUpgrade(speed, StatNames.Speed);

    /// <summary>For a button: fetches the record again.</summary>
    public void CallGetPlayer() => StartTask(GetPlayer());

    // the server takes the coins; the follow-up fetch shows the new balance and level
    private void TryUpgrade(int level, string field)
    {
        if (coins >= Price(level) && canCheckUpgrade) { StartTask(UpgradePlayer(field)); }
    }

    /// <summary>Switches on the pulsing highlight of a button; nothing here switches it off again.</summary>
    private static void Highlight(Button? button)
    {
        if (button is null) { return; }
        var go = button.GameObject;
        var highlight = go.GetComponent<UIhighlight>() ?? go.AddComponent<UIhighlight>();
        highlight.Enabled = true;
    }

    private void Show(Text? label, int value)
    {
        if (label is null || (_shown.TryGetValue(label, out double last) && last == value)) { return; }
        _shown[label] = value;
        label.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    // shortest text that reads back as the same float: 90.5, 7.25, 90.01
    private void Show(Text? label, float value)
    {
        if (label is null || (_shown.TryGetValue(label, out double last) && last == value)) { return; }
        _shown[label] = value;
        label.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
