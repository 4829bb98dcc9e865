/*
 * Exercises tank guns in a CombatWorld: reload times, when player and bot fire, what a shell does
 * and carries, burst mode and launch speed. Tests that need a fight place the tanks, call
 * ResetTanks once they all stand, then advance frames and watch the result. A shot is read from
 * canShoot falling to false, a hit from health dropping. Tanks that serve only as targets are made
 * with withShooting: false, so the shots seen come from the tank under test.
 */
using System.Numerics;
using Ironclash.Combat;
using Ironclash.Tank;
using Ironclash.Tests.Combat;

namespace Ironclash.Tests.Tank;

public class FiringTests
{
    [Theory]
    // mode, selected tank, slot, reload, during the reload ultimate
    [InlineData("forestLevel", 1, 1, 1.2f, 1.0f)]
    [InlineData("forestLevel", 4, 1, 2.4f, 2.2f)]
    [InlineData("offline", 4, 1, 1.2f, 1.0f)]
    public void Reload_time_and_the_reload_ultimate(string mode, int current, int slot, float reload, float boosted)
    {
        using var w = new CombatWorld(mode, current: current);
        var tank = w.Tank(slot, Vector3.Zero, tankIndex: current);
        var gun = tank.Shooting!;
        Assert.Equal(reload, gun.delay);
        gun.CatchUltimate();
        Assert.Equal(boosted, gun.delay);
        Assert.True(tank.Ultimate.ActiveSelf);
        gun.CatchUltimate();            // a second press during the boost changes nothing
        Assert.Equal(boosted, gun.delay);
        w.Run(4.05f);
        Assert.Equal(reload, gun.delay);  // exactly back, so the next boost's guard passes
        Assert.False(tank.Ultimate.ActiveSelf);
    }

    [Fact]
    public void The_player_fires_every_reload_with_the_stick_at_rest_and_holds_fire_while_moving()
    {
        using var w = new CombatWorld("forestLevel");
        var player = w.Tank(1, Vector3.Zero);
        w.Tank(2, new Vector3(15f, 0f, 0f), withShooting: false);
        w.ResetTanks();
        var gun = player.Shooting!;

        var shots = new List<double>();
        bool wasLoaded = true;
        // Counts a shot on the frame where canShoot goes from true to false, so a reload lasting
        // many frames is one entry. It has to run after each frame, as wasLoaded holds the
        // previous reading.
        void Watch() { if (wasLoaded && !gun.canShoot) { shots.Add(w.Engine.Time.Time); } wasLoaded = gun.canShoot; }
        for (int i = 0; i < 200; i++) { w.Frame(); Watch(); }   // 4 s at rest
        // With 1.2 s between shots, 4 s has room for shots near 0, 1.2, 2.4 and 3.6 s, or for
        // three if the first comes late.
        Assert.InRange(shots.Count, 3, 4);
        // Shots can only fall on frames 0.02 s apart, so the gap may exceed the 1.2 s reload by up
        // to two frames.
        for (int i = 1; i < shots.Count; i++) { Assert.InRange(shots[i] - shots[i - 1], 1.19, 1.25); }

        w.Then("key down W");
        // Running 1.3 s outlasts the 1.2 s reload, so a shot fired just before the key took effect
        // is over before counting starts again.
        w.Run(1.3f);
        shots.Clear();
        for (int i = 0; i < 150; i++) { w.Frame(); Watch(); }   // 3 s driving: no shot
        Assert.Empty(shots);

        // W is still held here, so the shots that follow can only come from rapid mode.
        gun.CatchRapid();                                         // rapid mode fires on the move
        for (int i = 0; i < 150; i++) { w.Frame(); Watch(); }
        Assert.NotEmpty(shots);
    }

    [Fact]
    public void A_bot_fires_only_in_its_rapid_phase_without_arrival()
    {
        using var w = new CombatWorld("forestLevel");
        w.Tank(1, Vector3.Zero, withShooting: false);
        var bot = w.Tank(2, new Vector3(15f, 0f, 0f));
        w.ResetTanks();
        // a path still far from its end: not arrived, not blocked
        NavMesh.CreateOpen(w.Engine, new Vector3(-40f, 0f, -40f), 160, 160, 0.5f);
        Assert.True(bot.Parts.Agent.SetDestination(new Vector3(15f, 0f, 30f)));
        w.Run(3f);
        Assert.True(bot.Aim.turning);
        Assert.True(bot.Shooting!.canShoot);
        // Switching the rapid object on by hand starts the phase at a known moment, so the single
        // frame after it must already show the shot.
        bot.Rapid.SetActive(true);
        w.Frame();
        Assert.False(bot.Shooting.canShoot);
    }

    [Fact]
    public void A_bot_standing_at_its_destination_fires()
    {
        using var w = new CombatWorld("forestLevel");
        w.Tank(1, Vector3.Zero, withShooting: false);
        var bot = w.Tank(2, new Vector3(15f, 0f, 0f));
        w.ResetTanks();
        // Unlike the bot above, this one gets no destination and its rapid object is left alone.
        // RunUntil gives null when the condition is not met in time, so a non-null result means it
        // fired within 1 s.
        var fired = w.RunUntil(() => !bot.Shooting!.canShoot, 1f);
        Assert.NotNull(fired);
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(17f)]
    public void A_shell_fired_within_range_reaches_and_damages_its_target(float distance)
    {
        using var w = new CombatWorld("forestLevel");
        w.Tank(1, Vector3.Zero);
        var bot = w.Tank(2, new Vector3(distance, 0f, 0f), withShooting: false);
        w.ResetTanks();
        float hp = bot.Health.m_CurrentHealth;
        var hitAfter = w.RunUntil(() => bot.Health.m_CurrentHealth < hp, 3f);
        Assert.NotNull(hitAfter);
        // The time includes the wait for the shot, so at 17 units the shell must average more than
        // 17 / 1.5 = 11.3 units per second.
        Assert.True(hitAfter < 1.5, $"hit after {hitAfter} s");
    }

    [Fact]
    public void A_shell_carries_the_firing_tanks_slot_and_the_battles_damage_whatever_the_profile_says_later()
    {
        using var w = new CombatWorld("forestLevel", 4);
        w.Player.damage = 3;
        w.Tank(1, Vector3.Zero);
        var bot = w.Tank(2, new Vector3(12f, 0f, 0f), withShooting: false);
        w.ResetTanks();
        // a level bought after the battle started counts from the next battle on
        w.Player.damage = 50;
        float hp = bot.Health.m_CurrentHealth;
        Assert.NotNull(w.RunUntil(() => bot.Health.m_CurrentHealth < hp, 3f));
        // Single throws unless exactly one pooled shell has hit. Stopping at the first loss of
        // health keeps later shells out of the search. Had the later profile value of 50 been
        // used, playerDamage would be 300.
        var shell = w.Pool.pooledShells.Select(s => s.GetComponent<ShellExplosion>()!).Single(e => e.collision);
        // the firer's slot stays the shell's after the hit; the Classic's damage at level 3 is 3 x 6
        Assert.Equal(1, shell.m_PlayerNumber);
        Assert.Equal(18, shell.playerDamage);
        // forest level 4 sends the Redneck (kind 4): 4 x 6
        Assert.Equal(24, shell.botDamage);
    }

    [Fact]
    public void Burst_mode_makes_the_next_shots_burst_shells_for_two_seconds()
    {
        using var w = new CombatWorld("forestLevel");
        var player = w.Tank(1, Vector3.Zero);
        w.Tank(2, new Vector3(30f, 0f, 0f), withShooting: false);
        w.ResetTanks();
        w.Run(1.3f);
        player.Shooting!.CatchBurst();
        Assert.True(player.Shooting.canBurst);
        var launched = w.RunUntil(() => w.BurstsInFlight > 0, 1.5f);
        Assert.NotNull(launched);
        // These 2 s start at the launch, which comes after CatchBurst, so at least the full burst
        // time has passed when canBurst is read.
        w.Run(2f);
        Assert.False(player.Shooting.canBurst);
    }

    [Theory]
    [InlineData("forestLevel", 1, 1, 32f)]
    [InlineData("forestLevel", 2, 1, 32f)]
    [InlineData("raid", 1, 1, 32f)]
    [InlineData("offline", 2, 4, 36f)]
    public void Launch_speed_on_a_fresh_profile(string mode, int slot, int barrel, float speed)
    {
        using var w = new CombatWorld(mode);
        w.Upgrades.lvl_barrel = barrel;
        // Outside offline each barrel level adds 0.25, so level 1 gives 32.25. In offline the
        // barrel level must not count: level 4 still gives 36, not 37.
        float expected = mode == "offline" ? speed : speed + barrel * 0.25f;
        var tank = w.Tank(slot, Vector3.Zero);
        Assert.Equal(expected, tank.Shooting!.m_MaxLaunchForce);
    }
}
