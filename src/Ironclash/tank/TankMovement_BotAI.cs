using System.Numerics;
using Ironclash.Profile;

namespace Ironclash.Tank;

/// <summary>
/// The bot driving AI: a 7 s active / 8 s still cycle, and destination rules that pick a point for the
/// navigation agent about every 0.9 s from the distance to the target, wall probes and jitter.
/// </summary>
public partial class TankMovement
{
    private const float ActiveSeconds = 7f;
    private const float StillSeconds = 8f;
    private const float StepSeconds = 0.9f;
    private const float SelfDistanceSq = 1e-10f;
    private const float RaidProbeRange = 25f;
    private const float RaidCloseRange = 15f;

    private void BotDispatch()
    {
        if (!canMove) { return; }
        if (canWork)
        {
            StartTask(WaitAI());
            if (rules.HasBots) { rapidSlider?.SetActive(true); }
        }
        else if (rapidSlider is not { ActiveSelf: true })
        {
            StartTask(StayAI());
            return;
        }

        if (rules.IsRaid) { StartTask(MoveAIRaid()); }
        else if (moveAI == 1) { StartTask(MoveAI()); }
        else { StartTask(MoveAITwo()); }
    }

    /// <summary>The activity cycle: active (rapid indicator shown, rules run), then still.</summary>
    public IEnumerator<Wait> WaitAI()
    {
        if (!drivenByAI || rules.IsDuel) { yield break; }
        canWork = false;
        yield return Wait.Seconds(ActiveSeconds);
        rapidSlider?.SetActive(false);
        yield return Wait.Seconds(StillSeconds);
        canWork = true;
    }

    /// <summary>A still step: the bot stands where it is for 0.9 s.</summary>
    public Routine StayAI() => StayTask.Start();

    private DoWaitUndo StayTask => _stayAI ??= new(
        () =>
        {
            canMove = false;
            if (IsActiveAndEnabled) { _agent?.SetDestination(Transform.Position); }
        },
        StepSeconds,
        () => { canMove = true; });

    public Routine MoveAI() => MoveAIPool.Get();

    public Routine MoveAITwo() => MoveAITwoPool.Get();

    private RoutinePool MoveAIPool => _moveAI ??= new(() => TargetsRoutine(3.9f, DestinationOne));

    private RoutinePool MoveAITwoPool => _moveAITwo ??= new(() => TargetsRoutine(5.9f, DestinationTwo));

    // one destination step per other tank in turn; the loop index belongs to the routine, so two can overlap
    private Routine TargetsRoutine(float jitter, Func<Vector3, Vector3, float, Vector2> destination)
    {
        int i = -1;
        return Routine.Loop(() => i = -1, () =>
        {
            for (i++; i < players.Length; i++)
            {
                Vector3 p = Transform.Position;
                Vector3 t = players[i].Transform.Position;
                if (Vector3.DistanceSquared(p, t) < SelfDistanceSq || !canMove) { continue; }
                float r = Random.Range(-jitter, jitter);
                return DestinationStep(Scattered(r, destination(p, t, r)));
            }
            return Wait.End;
        });
    }

    public Routine MoveAIRaid() => MoveAIRaidPool.Get();

    private RoutinePool MoveAIRaidPool => _moveAIRaid ??= new(() => new Routine(MoveAIRaidStep));

    // one step: chase the player, or stand when there is nothing to chase
    private Wait MoveAIRaidStep()
    {
        if (!canMove) { return Wait.End; }
        if (player is null)
        {
            // nothing to chase; stand for a step rather than retrying every frame
            return StayAI();
        }
        Vector3 p = Transform.Position;
        Vector3 q = player.Transform.Position;
        float r = Random.Range(-3.9f, 3.9f);
        return DestinationStep(Scattered(r, DestinationRaid(p, q, player.Transform.Forward, r)));
    }

    /// <summary>Heads for <paramref name="destination"/> now; the returned step lets the rules run again after 0.9 s.</summary>
    private Routine DestinationStep(Vector3 destination)
    {
        moveDir = destination;
        if (m_Rigidbody is not null) { m_Rigidbody.AngularVelocity = Vector3.Zero; }
        if (IsActiveAndEnabled) { _agent?.SetDestination(moveDir); }
        canMove = false;
        return DestinationStepTask.Start();
    }

    private DoWaitUndo DestinationStepTask => _destinationStep ??= DoWaitUndo.After(StepSeconds, () => { canMove = true; });

    // the scatter goes on both horizontal coordinates alike; destinations sit on the ground plane
    private static Vector3 Scattered(float r, Vector2 xz) => new(r + xz.X, 0f, r + xz.Y);

    private Vector2 DestinationOne(Vector3 p, Vector3 t, float r)
    {
        float d = Vector3.Distance(p, t);
        float range = enemyDistanceToRun;
        Vector3 turret = TurretPosition;
        if (WallProbe(p, t, maxDistFromWall)) { return new Vector2(r * Dir().X, r * Dir().Z); }
        if (WallProbe(turret, p, 20f)) { return new Vector2(t.X + Dir().X, t.Z + Dir().Z); }
        if (d < range - 8f) { return new Vector2(3f * Dir().X, 3f * Dir().Z); }
        if (d > range + 5f) { return new Vector2(t.X + 3f * Dir().X, t.Z + 3f * Dir().Z); }
        if (d < range)
        {
            if (AnySideProbe(turret)) { return new Vector2(t.X, t.Z); }
            return new Vector2(p.X + (p.X - t.X) * 0.5f + 4f * Dir().X, p.Z + (p.Z - t.Z) * 0.5f + 4f * Dir().Z);
        }
        Vector3 right = Transform.Right;
        return new Vector2(r * right.X, r * right.Z);
    }

    private Vector2 DestinationTwo(Vector3 p, Vector3 t, float r)
    {
        float d = Vector3.Distance(p, t);
        float range = enemyDistanceToRun;
        Vector3 turret = TurretPosition;
        if (WallProbe(p, Transform.Forward, maxDistFromWall)) { return new Vector2(r * Dir().X, r * Dir().Z); }
        if (WallProbe(turret, t, 40f)) { return new Vector2(t.X + 0.3f * (p.X - t.X), t.Z + 0.3f * (p.Z - t.Z)); }
        if (d < range - 10f) { return new Vector2(p.X - t.X + 2f * Dir().X, p.Z - t.Z + 2f * Dir().Z); }
        if (d > range + 10f) { return new Vector2(t.X + 2f * Dir().X, t.Z + 2f * Dir().Z); }
        if (d < range)
        {
            if (AnySideProbe(turret)) { return new Vector2(t.X, t.Z); }
            return new Vector2(p.X + 0.3f * (p.X - t.X) + 2f * Dir().X, p.Z + 0.3f * (p.Z - t.Z) + 2f * Dir().Z);
        }
        return new Vector2(r * Dir().X, r * Dir().Z);
    }

    private Vector2 DestinationRaid(Vector3 p, Vector3 q, Vector3 targetForward, float r)
    {
        float d = Vector3.Distance(p, q);
        if (d < RaidProbeRange && WallProbe(p, Transform.Forward, maxDistFromWall)) { return new Vector2(r * Dir().X, r * Dir().Z); }
        if (d < RaidProbeRange && WallProbe(TurretPosition, targetForward, 20f)) { return new Vector2(p.X + Dir().X, p.Z + Dir().Z); }
        if (d < RaidCloseRange) { return new Vector2(q.X + 3f * Dir().X + 5f, q.Z + 3f * Dir().Z - 5f); }
        return new Vector2(p.X, p.Z);
    }

    private Vector3 TurretPosition => (m_turret ?? Transform).Position;

    /// <summary>One of the tank's four horizontal directions, each with a quarter chance.</summary>
    public Vector3 ChooseDirection() => Random.Range(0, 4) switch
    {
        0 => Transform.Forward,
        1 => -Transform.Forward,
        2 => Transform.Right,
        _ => -Transform.Right,
    };

    private Vector3 Dir() => ChooseDirection();

    // probes ahead, right and both negated ones; a negative length never hits, so only two can
    private bool AnySideProbe(Vector3 turret) =>
        WallProbe(turret, Transform.Forward, -10f)
        || WallProbe(turret, Transform.Forward, 10f)
        || WallProbe(turret, Transform.Right, 10f)
        || WallProbe(turret, Transform.Right, -10f);

    /// <summary>Whether a wall lies within <paramref name="length"/> of <paramref name="from"/> along <paramref name="direction"/>.</summary>
    public bool WallProbe(Vector3 from, Vector3 direction, float length)
    {
        if (length <= 0f || direction.LengthSquared() < 1e-12f) { return false; }
        return Engine.TryService<PhysicsWorld>()?.Raycast(from, Vector3.Normalize(direction), length, whatIsWall) ?? false;
    }
}
