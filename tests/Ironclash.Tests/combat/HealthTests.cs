/*
 * Checks how a tank's health is set, reduced, raised and restored, and how the ultimate button
 * locks itself. Each test builds its own combat world, since mode, level and selected tank decide
 * the starting health and the effect of the ultimate. Tanks are hit by calling TakeDamage
 * directly, without shells, so the numbers depend on the health code and not on flight or
 * distance. Tests that involve time run the world forward instead of waiting.
 */
using System.Numerics;
using Ironclash.Combat;

namespace Ironclash.Tests.Combat;

public class HealthTests
{
    /// <summary>
    /// The exact halves tell the rounding rules apart: 2.5 takes 2 and 3.5 takes 4, while rounding
    /// halves up would take 3 and 4. A hit of 0.5 therefore costs nothing.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.51f, 3)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    public void Hits_are_rounded_half_to_even(float amount, int taken)
    {
        using var w = new CombatWorld("forestLevel");
        var tank = w.Tank(1, Vector3.Zero, withShooting: false);
        float before = tank.Health.m_CurrentHealth;
        tank.Health.TakeDamage(amount, 1);
        Assert.Equal(before - taken, tank.Health.m_CurrentHealth);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-3, true)]
    public void The_tank_dies_when_its_health_reaches_zero(int left, bool dead)
    {
        using var w = new CombatWorld("forestLevel");
        var tank = w.Tank(1, Vector3.Zero, withShooting: false);
        Assert.Equal(85f, tank.Health.m_StartingHealth);
        // The hit is worked back from the health to be left: 1 left means a hit of 84, and -3
        // means 88, an overkill that must count as a death like an exact 85.
        tank.Health.TakeDamage(85 - left, 2);
        Assert.Equal(dead, tank.Health.m_Dead);
        Assert.Equal(!dead, tank.Root.ActiveInHierarchy);
        if (dead)
        {
            // the wreck stays: tracks detached at ground level with fire and smoke
            var tracks = tank.Health.tracks!;
            // The root is inactive by now and would hide its children with it, so the tracks stay
            // visible only without a parent.
            Assert.Null(tracks.Transform.Parent);
            Assert.True(tracks.ActiveInHierarchy);
            Assert.Equal(-0.2f, tracks.Transform.Position.Y, 4);
            Assert.True(tank.Health.m_Fire!.ActiveInHierarchy);
            Assert.True(tank.Health.m_Smoke!.ActiveInHierarchy);
        }
    }

    [Fact]
    public void A_reset_brings_a_destroyed_tank_back_at_full_health()
    {
        using var w = new CombatWorld("forestLevel");
        var tank = w.Tank(1, Vector3.Zero, withShooting: false);
        tank.Health.TakeDamage(200, 1);
        Assert.False(tank.Root.ActiveInHierarchy);
        // Reactivating the root is the whole reset: no other call comes between it and the checks.
        tank.Root.SetActive(true);
        Assert.False(tank.Health.m_Dead);
        Assert.Equal(85f, tank.Health.m_CurrentHealth);
    }

    /// <summary>
    /// At level 5 a hit of 3 on Tough becomes 3 - 5 = -2 and so adds 2 health, and 9 becomes 4. On
    /// XT-18 the same 3 becomes 3 + 5 = 8.
    /// </summary>
    [Theory]
    // selected tank, level, hit, health change while the ultimate runs
    [InlineData(3, 5, 3, +2)]    // Tough: hits reduced by the level, a small hit heals
    [InlineData(3, 5, 9, -4)]
    [InlineData(6, 5, 3, -8)]    // XT-18: hits increased by the level
    [InlineData(1, 5, 3, -3)]    // Classic: no health ultimate
    public void The_health_ultimate_sign_depends_on_the_selected_tank(int current, int level, int hit, int change)
    {
        using var w = new CombatWorld("forestLevel", level, current: current);
        var tank = w.Tank(1, Vector3.Zero, tankIndex: current, withShooting: false);
        w.ButtonOf("UltimateShot").Click();
        float before = tank.Health.m_CurrentHealth;
        tank.Health.TakeDamage(hit, 1);
        Assert.Equal(before + change, tank.Health.m_CurrentHealth);

        // 4 s later the ultimate is over and hits count in full
        w.Run(4.1f);
        Assert.Equal(0, tank.Health.bonusD);
        // Read again because the first hit has already moved the health.
        before = tank.Health.m_CurrentHealth;
        tank.Health.TakeDamage(hit, 1);
        Assert.Equal(before - hit, tank.Health.m_CurrentHealth);
    }

    /// <summary>
    /// The raid row keeps its fraction, 91 / 2 = 45.5, although hits are rounded to whole numbers.
    /// The slider's maximum has to follow the same value.
    /// </summary>
    [Theory]
    [InlineData("forestLevel", 9, 2, 1, 819f)]   // kind 2: 9 x 91
    [InlineData("forestLevel", 1, 2, 1, 79f)]    // kind 3
    [InlineData("desertLevel", 5, 2, 1, 435f)]   // kind 5: 5 x 87
    [InlineData("raid", 1, 2, 3, 45.5f)]        // half the player's own Tough (91)
    [InlineData("forestLevel", 1, 1, 2, 79f)]   // the player's Hunter: its own formula
    public void Starting_health_by_mode_level_and_slot(string mode, int level, int slot, int tankIndex, float hp)
    {
        using var w = new CombatWorld(mode, level);
        var tank = w.Tank(slot, Vector3.Zero, tankIndex, withShooting: false);
        Assert.Equal(hp, tank.Health.m_StartingHealth);
        Assert.Equal(hp, tank.Health.m_Slider!.MaxValue);
    }

    [Fact]
    public void The_ultimate_button_is_locked_for_15_seconds_after_a_press()
    {
        using var w = new CombatWorld("forestLevel");
        var button = w.ButtonOf("UltimateShot");
        var lockComp = button.GameObject.AddComponent<UltimateShotCombat>();
        // Gives the newly added component a frame before the press it must react to.
        w.Frame();
        Assert.True(button.Click());
        Assert.False(button.Interactable);
        w.Run(14.9f);
        Assert.False(button.Interactable);
        // A refused press must not restart the lock: the button is free again at 15.1 s, counted
        // from the first press.
        Assert.False(button.Click());
        w.Run(0.2f);
        Assert.True(button.Interactable);
        Assert.Equal(0f, lockComp.SecondsLeft);
    }
}
