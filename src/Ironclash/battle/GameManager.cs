using System.Globalization;
using Ironclash.Menus;
using Ironclash.Profile;

namespace Ironclash.Battle;

/// <summary>
/// Runs one battle scene: copies the choices the hub left in the profile, decides which roster slots
/// fight, spawns the tanks and runs the round loop to the mode's result. The round loop lives in
/// GameManager_Rounds, spawning in GameManager_Spawning, the result bookkeeping in GameManager_Results.
/// </summary>
public sealed partial class GameManager : Component
{
    public int m_NumRoundsToWin = 1;
    public float m_StartDelay = 3f;
    public float m_EndDelay = 3f;
    public CameraControl m_CameraControl = null!;
    public List<ObjectTemplate> m_TankTemplates = [];
    public List<ObjectTemplate> m_TankTemplatesArenaOrder = [];
    public ObjectTemplate m_TankTemplate = null!;
    public ObjectTemplate m_ToughTemplate = null!;
    public ObjectTemplate m_RedneckTemplate = null!;
    public ObjectTemplate m_ShadowTemplate = null!;
    public ObjectTemplate m_xt18Template = null!;
    public TankManager[] m_Tanks = [];
    public int v_humanbot;
    public int m_RoundNumber;
    public TankManager? m_RoundWinner;
    public TankManager? m_GameWinner;
    public string mode = "";
    public string email = "";
    public int level;
    public int valid;
    public int bot;
    public int current;
    public string deviceid = "";
    public GameObject? joystick2;
    public GameObject preciseShot = null!;
    public GameObject rapidShot = null!;
    public GameObject burstShot = null!;
    public GameObject ultimateShot = null!;
    public Button? preciseShotB;
    public Button? rapidShotB;
    public Button? burstShotB;
    public bool canPrecise;
    public bool canRapid;
    public bool canBurst;
    public float preciseCooldown;
    public float rapidCooldown;
    public float burstCooldown;
    public GameObject messageCanvas = null!;
    public Text m_MessageText = null!;
    public Text m_WonText = null!;
    public GameObject youwon = null!;
    public GameObject youlost = null!;
    public GameObject saveRes = null!;
    public GameObject goMenu = null!;
    public GameObject adAd = null!;
    public GameObject adsTime = null!;
    public GameObject resultBackground = null!;
    public Text coinsRewarded = null!;
    public Text partsRewarded = null!;
    public Image partsType = null!;
    public string partsName = "";
    public GameObject? player;
    public int raidtankskilled;
    public int mod;
    public LocalizedString? temp;
    public string check = "";

    /// <summary>The battle's choices, read from the profile once in the start step; the roster hands it to every tank.</summary>
    public BattleSetup Setup { get; private set; } = null!;

    private Wait _startWait = Wait.Seconds(0f);
    private Wait _endWait = Wait.Seconds(0f);

    /// <summary>Slots below this index take part in this battle.</summary>
    public int ActiveSlotCount => Math.Max(0, m_Tanks.Length - mod);

    protected override void Start()
    {
        _startWait = Wait.Seconds(m_StartDelay);
        _endWait = Wait.Seconds(m_EndDelay);

        var profile = DataBasePlayer.dbplayer;
        Setup = BattleSetup.FromProfile(profile, DataBaseUpgrades.dbupgrades, Engine.Store.GetInt(BattleSetup.AutopilotKey, 0) == 1);
        // a turned view turns the stick with it
        m_CameraControl.setup = Setup;
        Setup.ViewTurned = m_CameraControl.turned;
        v_humanbot = Setup.HumanBot;
        mode = Setup.Mode;
        email = profile.email;
        bot = Setup.BotKind;
        level = Setup.Level;
        valid = profile.valid;
        current = Setup.SelectedTank;
        deviceid = Engine.DeviceId;
        // a battle opened straight from the command line on a fresh data dir: the server must know the
        // device before the battle's result names it
        if (Engine.TryService<ProfileSync>() is { IsRegistered: false } sync && !GameServerApi.CurrentIdentity().ByEmail) { sync.RegisterOnlyIfNeeded(); }

        var part = DataBaseUpgrades.dbupgrades.getRandomUpgrade();
        partsName = part["name"];
        partsType.Icon = part["image"];
        partsRewarded.Value = "1";
        if (partsNameLabel is not null) { partsNameLabel.Value = PartCaption(partsName); }

        // the second bot joins on every second desert level and every third forest level, and doubles the parts
        mod = Setup.Rules.SlotsLeftOut(level);
        int pieces = Setup.Rules.PiecesPerWin(level);
        if (pieces > 0) { partsRewarded.Value = pieces.ToString(CultureInfo.InvariantCulture); }
        // only campaign wins pay pieces
        if (pieces == 0)
        {
            partsType.GameObject.SetActive(false);
            partsRewarded.GameObject.SetActive(false);
            partsNameLabel?.GameObject.SetActive(false);
        }

        preciseCooldown = profile.preciseCooldown;
        rapidCooldown = profile.rapidCooldown;
        burstCooldown = 13f;

        EnableTooltip();
        BattleReport.BattleStart(mode, level, ActiveSlotCount, bot);
        StartTask(SpawnAllTanks());
    }

    public void EnableTooltip()
    {
        if (v_humanbot == 0 || !Setup.IsDuel) { joystick2?.SetActive(false); }
        if (Setup.IsDuel)
        {
            preciseShot.SetActive(false);
            rapidShot.SetActive(false);
            burstShot.SetActive(false);
            ultimateShot.SetActive(false);
            return;
        }
        preciseShotB = preciseShot.GetComponent<Button>();
        rapidShotB = rapidShot.GetComponent<Button>();
        burstShotB = burstShot.GetComponent<Button>();
    }

    /// <summary>The part's name as the factory shows it, in the selected language.</summary>
    private string PartCaption(string part)
    {
        return Localization.TextOr(Engine, FactoryManager.TextsTable, FactoryManager.PartKeyPrefix + part, part.ToUpperInvariant());
    }
}
