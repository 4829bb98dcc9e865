using System.Globalization;

namespace Ironclash.Profile;

/// <summary>
/// The player profile: one process-wide record reached through <see cref="dbplayer"/>. The server's player
/// record is the authority; the store keeps a cache of a few fields for the next start.
/// </summary>
public sealed class DataBasePlayer : Component
{
    /// <summary>Store key of the session token; kept with the profile cache, never logged.</summary>
    public const string SessionTokenKey = "session-token";

    private static readonly RecordFill<DataBasePlayer> Fill = RecordFill<DataBasePlayer>.ForPublicFields();

    public static DataBasePlayer dbplayer = null!;

    public int current = 1;
    public int durability = 1;
    public int damage = 1;
    public int critChance = 1;
    public int critMultiplier = 1;
    public int speed = 1;
    public int accuracy = 1;
    public int desertLevel = 1;
    public int forestLevel = 1;
    public int coins;
    public int hourly = 1;
    public int daily = 1;
    public int raid = 1;
    public int qTankArmor;
    public int qTankDamage;
    public int qForestBattle;
    public int qDesertBattle;
    public int qRaidBattle;
    public int qDuelBattle;
    public int qHunterWin;
    public int regdate;
    public int qTankArmorReady;
    public int qTankDamageReady;
    public int qForestBattleReady;
    public int qDesertBattleReady;
    public int qHunterWinReady;
    public int qRaidBattleReady;
    public int qDuelBattleReady;
    public string qTankArmorCooldown = "0";
    public string qTankDamageCooldown = "0";
    public string qForestBattleCooldown = "0";
    public string qDesertBattleCooldown = "0";
    public string qRaidBattleCooldown = "0";
    public string qDuelBattleCooldown = "0";
    public string qHunterWinCooldown = "0";
    public int preciseCooldown = 25;
    public int rapidCooldown = 25;
    public string interstitial = "0";
    public string mode = ModeNames.Offline;
    public int HumanBot = 1;
    public int valid;
    public string email = "0";
    private string deviceid = "";
    public string message = "";
    private readonly Dictionary<string, int> refs = new(StringComparer.Ordinal);
    public int pBattlesPlayed;
    public int pForestLevel;
    /// <summary>1 while the server would grant the progress reward of <see cref="pBattlesPlayed"/> (of <see cref="pForestLevel"/>): the record's answer.</summary>
    public int pBattlesPlayedReady;
    public int pForestLevelReady;
    public string ifa = "none";
    public int m_TankIndex_1 = 1;
    public int m_TankIndex_2 = 1;
    /// <summary>Session token of a logged-in account, sent as a bearer header; arrives in account replies.</summary>
    public string token = "";

    /// <summary>The device identifier read at creation.</summary>
    public string DeviceId => deviceid;

    protected override void Awake()
    {
        dbplayer = this;
        interstitial = Engine.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture);

        var store = Engine.Store;
        durability = store.GetInt("hp", 0) + 1;
        damage = store.GetInt("damage", 0) + 1;
        critChance = store.GetInt("critC", 0) + 1;
        critMultiplier = 1;
        speed = store.GetInt("speed", 0) + 1;
        accuracy = store.GetInt("accuracy", 0) + 1;

        desertLevel = store.GetInt(ModeNames.DesertLevel, 1);
        forestLevel = store.GetInt(ModeNames.ForestLevel, 1);
        coins = store.GetInt("coins", 0);
        current = store.GetInt("current", 1);
        valid = store.GetInt("valid", 0);

        email = store.GetString("email", "0");
        deviceid = Engine.DeviceId;
        if (email.Length == 0) { email = "0"; }
        token = store.GetString(SessionTokenKey, "");

        if (Engine.TryService<GameServerApi>() is { } api)
        {
            api.SessionEnded -= EndSession;
            api.SessionEnded += EndSession;
            StartTask(SetLang());
        }
    }

    protected override void OnDestroy()
    {
        if (Engine.TryService<GameServerApi>() is { } api) { api.SessionEnded -= EndSession; }
    }

    /// <summary>
    /// The address of an account whose session the server ended during this run, until the log-in form has
    /// offered it again; null otherwise. Not a field, so no server reply can fill it.
    /// </summary>
    public string? SignedOutEmail { get; set; }

    /// <summary>
    /// The server ended the session: the account is signed out here as well, but unlike log-out nothing else
    /// is erased (settings, the cached progress). The device registers again, because opening the
    /// confirmation link unlinked it from the account, and an unknown device's 404 would erase the store.
    /// </summary>
    public void EndSession()
    {
        if (valid == 0 && token.Length == 0) { return; }
        if (email != "0") { SignedOutEmail = email; }
        Log.Info("account: the server ended the session; signed out");
        valid = 0;
        email = "0";
        token = "";
        var store = Engine.Store;
        store.DeleteKey("valid");
        store.DeleteKey("email");
        store.DeleteKey(SessionTokenKey);
        store.DeleteKey(UpgradeStat.DeviceIdKey);
        store.Flush();
        // the home registers the device again at once, even when it registered it earlier in this visit:
        // until then the unlinked device would meet a 404, whose reply erases the whole store
        if (Engine.TryService<ProfileSync>() is { } sync) { sync.RegistrationOpen = true; }
    }

    /// <summary>Reports the interface language once per run; the reply is not read.</summary>
    public IEnumerator<Wait> SetLang()
    {
        var api = Engine.TryService<GameServerApi>();
        if (api is null) { yield break; }
        string language = Engine.Store.GetString("selected-locale", "en");
        yield return api.Language(language);
    }

    /// <summary>The survey request started with the registered-player notification; its reply is not read.</summary>
    public IEnumerator<Wait> RedneckCustDev()
    {
        var api = Engine.TryService<GameServerApi>();
        if (api is null) { yield break; }
        yield return api.SendSurveys();
    }

    public void saveToPrefs()
    {
        var p = dbplayer;
        var store = p.Engine.Store;
        store.SetInt("coins", p.coins);
        store.SetInt("hp", p.durability - 1);
        store.SetInt("damage", p.damage - 1);
        store.SetInt("critC", p.critChance - 1);
        store.SetInt("speed", p.speed - 1);
        store.SetInt("accuracy", p.accuracy - 1);
        store.SetInt(ModeNames.DesertLevel, p.desertLevel);
        store.SetInt(ModeNames.ForestLevel, p.forestLevel);
        store.SetInt("current", p.current);
        store.SetInt("valid", p.valid);
        store.SetString("email", p.email);
        store.SetInt("regdate", p.regdate);
        // a token is worth keeping while an account is logged in or waits for its confirmation link:
        // the registration reply is the only place the token of an unconfirmed account ever travels
        if ((p.valid != 0 || p.email != "0") && p.token.Length > 0) { store.SetString(SessionTokenKey, p.token); } else { store.DeleteKey(SessionTokenKey); }
        store.Flush();
    }

    /// <summary>A quest flag or the raid flag by its button name; any other name throws.</summary>
    public int getInt(string name)
    {
        refs[QuestNames.TankArmor] = qTankArmor;
        refs[QuestNames.TankDamage] = qTankDamage;
        refs[QuestNames.ForestBattle] = qForestBattle;
        refs[QuestNames.DesertBattle] = qDesertBattle;
        refs[QuestNames.RaidBattle] = qRaidBattle;
        refs[QuestNames.DuelBattle] = qDuelBattle;
        refs[QuestNames.HunterWin] = qHunterWin;
        refs["RaidButton"] = raid;
        return refs[name];
    }

    public string getQuest(string name) => name switch
    {
        QuestNames.TankArmor + QuestNames.CooldownSuffix => qTankArmorCooldown,
        QuestNames.TankDamage + QuestNames.CooldownSuffix => qTankDamageCooldown,
        QuestNames.ForestBattle + QuestNames.CooldownSuffix => qForestBattleCooldown,
        QuestNames.DesertBattle + QuestNames.CooldownSuffix => qDesertBattleCooldown,
        QuestNames.RaidBattle + QuestNames.CooldownSuffix => qRaidBattleCooldown,
        QuestNames.DuelBattle + QuestNames.CooldownSuffix => qDuelBattleCooldown,
        QuestNames.HunterWin + QuestNames.CooldownSuffix => qHunterWinCooldown,
        _ => "0",
    };

    public void setQuest(string name, string ticks)
    {
        switch (name)
        {
            case QuestNames.TankArmor + QuestNames.CooldownSuffix: qTankArmorCooldown = ticks; break;
            case QuestNames.TankDamage + QuestNames.CooldownSuffix: qTankDamageCooldown = ticks; break;
            case QuestNames.ForestBattle + QuestNames.CooldownSuffix: qForestBattleCooldown = ticks; break;
            case QuestNames.DesertBattle + QuestNames.CooldownSuffix: qDesertBattleCooldown = ticks; break;
            case QuestNames.RaidBattle + QuestNames.CooldownSuffix: qRaidBattleCooldown = ticks; break;
            case QuestNames.DuelBattle + QuestNames.CooldownSuffix: qDuelBattleCooldown = ticks; break;
            case QuestNames.HunterWin + QuestNames.CooldownSuffix: qHunterWinCooldown = ticks; break;
        }
    }

    /// <summary>The record fill: overwrites fields named by the reply's members (case ignored); false on a bad reply.</summary>
    public bool FillFromJson(string json) => Fill.Fill(this, json);

    /// <summary>Names the record fill accepts (every public field), for tests and diagnostics.</summary>
    public static IEnumerable<string> FillableFields => Fill.FieldNames;
}
