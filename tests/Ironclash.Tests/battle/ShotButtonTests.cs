/*
 * Drives the shot buttons of a loaded battle through clicks and timed frames, checking when a
 * press is accepted and what the button's cooldown view shows. The tests load a scene with
 * BattleWorld, step at least one frame, and in all but one case call StartPlaying to pass the
 * round captions. Timing is counted in frames of game time, so the cooldown checks depend on the
 * exact sum of the runs before them.
 */
using Ironclash.Tests.Battle;

namespace Ironclash.Tests.Battle;

public class ShotButtonTests
{
    [Theory]
    [InlineData("UltimateShot")]
    [InlineData("BurstShot")]
    [InlineData("PreciseShot")]
    [InlineData("RapidShot")]
    public void No_shot_is_spent_in_the_round_captions_freeze_and_each_is_once_play_starts(string name)
    {
        using var w = new BattleWorld("green_vert_1", "forestLevel");
        w.Frame();
        var button = w.Engine.Find(name)!.GetComponent<Ironclash.Platform.Ui.Button>()!;
        // ROUND 1 is on screen and the tanks are held
        Assert.False(w.Game.PlayRunning);
        Assert.False(button.Click());
        w.StartPlaying();
        Assert.True(button.Interactable);
        Assert.True(button.Click());
        Assert.Equal(0, w.NewErrors);
    }

    [Theory]
    [InlineData("BurstShot", 13f)]
    [InlineData("PreciseShot", 25f)]
    [InlineData("RapidShot", 20f)]
    public void A_press_locks_its_button_for_the_cooldown_then_frees_it(string name, float cooldown)
    {
        using var w = new BattleWorld("green_vert_1", "forestLevel");
        // The rapid shot's cooldown comes from the profile, so it is set to the 20 s this case
        // expects before the first frame runs.
        if (name == "RapidShot") { w.Profile.rapidCooldown = 20; }
        w.Frame();
        w.StartPlaying();
        var button = w.Engine.Find(name)!.GetComponent<Ironclash.Platform.Ui.Button>()!;
        Assert.True(button.Interactable);
        var view = button.GameObject.GetComponent<Ironclash.Battle.ShotCooldownView>()!;
        Assert.False(view.seconds.GameObject.ActiveSelf);
        Assert.True(button.Click());
        w.Frame();
        Assert.False(button.Interactable);
        // the face drains with the whole seconds left on it
        Assert.True(view.sweep.GameObject.ActiveSelf);
        // Seconds are rounded up: one frame after the press about 12.98 of 13 s remain, which
        // shows as 13.
        Assert.Equal(((int)MathF.Ceiling(cooldown)).ToString(System.Globalization.CultureInfo.InvariantCulture), view.seconds.Value);
        float full = view.sweep.FillAmount;
        w.Run(cooldown / 2f);
        // Half way through 13 s about 6.48 s remain, shown as 7. The 0.02 stands for the frame
        // already run after the press.
        Assert.Equal(((int)MathF.Ceiling(cooldown / 2f - 0.02f)).ToString(System.Globalization.CultureInfo.InvariantCulture), view.seconds.Value);
        Assert.InRange(view.sweep.FillAmount, full / 2f - 0.02f, full / 2f + 0.02f);
        // Leaves just under 0.2 s of the cooldown, which still reads as 1 and still refuses a
        // press; the 0.4 s run below then crosses the end.
        w.Run(cooldown / 2f - 0.2f);
        Assert.False(button.Interactable);
        Assert.Equal("1", view.seconds.Value);
        Assert.False(button.Click());
        w.Run(0.4f);
        Assert.True(button.Interactable);
        // ready: the seconds go and the button pops once
        Assert.False(view.seconds.GameObject.ActiveSelf);
        Assert.False(view.sweep.GameObject.ActiveSelf);
        Assert.True(view.ring.GameObject.ActiveSelf);
        w.Run(0.4f);
        Assert.False(view.ring.GameObject.ActiveSelf);
        Assert.Equal(0, w.NewErrors);
    }

    [Fact]
    public void Before_play_starts_the_shot_buttons_are_not_interactable()
    {
        using var w = new BattleWorld("green_vert_1", "forestLevel");
        w.Frame();
        w.Frame();
        foreach (var name in new[] { "PreciseShot", "RapidShot", "BurstShot" })
        {
            Assert.False(w.Engine.Find(name)!.GetComponent<Ironclash.Platform.Ui.Button>()!.Interactable);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Shot_buttons_pressed_after_the_players_tank_died_start_nothing_on_it(int tank)
    {
        using var w = new BattleWorld("desert_0", "raid", current: tank);
        w.Frame();
        w.StartPlaying();
        // No frame runs between the death and the presses, so the buttons are clicked before the
        // game loop can react to the dead tank.
        w.Kill(0);
        // A snapshot of the log, so that only lines added by the presses are searched for
        // complaints about an inactive object.
        var before = Log.RecentLines().ToHashSet();
        foreach (var name in new[] { "PreciseShot", "RapidShot", "BurstShot", "UltimateShot" })
        {
            Assert.True(w.Engine.Find(name)!.GetComponent<Ironclash.Platform.Ui.Button>()!.Click(), name + " should still take the press");
        }
        w.Frame();
        var complaints = Log.RecentLines().Where(l => !before.Contains(l) && l.Contains("inactive", StringComparison.Ordinal)).ToArray();
        Assert.Empty(complaints);
        Assert.Equal(0, w.NewErrors);
    }
}
