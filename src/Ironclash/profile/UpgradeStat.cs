using System.Globalization;
using Ironclash.Menus;
using Ironclash.Tank;

namespace Ironclash.Profile;

/// <summary>
/// The home scene's stat shop: has the profile's sync (<see cref="ProfileSync"/>) register the device and
/// fetch the player record at each visit, lights the buttons the record makes relevant, shows the selected
/// tank's values and the next-level prices every frame, and buys one stat level per press. The screen's
/// side of the sync lives in UpgradeStat_Sync.cs, the garage in UpgradeStat_Garage.cs.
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
    public Button? critbutton, speedbutton, accbutton, critMbutton;
    /// <summary>Each buy button's small line: what the next level gives, or the coins still missing.</summary>
    public readonly Dictionary<Button, Text> notes = [];
    public Button? freeCoins, dailyCoins;
    public GameObject? updateAvailable;
    public bool canCheckUpgrade;
    public GameObject? accountButton, logoutButton;
    public int qTankArmor, qTankDamage, qForestBattle, qDesertBattle, qDuelBattle, qRaidBattle, qHunterWin;
    public Button? questsB, coinsB;
    public Button? qTankArmorB, qTankDamageB, qForestBattleB, qDesertBattleB, qRaidBattleB, qDuelBattleB, qHunterWinB;
    /// <summary>The progress rewards' claim buttons: open exactly while the record says a claim would be granted.</summary>
    public Button? pBattlesPlayedB, pForestLevelB;
    public GameObject? classic, hunter, tough, redneck, shadow, xt18;
    /// <summary>The offline notice: the panel is shown while <see cref="_status"/> has something to say.</summary>
    public GameObject? statusPanel;
    public Text? _status;

    public static UpgradeStat getPlayer = null!;

    // last values written to the labels, so an unchanged frame writes (and allocates) nothing
    private readonly Dictionary<Text, double> _shown = [];
    // per note: what it was written from (level, coins missing, tank, chassis), so an unchanged frame writes nothing
    private readonly Dictionary<Text, (int, int, int, int)> _noteFrom = [];
    // the note a press on a button the balance does not cover leaves in the notice strip, until the time
    private int _shortBy;
    private double _shortUntil = double.NegativeInfinity;

    /// <summary>How long a refused press says why in the notice strip.</summary>
    public const float ShortNoticeSeconds = 3f;
    public const string ShortNoticeKey = "_home_needcoins";
    public const string ShortNotice = "You need {0} more coins for this level. FREE COINS and quests pay coins.";
    /// <summary>A buy button the balance covers, and one it does not: still pressable, so the press can say why nothing is bought.</summary>
    public static readonly Color BuyColour = new(74, 150, 84, 240);
    public static readonly Color ShortColour = new(70, 76, 90, 240);
    public const string ShortNoteKey = "_stat_need";
    public const string ShortNote = "need {0} more";

    private static DataBasePlayer Profile => DataBasePlayer.dbplayer;

    protected override void Awake()
    {
        getPlayer = this;
        canCheckUpgrade = true;
        // each visit of the home may register the device once
        Sync.OpenRegistration();
        deviceid = Engine.DeviceId;
    }

    protected override void Start()
    {
        var p = Profile;
        email = p.email;
        valid = p.valid;
        current = p.current;
        StageGarage();
        // every visit of the home brings the record up to date; an unregistered device registers first
        bool registered = Sync.IsRegistered;
        Sync.RegisterIfNeeded();
        if ((valid != 0 && email != "0") || registered) { Sync.Refresh(); }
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

        if (!Sync.IsRegistered && Sync.RegistrationOpen)
        {
            Sync.RegisterIfNeeded();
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
        // what a purchase would give, or what is missing for it
        int chassis = Chassis;
        Offer(hpbutton, hp, "_stat_gain_hp", CombatFormulas.HitPoints(current, hp + 1, chassis) - CombatFormulas.HitPoints(current, hp, chassis));
        Offer(dmgbutton, damage, "", CombatFormulas.Damage(current, damage + 1) - CombatFormulas.Damage(current, damage));
        Offer(accbutton, accuracy, "", CombatFormulas.Accuracy(current, accuracy + 1) - CombatFormulas.Accuracy(current, accuracy), accuracy >= Economy.AccuracyTopLevel, percent: true);
        Offer(critbutton, critC, "", CombatFormulas.CritChance(current, critC + 1) - CombatFormulas.CritChance(current, critC), critC >= Economy.CritChanceTopLevel, percent: true);
        Offer(critMbutton, critM, "_stat_gain_lv", 1);
        Offer(speedbutton, speed, "", CombatFormulas.Speed(current, speed + 1) - CombatFormulas.Speed(current, speed), speed >= Economy.SpeedTopLevel);
    }

    private static int Chassis => DataBaseUpgrades.dbupgrades is { } u ? u.lvl_chassis : 0;

    /// <summary>
    /// Colours a buy button by whether the balance covers its price and writes its note: the next level's
    /// step (<paramref name="gainKey"/> with the step, or the bare step when it has no unit to translate), or the coins still missing; nothing at the top level.
    /// </summary>
    private void Offer(Button? button, int level, string gainKey, double step, bool top = false, bool percent = false)
    {
        if (button is null || !notes.TryGetValue(button, out var note)) { return; }
        int missing = top ? 0 : Math.Max(0, Price(level) - coins);
        var from = (level, missing, current, Chassis);
        if (_noteFrom.TryGetValue(note, out var last) && last == from) { return; }
        _noteFrom[note] = from;
        if (button.TargetGraphic is { } graphic) { graphic.Color = missing > 0 || top ? ShortColour : BuyColour; }
        // the note follows a language change like every other label
        var localized = note.GameObject.GetComponent<LocalizedText>() ?? note.GameObject.AddComponent<LocalizedText>();
        if (top)
        {
            localized.Key = "";
            note.Value = "";
        }
        else if (missing > 0)
        {
            note.Value = localized.Fallback = string.Format(CultureInfo.InvariantCulture, ShortNote, missing);
            localized.Set(ShortNoteKey, missing);
        }
        else if (gainKey.Length == 0)
        {
            // a bare number or percentage reads the same in every language
            localized.Key = "";
            note.Value = "+" + Number(step) + (percent ? " %" : "");
        }
        else
        {
            string number = Number(step);
            note.Value = localized.Fallback = "+" + number;
            localized.Set(gainKey, number);
        }
    }

    // a stat step to at most three places, without trailing zeros: 85, 0.01, 0.005
    private static string Number(double step) => Math.Round(step, 3).ToString("0.###", CultureInfo.InvariantCulture);

    private string Localized(string key, string english, params object[] args)
    {
        var loc = Engine.TryService<Localization>();
        string found = loc is null ? key : loc.Lookup("Texts", key, args);
        return loc is null || found == key ? string.Format(CultureInfo.InvariantCulture, english, args) : found;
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
    public void CallGetPlayer() => Sync.Refresh();

    // the server takes the coins; the follow-up fetch shows the new balance and level
    private void TryUpgrade(int level, string field)
    {
        if (coins >= Price(level) && canCheckUpgrade) { StartTask(UpgradePlayer(field)); }
        else if (coins < Price(level))
        {
            // nothing is bought: the notice strip says why
            _shortBy = Price(level) - coins;
            _shortUntil = Time.UnscaledTime + ShortNoticeSeconds;
            Log.Info($"upgrade: {field} costs {Price(level)}, the balance is {coins}");
        }
    }

    /// <summary>The coins a refused press was short by while its notice is up, else 0.</summary>
    public int ShortNoticeCoins => Time.UnscaledTime < _shortUntil ? _shortBy : 0;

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
