/*
 * Checks that trigger colliders report one enter and one exit per overlap, to both sides, and
 * never block what passes through. Patch supplies a static trigger with its own ContactRecorder,
 * and the tests drive, rest, deactivate or disable a body in it and compare the complete message
 * list, so a repeated or missing message fails as well as a wrong one. The last two tests send
 * fast shells, simulated and swept, at a wall instead.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Physics;

public class TriggerTests
{
    private static (BoxCollider patch, ContactRecorder log) Patch(PhysicsScene s)
    {
        // Four wide around x = 5, so it spans x = 3 to 7. It becomes a trigger before a frame runs
        // and so never acts as a solid box.
        var patch = s.Wall("dirt", new Vector3(5, 0, 0), new Vector3(4, 1, 4), Layers.Default);
        patch.IsTrigger = true;
        return (patch, patch.GameObject.AddComponent<ContactRecorder>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tank_driven_through_a_patch_enters_once_and_exits_once_and_is_not_blocked(bool kinematic)
    {
        using var s = new PhysicsScene();
        var (_, patchLog) = Patch(s);
        var tank = s.Tank("tank", Vector3.Zero, kinematic);
        var tankLog = tank.GameObject.AddComponent<ContactRecorder>();
        for (int i = 0; i < 100; i++)
        {
            // 100 moves of 0.1 take the tank from x = 0 to 10, in at one side of the patch and out
            // at the other; ending at exactly 10 shows that nothing held it back.
            tank.Transform.Position += new Vector3(0.1f, 0, 0);
            s.Engine.Frame(0.02f);
        }
        Assert.Equal(10f, tank.Transform.Position.X, 2);
        Assert.Equal(["enter tank", "exit tank"], patchLog.Log);
        Assert.Equal(["enter dirt", "exit dirt"], tankLog.Log);
    }

    [Fact]
    public void Body_resting_in_a_patch_for_seconds_gets_one_enter_and_an_exit_when_deactivated()
    {
        using var s = new PhysicsScene();
        var (_, patchLog) = Patch(s);
        var tank = s.Tank("tank", new Vector3(5, 0, 0));
        s.Run(3f); // long enough for an engine body to fall asleep
        Assert.Equal(["enter tank"], patchLog.Log);

        tank.GameObject.SetActive(false);
        s.Run(0.1f);
        Assert.Equal(["enter tank", "exit tank"], patchLog.Log);
        // The pair must be forgotten along with the exit, or the reactivated tank would count as
        // still inside and get no second enter.
        Assert.Equal(0, s.World.TriggerPairCount);

        tank.GameObject.SetActive(true);
        s.Run(0.1f);
        Assert.Equal(["enter tank", "exit tank", "enter tank"], patchLog.Log);
    }

    [Fact]
    public void Deactivating_the_patch_itself_tells_both_sides_it_ended()
    {
        using var s = new PhysicsScene();
        var (patch, patchLog) = Patch(s);
        var tank = s.Tank("tank", new Vector3(5, 0, 0), kinematic: true);
        var tankLog = tank.GameObject.AddComponent<ContactRecorder>();
        s.Run(0.1f);
        patch.GameObject.SetActive(false);
        // Running on well past the exit would show a second one if the pair were reported again.
        s.Run(0.5f);
        Assert.Equal(["enter dirt", "exit dirt"], tankLog.Log);
        Assert.Equal(["enter tank", "exit tank"], patchLog.Log); // the patch can undo what it did on enter
    }

    [Fact]
    public void Disabling_a_collider_inside_ends_the_overlap_once()
    {
        using var s = new PhysicsScene();
        var (_, patchLog) = Patch(s);
        var tank = s.Tank("tank", new Vector3(5, 0, 0));
        s.Run(0.1f);
        var box = tank.GetComponent<BoxCollider>()!;
        // Only the collider goes; the tank's object stays active, so the exit has to follow from
        // the shape and not from the body.
        box.Enabled = false;
        s.Run(0.1f);
        box.Enabled = true;
        s.Run(0.1f);
        Assert.Equal(["enter tank", "exit tank", "enter tank"], patchLog.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fast_trigger_shell_cannot_skip_a_thin_wall_and_static_pairs_never_report(bool swept)
    {
        using var s = new PhysicsScene();
        s.Wall("wall", new Vector3(10, 0, 0), new Vector3(0.1f, 3, 3));
        var (patch, patchLog) = Patch(s);
        patch.Transform.Position = new Vector3(10, 0, 6); // a static patch over a static wall: nothing
        // Each step covers 0.8, so the shell ends one step at x = 9.6 and the next at 10.4. Both
        // are 0.4 from the wall's centre, while touching needs 0.05 + 0.15 = 0.2, so a check of
        // end positions alone would miss the wall.
        var burst = s.Shell("burst", Vector3.Zero, new Vector3(40, 0, 0), radius: 0.15f, swept: swept, trigger: true);
        var log = burst.GameObject.AddComponent<ContactRecorder>();
        s.Run(0.5f);
        Assert.Equal(["enter wall", "exit wall"], log.Log);
        Assert.True(burst.Transform.Position.X > 15, "a trigger never blocks");
        Assert.Empty(patchLog.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ignored_layer_pairs_neither_collide_nor_trigger(bool swept)
    {
        using var s = new PhysicsScene();
        s.World.IgnoreLayerCollision("Shells", "Walls");
        s.Wall("wall", new Vector3(10, 0, 0), new Vector3(1, 3, 3));
        var shell = s.Shell("shell", Vector3.Zero, new Vector3(35, 0, 0), swept: swept);
        var log = shell.GameObject.AddComponent<ContactRecorder>();
        s.Run(0.6f);
        Assert.Empty(log.Log);
        // Unhindered the shell gets to 35 * 0.6 = 21; stopped by the wall it would stay short of x
        // = 9.5.
        Assert.True(shell.Transform.Position.X > 15);
    }
}
