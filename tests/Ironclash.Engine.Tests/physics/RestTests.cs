/*
 * Checks when the physics world may skip the engine's step, by comparing its RestingSteps counter
 * before and after stretches of simulated time. FrozenBattle builds the starting scene and runs it
 * until it has settled; the tests then disturb it and look at the counter, the tanks' poses or the
 * recorded contacts. Settling has to come first, because a world that never rested would also
 * count no skipped step after a change.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Physics;

/// <summary>A world where nothing simulated moves skips the engine's step, and whatever could move it steps it again.</summary>
public class RestTests
{
    // two still tanks, a kinematic one and a dynamic one, apart beside a wall: a battle frozen on its result card
    private static (PhysicsScene S, Rigidbody Kinematic, Rigidbody Dynamic) FrozenBattle()
    {
        var s = new PhysicsScene();
        s.Wall("wall", new Vector3(0, 0, 6), new Vector3(20, 2, 1));
        var k = s.Tank("kinematic", Vector3.Zero, kinematic: true);
        var d = s.Tank("dynamic", new Vector3(4, 0, 0));
        // Ten steps of 0.02 s let the new bodies settle, so callers start from a world that
        // already skips its steps.
        s.Run(0.2f);
        return (s, k, d);
    }

    [Fact]
    public void A_still_world_skips_the_engine_step_and_a_shell_flying_through_it_still_hits()
    {
        var (s, _, _) = FrozenBattle();
        using var _s = s;
        long before = s.World.RestingSteps;
        // At 30 units/s the shell covers 0.6 per step and reaches the wall's near face at z = 5.5
        // well within the 20 steps. Casts move it, so the engine can stay at rest while it flies.
        var shell = s.Shell("shell", new Vector3(0, 0, 2), new Vector3(0, 0, 30), swept: true);
        var log = shell.GameObject.AddComponent<ContactRecorder>();
        s.Run(0.4f);
        // every step but the first two after the shell's enabling (new body, then one step to be sure) skipped
        Assert.True(s.World.RestingSteps - before >= 17, $"{s.World.RestingSteps - before} of 20 steps skipped");
        Assert.Equal(["hit wall"], log.Log);
    }

    /// <summary>
    /// Each string is both the case's name and a key of the switch below; one without a matching
    /// case would change nothing, and the test would fail because the world went on resting.
    /// </summary>
    public static TheoryData<string> Changes => ["move the kinematic tank's transform", "place the dynamic tank", "give the dynamic tank a velocity", "push the dynamic tank", "turn gravity on for the dynamic tank", "make the kinematic tank dynamic", "add a tank"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Anything_that_could_move_the_world_steps_it_again(string change)
    {
        var (s, k, d) = FrozenBattle();
        using var _s = s;
        long resting = s.World.RestingSteps;
        // Five steps, all skipped, prove the world was at rest just before the change.
        s.Run(0.1f);
        Assert.Equal(resting + 5, s.World.RestingSteps);
        Vector3 dynamicAt = d.Transform.Position;
        switch (change)
        {
            case "move the kinematic tank's transform": k.Transform.Position += new Vector3(0.5f, 0, 0); break;
            case "place the dynamic tank": d.Transform.Position += new Vector3(0, 0, 0.5f); break;
            case "give the dynamic tank a velocity": d.Velocity = new Vector3(0, 0, 2); break;
            case "push the dynamic tank": d.AddForce(new Vector3(0, 0, 500)); break;
            case "turn gravity on for the dynamic tank": d.UseGravity = true; break;
            case "make the kinematic tank dynamic": k.IsKinematic = false; break;
            case "add a tank": s.Tank("new", new Vector3(-4, 0, 0)); break;
        }
        resting = s.World.RestingSteps;
        s.Engine.Frame(0.02f);
        Assert.Equal(resting, s.World.RestingSteps);
        if (change is "give the dynamic tank a velocity" or "push the dynamic tank" or "turn gravity on for the dynamic tank")
        {
            // a force or gravity reaches the pose a step after the velocity
            s.Engine.Frame(0.02f);
            Assert.NotEqual(dynamicAt, d.Transform.Position);
        }
    }

    [Fact]
    public void A_kinematic_tank_driven_into_a_resting_one_wakes_the_world_pushes_it_and_both_hear_of_it()
    {
        var (s, k, d) = FrozenBattle();
        using var _s = s;
        var kLog = k.GameObject.AddComponent<ContactRecorder>();
        var dLog = d.GameObject.AddComponent<ContactRecorder>();
        s.Run(0.2f);
        for (int i = 0; i < 40; i++)
        {
            // 0.1 per frame is 5 units/s; 40 frames carry this tank from x = 0 to 4, where the
            // dynamic one stood, so that one must have been pushed along.
            k.Transform.Position += new Vector3(0.1f, 0, 0);
            s.Engine.Frame(0.02f);
        }
        Assert.True(d.Transform.Position.X > k.Transform.Position.X + 1.5f, $"dynamic tank at {d.Transform.Position.X} was not pushed ahead of {k.Transform.Position.X}");
        Assert.Equal(["hit dynamic"], kLog.Log.Where(l => l.StartsWith("hit", StringComparison.Ordinal)));
        Assert.Equal(["hit kinematic"], dLog.Log.Where(l => l.StartsWith("hit", StringComparison.Ordinal)));
    }
}
