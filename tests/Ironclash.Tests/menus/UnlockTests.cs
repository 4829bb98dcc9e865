/*
 * Sets fields on a MenuWorld's profile, opens the tank or map scene and reads back whether a
 * button can be used, its lock image and its text. The profile has to be changed before Open,
 * because the rules are read at that moment and not while the screen is up. Each theory puts its
 * rows on both sides of a threshold, so a limit moved by one fails a row.
 */
using Ironclash.Menus;
using Ironclash.Scenes;

namespace Ironclash.Tests.Menus;

/// <summary>The tank and map screens' unlock rules at their edges, read from the profile when the screen opens.</summary>
public class UnlockTests
{
    /// <summary>
    /// The world's own start time in Unix seconds, not the machine's clock, so the ages tested
    /// below are exact to the second.
    /// </summary>
    private static long Now => (long)(MenuWorld.Start - DateTime.UnixEpoch).TotalSeconds;

    private static string Text(MenuWorld w, string button) => w.Find(button).Transform.Find("Info")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// The lock object is there in both states; only its Image is switched, so the test reads
    /// Enabled and not the object's presence.
    /// </summary>
    private static bool LockShown(MenuWorld w, string button) => w.Find(button).Transform.Find("Lock")!.GameObject.GetComponent<Image>()!.Enabled;

    [Fact]
    public void A_fresh_profile_sees_the_three_earned_tanks_locked_with_their_reasons_and_the_map_highlighted()
    {
        using var w = new MenuWorld();
        w.Open(SceneCatalog.TankSelect);
        // Hunter needs damage level 15 and a fresh profile has 1, which leaves 14.
        Assert.Equal("Buy 14 more damage levels to unlock", Text(w, "Hunter"));
        Assert.Equal("Register an account to unlock", Text(w, "Tough"));
        Assert.Equal("Log in tomorrow to unlock", Text(w, "XT-18"));
        foreach (var locked in new[] { "Hunter", "Tough", "XT-18" })
        {
            Assert.False(w.ButtonOf(locked).Interactable);
            Assert.True(LockShown(w, locked));
        }
        foreach (var open in new[] { "Classic", "Redneck", "Shadow" })
        {
            Assert.True(w.ButtonOf(open).Interactable);
            Assert.False(LockShown(w, open));
        }
        Assert.Equal("Redneck: slow to reload, hits like a truck.", Text(w, "Redneck"));
        Assert.True(w.Find(MenuButtons.Map).GetComponent<UIhighlight>()!.Enabled);
    }

    [Theory]
    [InlineData(14, false, "Buy 1 more damage level to unlock")]
    [InlineData(15, true, "Hunter: fast and deadly.")]
    public void Hunter_opens_at_damage_level_fifteen(int damage, bool open, string text)
    {
        using var w = new MenuWorld();
        w.Profile.damage = damage;
        w.Open(SceneCatalog.TankSelect);
        Assert.Equal(open, w.ButtonOf("Hunter").Interactable);
        Assert.Equal(text, Text(w, "Hunter"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Tough_opens_with_a_registered_account(int valid, bool open)
    {
        using var w = new MenuWorld();
        w.Profile.valid = valid;
        w.Open(SceneCatalog.TankSelect);
        Assert.Equal(open, w.ButtonOf("Tough").Interactable);
        Assert.Equal(open ? "Tough: heavy armour that shrugs off hits." : "Register an account to unlock", Text(w, "Tough"));
    }

    /// <summary>
    /// The hours shown are 24 minus the whole hours passed: 3599 s is none, so 24; 3600 s is one,
    /// so 23; 86399 s is 23, so 1. At exactly 86400 s the text says 0 h and the tank is still
    /// locked. Two hours before registration count as minus 2, which gives 26.
    /// </summary>
    [Theory]
    [InlineData(3599, false, "Unlocks in 24 h")]
    [InlineData(3600, false, "Unlocks in 23 h")]
    [InlineData(86399, false, "Unlocks in 1 h")]
    [InlineData(86400, false, "Unlocks in 0 h")]
    [InlineData(86401, true, "XT-18: the experimental tank with critical boost.")]
    // a clock set before the registration counts down from above a day
    [InlineData(-7200, false, "Unlocks in 26 h")]
    public void Xt18_opens_once_a_day_and_a_second_have_passed_since_registration(long secondsAgo, bool open, string text)
    {
        using var w = new MenuWorld();
        // The registration date is kept as whole Unix seconds in an int.
        w.Profile.regdate = (int)(Now - secondsAgo);
        w.Open(SceneCatalog.TankSelect);
        Assert.Equal(open, w.ButtonOf("XT-18").Interactable);
        Assert.Equal(open, !LockShown(w, "XT-18"));
        Assert.Equal(text, Text(w, "XT-18"));
    }

    /// <summary>
    /// The highlight belongs to level 1 alone, and 9 and 10 lie on either side of the desert's
    /// threshold.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(9, false, false)]
    [InlineData(10, false, true)]
    public void Desert_opens_at_forest_level_ten_and_the_forest_is_highlighted_before_the_first_win(int forest, bool highlighted, bool desertOpen)
    {
        using var w = new MenuWorld();
        w.Profile.forestLevel = forest;
        // A value that no row uses for the forest, so mixed-up ladder labels would show.
        w.Profile.desertLevel = 4;
        w.Open(SceneCatalog.MapSelect);
        Assert.Equal(highlighted, w.Find(MenuButtons.Green).GetComponent<UIhighlight>()!.Enabled);
        Assert.Equal(desertOpen, w.ButtonOf(MenuButtons.Desert).Interactable);
        // Single needs exactly one such object in the scene, also when it is inactive.
        Assert.Equal(!desertOpen, w.Active.AllObjects().Single(go => go.Name == "DesertUnlock").ActiveSelf);
        Assert.Equal($"LEVEL {forest}", w.Find("ForestLadder").GetComponent<Text>()!.Value);
        Assert.Equal("LEVEL 4", w.Find("DesertLadder").GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Raid_opens_while_its_flag_is_one(int raid, bool open)
    {
        using var w = new MenuWorld();
        w.Profile.raid = raid;
        w.Open(SceneCatalog.MapSelect);
        Assert.Equal(open, w.ButtonOf(MenuButtons.Raid).Interactable);
    }

    [Fact]
    public void Rules_are_read_when_the_screen_opens_and_again_on_the_next_visit()
    {
        using var w = new MenuWorld();
        w.Profile.valid = 1;
        w.Open(SceneCatalog.TankSelect);
        // Takes the right away while the screen is open; the button must stay usable until the
        // scene is opened again.
        w.Profile.valid = 0;
        w.Run(0.5f);
        Assert.True(w.ButtonOf("Tough").Interactable);
        w.Open(SceneCatalog.TankSelect);
        Assert.False(w.ButtonOf("Tough").Interactable);
    }
}
