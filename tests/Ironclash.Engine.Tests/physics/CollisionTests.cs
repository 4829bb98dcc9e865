/*
 * Checks how PhysicsWorld reports and resolves contacts, by building bodies in a PhysicsScene,
 * stepping frames of 0.02 s and reading what ContactRecorder components logged. The recorders are
 * added before the frames in which contact is expected, because an enter is reported once, when
 * the contact begins. Tests with a swept parameter run once with continuous collision and once
 * swept, and both must give the same results. Expected distances follow from the builders' sizes:
 * a tank box of 1.6 x 1.2 x 2 and a shell radius of 0.2. Raycasts, overlaps and the engine's body
 * count show whether a body is really present or gone.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Physics;

public class CollisionTests
{
    /// <summary>
    /// The speeds are chosen to tunnel if only end positions were tested. A step covers 0.64 at
    /// speed 32 and 0.8 at 40, while the shell's diameter plus a 0.2 wall is 0.6, so a shell could
    /// be wholly in front of the wall in one step and wholly behind it in the next.
    /// </summary>
    [Theory]
    [InlineData(32f, 0.2f, false)]  // slowest launch against a thin wall
    [InlineData(40f, 0.2f, false)]  // fastest launch against a thin wall
    [InlineData(40f, 0.05f, false)] // a sheet thinner than the shell's travel per step by far
    [InlineData(35f, 1.6f, false)]  // a tank-sized box
    [InlineData(32f, 0.2f, true)]   // the same, swept
    [InlineData(40f, 0.2f, true)]
    [InlineData(40f, 0.05f, true)]
    [InlineData(35f, 1.6f, true)]
    public void Shell_at_launch_speed_stops_at_the_face_with_one_hit_and_a_contact_on_it(float speed, float thickness, bool swept)
    {
        using var s = new PhysicsScene();
        var wall = s.Wall("wall", new Vector3(10, 0, 0), new Vector3(thickness, 3, 3));
        var wallLog = wall.GameObject.AddComponent<ContactRecorder>();
        var shell = s.Shell("shell", Vector3.Zero, new Vector3(speed, 0, 0), swept: swept);
        var log = shell.GameObject.AddComponent<ContactRecorder>();
        // The side the shell meets: 9.9 for a thickness of 0.2, 9.975 for 0.05 and 9.2 for 1.6.
        float face = 10 - thickness / 2;

        float maxX = 0;
        // The furthest point is tracked in every frame, since the final position alone would hide
        // a shell that went in and came back. Fifty frames are ample: even at 32 the wall is
        // reached in about 16.
        for (int i = 0; i < 50; i++) { s.Engine.Frame(0.02f); maxX = MathF.Max(maxX, shell.Transform.Position.X); }

        // StartsWith keeps "unhit" lines out of the count, so a bounce that ends the contact does
        // not matter but a second enter does.
        Assert.Equal(["hit wall"], log.Log.Where(l => l.StartsWith("hit")));
        Assert.Equal(["hit shell"], wallLog.Log.Where(l => l.StartsWith("hit")));
        var contact = log.Hits[0].GetContact(0);
        Assert.InRange(contact.Point.X, face - 0.02f, face + 0.02f);
        Assert.InRange(contact.Point.Z, -0.3f, 0.3f);
        Assert.True(Vector3.Dot(contact.Normal, -Vector3.UnitX) > 0.99f, $"normal {contact.Normal} should face the shell");
        // More than 90% of launch speed means the velocity is the one from before the impact, not
        // what is left after it. Its sign is that of the shell's own motion.
        Assert.True(log.Hits[0].RelativeVelocity.X > speed * 0.9f, $"relative velocity {log.Hits[0].RelativeVelocity}");
        Assert.True(maxX < face, $"shell reached x={maxX}, past the face at {face}");
        Assert.Same(wall, log.Hits[0].Collider);
        // The wall is a collider without a Rigidbody, so the collision has a Collider to name but
        // no body.
        Assert.Null(log.Hits[0].Rigidbody);
    }

    /// <summary>
    /// With gravity off, 50 steps at speed 35 should cover 35 units, with no loss to damping and no
    /// drop in height.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shell_without_gravity_flies_straight_and_keeps_its_speed(bool swept)
    {
        using var s = new PhysicsScene();
        var shell = s.Shell("shell", new Vector3(0, 1.5f, 0), new Vector3(35, 0, 0), swept: swept);
        s.Run(1f);
        Assert.InRange(shell.Transform.Position.X, 34.9f, 35.1f);
        Assert.Equal(1.5f, shell.Transform.Position.Y, 3);
        Assert.Equal(35f, shell.Velocity.X, 2);
    }

    /// <summary>
    /// The tank slides 0.05 along Z per frame and the shell needs about 16 frames to arrive, so the
    /// tank has moved some 0.8 by then. Its half length is 1, so its side still covers the shell's
    /// line at Z = 0.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shell_hits_a_dynamic_tank_whose_transform_is_moved_every_frame(bool swept)
    {
        using var s = new PhysicsScene();
        var tank = s.Tank("tank", new Vector3(12, 0, 0));
        var tankLog = tank.GameObject.AddComponent<ContactRecorder>();
        var shell = s.Shell("shell", Vector3.Zero, new Vector3(35, 0, 0), swept: swept);
        var log = shell.GameObject.AddComponent<ContactRecorder>();
        for (int i = 0; i < 40; i++)
        {
            // what the navigation agent and the driving code do each frame
            tank.Transform.Position += new Vector3(0, 0, 0.05f);
            // Clearing both velocities each frame keeps the impact from building up into a drift
            // or spin on top of the position set by hand.
            tank.Velocity = Vector3.Zero;
            tank.AngularVelocity = Vector3.Zero;
            s.Engine.Frame(0.02f);
        }
        Assert.Single(log.Hits);
        Assert.Same(tank, log.Hits[0].Rigidbody);
        Assert.Contains("hit shell", tankLog.Log);
        // The struck side lies half the tank's width, 0.8, before its centre at 12, so the contact
        // belongs near 11.2.
        Assert.InRange(log.Hits[0].GetContact(0).Point.X, 12 - 0.8f - 0.02f, 12 - 0.8f + 0.02f);
        // the light shell does not shove the tank off its driven path, nor tip it
        Assert.InRange(tank.Transform.Position.X, 11.9f, 12.1f);
        Assert.True(Vector3.Dot(tank.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    /// <summary>
    /// The centres start 3 apart and the boxes touch at 1.6, so contact begins after about 14 of
    /// the 50 frames and then lasts. The single enter on each side shows that a lasting contact is
    /// not reported again every step.
    /// </summary>
    [Fact]
    public void Kinematic_body_moved_by_its_transform_pushes_a_dynamic_one_and_both_hear_of_it()
    {
        using var s = new PhysicsScene();
        var pusher = s.Tank("pusher", Vector3.Zero, kinematic: true);
        var pusherLog = pusher.GameObject.AddComponent<ContactRecorder>();
        var box = s.Tank("box", new Vector3(3, 0, 0));
        var boxLog = box.GameObject.AddComponent<ContactRecorder>();
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.1f, 0, 0);
            s.Engine.Frame(0.02f);
        }
        Assert.Equal(5f, pusher.Transform.Position.X, 3); // kinematic: exactly where it was put
        // Touching boxes have centres 1.6 apart; asking for 1.5 leaves 0.1 for the overlap the
        // solver allows.
        Assert.True(box.Transform.Position.X > pusher.Transform.Position.X + 1.5f, $"box at {box.Transform.Position.X} was not pushed ahead");
        Assert.Equal(["hit box"], pusherLog.Log.Where(l => l.StartsWith("hit")));
        Assert.Equal(["hit pusher"], boxLog.Log.Where(l => l.StartsWith("hit")));
    }

    [Fact]
    public void A_contact_ended_by_a_deactivation_queues_its_exits_without_allocating()
    {
        // a tank gone while another touched it: the exits of both sides are made with their colliders,
        // not at their first exit in play
        using var s = new PhysicsScene();
        // Each pair overlaps by 0.01, since the boxes are 2 long and 1.99 apart, so they are in
        // contact from the start. The pairs are 12 apart and do not affect each other.
        var first = s.Tank("first", new Vector3(6, 0, 0));
        s.Tank("second", new Vector3(6, 0, 1.99f));
        var tank = s.Tank("tank", new Vector3(-6, 0, 0));
        var rest = s.Tank("neighbour", new Vector3(-6, 0, 1.99f));
        var restLog = rest.GameObject.AddComponent<ContactRecorder>();
        s.Run(0.1f);
        Assert.Contains("hit tank", restLog.Log);
        // another pair ends its contact first, so the world's own lists have grown
        first.GameObject.SetActive(false);
        s.Run(0.04f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        tank.GameObject.SetActive(false);
        // Read before the next frames run, because delivering the exit makes the recorder build a
        // string, which would count as allocation.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        s.Run(0.04f);
        Assert.Equal(1, restLog.Log.Count(l => l == "unhit tank"));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The neighbour stays in place to receive the exit. Its near side is at Z = 0.99, clear of the
    /// shell's path, of the ray along X and of the 0.5 overlap sphere, so whatever those find could
    /// only be the tank.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivated_body_is_not_struck_and_its_contact_ends_with_an_exit(bool swept)
    {
        using var s = new PhysicsScene();
        var tank = s.Tank("tank", new Vector3(6, 0, 0));
        var tankLog = tank.GameObject.AddComponent<ContactRecorder>();
        var rest = s.Tank("neighbour", new Vector3(6, 0, 1.99f)); // touching the tank's side
        var restLog = rest.GameObject.AddComponent<ContactRecorder>();
        s.Run(0.1f);
        Assert.Contains("hit neighbour", tankLog.Log);

        tank.GameObject.SetActive(false);
        var shell = s.Shell("shell", Vector3.Zero, new Vector3(35, 0, 0), swept: swept);
        var shellLog = shell.GameObject.AddComponent<ContactRecorder>();
        s.Run(0.5f);

        Assert.Empty(shellLog.Hits);
        // Twenty-five frames at speed 35 carry an unhindered shell to 17.5, well past the tank's
        // place at 6.
        Assert.True(shell.Transform.Position.X > 15, "the shell should fly through where the tank was");
        Assert.Null(Hit(s));
        Assert.Equal(1, restLog.Log.Count(l => l == "unhit tank"));
        Assert.Equal(0, s.World.OverlapSphereNonAlloc(new Vector3(6, 0, 0), 0.5f, new Collider[4], Layers.MaskOf(TestLayers.Players)));
        Assert.Equal(Vector3.Zero, tank.Velocity);

        tank.GameObject.SetActive(true);
        // No frame runs between activation and this ray, so a body must be visible to queries as
        // soon as it is switched on.
        Assert.Equal("tank", Hit(s));
    }

    /// <summary>
    /// The ray first stops at 5.2, half of 1.6 before the centre. After the width becomes 4 it must
    /// stop at 4; a body brought back with its old shape would still give 5.2.
    /// </summary>
    [Fact]
    public void A_body_resized_while_inactive_comes_back_at_its_new_size()
    {
        using var s = new PhysicsScene();
        var tank = s.Tank("tank", new Vector3(6, 0, 0));
        s.Run(0.1f);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, out var before, 20, Layers.MaskOf(TestLayers.Players)));
        Assert.Equal(6 - 0.8f, before.Distance, 2);

        tank.GameObject.SetActive(false);
        tank.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 1.2f, 2f);
        tank.GameObject.SetActive(true);
        s.Run(0.1f);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, out var after, 20, Layers.MaskOf(TestLayers.Players)));
        Assert.Equal(6 - 2f, after.Distance, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bodies_switched_off_and_on_are_reused_and_destroyed_ones_leave_the_engine(bool swept)
    {
        using var s = new PhysicsScene();
        s.Run(0.02f);
        // The count with no shells, which later figures are measured against so that they do not
        // depend on what the world itself holds.
        int empty = s.World.EngineBodyCount;
        // The shells rest one unit apart with no gravity, so they never touch and only their
        // bodies' lifetimes are tested.
        var shells = Enumerable.Range(0, 8).Select(i => s.Shell("shell" + i, new Vector3(0, 5, i), Vector3.Zero, swept: swept)).ToList();
        s.Run(0.02f);
        Assert.Equal(empty + 8, s.World.EngineBodyCount);

        // If switching on made a new body without reusing the old one, the count would rise by up
        // to 8 a round.
        for (int round = 0; round < 5; round++)
        {
            foreach (var sh in shells) { sh.GameObject.SetActive(false); }
            s.Run(0.02f);
            foreach (var sh in shells) { sh.GameObject.SetActive(true); }
            s.Run(0.02f);
        }
        Assert.Equal(empty + 8, s.World.EngineBodyCount);

        // Half are destroyed while inactive and half while active, so both kinds must give their
        // body back.
        foreach (var sh in shells.Take(4)) { sh.GameObject.SetActive(false); }
        foreach (var sh in shells) { sh.GameObject.Destroy(); }
        s.Run(0.02f);
        Assert.Equal(empty, s.World.EngineBodyCount);
    }

    [Fact]
    public void A_prebuilt_box_enabled_later_off_its_body_uses_the_body_made_ahead_and_stands_where_it_is_then()
    {
        using var s = new PhysicsScene();
        var tank = s.Tank("tank", new Vector3(0, 0.6f, 0));
        var wreck = tank.GameObject.CreateChild("Tracks");
        // A layer of its own lets a ray on the Walls mask find the wreck without seeing the tank,
        // which is on Players.
        wreck.Layer = TestLayers.Walls;
        var box = wreck.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 2f);
        // Disabled before Prebuild, so the body is made but stays out of play until the collider
        // is enabled.
        box.Enabled = false;
        box.Prebuild();
        var unused = tank.GameObject.CreateChild("Spare").AddComponent<BoxCollider>();
        unused.Enabled = false;
        unused.Prebuild();
        s.Run(0.04f);
        // Taken with both prebuilt bodies already made, so that enabling the box later must leave
        // the number unchanged.
        int bodies = s.World.EngineBodyCount;
        int walls = Layers.MaskOf(TestLayers.Walls);
        Assert.False(s.World.Raycast(new Vector3(-10, 0.5f, 8), Vector3.UnitX, 20, walls)); // parked: nothing to find

        // the tank goes, its wreck stays: off the body, moved, then enabled
        wreck.Transform.SetParent(null);
        // Placed only after leaving its parent, and before the tank is switched off, which would
        // otherwise switch off its child too. The box must appear here, not where Prebuild was
        // called.
        wreck.Transform.Position = new Vector3(0, 0, 8);
        box.Enabled = true;
        tank.GameObject.SetActive(false);
        s.Run(0.04f);
        Assert.True(s.World.Raycast(new Vector3(-10, 0.5f, 8), Vector3.UnitX, out var hit, 20, walls));
        // The box is 2 wide around X = 0, so the ray from -10 meets its side at -1 after 9 units.
        Assert.Equal(9f, hit.Distance, 2);
        Assert.Same(box, hit.Collider);
        Assert.Equal(bodies, s.World.EngineBodyCount); // the wreck took the body made ahead (the tank keeps its own, parked)

        // a prebuilt collider never enabled takes its parked body along when destroyed
        unused.GameObject.Destroy();
        s.Run(0.02f);
        Assert.Equal(bodies - 1, s.World.EngineBodyCount);
    }

    [Fact]
    public void Contacts_made_in_one_step_are_reported_in_the_order_the_colliders_were_made()
    {
        // the first contact decides for a shell, so several in one step must come in a fixed order;
        // the boxes are made in an order that is neither left to right nor the order they are struck
        using var s = new PhysicsScene();
        foreach (var (name, z) in new[] { ("b", 0f), ("d", -3f), ("a", 3f), ("c", -6f), ("e", 6f) })
        {
            s.Wall(name, new Vector3(6, 0, z), new Vector3(1, 2, 1.6f));
        }
        var sweeper = s.Tank("sweeper", new Vector3(4.2f, 0, 0), kinematic: false);
        // Fourteen long, it spans Z from -7 to 7 and so covers all five walls, whose outer edges
        // are at 6.8 either way. Its front is at 5 and theirs at 5.5; moving 0.4 a step, it meets
        // them all in its second step.
        sweeper.GetComponent<BoxCollider>()!.Size = new Vector3(1.6f, 1.2f, 14f);
        var log = sweeper.GameObject.AddComponent<ContactRecorder>();
        sweeper.Velocity = new Vector3(20, 0, 0);
        s.Run(0.1f);

        Assert.Equal(["hit b", "hit d", "hit a", "hit c", "hit e"], log.Log.Where(l => l.StartsWith("hit")));
    }

    /// <summary>
    /// Names the first Players collider within 20 units along X from the origin, or gives null;
    /// walls and shells are masked out.
    /// </summary>
    private static string? Hit(PhysicsScene s) =>
        s.World.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out var hit, 20, Layers.MaskOf(TestLayers.Players)) ? hit.GameObject.Name : null;
}
