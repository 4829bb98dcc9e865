using System.Numerics;
using Ironclash.Battle;
using Ironclash.Profile;

namespace Ironclash.Tank;

/// <summary>
/// Automatic aiming on the turret child: every frame it turns the turret to the nearest live enemy
/// turret in range and points the muzzle at it with a random, distance-scaled error. Precise aim
/// narrows the error for a few seconds.
/// </summary>
public class TankTurretRotation : Component
{
    /// <summary>Squared range limits: closer than the inner one is a tank touching us, beyond the outer one is out of range.</summary>
    private const float MinTargetDistanceSq = 2.5f;
    private const float MaxTargetDistanceSq = 1500f;
    private const float RelaxRate = 6f;
    private const float OfflineSpread = 5.3f;
    private const float PreciseSpread = 0.7f;
    private const float PreciseRapidSpread = 4f;
    private const float PreciseSeconds = 5f;
    private const float BotPreciseCycleSeconds = 27f;
    /// <summary>Aim point height above the target turret's origin.</summary>
    private const float AimHeight = 0.4f;

    public int m_PlayerNumber = 1;
    /// <summary>The battle's setup, handed over by the roster; enabling the part without one is a bug.</summary>
    public BattleSetup? battle;
    public Transform? m_FireTransform;
    public string mode = "";
    public int level = 1;
    public float playerAccuracy;
    public float botAccuracy;
    public float j;
    public float extra;
    public int canWork;
    /// <summary>The precise-aim indicator; the roster also hides and shows it.</summary>
    public GameObject? aimSlider;
    public GameObject? rapidSlider;
    public List<GameObject> turrets = [];
    public bool canWorkBot = true;
    public bool turning;

    private Button? _preciseShot;
    private ModeRules rules = ModeRules.Duel;
    private Action? _catchPrecise;

    protected override void OnEnable()
    {
        var setup = BattleSetup.Required(battle, this);
        rules = setup.Rules;
        mode = setup.Mode;
        canWork = 0;
        canWorkBot = true;
        level = setup.Level;

        playerAccuracy = CombatFormulas.AimSpread(CombatFormulas.Accuracy(setup.SelectedTank, setup.Stats.Accuracy));
        botAccuracy = rules.BotAimSpread(level, playerAccuracy);

        if (rules.HasBots)
        {
            aimSlider?.SetActive(false);
            BindPreciseShot();
        }

        string enemyTag = GameObject.Tag == "Friend" ? "Foe" : "Friend";
        foreach (var enemy in Engine.FindAllWithTag(enemyTag))
        {
            // appended once: a duplicate would only slow a dead enemy's removal
            if (!turrets.Contains(enemy)) { turrets.Add(enemy); }
        }
    }

    private void BindPreciseShot()
    {
        _catchPrecise ??= CatchPrecise;
        _preciseShot?.RemoveListener(_catchPrecise);
        _preciseShot = Engine.Find("PreciseShot")?.GetComponent<Button>();
        if (_preciseShot is null)
        {
            Log.Warn("no PreciseShot button in the battle scene");
            return;
        }
        _preciseShot.AddListener(_catchPrecise);
    }

    protected override void Update()
    {
        TurnTurret();
        // only bots outside the duel run the cycle; for everyone else it would end at once
        if (canWorkBot && rules.HasBots && m_PlayerNumber >= 2) { StartTask(BotWait()); }
    }

    public void TurnTurret()
    {
        if (rules.HasBots)
        {
            float spread = m_PlayerNumber == 1 ? playerAccuracy : botAccuracy;
            j = canWork == 1 ? GetI() : Random.Range(-spread, spread);
        }
        else
        {
            j = Random.Range(-OfflineSpread, OfflineSpread);
        }

        if (Transform.Parent is { } hull)
        {
            float t = MathF.Min(Time.DeltaTime * RelaxRate, 1f);
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, hull.Rotation, t);
        }

        // One pass picks the nearest entry; the turret and muzzle are turned once, after it. Turning on
        // every entry as the rule walks the list ends in the same pose: a look-at depends only on the
        // looker's position and the point, and the turret's position does not move when it turns.
        float best = MaxTargetDistanceSq;
        GameObject? target = null;
        bool searched = false;
        Vector3 here = Transform.Position;
        for (int i = 0; i < turrets.Count; i++)
        {
            var entry = turrets[i];
            if (!entry.ActiveInHierarchy)
            {
                // a dead entry leaves one occurrence per frame and ends the search where it stands
                turrets.Remove(entry);
                break;
            }
            searched = true;
            float d = Vector3.DistanceSquared(here, entry.Transform.Position);
            if (d < best && d > MinTargetDistanceSq)
            {
                target = entry;
                best = d;
            }
        }
        // an empty list, or a dead first entry, leaves the last frame's aim and flag as they were
        if (!searched) { return; }

        extra = best < 300f ? 0.01f : best < 600f ? 0.5f : best < 900f ? 0.8f : 1.2f;
        if (target is null)
        {
            turning = false;
            return;
        }
        turning = true;
        Vector3 aim = target.Transform.Position;
        Transform.LookAt(aim);
        m_FireTransform?.LookAt(aim + new Vector3(j * extra, AimHeight, j * extra));
    }

    public float GetI()
    {
        float spread = rapidSlider is { ActiveSelf: true } ? PreciseRapidSpread : PreciseSpread;
        return Random.Range(-spread, spread);
    }

    public void CatchPrecise()
    {
        // the shared button outlives a destroyed tank; its press is not this tank's any more
        if (!GameObject.ActiveInHierarchy) { return; }
        if (rules.HasBots && m_PlayerNumber == 1) { StartTask(PreciseAim()); }
    }

    // reused: every bot runs the precise-aim cycle all battle
    private DoWaitUndo? _wait, _botWait;

    /// <summary>Precise aim for 5 s.</summary>
    public Routine PreciseAim() => (_wait ??= DoWaitUndo.If(
        () =>
        {
            if (rules.IsDuel) { return false; }
            aimSlider?.SetActive(true);
            canWork = 1;
            return true;
        },
        PreciseSeconds,
        () =>
        {
            aimSlider?.SetActive(false);
            canWork = 0;
        })).Start();

    /// <summary>A bot's precise aim, once every 27 s.</summary>
    public Routine BotWait() => (_botWait ??= DoWaitUndo.If(
        () =>
        {
            if (rules.IsDuel || m_PlayerNumber < 2) { return false; }
            canWorkBot = false;
            StartTask(PreciseAim());
            return true;
        },
        BotPreciseCycleSeconds,
        () => { canWorkBot = true; })).Start();
}
