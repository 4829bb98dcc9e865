/*
 * Drives NavMeshAgent through the NavArena: around the wall, into it, towards the closed pen,
 * under fire and past other agents. SetDestination plans a path that the agent follows as frames
 * run, whereas Move shifts it at once without a frame. Expected ranges come from the arena's
 * geometry, the 0.02 s frame and the speed and acceleration that NavArena.Agent sets. Every test
 * builds its own arena, so no agents are shared between them.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Navigation;

public class NavMeshAgentTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Agent_drives_around_the_wall_and_stops_within_its_stopping_distance(float stopping)
    {
        using var a = new NavArena();
        var agent = a.Agent(new Vector3(-5, 0, 0));
        agent.StoppingDistance = stopping;
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        float first = agent.RemainingDistance;
        // The straight line is 10 m, but the wall ends at z = 8 and the agent keeps 0.5 off it:
        // about 9.4 to the corner, 2 across and 9.4 back, 20.8 in all.
        Assert.InRange(first, 20f, 22.5f);

        var trail = new List<Vector3> { agent.Transform.Position };
        // Six seconds at 7 m/s would cover 42 m, ample for the detour and the braking.
        for (int i = 0; i < 300; i++) { a.Engine.Frame(0.02f); trail.Add(agent.Transform.Position); }

        Assert.True(agent.RemainingDistance <= stopping + 0.01f, $"remaining {agent.RemainingDistance}");
        Assert.True(agent.RemainingDistance >= stopping - 0.3f, "it should not drive past its stopping distance");
        // Arriving does not clear the path; it stays until it is reset or the agent is disabled.
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(a.StaysOnFreeCells(trail.ToArray()));
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 0)), stopping - 0.3f, stopping + 0.01f);
    }

    [Fact]
    public void Agent_keeps_to_its_speed_and_a_lowered_speed_takes_effect_at_once()
    {
        using var a = new NavArena();
        var agent = a.Agent(new Vector3(-15, 0, -15), speed: 7f);
        agent.SetDestination(new Vector3(-15, 0, 15));
        a.Run(1f);
        float z1 = agent.Transform.Position.Z;
        Assert.InRange(z1 + 15, 5.6f, 6.1f); // 7 m in 1 s less 7^2 / (2 x 20) lost to the ramp-up
        Assert.Equal(7f, agent.Velocity.Length(), 3);
        agent.Speed = 2f;
        a.Run(1f);
        // Dropping to 2 m/s instantly gives 2 m; braking at 20 gives 2.625, from 0.25 s averaging
        // 4.5 and 0.75 s at 2. Keeping the old speed would give 7.
        Assert.InRange(agent.Transform.Position.Z - z1, 2f, 2.8f);
        Assert.Equal(0f, agent.Transform.YawDegrees, 1); // faces +Z, its way
    }

    [Fact]
    public void Move_into_a_wall_slides_along_it_and_never_enters_a_blocked_cell()
    {
        using var a = new NavArena();
        var agent = a.Agent(new Vector3(-3, 0, -6));
        var trail = new List<Vector3>();
        // The steps add up to 10 m along z, from -6 to at most 4, so the agent cannot reach the
        // wall's end at z = 8 and slip round it.
        for (int i = 0; i < 100; i++)
        {
            agent.Move(new Vector3(0.3f, 0, 0.1f)); // mostly into the wall at x = -0.5
            trail.Add(agent.Transform.Position);
            Assert.True(a.Mesh.IsWalkable(agent.Transform.Position), $"step {i} at {agent.Transform.Position}");
        }
        var end = agent.Transform.Position;
        Assert.InRange(end.X, -1.5f, -0.9f);     // pressed against the inflated face
        Assert.True(end.Z > 3f, $"slid to z={end.Z}"); // and slid along it
        // one big offset does not jump the wall either
        agent.Move(new Vector3(5, 0, 0));
        // Five metres from about x = -1 would end near x = 4 on free floor, so the move has to be
        // checked along its way, not just at its end.
        Assert.True(agent.Transform.Position.X < 0);
    }

    [Fact]
    public void Unreachable_destination_leaves_a_partial_path_the_agent_drives_to_its_end()
    {
        using var a = new NavArena();
        var agent = a.Agent(new Vector3(5, 0, 12));
        // True even though the pen is closed: a partial path counts as accepted, and PathStatus
        // tells the difference.
        Assert.True(agent.SetDestination(NavArena.PenCenter));
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        a.Run(3f);
        // The pen's outer faces are 3.25 m from its centre, so a value this small is measured to
        // the path's end, not to the destination.
        Assert.True(agent.RemainingDistance < 0.5f);
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        Assert.Equal(NavArena.PenCenter, agent.Destination);
    }

    [Fact]
    public void Disabled_agent_stands_still_and_enabling_puts_it_back_on_the_mesh()
    {
        using var a = new NavArena();
        var agent = a.Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(-5, 0, 10));
        // No frame has run since SetDestination, so the agent must still be exactly at its start.
        agent.Enabled = false;
        a.Run(1f);
        Assert.Equal(new Vector3(-5, 0, 0), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(a.Engine.ErrorCount > 0);

        agent.Transform.Position = new Vector3(0.1f, 0, 2); // inside the wall
        agent.Enabled = true;
        Assert.True(a.Mesh.IsWalkable(agent.Transform.Position));
        // Enabling moves it to a free spot beside the wall; the range allows either side, as the
        // inflated faces lie near x = -1 and x = 1.
        Assert.InRange(agent.Transform.Position.X, -1.5f, 1.5f);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Tank_with_a_body_and_an_agent_is_struck_by_a_shell_while_driving()
    {
        using var a = new NavArena();
        var agent = a.Agent(new Vector3(8, 0.6f, -10), speed: 5f);
        var tank = agent.GameObject;
        tank.Layer = TestLayers.Players;
        tank.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.2f, 2f);
        var body = tank.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.Upright;
        var hull = tank.AddComponent<Physics.ContactRecorder>();
        agent.SetDestination(new Vector3(8, 0.6f, 10));

        var shell = a.Scene.CreateObject("shell", new Vector3(2, 0.6f, -5));
        shell.Layer = TestLayers.Shells;
        shell.AddComponent<SphereCollider>().Radius = 0.2f;
        var rb = shell.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 0.01f;
        rb.ContinuousCollision = true;
        var log = shell.AddComponent<Physics.ContactRecorder>();
        // fired with a lead: the shell needs 0.15 s to the hull, in which the tank drives 0.75
        bool fired = false;
        // Ends at the first recorded hit, or after 4 s if the shell misses.
        for (int i = 0; i < 200 && log.Hits.Count == 0; i++)
        {
            if (!fired && tank.Transform.Position.Z >= -5.8f) { rb.Velocity = new Vector3(35, 0, 0); fired = true; }
            // Clears whatever velocity physics gave the hull, so that the agent alone drives the
            // tank.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            a.Engine.Frame(0.02f);
        }
        Assert.Single(log.Hits);
        Assert.Same(body, log.Hits[0].Rigidbody);
        // Both sides get the contact: the shell's log names the tank's body, the hull's log names
        // the shell.
        Assert.Contains("hit shell", hull.Log);
        Assert.True(a.Mesh.IsWalkable(tank.Transform.Position));
    }
    [Theory]
    [InlineData(0f)]    // straight at it: held at the footprints' edge
    [InlineData(0.8f)]  // off centre: slides past and arrives
    public void A_separated_agent_never_enters_another_ones_footprint(float side)
    {
        using var a = new NavArena();
        var standing = a.Agent(new Vector3(-12, 0, side));
        standing.SeparationRadius = 2f;
        var driving = a.Agent(new Vector3(-18, 0, 0));
        driving.SeparationRadius = 2f;
        a.Engine.Frame(0.02f); // both enabled
        Assert.True(driving.SetDestination(new Vector3(-6, 0, 0)));
        float closest = float.MaxValue;
        for (int i = 0; i < 250; i++)
        {
            a.Engine.Frame(0.02f);
            closest = MathF.Min(closest, Flat(driving.Transform.Position - standing.Transform.Position));
        }
        // The two radii of 2 add up to 4, the least distance allowed between centres; the upper
        // bound shows that the agents really met.
        Assert.InRange(closest, 3.99f, 4.2f);
        Assert.Equal(new Vector3(-12, 0, side), standing.Transform.Position);
        float left = Flat(driving.Transform.Position - new Vector3(-6, 0, 0));
        // Head on, the agent is held 4 m before the one standing at x = -12, so at x = -16.
        if (side == 0f) { Assert.InRange(driving.Transform.Position.X, -16.01f, -15.9f); }
        else { Assert.True(left < 0.5f, $"stopped {left} short"); }
    }

    /// <summary>
    /// Distance on the ground plane, ignoring height.
    /// </summary>
    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    [Fact]
    public void An_agent_caught_inside_another_ones_footprint_may_move_out_but_not_further_in()
    {
        using var a = new NavArena();
        var other = a.Agent(new Vector3(-12, 0, 0));
        other.SeparationRadius = 2f;
        var agent = a.Agent(new Vector3(-14, 0, 0));
        agent.SeparationRadius = 2f;
        a.Engine.Frame(0.02f);
        agent.Move(new Vector3(0.5f, 0, 0));
        // The centres are 2 m apart where 4 is required. The frame does not push them apart, and a
        // step inwards is refused whole.
        Assert.Equal(new Vector3(-14, 0, 0), agent.Transform.Position);
        agent.Move(new Vector3(-0.5f, 0, 0));
        Assert.Equal(new Vector3(-14.5f, 0, 0), agent.Transform.Position);
        // an agent without a footprint passes through
        other.SeparationRadius = 0f;
        var ghost = a.Agent(new Vector3(-10, 0, 0));
        a.Engine.Frame(0.02f);
        ghost.Move(new Vector3(-3f, 0, 0));
        // It ends 1.5 m from the agent at x = -14.5, whose radius is still 2, so having no
        // footprint of its own is enough to pass.
        Assert.Equal(new Vector3(-13, 0, 0), ghost.Transform.Position);
    }
}
