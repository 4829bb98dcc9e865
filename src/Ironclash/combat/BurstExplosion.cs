using Ironclash.Profile;

namespace Ironclash.Combat;

/// <summary>
/// A burst shell: ignores collisions and explodes on its first trigger contact, damaging every tank
/// body in a sphere. Only the first three colliders the overlap reports are hit.
/// </summary>
public sealed class BurstExplosion : ShellExplosion, ITriggerHandler
{
    public const int MaxHits = 3;

    /// <summary>Percent added to strong burst hits on tanks other than the player's.</summary>
    public float shellsbonus;

    private readonly Collider[] _hits = new Collider[MaxHits];

    /// <summary>The component's reset values; templates set their own, so play never calls this.</summary>
    public void Reset()
    {
        m_ExplosionRadius = 15.5f;
        shellsbonus = CombatFormulas.BurstShellsBonus(DataBaseUpgrades.dbupgrades.lvl_shells);
    }

    public override void OnCollisionEnter(Collision hit) { }

    public void OnTriggerEnter(Collider other)
    {
        if (collision) { return; }
        collision = true;

        int n = Engine.Physics().OverlapSphereNonAlloc(Transform.Position, m_ExplosionRadius, _hits, m_TankMask);
        for (int i = 0; i < n; i++)
        {
            var hitCollider = _hits[i];
            _hits[i] = null!;
            var rb = hitCollider.GameObject.GetComponent<Rigidbody>();
            var health = rb?.GetComponent<TankHealth>();
            if (rb is null || health is null) { continue; }
            float amount = CalculateDamage(rb.Position, health.m_PlayerNumber);
            int size = 1;
            if (health.m_PlayerNumber == 1 && IsStrong(1, amount)) { size = 2; }
            else if (health.m_PlayerNumber >= 2 && IsStrong(health.m_PlayerNumber, amount))
            {
                size = 2;
                amount += amount / 100f * shellsbonus;
            }
            health.TakeDamage(amount, size);
        }

        var body = GetComponent<Rigidbody>();
        if (body is not null) { body.Velocity = System.Numerics.Vector3.Zero; }
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, 0f, p.Z);
        StartTask(Explode());
    }

    public void OnTriggerExit(Collider other) { }
}
