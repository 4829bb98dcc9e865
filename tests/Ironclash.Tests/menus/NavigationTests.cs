/*
 * Checks how menu presses move the player between scenes and what each press leaves in the
 * profile, the store, the analytics lines, the sound calls and the report. A test builds its own
 * MenuWorld, opens a scene, puts the profile or store in a known state, presses through the hub or
 * a real button, and then runs frames. The frame after a press matters, because SelectScene writes
 * the profile at once but the scene changes only when that frame ends. The log and its error count
 * are process-wide, so tests that read them measure from a marker or an earlier count.
 */
using System.Globalization;
using Ironclash.Menus;
using Ironclash.Scenes;
using Ironclash.Sounds;

namespace Ironclash.Tests.Menus;

/// <summary>The hub's dispatch, the next-battle button, the map screen's pre-ad check, the music rule and the tank choice.</summary>
public class NavigationTests
{
    /// <summary>
    /// The scene column is matched as a prefix: "green_vert_" accepts whichever arena is drawn,
    /// while "green_vert_2" on the retry row pins the very one that was lost. A null in the mode or
    /// HumanBot column means the value set before the press must survive it, as on the TanksButton
    /// row, which writes neither.
    /// </summary>
    public static TheoryData<string, string, string?, int?, string, string, ScreenOrientation> Dispatch => new()
    {
        // button, screen it is pressed on, mode written (null: unchanged), HumanBot written, scene loaded (a prefix for the arenas), screen view, orientation
        { "MapButton", "home", null, 0, "map_select", "map", ScreenOrientation.Portrait },
        { "OfflineButton", "home", "offline", 1, "green_0", "splitscreen", ScreenOrientation.LandscapeLeft },
        { "TutorialButton", "home", "offline", 1, "green_tutorial", "tutorial", ScreenOrientation.Portrait },
        { "GreenButton", "map_select", "forestLevel", 0, "green_vert_", "green", ScreenOrientation.Portrait },
        { "DesertButton", "map_select", "desertLevel", 0, "desert_vert_", "desert", ScreenOrientation.Portrait },
        // the raid sets no orientation: pressed from the landscape state it stays landscape
        { "RaidButton", "map_select", "raid", 0, "desert_0", "raid", ScreenOrientation.LandscapeLeft },
        { "TanksButton", "home", null, null, "tank_select", "Tank Select", ScreenOrientation.Portrait },
        { "FactoryButton", "home", null, 0, "upgrades", "factory", ScreenOrientation.Portrait },
        { "HomeButton", "tank_select", null, 0, "home", "home", ScreenOrientation.Portrait },
        { "NextButton", "desert_0", null, 0, "map_select", "map", ScreenOrientation.Portrait },
        // the lost battle again: the very arena, its mode; the duel again in its landscape
        { "RetryButton", "green_vert_2", "forestLevel", 0, "green_vert_2", "green", ScreenOrientation.Portrait },
        { "RetryButton", "desert_vert_3", "desertLevel", 0, "desert_vert_3", "desert", ScreenOrientation.Portrait },
        { "RematchButton", "green_0", "offline", 1, "green_0", "splitscreen", ScreenOrientation.LandscapeLeft },
        { "FreeCoinsHintButton", "green_vert_1", null, 0, "home", "home", ScreenOrientation.Portrait },
    };

    [Theory]
    [MemberData(nameof(Dispatch))]
    public void Each_hub_button_writes_the_profile_loads_its_scene_and_reports_its_screen(
        string button, string from, string? mode, int? humanBot, string scene, string view, ScreenOrientation orientation)
    {
        using var w = new MenuWorld();
        // a player who has had the tutorial offered (its own test is below)
        w.Engine.Store.SetInt(SceneSelectManager.TutorialOfferedKey, 1);
        // The opening scene may report a view and set an orientation of its own, so the known
        // state and the view count below are set up only after it.
        w.Open(from);
        // a state that every write of the row shows up against
        w.Profile.mode = "unchanged";
        // No row writes 7, so a row that expects 0 or 1 passes only if the press wrote it, and a
        // null row only if it did not.
        w.Profile.HumanBot = 7;
        // Landscape makes a change to portrait visible, and it is also what the raid row must find
        // untouched.
        w.Engine.Service<Screen>().SetOrientation(ScreenOrientation.LandscapeLeft);
        int viewsBefore = w.ScreenViews().Count;

        w.Hub.SelectScene(button);
        // the profile is written before the load is carried out at the end of the frame
        Assert.Equal(mode ?? "unchanged", w.Profile.mode);
        Assert.Equal(humanBot ?? 7, w.Profile.HumanBot);
        Assert.Equal(from, w.Active.Name);
        w.Frame();

        Assert.StartsWith(scene, w.Active.Name);
        // Skipping the earlier views leaves the press's own as the first; for MapButton that is
        // "map", whatever opening home reported.
        Assert.Equal(view, w.ScreenViews().Skip(viewsBefore).First());
        Assert.Equal(orientation, w.Orientation);
        Assert.Contains($"scene-loaded name={w.Active.Name} index={w.Active.BuildIndex}", w.Report.ToString());
    }

    [Theory]
    // never finished the tutorial: the first BATTLE press offers it, the second goes to the maps
    [InlineData(0, 0, true)]
    // finished it, or was offered it once: BATTLE goes to the maps
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    public void The_first_battle_press_of_a_player_who_never_finished_the_tutorial_offers_it(int finished, int offered, bool offers)
    {
        using var w = new MenuWorld();
        // The two store flags are written before home opens and are independent: either one at 1
        // is enough to suppress the offer.
        w.Engine.Store.SetInt(Ironclash.Battle.TutorialManager.TutorialKey, finished);
        w.Engine.Store.SetInt(SceneSelectManager.TutorialOfferedKey, offered);
        w.Open("home");
        w.Hub.SelectScene(MenuButtons.Map);
        w.Frame();
        // With both flags at 0 the press must leave the player on home, since the offer is shown
        // there in place of a load.
        Assert.Equal(offers ? "home" : "map_select", w.Active.Name);
        if (!offers) { return; }
        var offer = w.Find(SceneSelectManager.TutorialOfferName);
        Assert.True(offer.ActiveSelf);
        // a choice: the tutorial on one button, the battle after all on the other
        Assert.NotNull(offer.Transform.Find("Dim/Card/" + MenuButtons.Tutorial));
        // The card's battle button has the same name as the one on home, so this second press
        // shows that the offer does not come up twice.
        Assert.True(offer.Transform.Find("Dim/Card/" + MenuButtons.Map)!.GameObject.GetComponent<Button>()!.Click());
        w.Frame();
        Assert.Equal("map_select", w.Active.Name);
        Assert.Equal(1, w.Engine.Store.GetInt(SceneSelectManager.TutorialOfferedKey));
    }

    [Theory]
    [InlineData("home")]
    [InlineData("map_select")]
    [InlineData("tank_select")]
    public void A_menus_tap_ripple_lives_on_a_canvas_of_its_own_screen_and_goes_with_it(string scene)
    {
        using var w = new MenuWorld();
        w.Open(scene);
        w.Frame();
        w.Frame();
        // The reference is taken while the menu is up, so that the same object can be asked after
        // the switch whether it was destroyed.
        var ripple = w.Engine.FindComponent<TouchInput>()!.circle!;
        // not a canvas that outlives the screen (the notice strip's): that would carry a ripple into the battle
        Assert.Same(w.Active, ripple.Scene);
        w.Hub.SelectScene(MenuButtons.Green);
        w.Frame();
        w.Frame();
        Assert.True(ripple.IsDestroyed);
        Assert.DoesNotContain(w.Engine.FindComponents<ClickHighlight>(), h => h.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(MenuButtons.FreeCoinsHint, true)]
    [InlineData(MenuButtons.Home, false)]
    public void The_defeat_cards_coin_hint_arrives_home_with_the_free_coin_panel_open_and_menu_does_not(string button, bool open)
    {
        // The load is carried out at the end of the first frame after the press, so the second
        // frame is the home screen's own first, and the panels are read after it.
        using var w = new MenuWorld();
        w.Open("green_vert_1");
        w.Hub.SelectScene(button);
        w.Frame();
        w.Frame();
        Assert.Equal("home", w.Active.Name);
        // A panel that does not exist counts as closed, so the check holds whether home builds its
        // panels early or only when they open.
        Assert.Equal(open, w.Engine.Find(RewardsPanels.CoinsPanelName)?.ActiveSelf ?? false);
        Assert.False(w.Engine.Find(RewardsPanels.QuestsPanelName)?.ActiveSelf ?? false);
        // the hint opens the panel once: the next way home is a plain one
        w.Hub.SelectScene(MenuButtons.Home);
        w.Frame();
        w.Frame();
        Assert.False(w.Engine.Find(RewardsPanels.CoinsPanelName)?.ActiveSelf ?? false);
    }

    [Theory]
    [InlineData("PlayButton")]
    [InlineData("mapbutton")]
    [InlineData("")]
    public void A_name_outside_the_table_does_nothing(string name)
    {
        // "mapbutton" differs from a real name in case alone, so the match is case-sensitive; the
        // empty name must be ignored without an exception.
        using var w = new MenuWorld();
        w.Open(SceneCatalog.Home);
        w.Profile.mode = "raid";
        int views = w.ScreenViews().Count;
        w.Hub.SelectScene(name);
        w.Frame();
        Assert.Equal("home", w.Active.Name);
        // HumanBot is not set by this test: 1 is what the profile holds by itself here, whereas a
        // recognised MapButton press would have written 0.
        Assert.Equal(("raid", 1), (w.Profile.mode, w.Profile.HumanBot));
        Assert.Equal(views, w.ScreenViews().Count);
    }

    [Fact]
    public void Campaign_arenas_are_drawn_from_the_three_variants()
    {
        // The fixed seed makes the thirty draws repeatable. With an even draw, the chance of
        // missing one of three arenas in thirty tries is about 3 × (2/3)^30, or 0.002 percent.
        using var w = new MenuWorld(seed: 5);
        var seen = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            // Each round starts again from the map screen, so the draw is made by the same press
            // and not by a next-battle button.
            w.Engine.Scenes.LoadNow(SceneCatalog.MapSelect);
            w.Hub.SelectScene(MenuButtons.Green);
            w.Frame();
            seen.Add(w.Active.Name);
        }
        // A set has no promised order, so the names are sorted before they are compared with the
        // list.
        Assert.Equal(["green_vert_1", "green_vert_2", "green_vert_3"], seen.Order());
    }

    [Theory]
    [InlineData("green_vert_3", "forestLevel", "green_vert_", "green")]
    [InlineData("desert_vert_2", "desertLevel", "desert_vert_", "desert")]
    public void Next_button_after_a_campaign_battle_starts_another_arena_of_that_map(string from, string mode, string prefix, string view)
    {
        using var w = new MenuWorld();
        // The stored setting, the mode and HumanBot start out at odds with a campaign battle, so
        // the values checked below cannot be mere leftovers. The map has to follow from the arena
        // just played, not from the "offline" mode.
        w.Engine.Store.SetInt(SceneSelectManager.HumanBotSettingKey, 1);
        w.Profile.mode = "offline";
        w.Profile.HumanBot = 0;
        w.Open(from);
        w.Hub.SelectScene(MenuButtons.Next);
        w.Frame();
        Assert.StartsWith(prefix, w.Active.Name);
        Assert.Equal(mode, w.Profile.mode);
        // The default of -1 tells a stored 0 from a key that is missing.
        Assert.Equal(0, w.Engine.Store.GetInt(SceneSelectManager.HumanBotSettingKey, -1));
        Assert.Equal(view, w.ScreenViews()[^1]);
    }

    [Fact]
    public void Result_panels_carry_the_next_and_home_buttons_the_hub_dispatches()
    {
        using var w = new MenuWorld();
        w.Open("green_vert_1");
        var scene = w.Active;
        foreach (var name in new[] { MenuButtons.Next, MenuButtons.Home })
        {
            Assert.Contains(scene.AllObjects(), go => go.Name == name && go.GetComponent<SceneSelectScript>() is not null);
        }
    }

    /// <summary>Interstitial requests logged since <paramref name="marker"/> was.</summary>
    private static int InterstitialRequestsSince(string marker) =>
        Log.RecentLines().SkipWhile(l => !l.Contains(marker, StringComparison.Ordinal)).Count(l => l.Contains("ads: requesting an interstitial", StringComparison.Ordinal));

    /// <summary>
    /// The profile keeps the time of the last interstitial as UTC ticks in text. The age is counted
    /// back from the world's fixed start, not from the clock's present reading, so call this before
    /// the clock is advanced.
    /// </summary>
    private static void StampAgo(MenuWorld w, int seconds) =>
        w.Profile.interstitial = (MenuWorld.Start.Ticks - seconds * TimeSpan.TicksPerSecond).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The two rows sit on either side of the limit: at 89 seconds nothing happens, and at exactly
    /// 90 the ad is already due.
    /// </summary>
    [Theory]
    [InlineData(89, false)]
    [InlineData(90, true)]
    public void Map_screen_announces_and_requests_an_interstitial_from_ninety_seconds_on(int secondsAgo, bool announced)
    {
        using var w = new MenuWorld();
        // No frame runs between the load and the stamp, so the age under test is in place before
        // the first frame of the screen.
        w.Engine.Scenes.LoadNow(SceneCatalog.MapSelect);
        StampAgo(w, secondsAgo);
        string stamp = w.Profile.interstitial;
        // The log is shared by the whole process, so a unique marker separates this test's
        // requests from those of tests that ran before.
        string marker = "pre-ad test " + Guid.NewGuid();
        Log.Info(marker);
        // the scene-loaded reaction started the check already; this is the one the test follows
        w.Hub.StartTask(w.Hub.PreAd());
        w.Frame();
        var overlay = w.Active.AllObjects().Single(go => go.Name == SceneSelectManager.AdsOverlayName);
        Assert.Equal(announced, overlay.ActiveSelf);
        // Only the announced row constrains adsTime, which must then be this scene's overlay; the
        // other row compares the field with itself.
        Assert.Same(announced ? overlay : w.Hub.adsTime, w.Hub.adsTime);
        Assert.Equal(stamp, w.Hub.check);
        Assert.Equal(stamp, w.Profile.interstitial);

        // The clock and the frame time are moved separately: the frames carry the waiting task
        // past its delay, and the clock makes the new stamp differ from the start time.
        w.Clock.Advance(TimeSpan.FromSeconds(1.1));
        w.Run(1.1f);
        string expected = announced ? w.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture) : stamp;
        Assert.Equal(announced, w.Profile.interstitial != stamp);
        if (announced) { Assert.InRange(long.Parse(w.Profile.interstitial, CultureInfo.InvariantCulture), MenuWorld.Start.Ticks, long.Parse(expected, CultureInfo.InvariantCulture)); }
        // One request is expected even though the check was begun twice, once by the scene load
        // and once by the test.
        Assert.Equal(announced ? 1 : 0, InterstitialRequestsSince(marker));
    }

    [Fact]
    public void A_scene_without_the_overlay_never_requests_an_interstitial_from_the_hub()
    {
        using var w = new MenuWorld();
        w.Open(SceneCatalog.TankSelect);
        // At 500 seconds the ad is long due, so it is the missing overlay, not the age, that holds
        // the request back.
        StampAgo(w, 500);
        string stamp = w.Profile.interstitial;
        w.Hub.StartTask(w.Hub.PreAd());
        w.Run(1.5f);
        Assert.Null(w.Hub.adsTime);
        Assert.Equal(stamp, w.Profile.interstitial);
    }

    [Theory]
    [InlineData("loader", "none")]
    [InlineData("home", "play")]
    [InlineData("map_select", "none")]
    [InlineData("tank_select", "none")]
    [InlineData("upgrades", "none")]
    [InlineData("green_0", "pause")]
    [InlineData("desert_0", "pause")]
    [InlineData("green_vert_2", "pause")]
    [InlineData("desert_vert_3", "pause")]
    public void Menu_music_starts_on_home_pauses_in_battle_and_is_left_alone_elsewhere(string scene, string expected)
    {
        using var w = new MenuWorld();
        w.Open(SceneCatalog.Home);
        // Opening home has already played the music once, so only calls after this count belong to
        // the scene under test. On the loader row the single frame ends well before the loader
        // moves on to home.
        int before = w.Audio.Calls.Count;
        w.Open(scene);
        // The && binds before the ||, so a play counts only for the menu music, but a pause counts
        // for whatever clip it names.
        var music = w.Audio.Calls.Skip(before).Where(c => c.Kind is "play" && c.Clip == GameSounds.MenuMusic || c.Kind == "pause").Select(c => c.Kind).ToList();
        Assert.Equal(expected == "none" ? [] : [expected], music);
    }

    [Fact]
    public void Every_entry_into_home_plays_the_music_again_and_menus_between_never_touch_it()
    {
        using var w = new MenuWorld();
        w.Open(SceneCatalog.Home);
        foreach (var name in new[] { SceneCatalog.MapSelect, SceneCatalog.TankSelect, SceneCatalog.Upgrades, SceneCatalog.Home, "green_vert_1", SceneCatalog.Home })
        {
            w.Open(name);
        }
        var music = w.Audio.Calls.Where(c => c.Kind is "play" && c.Clip == GameSounds.MenuMusic || c.Kind == "pause").Select(c => c.Kind);
        // The first play is the opening of home, the second the return after three silent menus,
        // the pause is the battle, and the last play is home again.
        Assert.Equal(["play", "play", "pause", "play"], music);
        Assert.True(w.Engine.FindComponent<MenuAudio>()!.Source.IsPlaying);
    }

    [Fact]
    public void A_second_hub_reports_too_many_and_takes_over()
    {
        using var w = new MenuWorld();
        var first = w.Hub;
        int errors = Log.ErrorCount;
        using var log = Log.Capture();
        // No frame is run before the checks, so the error and the takeover must both happen while
        // the component is being added.
        var second = w.Engine.Scenes.Persistent.CreateObject("SecondHub").AddComponent<SceneSelectManager>();
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Contains(SceneSelectManager.TooManyHubs, string.Join("\n", log.Lines));
        Assert.Same(second, SceneSelectManager.instance);
        Assert.NotSame(first, second);
    }

    [Theory]
    [InlineData("Classic", 1)]
    [InlineData("Redneck", 4)]
    [InlineData("Shadow", 5)]
    public void A_tank_button_selects_its_tank_and_goes_home(string name, int tank)
    {
        using var w = new MenuWorld();
        // Tank 2 is not the result of any row, so the number checked below must come from the
        // click.
        w.Profile.current = 2;
        w.Open(SceneCatalog.TankSelect);
        Assert.True(w.ButtonOf(name).Click());
        w.Frame();
        Assert.Equal(tank, w.Profile.current);
        Assert.Equal("home", w.Active.Name);
        Assert.Equal("home", w.ScreenViews()[^1]);
    }

    /// <summary>
    /// The valid numbers run from 1 to 6, and the rows try the nearest value on each side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_tank_number_outside_the_six_does_nothing(int tank)
    {
        using var w = new MenuWorld();
        w.Open(SceneCatalog.TankSelect);
        var selector = w.Find("Classic").GetComponent<TankSelector>()!;
        selector.SelectTank(tank);
        w.Frame();
        Assert.Equal(("tank_select", 1, "Classic"), (w.Active.Name, w.Profile.current, selector.Name));
    }

    [Fact]
    public void Esc_on_a_menu_goes_home_and_on_home_does_nothing()
    {
        using var w = new MenuWorld();
        // The first run ends at about 0.3 seconds, after the first tap only; the second run
        // reaches about 1.3 and so takes in the tap at 1.0, made on home.
        var script = ScriptedInputDevice.Parse("0.1 key tap Escape\n1.0 key tap Escape");
        InputSystem.Install(w.Engine, script);
        w.Open(SceneCatalog.MapSelect);
        w.Run(0.3f);
        Assert.Equal("home", w.Active.Name);
        w.Run(1f);
        Assert.Equal("home", w.Active.Name);
        // The active scene's name would be the same after a reload of home, so the single load
        // line is what shows that the second Esc did nothing.
        Assert.Single(w.Report.ToString().Split('\n'), l => l.StartsWith("scene-loaded name=home", StringComparison.Ordinal));
    }

    [Fact]
    public void Loader_waits_a_second_then_fills_its_bar_while_the_home_scene_loads()
    {
        using var w = new MenuWorld();
        w.Open(SceneCatalog.Loader);
        var slider = w.Find("ProgressBar").GetComponent<Slider>()!;
        var values = new List<float>();
        // Opening the loader has already run one frame. The limit of 200, a little over three
        // seconds, ends the loop if the switch never comes, and the check on the scene name then
        // fails.
        int frames = 1;
        while (w.Active.Name == SceneCatalog.Loader && frames < 200)
        {
            values.Add(slider.Value);
            w.Frame();
            frames++;
        }
        Assert.Equal("home", w.Active.Name);
        // The loop reads the bar before each frame, so the value set in the frame that switched
        // scenes is still to be added; the slider can be read through the reference held here.
        values.Add(slider.Value);
        // a second of frames at an empty bar, then rising steps that reach full just before the switch
        Assert.InRange(values.Count(v => v == 0f), 60, 63);
        var rising = values.Where(v => v > 0f).ToList();
        Assert.True(rising.Count >= 2, string.Join(" ", values));
        // Comparing the steps with their sorted copy proves that the bar never falls back, though
        // equal neighbours would pass.
        Assert.Equal(rising.Order(), rising);
        Assert.Equal(1f, rising[^1]);
    }
}
