using System.Globalization;
using System.Numerics;
using Ironclash.Battle;
using Ironclash.Profile;
using Ironclash.Tank;

namespace Ironclash.Combat;

/// <summary>
/// Hit points, damage pop-ups and death of one tank, and the health ultimate (Tough takes less damage,
/// XT-18 more, for 4 s). Every enable restores full health from the mode, level and tank type.
/// </summary>
public class TankHealth : Component
{
    public const float UltimateSeconds = 4f;
    public const float BotUltimateWait = 10f;
    public const float PopupSeconds = 0.2f;
    public static readonly Color StrongHitColor = Color.FromFloats(1f, 0.92156863f, 0.015686275f, 1f);

    public int m_PlayerNumber = 1;
    public int m_TankIndex = 1;
    /// <summary>The battle's setup, handed over by the roster; enabling the part without one is a bug.</summary>
    public BattleSetup? battle;
    public float m_StartingHealth = 100f;
    public Slider? m_Slider;
    public Image? m_FillImage;
    public Color m_FullHealthColor = Color.FromFloats(0f, 1f, 0f, 1f);
    public Color m_ZeroHealthColor = Color.FromFloats(1f, 0f, 0f, 1f);
    /// <summary>The fill at half health: a bright amber, where a straight blend of red and green is a dark olive lost on sand.</summary>
    public Color m_HalfHealthColor = Color.FromFloats(1f, 0.78f, 0.05f, 1f);
    public ObjectTemplate? m_ExplosionTemplate;
    public GameObject? m_Fire;
    public GameObject? m_Smoke;
    public AudioSource? m_ExplosionAudio;
    public ParticleEmitter? m_ExplosionParticles;
    public ParticleEmitter? m_FireParticles;
    public ParticleEmitter? m_FlameParticles;
    public float m_CurrentHealth;
    public bool m_Dead;
    public bool ultdelay = true;
    public string mode = "";
    public int level = 1;
    public GameObject? tracks;
    public GameObject? m_DamageText;
    public Text? m_DTT;
    public Transform? m_RectCanvas;
    public Camera? m_Camera;
    public int bot;
    public int current;
    public int bonusD;
    public Button? ultimateShot;
    public GameObject? ultimateSlider;

    private Action? _catchUltimate;
    private ModeRules rules = ModeRules.Duel;
    private GameObject? _explosion;

    protected override void Awake()
    {
        if (m_ExplosionTemplate is not null)
        {
            _explosion = Engine.Instantiate(m_ExplosionTemplate, Transform.Position, Quaternion.Identity);
            m_ExplosionParticles = _explosion.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
            m_ExplosionAudio = _explosion.GetComponent<AudioSource>();
            m_ExplosionAudio?.PrepareVoice();
            _explosion.SetActive(false);
        }
        if (m_DamageText is not null)
        {
            m_RectCanvas = m_DamageText.Transform;
            m_DTT = m_DamageText.GetComponent<Text>();
        }
        m_Camera = Engine.FindComponent<Camera>();
        // hits a few frames apart overlap their pop-ups' clearing (the raid's player is every bot's
        // target); made now rather than at the first such hits
        PrepareTask(PopupClearTask, OverlappingPopups);
        // a bot's first ultimate comes well into the battle
        PrepareTask(UltDelayTask);
        PrepareTask(UltimateTask);
    }

    private const int OverlappingPopups = 8;

    protected override void OnEnable()
    {
        var profile = DataBasePlayer.dbplayer;
        var setup = BattleSetup.Required(battle, this);
        rules = setup.Rules;
        mode = setup.Mode;
        level = setup.Level;
        bot = setup.BotKind;
        current = setup.SelectedTank;
        bonusD = 0;

        if ((current == TankModels.Xt18 || current == TankModels.Tough) && !setup.IsDuel)
        {
            ultimateShot = Engine.Find("UltimateShot")?.GetComponent<Button>();
            _catchUltimate ??= CatchUltimate;
            // bound once however many times the tank is re-enabled
            ultimateShot?.RemoveListener(_catchUltimate);
            ultimateShot?.AddListener(_catchUltimate);
        }

        // the profile keeps the human slots' models; the battle itself reads them from its setup
        if (m_PlayerNumber == 1) { profile.m_TankIndex_1 = m_TankIndex; }
        if (setup.IsDuel && m_PlayerNumber == 2) { profile.m_TankIndex_2 = m_TankIndex; }
        int ownHitPoints = CombatFormulas.HitPoints(m_TankIndex, setup.Stats.Durability, setup.Stats.Chassis);
        m_StartingHealth = setup.HasBotStats(m_PlayerNumber) ? rules.BotHitPoints(level, bot, ownHitPoints) : ownHitPoints;

        if (m_Slider is not null) { m_Slider.MaxValue = m_StartingHealth; }
        m_Dead = false;
        m_CurrentHealth = m_StartingHealth;
        if (m_DTT is not null) { m_DTT.Value = ""; }
        SetHealthUI();
        TakeDamage(0f, 1);
    }

    public void SetHealthUI()
    {
        if (m_Slider is not null) { m_Slider.Value = m_CurrentHealth; }
        float t = m_StartingHealth > 0f ? Math.Clamp(m_CurrentHealth / m_StartingHealth, 0f, 1f) : 0f;
        var fill = t < 0.5f ? Color.Lerp(m_ZeroHealthColor, m_HalfHealthColor, t * 2f) : Color.Lerp(m_HalfHealthColor, m_FullHealthColor, t * 2f - 1f);
        if (m_FillImage is not null) { m_FillImage.Color = fill; }
        if (m_Slider is not null) { m_Slider.FillColor = fill; }
    }

    /// <summary>Applies one hit; <paramref name="size"/> 2 marks a strong hit, which only colours the pop-up.</summary>
    public void TakeDamage(float amount, int size)
    {
        int a = (int)MathF.Round(amount, MidpointRounding.ToEven);
        // the health ultimate's armour: the player's by the selected tank, a bot's by the bot kind
        a = CombatFormulas.ArmourAdjusted(a, m_PlayerNumber == 1 ? current : bot, bonusD);

        m_CurrentHealth -= a;
        SetHealthUI();
        if (m_CurrentHealth <= 0f && !m_Dead)
        {
            OnDeath();
            return;
        }
        if (a > 0) { StartTask(ShowDmg(a, size)); }
    }

    protected override void Update()
    {
        if (m_PlayerNumber >= 2 && rules.HasBots && bot == TankModels.Hunter && bonusD == 0 && ultdelay)
        {
            StartTask(UltDelay());
        }
    }

    protected override void LateUpdate() => PlacePopup();

    // the label lives on the screen canvas, so it is carried to the point above the tank each frame
    private void PlacePopup()
    {
        if (m_RectCanvas is null || m_Camera is null || m_DamageText is null || !m_DamageText.ActiveInHierarchy) { return; }
        m_RectCanvas.LocalRotation = Transform.LookRotation(m_RectCanvas.Position - m_Camera.Transform.Position, Vector3.UnitY);
        var rect = m_DamageText.GetComponent<UiRect>();
        var canvas = m_DamageText.GetComponentInParent<Canvas>();
        if (rect is null || canvas is null) { return; }
        var ui = Engine.Ui();
        Vector2 view = m_Camera.WorldToViewport(Transform.Position + PopupLift);
        Vector2 reference = ui.WindowToReference(canvas, new Vector2(view.X * ui.LayoutWidth, view.Y * ui.LayoutHeight));
        rect.Anchor = Vector2.Zero;
        rect.Offset = reference;
    }

    private static readonly Vector3 PopupLift = new(0f, 3f, 0f);

    // reused timed tasks: pop-ups come with every hit, and the bot's boost cycle repeats all battle
    private DoWaitUndo? _ultDelay, _ultimate, _popupClear;

    private DoWaitUndo PopupClearTask => _popupClear ??= DoWaitUndo.After(PopupSeconds, ClearPopup);

    /// <summary>A bot's health ultimate, 10 s after the last one ended.</summary>
    public Routine UltDelay() => UltDelayTask.Start();

    private DoWaitUndo UltDelayTask => _ultDelay ??= new(() => { ultdelay = false; }, BotUltimateWait, () => StartTask(Ultimate()));

    public void CatchUltimate()
    {
        // the shared button outlives a destroyed tank; its press is not this tank's any more
        if (!GameObject.ActiveInHierarchy) { return; }
        if (m_PlayerNumber == 1 && bonusD == 0) { StartTask(Ultimate()); }
    }

    /// <summary>For 4 s every hit is changed by the campaign level (Tough less, XT-18 more).</summary>
    public Routine Ultimate() => UltimateTask.Start();

    private DoWaitUndo UltimateTask => _ultimate ??= new(
        () =>
        {
            bonusD = level;
            ultimateSlider?.SetActive(true);
        },
        UltimateSeconds,
        () =>
        {
            bonusD = 0;
            ultimateSlider?.SetActive(false);
            ultdelay = true;
        });

    public void OnDeath()
    {
        m_Dead = true;
        Vector3 at = Transform.Position;
        if (_explosion is not null)
        {
            _explosion.Transform.Position = at;
            _explosion.SetActive(true);
        }
        if (m_Fire is not null)
        {
            m_Fire.SetActive(true);
            m_FireParticles?.Play();
            m_FlameParticles?.Play();
        }
        if (m_Smoke is not null)
        {
            m_Smoke.SetActive(true);
            m_Smoke.GetComponentInChildren<ParticleEmitter>()?.Play();
        }
        if (tracks is not null)
        {
            tracks.Transform.SetParent(null);
            tracks.Transform.Position = new Vector3(at.X, -0.2f, at.Z);
            var box = tracks.GetComponent<BoxCollider>();
            if (box is not null) { box.Enabled = true; }
        }
        m_ExplosionParticles?.Play();
        m_ExplosionAudio?.Play();
        m_DamageText?.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>Shows one hit's pop-up now; the returned task clears it after 0.2 s.</summary>
    public Routine ShowDmg(float amount, int size)
    {
        if (m_DTT is not null && m_RectCanvas is not null)
        {
            m_DTT.Value = DamageLabel(amount);
            m_RectCanvas.LocalScale = new Vector3(0.9f);
            m_DTT.Color = rules.HasBots && size >= 2 ? StrongHitColor : Color.White;
        }
        return PopupClearTask.Start();
    }

    private void ClearPopup()
    {
        if (m_DTT is null || m_RectCanvas is null) { return; }
        m_RectCanvas.LocalScale = new Vector3(0.9f);
        m_DTT.Color = Color.White;
        m_DTT.Value = "";
    }

    private const int LabelTableSize = 2048;
    private static string[]? s_labels;

    // hits are whole numbers; the usual ones come from a table made once instead of a new string per hit
    private static string DamageLabel(float amount)
    {
        int whole = (int)amount;
        if (whole != amount || whole < 0 || whole >= LabelTableSize) { return amount.ToString(CultureInfo.InvariantCulture); }
        s_labels ??= MakeLabels();
        return s_labels[whole];
    }

    private static string[] MakeLabels()
    {
        var labels = new string[LabelTableSize];
        for (int i = 0; i < labels.Length; i++) { labels[i] = ((float)i).ToString(CultureInfo.InvariantCulture); }
        return labels;
    }
}
