/*
 * Steps bot tanks, and one plain agent tank, through simulated time and checks when they are
 * active, where they choose to go and how fast they get there. Most tests build a TankWorld for
 * one game mode, put a player in slot 1 and a bot in a higher slot, then sample the bot after each
 * frame. Despite its name, moveDir holds a destination point, and a change in it is what counts as
 * a new choice. Walls and the navigation mesh are set up before the tanks are made.
 */
using System.Numerics;
using Ironclash.Tank;

namespace Ironclash.Tests.Tank;

public class BotDrivingTests
{
    /// <summary>
    /// Compares switch times in order. A switch may come up to late seconds after its expected time
    /// but not before it, and a missing or extra switch fails on the count first, with the real
    /// times in the message.
    /// </summary>
    private static void AssertSwitchTimes(float[] expected, List<float> actual, float late)
    {
        Assert.True(expected.Length == actual.Count, $"switched at {string.Join(", ", actual)}");
        for (int i = 0; i < expected.Length; i++) { Assert.InRange(actual[i], expected[i], expected[i] + late); }
    }

    [Fact]
    public void A_campaign_bot_is_active_seven_of_every_fifteen_seconds_with_its_rapid_indicator_shown()
    {
        using var w = new TankWorld("forestLevel");
        TankRig.Bake(w);
        TankRig.Make(w, "Player", new Vector3(-20, 0, 0), 1);
        var bot = TankRig.Make(w, "Bot", new Vector3(20, 0, 0), 2);
        // Both lists are filled by the callback that Switches samples, so their times share the
        // engine clock with the switch times it returns.
        var destinations = new List<(float t, Vector3 d)>();
        var positions = new List<(float t, Vector3 p)>();
        Vector3 last = bot.moveDir;
        var rapid = TankRig.Switches(w, 45f, () =>
        {
            float now = (float)w.Engine.Time.Time;
            if (bot.moveDir != last) { destinations.Add((now, bot.moveDir)); last = bot.moveDir; }
            positions.Add((now, bot.Transform.Position));
            return bot.rapidSlider!.ActiveSelf;
        });
        // The indicator's flips should fall near 0, 7, 15, 22 and 30 s. Even indexes are switches
        // to on and odd ones to off, and the checks below rely on that parity.
        Assert.True(rapid.Count >= 5, $"switched at {string.Join(", ", rapid)}");
        Assert.InRange(rapid[0], 0f, 0.05f);
        for (int i = 1; i < rapid.Count; i++)
        {
            float phase = rapid[i] - rapid[i - 1];
            // on for 7 s; off for 8 s, plus up to one still step that straddles the cycle's end
            if (i % 2 == 1) { Assert.InRange(phase, 7f, 7.05f); } else { Assert.InRange(phase, 8f, 8.95f); }
        }
        // new destinations come about every 0.9 s, and only in the active phases
        Assert.All(destinations, d => Assert.True(
            Enumerable.Range(0, rapid.Count / 2).Any(k => d.t >= rapid[2 * k] && d.t <= rapid[2 * k + 1] + 0.05f),
            $"destination at {d.t}"));
        // The first active phase lasts 7 s and 7 / 0.9 is about 7.8, so seven or eight choices
        // fit, depending on when the first one falls.
        Assert.InRange(destinations.Count(d => d.t < 7f), 7, 8);

        // it drives while active and stands once the still steps begin, until the frame the next active
        // phase starts (the agent runs after the driving component, so it moves in that same frame)
        float ActiveTravel(float from, float to) => positions.Where(p => p.t >= from && p.t <= to)
            .Zip(positions.Where(p => p.t >= from && p.t <= to).Skip(1), (a, b) => Vector3.Distance(a.p, b.p)).Sum();
        // Travel is summed from frame to frame, so it measures the path driven and not the net
        // displacement. The windows of the next two checks open 1 s after the indicator goes off,
        // leaving the bot time to stop.
        Assert.True(ActiveTravel(rapid[0], rapid[1]) > 5f);
        Assert.True(ActiveTravel(rapid[1] + 1f, rapid[2] - TankWorld.Dt) < 1e-3f);
        Assert.True(ActiveTravel(rapid[3] + 1f, rapid[4] - TankWorld.Dt) < 1e-3f);
    }

    [Fact]
    public void The_shipped_tank_drives_its_path_at_12_reached_at_24_per_second()
    {
        using var w = new TankWorld("forestLevel");
        NavMesh.CreateOpen(w.Engine, new Vector3(-40f, 0f, -40f), 160, 160, 0.5f);
        var tank = TankRig.MakeParts(w, "Player", new Vector3(-30f, 0f, 0f), 1);
        Assert.True(tank.Agent.SetDestination(new Vector3(30f, 0f, 0f)));
        // At 24 per second squared, 0.25 s gives a speed of 6. The limit of 12 is reached at 0.5
        // s, so the second reading, at 1 s, is taken at full speed. After 2 s the tank has covered
        // about 21 of its 60 units, so braking near the end cannot touch the readings.
        w.Run(0.25f);
        float early = tank.Agent.Velocity.Length();
        w.Run(0.75f);
        float top = tank.Agent.Velocity.Length();
        w.Run(1f);
        Assert.InRange(early, 5.5f, 6.5f);
        Assert.InRange(top, 11.9f, 12.01f);
        // 3 units while speeding up over the first half second, then 12 a second
        Assert.InRange(tank.Root.Transform.Position.X - -30f, 20.5f, 21.5f);
    }

    [Fact]
    public void A_kind_three_bot_boosts_four_of_every_fourteen_seconds()
    {
        using var w = new TankWorld("raid"); // every raid bot is kind 3
        TankRig.Make(w, "Player", new Vector3(-20, 0, 0), 1);
        var bot = TankRig.Make(w, "Bot", new Vector3(20, 0, 0), 4);
        float baseSpeed = bot.m_Speed;
        Assert.Equal(7f, baseSpeed);
        var boosted = new List<float>();
        var shown = TankRig.Switches(w, 30f, () =>
        {
            if (bot.m_Speed != baseSpeed) { boosted.Add(bot.m_Speed); }
            return bot.ultimateSlider!.ActiveSelf;
        });
        // The bot waits 10 s, boosts for 4 s and repeats, so within 30 s it goes on at 10 and 24
        // and off at 14 and 28.
        AssertSwitchTimes([10f, 14f, 24f, 28f], shown, late: 0.1f);
        Assert.All(boosted, s => Assert.Equal(baseSpeed + 4f, s));
        // One sample is taken per frame of 0.02 s, so a 4 s boost gives about 200 samples and two
        // boosts about 400.
        Assert.InRange(boosted.Count, 2 * 190, 2 * 201);
    }

    [Fact]
    public void A_bot_whose_boost_was_cut_by_a_reset_boosts_no_more()
    {
        using var w = new TankWorld("raid");
        TankRig.Make(w, "Player", new Vector3(-20, 0, 0), 1);
        var bot = TankRig.Make(w, "Bot", new Vector3(20, 0, 0), 2);
        // The reset comes at 5 s, inside the 10 s wait before the first boost. Had the cycle
        // started over, the 30 s watched afterwards would show boosts at about 10 and 24 s.
        w.Run(5f);
        bot.GameObject.SetActive(false);
        bot.GameObject.SetActive(true);
        var shown = TankRig.Switches(w, 30f, () => bot.ultimateSlider!.ActiveSelf);
        Assert.Empty(shown);
        Assert.Equal(7f, bot.m_Speed);
    }

    /// <summary>
    /// The Vector2 columns keep world Z in their Y. Rows come in near pairs to pin the limits: at
    /// distance 30 the bot goes to the origin, at 31 to the target. In the row at distance 20 it
    /// backs off from Z 20 to a centre at Z 30, away from the target at Z 0. In the raid row at
    /// distance 10 the centre (15, 5) is the player's (10, 10) shifted by 5 and -5.
    /// </summary>
    public static TheoryData<string, int, Vector3, bool, Vector2, Vector2> Rules => new()
    {
        // mode, rule set (moveAI), target position, wall ahead of the bot, expected centre (x, z), half-extent (x, z)
        // the bot stands at (10, 0, 20) facing +Z; R = 25
        { "forestLevel", 1, new Vector3(10, 0, -10), false, new Vector2(0, 0), new Vector2(0.001f, 3.9f) },   // D = 30: sideways jitter at the origin
        { "forestLevel", 1, new Vector3(10, 0, -11), false, new Vector2(10, -11), new Vector2(6.9f, 6.9f) },  // D = 31: towards the target
        { "forestLevel", 1, new Vector3(10, 0, 10), false, new Vector2(0, 0), new Vector2(6.9f, 6.9f) },      // D = 10 < R - 8
        { "forestLevel", 1, new Vector3(10, 0, 0), false, new Vector2(10, 30), new Vector2(7.9f, 7.9f) },     // D = 20, open: back off
        { "desertLevel", 2, new Vector3(10, 0, 10), false, new Vector2(0, 10), new Vector2(7.9f, 7.9f) },     // D = 10 < R - 10: (P - T) + 2 dir
        { "desertLevel", 2, new Vector3(10, 0, 10), true, new Vector2(0, 0), new Vector2(11.8f, 11.8f) },     // wall ahead: jitter at the origin
        { "desertLevel", 2, new Vector3(10, 0, -20), false, new Vector2(10, -20), new Vector2(7.9f, 7.9f) },  // D = 40 > R + 10
        { "raid", 0, new Vector3(10, 0, -20), false, new Vector2(10, 20), new Vector2(3.9f, 3.9f) },          // player 40 away: stay put, jittered
        { "raid", 0, new Vector3(10, 0, 10), false, new Vector2(15, 5), new Vector2(6.9f, 6.9f) },            // D = 10 < 15: beside the player
        { "raid", 0, new Vector3(10, 0, 10), true, new Vector2(0, 0), new Vector2(7.8f, 7.8f) },              // wall ahead within 25
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Destination_rules_pick_their_points(string mode, int moveAI, Vector3 target, bool wall, Vector2 centre, Vector2 half)
    {
        using var w = new TankWorld(mode);
        // The wall's centre is 2.5 in front of the bot, inside the maxDistFromWall of 3 set below.
        if (wall) { TankRig.Wall(w, new Vector3(10, 1, 22.5f), new Vector3(6, 4, 1)); }
        TankRig.Make(w, "Player", target, 1);
        var bot = TankRig.Make(w, "Bot", new Vector3(10, 0, 20), 2, setup: m => m.maxDistFromWall = 3f);
        bot.moveAI = moveAI;

        var samples = new List<Vector3>();
        // NaN is unequal to everything, so the first frame's destination is recorded whatever its
        // value.
        Vector3 last = new(float.NaN);
        // At a choice about every 0.9 s, 6.5 s gives around seven destinations, and the run ends
        // before a campaign bot's 7 s active phase does.
        for (int i = 0; i < (int)(6.5f / TankWorld.Dt); i++)
        {
            w.Frame();
            if (bot.moveDir != last) { samples.Add(bot.moveDir); last = bot.moveDir; }
        }
        Assert.True(samples.Count >= 6, $"{samples.Count} destinations");
        foreach (var d in samples)
        {
            Assert.Equal(0f, d.Y);
            Assert.InRange(d.X, centre.X - half.X - 1e-3f, centre.X + half.X + 1e-3f);
            Assert.InRange(d.Z, centre.Y - half.Y - 1e-3f, centre.Y + half.Y + 1e-3f);
        }
        // Only the raid row with the player 40 away gets here. An offset of 2.5, for instance,
        // must give (12.5, 22.5).
        if (mode == "raid" && !wall && target.Z < 0)
        {
            // the same jitter goes on both coordinates
            Assert.All(samples, d => Assert.Equal(d.X - 10f, d.Z - 20f, 3));
        }
    }

    [Fact]
    public void A_wall_beside_the_bot_in_range_sends_it_at_the_target()
    {
        using var w = new TankWorld("forestLevel");
        // Without this wall the distance of 20 would make the bot back off towards (10, 30), as in
        // the rules table. With it, the centre is the target at (10, 0), with one shared offset on
        // X and Z.
        TankRig.Wall(w, new Vector3(5, 1, 20), new Vector3(1, 4, 6)); // 5 to the bot's right (-X)
        TankRig.Make(w, "Player", new Vector3(10, 0, 0), 1);
        var bot = TankRig.Make(w, "Bot", new Vector3(10, 0, 20), 2);
        bot.moveAI = 1;
        w.Frame();
        Assert.InRange(bot.moveDir.X, 10f - 3.9f, 10f + 3.9f);
        Assert.InRange(bot.moveDir.Z, -3.9f, 3.9f);
        Assert.Equal(bot.moveDir.X - 10f, bot.moveDir.Z, 3);
    }

    [Fact]
    public void ChooseDirection_draws_the_four_directions_evenly()
    {
        using var w = new TankWorld();
        // The bot is turned by 0.5 radians so that directions taken from the world axes instead of
        // its own would fail the checks on Forward and Right.
        var bot = TankRig.Make(w, "Bot", Vector3.Zero, 2, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        var counts = new Dictionary<Vector3, int>();
        for (int i = 0; i < 4000; i++)
        {
            var d = bot.ChooseDirection();
            // Rounding lets float noise fall on one key, so the dictionary counts directions and
            // not bit patterns.
            var key = new Vector3(MathF.Round(d.X, 3), MathF.Round(d.Y, 3), MathF.Round(d.Z, 3));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(4, counts.Count);
        // An even draw gives 1000 each with a standard deviation of about 27, so a margin of 120
        // is over four deviations and chance failures are rare.
        Assert.All(counts.Values, n => Assert.InRange(n, 880, 1120));
        Assert.Contains(Round(bot.Transform.Forward), counts.Keys);
        Assert.Contains(Round(-bot.Transform.Right), counts.Keys);

        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
    }
}
