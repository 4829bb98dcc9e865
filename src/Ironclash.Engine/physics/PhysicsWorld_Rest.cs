using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironclash.Platform.Physics;

/// <summary>
/// A world at rest is not stepped: when a step took in a world where nothing simulated moved (every
/// dynamic and kinematic body still, no force, no gravity on a dynamic body, no body placed, added or
/// reshaped) and gave the same world back, the steps after it skip the engine's step until something
/// changes. A result screen's frozen battle costs no solver and no pair walk then. The swept bodies
/// (shells) are moved by casts of our own before the engine's step, so a shell in flight does not wake it.
/// Only a step that would change nothing is skipped: no contact begins or ends in it and no pose moves.
/// </summary>
public sealed partial class PhysicsWorld
{
    // the last engine step took in a still world and gave it back unchanged
    private bool _atRest;
    // a body was added, removed, reshaped or placed since the last engine step
    private bool _changed = true;

    /// <summary>Physics steps whose engine step was skipped because the world was at rest.</summary>
    public long RestingSteps { get; private set; }

    internal void MarkChanged() => _changed = true;

    // nothing the engine simulates moves or is pushed, and every pose is as the last engine step left it
    private bool IsStill(int n)
    {
        bool gravity = _world.Gravity != JVector.Zero;
        for (int i = 0; i < n; i++)
        {
            var pb = _bodyScratch[i];
            if (pb.IsParked || pb.IsSwept) { continue; }
            var body = pb.Body;
            if (body.Position != pb.RestPosition || body.Orientation != pb.RestOrientation) { return false; }
            if (body.MotionType == MotionType.Static) { continue; }
            if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero) { return false; }
            if (body.MotionType == MotionType.Dynamic && ((gravity && body.AffectedByGravity) || body.Force != JVector.Zero || body.Torque != JVector.Zero)) { return false; }
        }
        return true;
    }

    private void TakeRestPoses(int n)
    {
        for (int i = 0; i < n; i++)
        {
            var pb = _bodyScratch[i];
            pb.RestPosition = pb.Body.Position;
            pb.RestOrientation = pb.Body.Orientation;
        }
    }

    /// <summary>The engine's step, unless the world is at rest (see the type's summary).</summary>
    private void StepEngine(float dt, int n)
    {
        bool stillBefore = !_changed && IsStill(n);
        if (stillBefore && _atRest)
        {
            RestingSteps++;
            return;
        }
        _changed = false;
        _world.Step(dt, multiThread: false);
        // a still world that the step gave back as it was stays so until something moves or changes it
        _atRest = stillBefore && IsStill(n);
        TakeRestPoses(n);
    }
}
