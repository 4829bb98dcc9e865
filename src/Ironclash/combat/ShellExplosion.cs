using System.Numerics;
using Ironclash.Battle;

namespace Ironclash.Combat;

/// <summary>
/// A regular shell: explodes on its first collision and damages the one tank it struck, less the
/// farther the contact lies from the tank's centre. The firing tank hands it its battle's damage values
/// and its own slot at each launch (<see cref="Arm"/>); a shell still flying after 3 s goes back to the pool.
/// </summary>
public class ShellExplosion : Component, ICollisionHandler
{
    public const float LifeSeconds = 3f;
    public const float ExplosionSeconds = 1.6f;
    public const float StrongHitShare = CombatFormulas.StrongHitShare;
    public const float ShellMass = 0.01f;

    public int m_TankMask = Layers.MaskOf(GameLayers.Players);
    public ParticleEmitter? m_ExplosionParticles;
    public AudioSource? m_ExplosionAudio;
    public float m_ExplosionRadius = 5f;
    /// <summary>The slot of the tank that fired this flight.</summary>
    public int m_PlayerNumber = 1;
    /// <summary>The firing tank's battle setup, handed over at each launch.</summary>
    public BattleSetup? battle;
    /// <summary>The rules of the battle's mode, from <see cref="battle"/>.</summary>
    protected ModeRules rules = ModeRules.Duel;
    public int playerDamage;
    public int botDamage;
    public float playerCritC;
    public float botCritC;
    public bool collision;
    public float addcrit;
    public string mode = "";
    public int level = 1;
    public int bot;
    public TrailRenderer? trail;
    /// <summary>The shell's own body drawing, hidden while it explodes.</summary>
    public GameObject? body;

    protected override void Awake()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb is not null) { rb.Mass = ShellMass; }
        trail ??= GetComponent<TrailRenderer>();
        // a shell grown in play would otherwise make these at its first flight and first explosion
        PrepareTask(DestroyLaterTask);
        PrepareTask(ExplodeTask);
    }

    protected override void OnEnable()
    {
        collision = false;
        // a shell grown in play flies first and explodes later, in steady play
        m_ExplosionAudio?.PrepareVoice();
        if (trail is not null) { trail.Emitting = true; }
        body?.SetActive(true);

        var setup = BattleSetup.Required(battle, this);
        rules = setup.Rules;
        mode = setup.Mode;
        level = setup.Level;
        bot = setup.BotKind;
        // the values of this flight: a critical hit doubles one of them until the shell is launched again
        var damage = setup.ShellDamage;
        playerDamage = damage.PlayerDamage;
        botDamage = damage.BotDamage;
        playerCritC = damage.PlayerCrit;
        botCritC = damage.BotCrit;
        StartTask(DestroyLater());
    }

    /// <summary>What the firing tank hands over before it activates the shell: its setup, its slot and its critical boost.</summary>
    public void Arm(BattleSetup setup, int firerSlot, float critBoost)
    {
        battle = setup;
        m_PlayerNumber = firerSlot;
        addcrit = critBoost;
    }

    // both run once per flight and are reused, as the shells are
    private DoWaitUndo? _destroyLater, _explode;

    private DoWaitUndo DestroyLaterTask => _destroyLater ??= DoWaitUndo.After(LifeSeconds, Destroy);

    private Routine DestroyLater() => DestroyLaterTask.Start();

    /// <summary>Back to the pool; deactivation also ends the pending timeout.</summary>
    public void Destroy() => GameObject.SetActive(false);

    /// <summary>
    /// Damage before rounding for the tank of slot <paramref name="struckSlot"/> whose body sits at
    /// <paramref name="targetPosition"/>: linear fall-off to 0 at the explosion radius. Outside the duel a
    /// hit on the player (slot 1) takes the bots' base and a hit on slot 2 the player's, each with its
    /// critical roll; a critical hit, only during the firer's critical boost, doubles the base for the rest
    /// of this flight. Every other hit takes the player's base without a roll.
    /// </summary>
    public float CalculateDamage(Vector3 targetPosition, int struckSlot)
    {
        float d = Vector3.Distance(Transform.Position, targetPosition);
        // drawn for every hit, critical or not, so the random sequence does not depend on the slots
        float roll = Random.Range(0f, 100f);
        float bas;
        if (rules.HasBots && struckSlot == 1)
        {
            if (CombatFormulas.IsCritical(roll, botCritC, addcrit)) { botDamage *= 2; }
            bas = botDamage;
        }
        else if (rules.HasBots && struckSlot == 2)
        {
            if (CombatFormulas.IsCritical(roll, playerCritC, addcrit)) { playerDamage *= 2; }
            bas = playerDamage;
        }
        else
        {
            bas = playerDamage;
        }
        return CombatFormulas.FallOff(d, m_ExplosionRadius, bas);
    }

    /// <summary>Whether a hit of <paramref name="amount"/> on slot <paramref name="struckSlot"/> is a strong one (never in the duel).</summary>
    protected bool IsStrong(int struckSlot, float amount) =>
        rules.HasBots && CombatFormulas.IsStrongHit(amount, struckSlot == 1 ? botDamage : playerDamage);

    public virtual void OnCollisionEnter(Collision hit)
    {
        if (collision) { return; }
        collision = true;
        if (hit.GameObject.CompareTag("Shell")) { return; }

        var rb = GetComponent<Rigidbody>();
        if (hit.ContactCount > 0) { Transform.Position = hit.GetContact(0).Point; }
        if (rb is not null) { rb.Velocity = -0.1f * rb.Velocity; }
        StartTask(Explode());

        if (hit.GameObject == GameObject) { return; }
        var other = hit.Rigidbody;
        var health = other?.GetComponent<TankHealth>();
        if (other is null || health is null) { return; }
        float amount = CalculateDamage(other.Position, health.m_PlayerNumber);
        health.TakeDamage(amount, IsStrong(health.m_PlayerNumber, amount) ? 2 : 1);
    }

    /// <summary>Rewinds and plays the flash with its sibling sparks and dust ring, and the sound.</summary>
    protected void PlayExplosion()
    {
        if (m_ExplosionParticles is not null)
        {
            CombatEffects.Replay(m_ExplosionParticles.Transform.Parent?.GameObject ?? m_ExplosionParticles.GameObject);
        }
        m_ExplosionAudio?.Play();
    }

    /// <summary>The flash and sound, with the shell's own body hidden; back to the pool when it is over.</summary>
    private DoWaitUndo ExplodeTask => _explode ??= new(
        () =>
        {
            if (trail is not null) { trail.Emitting = false; }
            body?.SetActive(false);
            PlayExplosion();
        },
        ExplosionSeconds,
        () => GameObject.SetActive(false));

    protected Routine Explode() => ExplodeTask.Start();
}
