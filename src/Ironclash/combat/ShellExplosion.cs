using System.Numerics;
using Ironclash.Battle;
using Ironclash.Profile;
using Ironclash.Tank;

namespace Ironclash.Combat;

/// <summary>
/// A regular shell: explodes on its first collision and damages the one tank it struck, less the
/// farther the contact lies from the tank's centre. Each activation recomputes the battle's damage
/// values; a shell still flying after 3 s goes back to the pool.
/// </summary>
public class ShellExplosion : Component, ICollisionHandler
{
    public const float LifeSeconds = 3f;
    public const float ExplosionSeconds = 1.6f;
    public const float StrongHitShare = 0.66f;
    public const float ShellMass = 0.01f;

    public int m_TankMask = Layers.MaskOf(GameLayers.Players);
    public ParticleEmitter? m_ExplosionParticles;
    public AudioSource? m_ExplosionAudio;
    public float m_ExplosionRadius = 5f;
    public int m_PlayerNumber = 1;
    /// <summary>The firing tank's battle setup, handed over at each launch; read from the profile when none came.</summary>
    public BattleSetup? battle;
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

        var setup = battle ?? BattleSetup.OfProfile(DataBasePlayer.dbplayer);
        mode = setup.Mode;
        level = setup.Level;
        bot = setup.BotKind;
        playerDamage = PlayerDataConvertor.ReturnDamage(setup.TankIndexOf(1));
        switch (mode)
        {
            case GameModes.Raid:
                botDamage = PlayerDataConvertor.RaidBotDamage(playerDamage);
                playerCritC = PlayerDataConvertor.ReturnCritC();
                botCritC = PlayerDataConvertor.RaidBotCritChance(playerCritC);
                break;
            case GameModes.Offline:
                botDamage = PlayerDataConvertor.ReturnDamage(setup.TankIndexOf(2));
                break;
            default:
                botDamage = PlayerDataConvertor.BotDamage(level, bot);
                playerCritC = PlayerDataConvertor.ReturnCritC();
                botCritC = PlayerDataConvertor.BotCritChance(level, bot);
                break;
        }
        if (botDamage == 0) { botDamage = 1; }
        StartTask(DestroyLater());
    }

    // both run once per flight and are reused, as the shells are
    private DoWaitUndo? _destroyLater, _explode;

    private DoWaitUndo DestroyLaterTask => _destroyLater ??= DoWaitUndo.After(LifeSeconds, Destroy);

    private Routine DestroyLater() => DestroyLaterTask.Start();

    /// <summary>Back to the pool; deactivation also ends the pending timeout.</summary>
    public void Destroy() => GameObject.SetActive(false);

    /// <summary>
    /// Damage before rounding for a tank whose body sits at <paramref name="targetPosition"/>: linear
    /// fall-off to 0 at the explosion radius. A critical hit, only during the firer's critical boost,
    /// doubles the base for the rest of this flight.
    /// </summary>
    public float CalculateDamage(Vector3 targetPosition)
    {
        float d = Vector3.Distance(Transform.Position, targetPosition);
        float r = m_ExplosionRadius;
        float f = (r - d) / r;
        float roll = Random.Range(0f, 100f);
        float bas;
        if (mode != GameModes.Offline && m_PlayerNumber == 1)
        {
            if (roll < botCritC + addcrit && addcrit > 0f) { botDamage *= 2; }
            bas = botDamage;
        }
        else if (mode != GameModes.Offline && m_PlayerNumber == 2)
        {
            if (roll < playerCritC + addcrit && addcrit > 0f) { playerDamage *= 2; }
            bas = playerDamage;
        }
        else
        {
            bas = playerDamage;
        }
        return MathF.Max(f * bas, 0f);
    }

    /// <summary>Whether a hit of <paramref name="amount"/> on slot <paramref name="playerNumber"/> is a strong one.</summary>
    protected bool IsStrong(int playerNumber, float amount) =>
        mode != GameModes.Offline && (playerNumber == 1 ? amount > StrongHitShare * botDamage : amount > StrongHitShare * playerDamage);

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
        m_PlayerNumber = health.m_PlayerNumber;
        float amount = CalculateDamage(other.Position);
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
