using Ironclash.Battle;
using Ironclash.Combat;
using Ironclash.Profile;

namespace Ironclash.Tank;

/// <summary>
/// Firing of one tank. The gun fires by itself while the turret has a target and the gun is loaded,
/// for a human when the stick rests (or rapid mode is on), for a bot when it has arrived, is blocked
/// or is in its rapid phase. Also runs the special shots: rapid, burst, the reload ultimate, the
/// shadow boost of the second gun and the critical boost; bots schedule theirs themselves.
/// </summary>
public class TankShooting : Component
{
    public const float NormalReload = CombatFormulas.NormalReload;
    public const float RedneckReload = CombatFormulas.SlowReload;
    public const float ReloadCut = 0.2f;
    public const float ShadowReload = 7f;
    public const float ShadowBoostReload = 3f;
    public const float BoostSeconds = 4f;
    public const float BotAbilityWait = 14f;
    public const float BurstSeconds = 2f;
    public const float SecondGunDelay = 0.1f;
    public const float ArrivedDistance = 0.5f;

    public int m_PlayerNumber = 1;
    /// <summary>The battle's setup, handed over by the roster; enabling the part without one is a bug.</summary>
    public BattleSetup? battle;
    public Transform? m_FireTransform;
    public AudioSource? m_ShootingAudio;
    public SoundClip? m_FireClip;
    public float m_PitchRange = 0.4f;
    public float m_OriginalPitch = 1f;
    public float m_MaxLaunchForce = 35f;
    public float m_CurrentLaunchForce;
    public bool m_Fired;
    public bool canShoot = true;
    public bool canShoot2 = true;
    public bool ultdelay = true;
    public bool critdelay = true;
    public string mode = "";
    private ModeRules rules = ModeRules.Duel;
    private int towerLevel;
    public float delay = NormalReload;
    public float shadowdelay = ShadowReload;
    public float addcrit;
    public Button? ultimateShot;
    public List<FloatingJoystick> joystickArray = [];
    public FloatingJoystick? joystick;
    public int v_humanbot;
    public int current;
    public bool canWork;
    public Button? rapidShot;
    public GameObject? rapidSlider;
    public GameObject? ultimateSlider;
    public bool canBurst;
    public Button? burstShot;
    /// <summary>The turret's aim, whose target lock gates every shot; set by the combat rig.</summary>
    public TankTurretRotation? ttr;
    public NavMeshAgent? _agent;
    public int bot;

    private Action? _catchRapid, _catchBurst, _catchUltimate, _catchShadow, _catchAddCrit;

    protected override void Start()
    {
        if (m_ShootingAudio is not null) { m_OriginalPitch = m_ShootingAudio.Pitch; }
        // made now rather than at each ability's first use, which comes in the middle of a battle (a bot's
        // first shot too: the gun's voice)
        m_ShootingAudio?.PrepareVoice();
        PrepareTask(FireTask);
        PrepareTask(FireBurstTask);
        PrepareTask(RapidTask);
        PrepareTask(BurstModeTask);
        PrepareTask(UltimateTask);
        PrepareTask(ShadowBoostTask);
        PrepareTask(CritBoostTask);
        PrepareTask(UltDelayTask);
        PrepareTask(AddCritDelayTask);
        PrepareTask(DoubleBurstPool);
    }

    protected override void OnEnable()
    {
        var setup = Setup;
        mode = setup.Mode;
        current = setup.SelectedTank;
        bot = setup.BotKind;

        rules = setup.Rules;
        towerLevel = setup.Stats.Tower;
        m_MaxLaunchForce = rules.LaunchForce(m_PlayerNumber, setup.Stats.Speed, setup.Stats.Barrel);
        delay = rules.ReloadSeconds(m_PlayerNumber, current, bot, GameObject.Name == TankModels.RedneckObjectName);

        if (m_PlayerNumber == 1 && !setup.IsDuel) { BindButtons(); }

        v_humanbot = setup.HumanBot;
        canShoot = true;
        canWork = false;
        canBurst = false;

        joystickArray = Engine.FindComponents<FloatingJoystick>();
        // in the raid only the player has a stick
        if (m_PlayerNumber == 1 || !rules.IsRaid)
        {
            string name = "Floating Joystick" + m_PlayerNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var j in joystickArray) { if (j.Name == name) { joystick = j; } }
        }

    }

    private BattleSetup Setup => BattleSetup.Required(battle, this);

    // handlers are cached and re-added after a remove, so re-enables never bind one twice
    private void BindButtons()
    {
        rapidSlider?.SetActive(false);
        rapidShot = Bind("RapidShot", _catchRapid ??= CatchRapid);
        switch (current)
        {
            case TankModels.Classic or TankModels.Redneck:
                ultimateShot = Bind("UltimateShot", _catchUltimate ??= CatchUltimate);
                break;
            case TankModels.Xt18 when addcrit == 0f:
                ultimateShot = Bind("UltimateShot", _catchAddCrit ??= CatchAddCrit);
                break;
            case TankModels.Shadow when shadowdelay == ShadowReload:
                ultimateShot = Bind("UltimateShot", _catchShadow ??= CatchShadow);
                break;
        }
        burstShot = Bind("BurstShot", _catchBurst ??= CatchBurst);
    }

    private Button? Bind(string name, Action handler)
    {
        var button = Engine.Find(name)?.GetComponent<Button>();
        if (button is null) { return null; }
        button.RemoveListener(handler);
        button.AddListener(handler);
        return button;
    }

    private bool StickFree => joystick is not null && (canWork || (joystick.Horizontal == 0f && joystick.Vertical == 0f));

    /// <summary>A bot fires once it has arrived, when its destination is out of reach, or in its rapid phase.</summary>
    public bool BotMayFire() =>
        (_agent is not null && (_agent.RemainingDistance < ArrivedDistance || _agent.PathStatus == NavMeshPathStatus.Partial))
        || (rapidSlider is not null && rapidSlider.ActiveInHierarchy);

    protected override void Update()
    {
        bool turning = ttr is not null && ttr.turning;
        if (!turning) { return; }

        if (rules.HasBots && canShoot2)
        {
            if (m_PlayerNumber == 1 && current == TankModels.Shadow)
            {
                if (m_Fired && StickFree)
                {
                    m_CurrentLaunchForce = m_MaxLaunchForce;
                    StartTask(DoubleBurst());
                }
            }
            else if (m_PlayerNumber >= 2 && v_humanbot == 0 && bot == TankModels.Shadow && m_Fired)
            {
                m_CurrentLaunchForce = m_MaxLaunchForce;
                if (BotMayFire()) { StartTask(DoubleBurst()); }
            }
        }

        if (!canShoot) { return; }
        if (rules.IsDuel && m_PlayerNumber >= 2 && IsPortrait())
        {
            m_Fired = false;
            m_CurrentLaunchForce = m_MaxLaunchForce;
            StartTask(Fire());
        }
        else if (v_humanbot == 1 || m_PlayerNumber == 1)
        {
            if (!StickFree) { return; }
            m_Fired = false;
            m_CurrentLaunchForce = m_MaxLaunchForce;
            StartTask(canBurst ? FireBurst() : Fire());
        }
        else
        {
            m_Fired = false;
            m_CurrentLaunchForce = m_MaxLaunchForce;
            if (((bot == TankModels.Redneck && delay == RedneckReload) || (bot == TankModels.Classic && delay == NormalReload)) && ultdelay) { StartTask(UltDelay()); }
            if (bot == TankModels.Xt18 && addcrit == 0f && critdelay) { StartTask(AddCritDelay()); }
            if (BotMayFire()) { StartTask(ultimateSlider is not null && ultimateSlider.ActiveInHierarchy ? FireBurst() : Fire()); }
        }
    }

    private bool IsPortrait()
    {
        var screen = Engine.TryService<Screen>();
        return screen is null || screen.Orientation == ScreenOrientation.Portrait;
    }

    private void Launch(GameObject shell)
    {
        var explosion = shell.GetComponent<ShellExplosion>();
        if (explosion is not null)
        {
            explosion.Arm(Setup, m_PlayerNumber, addcrit);
        }
        var muzzle = m_FireTransform ?? Transform;
        shell.Transform.Position = muzzle.Position;
        shell.Transform.Rotation = muzzle.Rotation;
        shell.GetComponent<TrailRenderer>()?.Clear();
        var body = shell.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            body.Velocity = m_CurrentLaunchForce * muzzle.Forward;
        }
        shell.SetActive(true);
        if (m_ShootingAudio is not null)
        {
            m_ShootingAudio.Clip = m_FireClip;
            m_ShootingAudio.Play();
        }
    }

    private void RandomPitch()
    {
        if (m_ShootingAudio is not null) { m_ShootingAudio.Pitch = Random.Range(m_OriginalPitch - m_PitchRange, m_OriginalPitch + m_PitchRange); }
    }

    // the timed tasks below are reused: a tank fires about once a second, and an iterator per shot is garbage
    private DoWaitUndo? _fire, _fireBurst, _rapid, _burstMode, _ultimate, _shadowBoost, _critBoost, _ultDelay, _addCritDelay;
    private RoutinePool? _doubleBurst;

    /// <summary>One shot, then the gun reloads for <see cref="delay"/>.</summary>
    private DoWaitUndo FireTask => _fire ??= DoWaitUndo.If(() => FireMainGun(burst: false), () => delay, Reloaded);

    public Routine Fire() => FireTask.Start();

    private DoWaitUndo FireBurstTask => _fireBurst ??= DoWaitUndo.If(() => FireMainGun(burst: true), () => delay, Reloaded);

    public Routine FireBurst() => FireBurstTask.Start();

    // a burst shot is a regular one with a burst shell and no pitch change; an empty pool leaves the gun loaded
    private bool FireMainGun(bool burst)
    {
        canShoot = false;
        if (!burst) { RandomPitch(); }
        var shell = burst ? ShellsPool.currenta?.GetPooledShellBurst() : ShellsPool.currenta?.GetPooledShell();
        if (shell is null)
        {
            canShoot = true;
            return false;
        }
        LaunchWithFlag(shell);
        return true;
    }

    private void Reloaded() => canShoot = true;

    // the flag goes up before the sound, as the second gun watches it
    private void LaunchWithFlag(GameObject shell)
    {
        m_Fired = true;
        Launch(shell);
    }

    // the second gun: it holds for a moment, fires a burst shell, then reloads for the Shadow's delay
    private RoutinePool DoubleBurstPool => _doubleBurst ??= new(() => new Routine(
        () =>
        {
            canShoot2 = false;
            return Wait.Seconds(SecondGunDelay);
        },
        () =>
        {
            RandomPitch();
            var shell = ShellsPool.currenta?.GetPooledShellBurst();
            if (shell is null)
            {
                canShoot2 = true;
                return Wait.End;
            }
            Launch(shell);
            return Wait.Seconds(shadowdelay);
        },
        () =>
        {
            canShoot2 = true;
            return Wait.End;
        }));

    public Routine DoubleBurst() => DoubleBurstPool.Get();

    // the shared buttons outlive a destroyed tank; their presses are not this tank's any more
    private bool Answers => m_PlayerNumber == 1 && GameObject.ActiveInHierarchy;

    public void CatchRapid() { if (Answers) { StartTask(Rapid()); } }
    public void CatchBurst() { if (Answers) { StartTask(BurstMode()); } }
    public void CatchUltimate() { if (Answers) { StartTask(Ultimate()); } }
    public void CatchShadow() { if (Answers) { StartTask(ShadowBoost()); } }
    public void CatchAddCrit() { if (Answers) { StartTask(CritBoost()); } }

    /// <summary>Rapid mode: the player's tank also fires while moving, for 7 s and a quarter second per tower level.</summary>
    private DoWaitUndo RapidTask => _rapid ??= DoWaitUndo.If(
        () =>
        {
            if (rules.IsDuel || m_PlayerNumber != 1) { return false; }
            rapidSlider?.SetActive(true);
            canWork = true;
            return true;
        },
        () => 7f + 0.25f * towerLevel,
        () =>
        {
            rapidSlider?.SetActive(false);
            canWork = false;
        });

    public Routine Rapid() => RapidTask.Start();

    private DoWaitUndo BurstModeTask => _burstMode ??= new(() => { canBurst = true; }, BurstSeconds, () => { canBurst = false; });

    public Routine BurstMode() => BurstModeTask.Start();

    /// <summary>Reload ultimate: 0.2 s faster for 4 s; the exact-value guard keeps two from stacking.</summary>
    private DoWaitUndo UltimateTask => _ultimate ??= DoWaitUndo.If(
        () =>
        {
            if (delay != NormalReload && delay != RedneckReload) { return false; }
            delay -= ReloadCut;
            ultimateSlider?.SetActive(true);
            return true;
        },
        BoostSeconds,
        () =>
        {
            delay += ReloadCut;
            ultimateSlider?.SetActive(false);
            ultdelay = true;
        });

    public Routine Ultimate() => UltimateTask.Start();

    private DoWaitUndo ShadowBoostTask => _shadowBoost ??= DoWaitUndo.If(
        () =>
        {
            if (shadowdelay != ShadowReload) { return false; }
            shadowdelay = ShadowBoostReload;
            ultimateSlider?.SetActive(true);
            return true;
        },
        BoostSeconds,
        () =>
        {
            shadowdelay += 4f;
            ultimateSlider?.SetActive(false);
            ultdelay = true;
        });

    public Routine ShadowBoost() => ShadowBoostTask.Start();

    private DoWaitUndo CritBoostTask => _critBoost ??= new(
        () =>
        {
            addcrit = 1f;
            ultimateSlider?.SetActive(true);
        },
        BoostSeconds,
        () =>
        {
            addcrit = 0f;
            ultimateSlider?.SetActive(false);
            critdelay = true;
        });

    public Routine CritBoost() => CritBoostTask.Start();

    /// <summary>A bot's reload ultimate, 14 s after the last one ended.</summary>
    private DoWaitUndo UltDelayTask => _ultDelay ??= new(() => { ultdelay = false; }, BotAbilityWait, () => StartTask(Ultimate()));

    public Routine UltDelay() => UltDelayTask.Start();

    /// <summary>A bot's critical boost, 14 s after the last one ended.</summary>
    private DoWaitUndo AddCritDelayTask => _addCritDelay ??= new(() => { critdelay = false; }, BotAbilityWait, () => StartTask(CritBoost()));

    public Routine AddCritDelay() => AddCritDelayTask.Start();
}
