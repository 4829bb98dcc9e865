/*
 * Drives tanks with scripted keys in a TankWorld and checks position, speed, facing and
 * collisions. A test sets the profile first, then adds walls, bakes the navigation mesh where it
 * needs one, creates the sticks or button, and makes the tank last, because the tank picks up its
 * setup, joystick and button from what is already there. Frame and Run then advance time in steps
 * of 0.02 s, and the expected distances are speed times time. Most tanks come from TankRig with
 * health, aim and gun switched off; the collision test at the end assembles its own pair.
 */
using System.Numerics;
using Ironclash.Sounds;
using Ironclash.Tank;

namespace Ironclash.Tests.Tank;

public class TankDrivingTests
{
    /// <summary>Input and the sticks the battle HUD would have; keys are scripted from the next frame on.</summary>
    private sealed class Sticks
    {
        private readonly TankWorld _w;
        private readonly ScriptedInputDevice _device = ScriptedInputDevice.Parse("");

        public Sticks(TankWorld w, bool duel = false)
        {
            _w = w;
            // The device is installed with an empty script, and Then appends to that same device
            // while the test runs.
            InputSystem.Install(w.Engine, _device);
            var canvas = w.Scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            if (duel) { FloatingJoystick.CreateDuel(canvas); } else { FloatingJoystick.CreateSinglePlayer(canvas); }
        }

        public void Then(params string[] events)
        {
            long next = _w.Engine.Time.FrameCount + 1;
            _device.Append(string.Join("\n", events.Select(e => $"@{next} {e}")));
        }
    }

    [Theory]
    [InlineData("W", 1f, 0f)]    // stick up: screen up, world +X
    [InlineData("S", -1f, 0f)]
    [InlineData("D", 0f, 1f)]    // stick right: screen right, world +Z
    [InlineData("A", 0f, -1f)]
    public void The_stick_drives_through_the_agent_and_the_tank_faces_its_travel(string key, float x, float z)
    {
        using var w = new TankWorld("forestLevel");
        TankRig.Bake(w);
        var sticks = new Sticks(w);
        // Starting turned by 2 radians means the tank faces none of the four tested directions, so
        // the facing check passes only if driving turned it.
        var tank = TankRig.Make(w, "Player", Vector3.Zero, 1, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f));
        Assert.Equal(7f, tank.m_Speed);
        Assert.Equal("Floating Joystick1", tank.joystick?.Name);
        w.Frame();
        sticks.Then($"key down {key}");
        w.Frame(); // one physics step of 0.02 s
        var dir = new Vector3(x, 0f, z);
        // One frame at speed 7 covers 7 x 0.02 = 0.14 units, so the tank must reach full speed in
        // its first step, with no ramp-up.
        Assert.True(Vector3.Distance(dir * 0.14f, tank.Transform.Position) < 1e-4f, $"at {tank.Transform.Position}");
        // A dot product above 0.9999 is within about 0.8 degrees, so the whole turn has to happen
        // in that one frame.
        Assert.True(Vector3.Dot(tank.Transform.Forward, dir) > 0.9999f);

        sticks.Then($"key up {key}");
        w.Frame();
        // Read after the frame that handles the release; from here on the position must match
        // exactly, so coasting of any length fails.
        Vector3 stopped = tank.Transform.Position;
        w.Run(0.5f);
        Assert.Equal(stopped, tank.Transform.Position);
        Assert.True(Vector3.Dot(tank.Transform.Forward, dir) > 0.9999f);
    }

    [Theory]
    [InlineData("W", 0f, -1f)]
    [InlineData("S", 0f, 1f)]
    [InlineData("D", 1f, 0f)]
    [InlineData("A", -1f, 0f)]
    public void The_tank_goes_where_the_stick_points_on_the_battle_camera(string key, float right, float down)
    {
        using var w = new TankWorld("forestLevel");
        // the battle camera: pitched down 60 degrees, looking up the screen along +X
        var camObject = w.Scene.CreateObject("Main Camera", new Vector3(-40, 70, 0));
        camObject.Transform.Rotation = Ironclash.Platform.SceneGraph.Transform.LookRotation(new Vector3(0.5f, -0.866f, 0f), Vector3.UnitY);
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 25f;
        var sticks = new Sticks(w);
        var tank = TankRig.Make(w, "Player", Vector3.Zero, 1);
        Vector2 before = cam.WorldToViewport(tank.Transform.Position);
        sticks.Then($"key down {key}");
        w.Run(1f);
        // Only the direction is compared, not the length. Each key moves the tank along one screen
        // axis, so different horizontal and vertical viewport scales do not disturb the result.
        Vector2 moved = cam.WorldToViewport(tank.Transform.Position) - before;
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), new Vector2(right, down)) > 0.999f, $"moved {moved} on screen");
    }

    [Fact]
    public void The_agent_keeps_a_driven_tank_off_walls()
    {
        using var w = new TankWorld("forestLevel");
        // The block is 1 deep and centred on X = 8, so its near face is at 7.5, the upper limit
        // checked below. It has to be there before Bake, which reads only the walls made so far.
        TankRig.Wall(w, new Vector3(8, 1, 0), new Vector3(1, 4, 10));
        TankRig.Bake(w);
        var sticks = new Sticks(w);
        var tank = TankRig.Make(w, "Player", Vector3.Zero, 1);
        sticks.Then("key down W");
        w.Run(3f); // 21 units of stick travel
        Assert.InRange(tank.Transform.Position.X, 5f, 7.5f);
        Assert.InRange(tank.Transform.Position.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void In_the_duel_each_tank_drives_from_its_own_stick_at_its_models_speed()
    {
        using var w = new TankWorld("offline");
        w.Player.HumanBot = 1;
        // Both tanks use the rig's default Classic template, so their different speeds come from
        // these indices: 3 drives at 6, 1 drives at 7. Make reads the profile, so they must be set
        // first.
        w.Player.m_TankIndex_1 = 3;
        w.Player.m_TankIndex_2 = 1;
        TankRig.Bake(w);
        var sticks = new Sticks(w, duel: true);
        var one = TankRig.Make(w, "One", new Vector3(-10, 0, 0), 1);
        var two = TankRig.Make(w, "Two", new Vector3(10, 0, 0), 2);
        Assert.Equal(6f, one.m_Speed);
        Assert.Equal(7f, two.m_Speed);
        Assert.Equal("Floating Joystick1", one.joystick?.Name);
        Assert.Equal("Floating Joystick2", two.joystick?.Name);
        sticks.Then("key down Up");
        w.Run(1f);
        // Exact equality: the second player's key must not move the first tank at all.
        Assert.Equal(new Vector3(-10, 0, 0), one.Transform.Position);
        // One second at speed 7 is 7 units; the lower limit of 6.8 leaves room for one lost step
        // of 0.14.
        Assert.InRange(two.Transform.Position.X, 10f + 6.8f, 10f + 7.01f);
    }

    [Fact]
    public void UltimateShot_boosts_tank_two_by_four_for_four_seconds_and_ignores_presses_meanwhile()
    {
        using var w = new TankWorld("desertLevel");
        w.Player.current = 2;
        var button = TankRig.Button(w, "UltimateShot");
        TankRig.Bake(w);
        var sticks = new Sticks(w);
        // The start at -30 keeps the run on the mesh, which ends at 40: about 44 units boosted and
        // 21.7 at normal speed bring the tank to roughly 35.7.
        var tank = TankRig.Make(w, "Player", new Vector3(-30, 0, 0), 1);
        Assert.Equal(7f, tank.m_Speed);

        button.Click();
        Assert.Equal(11f, tank.m_Speed);
        Assert.True(tank.ultimateSlider!.ActiveSelf);
        sticks.Then("key down W");
        w.Run(1f);
        Assert.InRange(tank.Transform.Position.X, -30f + 10.7f, -30f + 11.01f);
        w.Run(1f);
        // This press comes 2 s into the boost. If it stacked, the speed would be 15; if it
        // restarted the timer, the speed would still be 11 at the 4.1 s check.
        button.Click();
        Assert.Equal(11f, tank.m_Speed);
        w.Run(2.1f);
        Assert.Equal(7f, tank.m_Speed);
        Assert.False(tank.ultimateSlider.ActiveSelf);
        // Runs past 6 s, when a boost started by the second press would end, to show that nothing
        // takes another 4 off the speed.
        w.Run(3f);
        Assert.Equal(7f, tank.m_Speed);
        Assert.True(tank.ultdelay);
    }

    [Theory]
    [InlineData("forestLevel", 1, 0f)]   // another tank's ultimate lives elsewhere
    [InlineData("offline", 2, 0f)]       // the duel binds nothing
    [InlineData("raid", 2, -2f)]         // slowed by a dirt patch: the speed is not the base speed
    public void UltimateShot_leaves_the_speed_alone(string mode, int current, float slowdown)
    {
        using var w = new TankWorld(mode);
        // The campaign modes take the tank from current and the duel takes it from m_TankIndex_1,
        // so setting both lets one test body serve every row.
        w.Player.current = current;
        w.Player.m_TankIndex_1 = current;
        var button = TankRig.Button(w, "UltimateShot");
        var tank = TankRig.Make(w, "Player", Vector3.Zero, 1);
        // Applied after Make, when the base speed is already set, so only the current speed
        // differs from it.
        tank.m_Speed += slowdown;
        float before = tank.m_Speed;
        button.Click();
        w.Run(1f);
        Assert.Equal(before, tank.m_Speed);
        Assert.False(tank.ultimateSlider!.ActiveSelf);
    }

    [Fact]
    public void Velocities_are_zeroed_every_frame_so_a_knock_leaves_no_drift()
    {
        using var w = new TankWorld("forestLevel");
        var tank = TankRig.Make(w, "Player", Vector3.Zero, 1);
        var body = tank.m_Rigidbody!;
        w.Frame();
        // This knock is about 5.83 units per second: one 0.02 s step moves the tank 0.117 and two
        // move it 0.233, so the 0.2 limit below allows one step but not two.
        body.Velocity = new Vector3(5, 0, 3);
        body.AngularVelocity = new Vector3(0, 2, 0);
        w.Run(1f);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // at most the one physics step before the frame step caught it
        Assert.True(tank.Transform.Position.Length() < 0.2f, $"drifted to {tank.Transform.Position}");
    }

    [Fact]
    public void Disable_freezes_the_body_and_stops_the_emitters_and_enable_restarts_them()
    {
        using var w = new TankWorld("forestLevel");
        var tank = TankRig.Make(w, "Player", Vector3.Zero, 1, setup: m =>
        {
            // The setup callback runs while the template is being assembled, so the emitter and
            // the audio source are in place before the tank first wakes.
            m.GameObject.CreateChild("Dust").AddComponent<ParticleEmitter>();
            m.m_MovementAudio = m.GameObject.AddComponent<AudioSource>();
            m.m_MovementAudio.Clip = GameSounds.EngineIdling;
            m.m_MovementAudio.Pitch = 1.1f;
        });
        w.Frame();
        var emitter = Assert.Single(tank.m_particleSystems);
        Assert.True(emitter.IsEmitting);
        Assert.False(tank.m_Rigidbody!.IsKinematic);
        Assert.Equal(GameSounds.EngineDriving, tank.m_MovementAudio!.Clip);
        // The range is 0.2 either side of the 1.1 set above.
        Assert.InRange(tank.m_MovementAudio.Pitch, 0.9f, 1.3f);

        // Only the movement component is switched here; the tank object stays active, so the body
        // and emitter must be changed by the component itself.
        tank.Enabled = false;
        Assert.True(tank.m_Rigidbody.IsKinematic);
        Assert.False(emitter.IsEmitting);
        tank.Enabled = true;
        Assert.False(tank.m_Rigidbody.IsKinematic);
        Assert.True(emitter.IsEmitting);
    }

    [Theory]
    [InlineData("raid", 1, 7f)]
    [InlineData("forestLevel", 1, 7f)]      // kind 3
    [InlineData("desertLevel", 3, 6.04f)]   // kind 2 drives one slower
    [InlineData("forestLevel", 1001, 12f)]
    [InlineData("desertLevel", 1011, 11f)]  // kind 2
    public void A_bots_stick_speed_follows_level_and_kind(string mode, int level, float speed)
    {
        using var w = new TankWorld(mode);
        // Both level fields get the same number, and the mode decides which one counts.
        w.Player.forestLevel = level;
        w.Player.desertLevel = level;
        var bot = TankRig.Make(w, "Bot", Vector3.Zero, 2);
        // Compared to four decimals, since a speed such as 6.04 may not come out as exactly the
        // same float.
        Assert.Equal(speed, bot.m_Speed, 4);
    }
    [Theory]
    [InlineData(0f, "Down")]    // head on
    [InlineData(1.2f, "Down")]  // glancing: they meet off centre and slide
    [InlineData(0f, "")]        // into a tank that stands
    public void Two_tanks_driven_into_each_other_never_overlap(float sideOffset, string secondKey)
    {
        using var w = new TankWorld("offline");
        w.Player.HumanBot = 1;
        PhysicsWorld.Install(w.Engine);
        TankRig.Bake(w);
        var sticks = new Sticks(w, duel: true);
        var battle = w.NewSetup();
        // Created inactive so that player numbers and the battle setup can be filled in before any
        // component is enabled; SetActive in the loop then starts them.
        var one = w.Engine.InstantiateInactive(Ironclash.Scenes.TankTemplates.Classic, new Vector3(-7, 0, 0), Quaternion.Identity);
        var two = w.Engine.InstantiateInactive(Ironclash.Scenes.TankTemplates.Classic, new Vector3(7, 0, sideOffset), Quaternion.Identity);
        one.GetComponent<TankMovement>()!.m_PlayerNumber = 1;
        two.GetComponent<TankMovement>()!.m_PlayerNumber = 2;
        foreach (var tank in new[] { one, two })
        {
            // as the roster does: each part is handed the setup before its first enable step
            tank.GetComponent<TankMovement>()!.battle = battle;
            tank.GetComponent<Ironclash.Combat.TankHealth>()!.battle = battle;
            tank.GetComponentInChildren<TankTurretRotation>(includeInactive: true)!.battle = battle;
            // Guns are turned off so that no shell can push or destroy a tank during the 4 s;
            // health and aim stay on.
            foreach (var gun in tank.GetComponents<TankShooting>()) { gun.battle = battle; gun.Enabled = false; }
            tank.SetActive(true);
        }
        sticks.Then(secondKey == "" ? ["key down W"] : ["key down W", $"key down {secondKey}"]);

        float closest = float.MaxValue;
        for (int i = 0; i < 200; i++) // 4 s: either tank alone would cover the gap twice
        {
            w.Frame();
            Assert.False(FootprintsOverlap(one, two), $"overlap at frame {i}: {one.Transform.Position} and {two.Transform.Position}");
            closest = MathF.Min(closest, Vector3.Distance(one.Transform.Position, two.Transform.Position));
        }
        // they did meet, and stayed on the ground
        Assert.InRange(closest, 3f, 4.6f);
        Assert.InRange(one.Transform.Position.Y, -0.01f, 0.01f);
        Assert.InRange(two.Transform.Position.Y, -0.01f, 0.01f);
    }

    /// <summary>Whether the two body boxes, seen from above, overlap (separating axes of two rectangles).</summary>
    private static bool FootprintsOverlap(GameObject a, GameObject b)
    {
        var ca = Corners(a);
        var cb = Corners(b);
        foreach (var corners in new[] { ca, cb })
        {
            // Opposite sides of a rectangle are parallel, so two neighbouring edges give all its
            // axes, four for the pair.
            for (int e = 0; e < 2; e++)
            {
                Vector2 axis = Vector2.Normalize(corners[e + 1] - corners[e]);
                var (minA, maxA) = Project(ca, axis);
                var (minB, maxB) = Project(cb, axis);
                // A gap on any one axis proves the boxes apart. The comparison is strict, so boxes
                // that just touch, such as 0 to 2 and 2 to 4, do not count as separated on that
                // axis.
                if (maxA < minB || maxB < minA) { return false; }
            }
        }
        return true;
    }

    private static Vector2[] Corners(GameObject tank)
    {
        var box = tank.GetComponent<BoxCollider>()!;
        var h = box.Size / 2f;
        // The corners go round the rectangle in order, which the overlap test relies on:
        // neighbouring entries must form an edge. In a crossed order it would take a diagonal as
        // an axis.
        return [.. new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) }.Select(c =>
        {
            // TransformPoint applies the tank's position and rotation before the height is
            // dropped, so the footprint turns with the tank.
            var p = tank.Transform.TransformPoint(box.Center + new Vector3(c.Item1 * h.X, 0f, c.Item2 * h.Z));
            return new Vector2(p.X, p.Z);
        })];
    }

    private static (float, float) Project(Vector2[] corners, Vector2 axis)
    {
        // Starting from the opposite extremes lets the first corner set both limits, even when all
        // projections are negative.
        float min = float.MaxValue, max = float.MinValue;
        foreach (var c in corners) { float d = Vector2.Dot(c, axis); min = MathF.Min(min, d); max = MathF.Max(max, d); }
        return (min, max);
    }
}
