using System.Numerics;
using Ironclash.Battle;
using Ironclash.Combat;
using Ironclash.Profile;
using Ironclash.Sounds;

namespace Ironclash.Tank;

/// <summary>
/// Driving of one tank, on its root: stick-driven movement through the navigation agent for humans,
/// the bot driving AI for bots, the engine sound, and the speed boost ultimate. Every frame it also
/// zeroes the body's velocities so collisions never leave a tank sliding or spinning.
/// </summary>
public partial class TankMovement : Component
{
    private const float BoostSpeed = 4f;
    private const float BoostSeconds = 4f;
    private const float BotBoostWaitSeconds = 10f;
    private const float StillStick = 1e-10f;

    /// <summary>
    /// World directions of the battle view, fixed for every orientation and both duel players: the
    /// camera looks along +X, so in this right-handed world +Z is the screen's right.
    /// </summary>
    public static readonly Vector3 ScreenUp = Vector3.UnitX;
    public static readonly Vector3 ScreenRight = Vector3.UnitZ;

    /// <summary>The screen's up in the world: turned a quarter (the wide view of a portrait arena), the camera looks along -Z.</summary>
    public static Vector3 ScreenUpOf(bool turned) => turned ? -Vector3.UnitZ : ScreenUp;

    /// <summary>The screen's right in the world; turned a quarter it is +X, the arena's length.</summary>
    public static Vector3 ScreenRightOf(bool turned) => turned ? Vector3.UnitX : ScreenRight;

    public int m_PlayerNumber = 1;
    /// <summary>The battle's setup, handed over by the roster; enabling the part without one is a bug.</summary>
    public BattleSetup? battle;
    public float m_Speed = 10f;
    public AudioSource? m_MovementAudio;
    public SoundClip m_EngineIdling = GameSounds.EngineIdling;
    public SoundClip m_EngineDriving = GameSounds.EngineDriving;
    public float m_PitchRange = 0.2f;
    public Rigidbody? m_Rigidbody;
    public float m_OriginalPitch = 1f;
    public ParticleEmitter[] m_particleSystems = [];
    public Transform? m_turret;
    public FloatingJoystick[] joystickArray = [];
    public FloatingJoystick? joystick;
    public int v_humanbot;
    /// <summary>Steered by the bot driving AI this round (the bots, or the player's tank under the autopilot).</summary>
    public bool drivenByAI;
    public bool canMove = true;
    public bool canWork = true;
    public bool ultdelay = true;
    public NavMeshAgent? _agent;
    public Vector3 moveDir;
    public int whatIsWall = Layers.MaskOf(GameLayers.Walls);
    public float maxDistFromWall = 3f;
    public float enemyDistanceToRun = 25f;
    public GameObject? rapidSlider;
    public GameObject[] players = [];
    public string mode = "";
    public int level = 1;
    public int bot = 3;
    public int current = 1;
    public int moveAI = 1;
    public Button? ultimateShot;
    public GameObject? ultimateSlider;
    public GameObject? player;

    private Action? _catchUltimate;
    private ModeRules rules = ModeRules.Duel;
    // the player's own driving speed, which the speed boost starts from
    private float _playerSpeed;
    // reused timed tasks: the bots' driving starts one about every 0.9 s, all battle
    private DoWaitUndo? _ultimate, _ultDelay, _stayAI, _destinationStep;
    private RoutinePool? _moveAI, _moveAITwo, _moveAIRaid;

    protected override void OnEnable()
    {
        var setup = BattleSetup.Required(battle, this);
        rules = setup.Rules;
        players = [.. Engine.FindAllWithTag("Player")];
        v_humanbot = setup.HumanBot;
        drivenByAI = setup.IsDrivenByAI(m_PlayerNumber);
        moveAI = Random.Range(1, 3);
        mode = setup.Mode;
        level = setup.Level;
        bot = setup.BotKind;
        current = setup.SelectedTank;

        if (setup.IsRaid) { player = Engine.FindWithTag("Friend"); }

        int speedLevel = setup.Stats.Speed;
        _playerSpeed = CombatFormulas.Speed(current, speedLevel);
        if (m_PlayerNumber == 1) { m_Speed = CombatFormulas.Speed(setup.IsDuel ? setup.TankIndexOf(1) : current, speedLevel); }
        else if (setup.IsDuel && m_PlayerNumber == 2) { m_Speed = CombatFormulas.Speed(setup.TankIndexOf(2), speedLevel); }
        else if (setup.IsRaid || m_PlayerNumber == 2) { m_Speed = CombatFormulas.BotDriveSpeed(level, bot); }

        if (current == TankModels.Hunter && !setup.IsDuel) { BindUltimateShot(); }

        m_Rigidbody = GetComponent<Rigidbody>();
        canMove = true;
        canWork = true;
        if (m_Rigidbody is not null) { m_Rigidbody.IsKinematic = false; }

        PrepareTasks();

        m_particleSystems = [.. GameObject.GetComponentsInChildren<ParticleEmitter>()];
        foreach (var emitter in m_particleSystems) { emitter.Play(); }

        joystickArray = [.. Engine.FindComponents<FloatingJoystick>()];
        // in the raid only the player has a stick
        if (!rules.IsRaid || m_PlayerNumber == 1)
        {
            string name = "Floating Joystick" + m_PlayerNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var stick in joystickArray)
            {
                if (stick.Name == name) { joystick = stick; }
            }
        }
    }

    private void BindUltimateShot()
    {
        _catchUltimate ??= CatchUltimate;
        ultimateShot?.RemoveListener(_catchUltimate);
        ultimateShot = Engine.Find("UltimateShot")?.GetComponent<Button>();
        if (ultimateShot is null)
        {
            Log.Warn("no UltimateShot button in the battle scene");
            return;
        }
        ultimateShot.AddListener(_catchUltimate);
    }

    protected override void OnDisable()
    {
        if (m_Rigidbody is not null) { m_Rigidbody.IsKinematic = true; }
        foreach (var emitter in m_particleSystems) { emitter.Stop(); }
    }

    protected override void Start()
    {
        if (m_MovementAudio is not null) { m_OriginalPitch = m_MovementAudio.Pitch; }
    }

    protected override void FixedUpdate()
    {
        if (rules.IsDuel || (m_PlayerNumber == 1 && !drivenByAI)) { Move(); }
    }

    public void Move()
    {
        if (joystick is null) { return; }
        float v = joystick.Vertical;
        float h = joystick.Horizontal;
        // the stick is read on the screen: up is up on the screen however the view is turned
        bool turned = battle?.ViewTurned ?? false;
        var movement = (ScreenUpOf(turned) * v + ScreenRightOf(turned) * h) * m_Speed;
        if (movement.LengthSquared() < StillStick)
        {
            if (m_Rigidbody is not null) { m_Rigidbody.AngularVelocity = Vector3.Zero; }
            return;
        }
        _agent?.Move(movement * Time.DeltaTime);
        Transform.Rotation = Transform.LookRotation(movement, Vector3.UnitY);
    }

    protected override void Update()
    {
        if (m_PlayerNumber >= 2 && v_humanbot == 0 && bot == TankModels.Tough && ultdelay) { StartTask(UltDelay()); }

        if (m_Rigidbody is not null)
        {
            m_Rigidbody.Velocity = Vector3.Zero;
            m_Rigidbody.AngularVelocity = Vector3.Zero;
        }

        if (drivenByAI) { BotDispatch(); }

        EngineAudio();
    }

    public void EngineAudio()
    {
        // the body was just brought to rest, so the driving clip goes on once and stays
        if (m_MovementAudio is null || m_MovementAudio.Clip != m_EngineIdling) { return; }
        m_MovementAudio.Clip = m_EngineDriving;
        m_MovementAudio.Pitch = Random.Range(m_OriginalPitch - m_PitchRange, m_OriginalPitch + m_PitchRange);
        m_MovementAudio.Play();
    }

    public void CatchUltimate()
    {
        // the shared button outlives a destroyed tank; its press is not this tank's any more
        if (!GameObject.ActiveInHierarchy) { return; }
        if (m_PlayerNumber == 1 && m_Speed == _playerSpeed) { StartTask(Ultimate()); }
    }

    /// <summary>The speed boost: 4 units per second faster for 4 s.</summary>
    public Routine Ultimate() => UltimateTask.Start();

    private DoWaitUndo UltimateTask => _ultimate ??= new(
        () =>
        {
            m_Speed += BoostSpeed;
            ultimateSlider?.SetActive(true);
        },
        BoostSeconds,
        () =>
        {
            m_Speed -= BoostSpeed;
            ultimateSlider?.SetActive(false);
            ultdelay = true;
        });

    /// <summary>A bot's boost comes 10 s after the last one ended.</summary>
    public Routine UltDelay() => UltDelayTask.Start();

    private DoWaitUndo UltDelayTask => _ultDelay ??= new(() => { ultdelay = false; }, BotBoostWaitSeconds, () => StartTask(Ultimate()));

    // the driving and boost tasks made now, not at their first start in play (a bot's first boost comes
    // after 10 s of battle)
    private void PrepareTasks()
    {
        PrepareTask(UltimateTask);
        PrepareTask(UltDelayTask);
        PrepareTask(StayTask);
        PrepareTask(DestinationStepTask);
        PrepareTask(rules.IsRaid ? MoveAIRaidPool : moveAI == 1 ? MoveAIPool : MoveAITwoPool);
    }
}
