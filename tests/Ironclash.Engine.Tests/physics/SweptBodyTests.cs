/*
 * Checks bodies that are moved by casts: where they stop, which contact they report and how often,
 * and that queries, triggers, gravity and drag treat them like other bodies. The tests place
 * shells and walls in a fresh PhysicsScene, advance it in 0.02 s steps and read the messages a
 * ContactRecorder gathered on the shell. Speeds and gaps are chosen so that a contact falls inside
 * a single step or at a known time, which makes the expected positions simple sums of distances
 * and radii.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Physics;

/// <summary>Bodies moved by casts instead of the solver, as the shells fly.</summary>
public class SweptBodyTests
{
    [Fact]
    public void Shells_meeting_head_on_within_one_step_are_told_once_each_and_never_pass_into_each_other()
    {
        // 1.1 apart between the surfaces: each covers 0.7 per step, so only their closing speed finds the contact
        using var s = new PhysicsScene();
        var a = s.Shell("a", Vector3.Zero, new Vector3(35, 0, 0), swept: true);
        var b = s.Shell("b", new Vector3(1.5f, 0, 0), new Vector3(-35, 0, 0), swept: true);
        var aLog = a.GameObject.AddComponent<ContactRecorder>();
        var bLog = b.GameObject.AddComponent<ContactRecorder>();

        float closest = float.MaxValue;
        for (int i = 0; i < 10; i++)
        {
            s.Engine.Frame(0.02f);
            // The difference is signed, so shells that had passed through each other would give a
            // negative value and fail the check below. Touching shells of radius 0.2 have centres
            // 0.4 apart; 0.39 leaves a little slack.
            closest = MathF.Min(closest, b.Transform.Position.X - a.Transform.Position.X);
        }

        Assert.Equal(["hit b"], aLog.Log.Where(l => l.StartsWith("hit")));
        Assert.Equal(["hit a"], bLog.Log.Where(l => l.StartsWith("hit")));
        Assert.True(closest > 0.39f, $"centres came {closest} apart, closer than the two radii");
        Assert.InRange(aLog.Hits[0].GetContact(0).Point.X, 0.74f, 0.76f); // where they met, half way
        // The closing speed, 35 - (-35) = 70, not the speed of one shell.
        Assert.Equal(70f, aLog.Hits[0].RelativeVelocity.X, 1);
        Assert.Same(b, aLog.Hits[0].Rigidbody);
    }

    [Fact]
    public void The_earliest_contact_of_a_step_decides_not_the_order_the_colliders_were_made()
    {
        using var s = new PhysicsScene();
        // The far wall is made first on purpose. One step covers 40 * 0.02 = 0.8, and the shell
        // would touch the near wall at x = 0.35 and the far one at 0.75, so both contacts lie in
        // the first step and creation order would pick the wrong one.
        s.Wall("far", new Vector3(1.0f, 0, 0), new Vector3(0.1f, 3, 3));
        s.Wall("near", new Vector3(0.6f, 0, 0.5f), new Vector3(0.1f, 3, 1.2f)); // also in the way, and sooner
        var shell = s.Shell("shell", Vector3.Zero, new Vector3(40, 0, 0), swept: true);
        var log = shell.GameObject.AddComponent<ContactRecorder>();
        s.Run(0.2f);
        Assert.Equal(["hit near"], log.Log.Where(l => l.StartsWith("hit")));
        // The near wall's centre less its half thickness and the shell's radius gives 0.35, the
        // furthest the centre may get; 0.01 is slack.
        Assert.True(shell.Transform.Position.X < 0.6f - 0.05f - 0.2f + 0.01f);
    }

    [Fact]
    public void A_shell_stopped_at_a_wall_stays_in_front_leaves_with_an_exit_and_comes_back_with_a_new_hit()
    {
        using var s = new PhysicsScene();
        s.Wall("wall", new Vector3(5, 0, 0), new Vector3(0.5f, 3, 3));
        var shell = s.Shell("shell", Vector3.Zero, new Vector3(30, 0, 0), swept: true);
        var log = shell.GameObject.AddComponent<ContactRecorder>();
        s.Run(0.3f);
        Assert.Equal(["hit wall"], log.Log);
        Assert.Equal(0f, shell.Velocity.X, 3); // the part into the wall is gone

        // The wall takes the velocity away, so it is set again before every frame. Lasting contact
        // must neither creep through nor report a second hit.
        for (int i = 0; i < 20; i++) { shell.Velocity = new Vector3(30, 0, 0); s.Engine.Frame(0.02f); } // pressed on
        Assert.True(shell.Transform.Position.X < 4.75f - 0.19f, $"pushed through to {shell.Transform.Position.X}");
        Assert.Equal(["hit wall"], log.Log);

        // Backing off at 10 units/s for 0.2 s opens a gap of about 2, which ends the contact; 0.4
        // s of return flight is enough to close it again.
        shell.Velocity = new Vector3(-10, 0, 0);
        s.Run(0.2f);
        Assert.Equal(["hit wall", "unhit wall"], log.Log);
        shell.Velocity = new Vector3(10, 0, 0);
        s.Run(0.4f);
        Assert.Equal(["hit wall", "unhit wall", "hit wall"], log.Log);
    }

    [Fact]
    public void Rays_overlaps_and_triggers_see_swept_shapes_and_a_trigger_stops_nothing()
    {
        using var s = new PhysicsScene();
        var shell = s.Shell("shell", new Vector3(0, 0, 0), new Vector3(10, 0, 0), swept: true);
        var shellLog = shell.GameObject.AddComponent<ContactRecorder>();
        var burst = s.Shell("burst", new Vector3(6, 0, -6), new Vector3(0, 0, 10), radius: 0.3f, swept: true, trigger: true);
        var burstLog = burst.GameObject.AddComponent<ContactRecorder>();
        int shells = Layers.MaskOf(TestLayers.Shells);

        // No frame has run yet, so the queries must already know the new shapes. The ray starts 5
        // before the shell's centre and meets its surface 0.2 earlier, at 4.8.
        Assert.True(s.World.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit, 20, shells));
        Assert.Same(shell.GameObject, hit.GameObject);
        Assert.Equal(4.8f, hit.Distance, 2);
        var found = new Collider[4];
        Assert.Equal(1, s.World.OverlapSphereNonAlloc(new Vector3(0, 0, 0.5f), 0.5f, found, shells));
        Assert.Same(shell.GameObject, found[0].GameObject);

        s.Run(0.9f); // both pass (6, 0, 0) at 0.6 s
        Assert.Equal(["enter shell"], burstLog.Log.Where(l => l.StartsWith("enter")));
        Assert.Equal(["enter burst"], shellLog.Log.Where(l => l.StartsWith("enter")));
        Assert.DoesNotContain(shellLog.Log, l => l.StartsWith("hit"));
        Assert.True(shell.Transform.Position.X > 8.9f && burst.Transform.Position.Z > 2.9f, "a trigger blocks nobody");

        shell.GameObject.SetActive(false);
        // The ray runs along the line where the shell stood, at about x = 9, while the burst is
        // off it at z = 3, so a hit could come only from the deactivated shell.
        Assert.False(s.World.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, 20, shells));
        Assert.Equal(0, s.World.OverlapSphereNonAlloc(shell.Transform.Position, 1f, found, shells));
    }

    [Fact]
    public void Gravity_and_drag_move_a_swept_body_as_they_move_a_simulated_one()
    {
        using var s = new PhysicsScene();
        var simulated = s.Shell("simulated", new Vector3(0, 50, 0), new Vector3(20, 0, 0));
        // Set 5 apart on Z so the two never touch, with the same start height and speed; any
        // difference then comes from how each is moved.
        var swept = s.Shell("swept", new Vector3(0, 50, 5), new Vector3(20, 0, 0), swept: true);
        foreach (var rb in new[] { simulated, swept }) { rb.UseGravity = true; rb.Drag = 0.5f; }
        s.Run(1f);
        Assert.InRange(swept.Transform.Position.X, simulated.Transform.Position.X - 0.2f, simulated.Transform.Position.X + 0.2f);
        Assert.InRange(swept.Transform.Position.Y, simulated.Transform.Position.Y - 0.2f, simulated.Transform.Position.Y + 0.2f);
        // Without this the two would also agree if neither had been moved by gravity.
        Assert.True(swept.Transform.Position.Y < 46f, "it fell");
    }
}
