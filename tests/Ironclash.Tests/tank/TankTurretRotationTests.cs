/*
 * Exercises the turret's aiming through whole engine frames: which enemy it picks, how wide its
 * aim scatters, and when precise aim is on. Tests share one pattern: make a TankWorld, add the
 * precise-shot button before any tank, build bare tanks with TurretRig, step frames, then read the
 * turret's state. A tank made last finds the others already in the scene, so the player usually
 * comes after its enemies; where earlier tanks must see later ones too, ResetAll enables them
 * again. Distances are compared squared, and the list walk is checked against a small reference
 * search at the end of the class.
 */
using System.Numerics;
using Ironclash.Tank;

namespace Ironclash.Tests.Tank;

public class TankTurretRotationTests
{
    /// <summary>
    /// Drops the height so that only the heading is compared, whatever the tilt. A vector with no
    /// horizontal part would normalize to NaN and fail the comparison.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    /// <summary>
    /// The limits of 2.5 and 1500 apply to the squared distance, and the rows sit on both sides of
    /// them: 1.6 squared is 2.56 and passes, 40 squared is 1600 and does not.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]   // d = 1, touching
    [InlineData(1.6f, true)]    // d = 2.56
    [InlineData(38.5f, true)]   // d = 1482
    [InlineData(40f, false)]    // d = 1600, out of range
    public void An_enemy_is_a_target_only_between_the_range_limits(float distance, bool target)
    {
        using var w = new TankWorld();
        TurretRig.PreciseShot(w);
        var enemy = TurretRig.Make(w, "Bot", new Vector3(0, 0, distance), 2, "Foe");
        var player = TurretRig.Make(w, "Player", Vector3.Zero, 1, "Friend");
        w.Frame();
        Assert.Equal(target, player.turning);
        // Being out of range only clears the flag; the enemy keeps its place in the list and can
        // become a target later.
        Assert.Contains(enemy.GameObject, player.turrets);
    }

    [Fact]
    public void The_nearest_live_enemy_turret_is_aimed_at_and_friends_self_and_inactive_ones_are_ignored()
    {
        using var w = new TankWorld("raid");
        TurretRig.PreciseShot(w);
        var far = TurretRig.Make(w, "Far", new Vector3(10, 0, 10), 2, "Foe");          // d = 200
        var near = TurretRig.Make(w, "Near", new Vector3(-10, 0, 0), 3, "Foe");        // d = 100
        var dead = TurretRig.Make(w, "Dead", new Vector3(0, 0, 3), 4, "Foe");          // nearest, but destroyed
        var player = TurretRig.Make(w, "Player", Vector3.Zero, 1, "Friend");
        // The three bots were enabled before the player existed, so they are enabled once more now
        // that it is in the scene.
        TurretRig.ResetAll(far, near, dead, player);
        // Switched off only after the lists are filled, so the player's list still holds this
        // entry when the next frame walks it.
        dead.GameObject.Transform.Root.GameObject.SetActive(false);

        w.Frame(); // meets the dead entry first and drops it
        // A dead entry ends the walk for that frame, so a second frame is needed to search the
        // remaining entries.
        w.Frame();
        Assert.DoesNotContain(dead.GameObject, player.turrets);
        Assert.True(player.turning);
        // A dot product above 0.999 allows about 2.5 degrees of heading error.
        Assert.True(Vector3.Dot(Flat(player.Transform.Forward), -Vector3.UnitX) > 0.999f);

        // bots aim only at the player, never at each other
        Assert.Equal([player.GameObject], far.turrets);
        Assert.True(far.turning);
        Assert.True(Vector3.Dot(Flat(far.Transform.Forward), Flat(-new Vector3(10, 0, 10))) > 0.999f);

        // the list order does not matter
        near.Transform.Root.Position = new Vector3(-20, 0, 0);   // d = 400 now
        // Far, at 200, is now nearer than near, at 400, so the aim has to swing over within this
        // single frame.
        w.Frame();
        Assert.True(Vector3.Dot(Flat(player.Transform.Forward), Flat(new Vector3(10, 0, 10))) > 0.999f);
    }

    [Fact]
    public void With_no_enemy_in_range_the_turret_relaxes_back_to_the_hull()
    {
        using var w = new TankWorld();
        TurretRig.PreciseShot(w);
        var enemy = TurretRig.Make(w, "Bot", new Vector3(10, 0, 0), 2, "Foe");
        var player = TurretRig.Make(w, "Player", Vector3.Zero, 1, "Friend");
        w.Frame();
        Assert.True(Vector3.Dot(Flat(player.Transform.Forward), Vector3.UnitX) > 0.999f);
        enemy.Transform.Root.Position = new Vector3(100, 0, 0);
        // The enemy's squared distance is now 10000, well past 1500; two seconds give the turret
        // 100 frames to turn back.
        w.Run(2f);
        Assert.False(player.turning);
        // The whole forward vector is compared here, not its flat part, so any tilt must be gone
        // as well. The hull was created unrotated and faces +Z.
        Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    /// <summary>
    /// The forest and desert bot rows fit 10 - 0.01 * (level - 1): level 500 gives 5.01 and level
    /// 1001 gives 0. For the player, 100 more accuracy takes off 0.5.
    /// </summary>
    [Theory]
    // mode, campaign level, accuracy stat, selected tank, slot number, spread
    [InlineData("forestLevel", 1, 1, 1, 1, 5f)]
    [InlineData("forestLevel", 1, 101, 1, 1, 4.5f)]
    [InlineData("desertLevel", 1, 1, 6, 1, 6.5f)]
    [InlineData("raid", 1, 1, 1, 2, 7f)]
    [InlineData("forestLevel", 1, 1, 1, 2, 10f)]
    [InlineData("forestLevel", 500, 1, 1, 2, 5.01f)]
    [InlineData("desertLevel", 1000, 1, 1, 2, 0.01f)]
    [InlineData("desertLevel", 1001, 1, 1, 2, 0f)]
    [InlineData("offline", 1, 1, 1, 1, 5.3f)]
    [InlineData("offline", 1, 1, 1, 2, 5.3f)]
    public void Aim_spread_follows_who_aims(string mode, int level, int accuracy, int tank, int slot, float spread)
    {
        using var w = new TankWorld(mode);
        // Both levels get the same value, so a row need not say which one its mode reads. The
        // profile is filled in before the tank is made and enabled.
        w.Player.forestLevel = level;
        w.Player.desertLevel = level;
        w.Player.accuracy = accuracy;
        w.Player.current = tank;
        TurretRig.PreciseShot(w);
        var t = TurretRig.Make(w, "Tank", Vector3.Zero, slot, slot == 1 ? "Friend" : "Foe");
        t.canWorkBot = false; // keep the bots' precise cycle out of the draw
        float max = 0f;
        for (int i = 0; i < 400; i++)
        {
            w.Frame();
            max = MathF.Max(max, MathF.Abs(t.j));
        }
        Assert.True(max <= spread + 1e-4f, $"|j| reached {max}");
        // The upper bound alone would pass with no scatter at all, so the largest value must also
        // come within 5% of the spread. For uniform draws, 400 frames would miss that band about
        // once in a billion runs, and the fixed seed makes the outcome repeatable.
        Assert.True(max >= spread * 0.95f, $"|j| only reached {max}");
        if (mode != "offline") { Assert.Equal(spread, slot == 1 ? t.playerAccuracy : t.botAccuracy, 4); }
    }

    /// <summary>
    /// One row for each distance band; the squared distances 100, 400, 729 and 1225 are separated
    /// by the steps at 300, 600 and 900.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.01f)]   // d = 100
    [InlineData(20f, 0.5f)]    // d = 400
    [InlineData(27f, 0.8f)]    // d = 729
    [InlineData(35f, 1.2f)]    // d = 1225
    public void The_muzzle_error_lies_on_the_diagonal_and_grows_with_distance(float distance, float extra)
    {
        using var w = new TankWorld();
        TurretRig.PreciseShot(w);
        var enemyAt = new Vector3(distance, 0, 0);
        var enemy = TurretRig.Make(w, "Bot", enemyAt, 2, "Foe");
        var player = TurretRig.Make(w, "Player", Vector3.Zero, 1, "Friend");
        float worst = 0f;
        for (int i = 0; i < 200; i++)
        {
            w.Frame();
            Assert.Equal(extra, player.extra);
            Vector3 target = enemy.Transform.Position;
            Vector3 miss = TurretRig.AimPoint(player, target) - target;
            // Equal X and Z offsets put the miss on the diagonal; the next check fixes its size.
            // With j at 3 and extra at 0.5, both offsets are 1.5.
            Assert.InRange(miss.Z - miss.X, -0.01f, 0.01f);
            Assert.InRange(miss.X - player.j * extra, -0.01f, 0.01f);
            worst = MathF.Max(worst, MathF.Abs(miss.X));
        }
        // The player's spread is 5 here, so at extra 0.5 the miss may reach 2.5 and must reach at
        // least 2 within the 200 frames.
        Assert.True(worst <= 5f * extra + 0.01f);
        Assert.True(worst >= 4f * extra);
    }

    [Fact]
    public void PreciseShot_narrows_the_players_aim_for_five_seconds()
    {
        using var w = new TankWorld();
        var button = TurretRig.PreciseShot(w);
        TurretRig.Make(w, "Bot", new Vector3(20, 0, 0), 2, "Foe");
        var player = TurretRig.Make(w, "Player", Vector3.Zero, 1, "Friend");
        w.Frame();
        // The rig leaves the indicator active, so this shows that the turret itself has put it
        // away.
        Assert.False(player.aimSlider!.ActiveSelf);

        Assert.True(button.Click());
        // No frame runs between the click and this check, so the indicator must come up inside the
        // click handler.
        Assert.True(player.aimSlider.ActiveSelf);
        float max = 0f;
        for (int i = 0; i < 240; i++) // 4.8 s
        {
            w.Frame();
            Assert.Equal(1, player.canWork);
            max = MathF.Max(max, MathF.Abs(player.j));
        }
        // The bound drops from the usual 5 to 0.7; the lower limit shows that the draw still
        // varies.
        Assert.InRange(max, 0.6f, 0.7f);

        // Brings the time since the click to 5.2 s, just past the end of the effect.
        w.Run(0.4f);
        Assert.Equal(0, player.canWork);
        Assert.False(player.aimSlider.ActiveSelf);

        // with the rapid indicator up the precise draw widens to 4
        player.rapidSlider!.SetActive(true);
        button.Click();
        max = 0f;
        for (int i = 0; i < 240; i++) { w.Frame(); max = MathF.Max(max, MathF.Abs(player.j)); }
        Assert.InRange(max, 3.5f, 4f);
    }

    [Fact]
    public void A_bot_aims_precisely_for_the_first_five_of_every_twenty_seven_seconds()
    {
        using var w = new TankWorld("desertLevel");
        TurretRig.PreciseShot(w);
        var bot = TurretRig.Make(w, "Bot", Vector3.Zero, 2, "Foe");
        var on = new List<float>();
        // Starting from false makes the switch-on in the first frame count as a change, which
        // gives the entry near 0.
        bool last = false;
        for (int i = 0; i < (int)(60f / TankWorld.Dt); i++)
        {
            w.Frame();
            bool now = bot.canWork == 1;
            if (now != last) { on.Add((float)w.Engine.Time.Time); last = now; }
        }
        // switches: on at start, off at 5, on at 27, off at 32, on at 54, off at 59
        Assert.Equal(6, on.Count);
        float[] expected = [0f, 5f, 27f, 32f, 54f, 59f];
        // A cycle is 5 s on and 22 s off, so the second starts at 27 and ends at 32. Each switch
        // may be up to five frames late but not early.
        for (int i = 0; i < expected.Length; i++) { Assert.InRange(on[i], expected[i], expected[i] + 0.1f); }
    }

    [Fact]
    public void The_duel_never_binds_or_starts_precise_aim()
    {
        using var w = new TankWorld("offline");
        var button = TurretRig.PreciseShot(w);
        var p1 = TurretRig.Make(w, "P1", Vector3.Zero, 1, "Friend");
        var p2 = TurretRig.Make(w, "P2", new Vector3(10, 0, 0), 2, "Foe");
        TurretRig.ResetAll(p1, p2);
        w.Run(1f);
        Assert.Equal(0, button.ListenerCount);
        // Calls the handler directly, since no button leads to it in this mode; the call must
        // still leave precise aim off.
        p1.CatchPrecise();
        w.Run(1f);
        Assert.Equal(0, p1.canWork);
        Assert.Equal(0, p2.canWork);
        Assert.True(p1.turning);
        Assert.True(p2.turning);
    }

    [Fact]
    public void Re_enabling_binds_the_button_once_and_restarts_the_bot_cycle()
    {
        using var w = new TankWorld();
        var button = TurretRig.PreciseShot(w);
        var player = TurretRig.Make(w, "Player", Vector3.Zero, 1, "Friend");
        var bot = TurretRig.Make(w, "Bot", new Vector3(10, 0, 0), 2, "Foe");
        // Six seconds is past the bot's first precise period and far from the next one at 27, so a
        // later 1 can only come from the restart.
        w.Run(6f);
        Assert.Equal(0, bot.canWork);
        var root = bot.Transform.Root.GameObject;
        root.SetActive(false);
        root.SetActive(true);
        player.Transform.Root.GameObject.SetActive(false);
        player.Transform.Root.GameObject.SetActive(true);
        w.Frame();
        Assert.Equal(1, bot.canWork);
        Assert.Equal(2, button.ListenerCount); // one per turret outside the duel
        // Enabling again must rebuild the list, not append to it, or the bot would appear twice.
        Assert.Single(player.turrets);
    }

    // enemies as "x,z" in the order they join the list; "*" marks the one destroyed before the second frame
    [Theory]
    [InlineData("10,10;-10,0;0,30")]          // the nearest is in the middle of the list
    [InlineData("0,20;20,0;-20,0")]           // equal distances: the first in the list wins
    [InlineData("0,1;0,39;25,25")]            // too close, out of range, and one in range
    [InlineData("0,1;0,40;50,0")]             // none in range
    [InlineData("30,0;*5,5;20,20;3,3")]       // a dead entry ends the search: the nearer ones behind it wait a frame
    [InlineData("*4,0;30,0")]                 // a dead first entry: no search this frame, the flag stays
    [InlineData("12,0;0,12;*-30,0")]          // a dead last entry: the pass before it stands
    public void The_turret_aims_where_walking_its_list_in_order_leaves_it(string layout)
    {
        using var w = new TankWorld("raid");
        TurretRig.PreciseShot(w);
        var spots = layout.Split(';');
        var enemies = new List<TankTurretRotation>();
        int dead = -1;
        for (int i = 0; i < spots.Length; i++)
        {
            string spot = spots[i];
            if (spot.StartsWith('*')) { dead = i; spot = spot[1..]; }
            var xz = spot.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // Slot 1 belongs to the player, so enemies are numbered from 2.
            enemies.Add(TurretRig.Make(w, "Bot" + i, new Vector3(xz[0], 0, xz[1]), 2 + i, "Foe"));
        }
        var player = TurretRig.Make(w, "Player", Vector3.Zero, 1, "Friend");
        // Keeps a turret that never moved from passing as one that is aimed.
        player.Transform.Root.YawDegrees = 70f; // the hull faces none of them
        // The reference search walks the enemies in creation order, so the turret's own list must
        // have that order too.
        Assert.Equal(enemies.Select(e => e.GameObject), player.turrets);

        w.Frame();
        AssertAimedAsTheWalkLeavesIt(player, enemies, enemies.Count, previousTurning: false);

        if (dead < 0) { return; }
        // Saved before the enemy goes, because with a dead first entry the flag must keep exactly
        // this value.
        bool before = player.turning;
        enemies[dead].Transform.Root.GameObject.SetActive(false);
        w.Frame();
        // Only the entries before the dead one count. In "30,0;*5,5;20,20;3,3" the first frame
        // picks 3,3; the second walks just one entry and must turn to 30,0.
        AssertAimedAsTheWalkLeavesIt(player, enemies, dead, previousTurning: before);
        Assert.DoesNotContain(enemies[dead].GameObject, player.turrets);
    }

    // the rule as stated: walk the entries in order, keep the first strictly nearer one within the limits
    private static void AssertAimedAsTheWalkLeavesIt(TankTurretRotation player, List<TankTurretRotation> enemies, int walked, bool previousTurning)
    {
        if (walked == 0)
        {
            Assert.Equal(previousTurning, player.turning);
            return;
        }
        // Starting at 1500 makes the nearest-so-far value double as the outer limit. With no
        // target it stays there, and the extra below comes out as 1.2.
        float best = 1500f;
        TankTurretRotation? target = null;
        for (int i = 0; i < walked; i++)
        {
            float d = Vector3.DistanceSquared(player.Transform.Position, enemies[i].Transform.Position);
            // The strict comparison lets the earlier entry win a tie: of three enemies at 400, the
            // first is kept.
            if (d < best && d > 2.5f) { best = d; target = enemies[i]; }
        }
        float extra = best < 300f ? 0.01f : best < 600f ? 0.5f : best < 900f ? 0.8f : 1.2f;
        Assert.Equal(extra, player.extra);
        Assert.Equal(target is not null, player.turning);
        if (target is null) { return; }
        Vector3 at = target.Transform.Position;
        // Much tighter than the 0.999 used elsewhere: the turret must point straight at the
        // target, and the scatter shows only at the muzzle, checked next.
        Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.Normalize(at - player.Transform.Position)) > 0.99999f);
        Vector3 miss = TurretRig.AimPoint(player, at) - at;
        Assert.InRange(miss.X - player.j * extra, -0.01f, 0.01f);
        Assert.InRange(miss.Z - player.j * extra, -0.01f, 0.01f);
    }
}
