using Ironclash.Combat;
using Ironclash.Tank;

namespace Ironclash.Battle;

/// <summary>
/// One roster slot: where its tank spawns and the handles through which the round loop resets,
/// freezes and releases it. A plain record; the scene sets the spawn point (and, in the raid, the
/// tank index), spawning writes the rest.
/// </summary>
[Serializable]
public sealed class TankManager
{
    public Transform m_SpawnPoint = null!;
    public int m_PlayerNumber;
    public int m_TankIndex;
    public string mode = "";
    public GameObject? m_Instance;
    public int m_Wins;
    public TankMovement? m_Movement;
    public TankHealth? m_TankHealth;
    public TankTurretRotation? m_TurretRotation;
    public NavMeshAgent? m_NavAgent;
    public TankShooting[] m_Shooting = [];
    public GameObject? m_CanvasObject;

    /// <summary>Alive while the instance is active; a destroyed tank is deactivated, never removed.</summary>
    public bool IsAlive => m_Instance is not null && m_Instance.ActiveInHierarchy;

    /// <summary>Finds the tank's parts and hands each its slot number and the battle's setup.</summary>
    public void Setup(BattleSetup battle)
    {
        var instance = m_Instance ?? throw new InvalidOperationException("Setup before the slot has an instance");
        m_NavAgent = instance.GetComponent<NavMeshAgent>();
        m_Movement = instance.GetComponent<TankMovement>();
        m_TankHealth = instance.GetComponent<TankHealth>();
        m_Shooting = [.. instance.GetComponents<TankShooting>()];
        m_TurretRotation = instance.GetComponentInChildren<TankTurretRotation>(includeInactive: true);

        var damageText = instance.Transform.Find("DamageText")
            ?? throw new InvalidOperationException($"tank '{instance.Name}' has no child DamageText");
        m_CanvasObject = damageText.GameObject;
        var canvas = instance.Engine.Find("TopMenuCanvas")
            ?? throw new InvalidOperationException("the battle scene has no TopMenuCanvas");
        damageText.SetParent(canvas.Transform);

        if (m_Movement is not null)
        {
            m_Movement.m_PlayerNumber = m_PlayerNumber;
            m_Movement.battle = battle;
        }
        foreach (var s in m_Shooting)
        {
            s.m_PlayerNumber = m_PlayerNumber;
            s.battle = battle;
        }
        if (m_TankHealth is not null)
        {
            m_TankHealth.m_PlayerNumber = m_PlayerNumber;
            m_TankHealth.m_TankIndex = m_TankIndex;
            m_TankHealth.battle = battle;
        }
        if (m_TurretRotation is not null)
        {
            m_TurretRotation.m_PlayerNumber = m_PlayerNumber;
            m_TurretRotation.battle = battle;
            m_TurretRotation.GameObject.Tag = m_PlayerNumber == 1 ? "Friend" : "Foe";
        }
    }

    public void EnableControl()
    {
        if (m_NavAgent is not null) { m_NavAgent.Enabled = true; }
        if (m_Movement is not null) { m_Movement.Enabled = true; }
        foreach (var s in m_Shooting) { s.Enabled = true; }
        m_CanvasObject?.SetActive(true);
    }

    public void DisableControl()
    {
        if (m_Movement is not null) { m_Movement.Enabled = false; }
        foreach (var s in m_Shooting) { s.Enabled = false; }
        if (m_NavAgent is not null) { m_NavAgent.Enabled = false; }
        m_CanvasObject?.SetActive(false);
    }

    public void DisableShooting()
    {
        foreach (var s in m_Shooting) { s.Enabled = false; }
        m_TurretRotation?.aimSlider?.SetActive(false);
    }

    public void DisableMoving()
    {
        if (m_Movement is not null) { m_Movement.Enabled = false; }
    }

    public void EnableAim() => m_TurretRotation?.aimSlider?.SetActive(true);

    /// <summary>Back to the spawn point; the off-on cycle re-runs every component's enable step (full health).</summary>
    public void Reset()
    {
        if (m_Instance is null) { return; }
        m_Instance.Transform.Position = m_SpawnPoint.Position;
        m_Instance.Transform.Rotation = m_SpawnPoint.Rotation;
        m_Instance.SetActive(false);
        m_Instance.SetActive(true);
    }
}
