/*
 * Clicks buttons, moves sliders and taps keys in a MenuWorld, then compares what the widget shows,
 * what the service behind it does and what the KeyValueStore holds. Many tests begin in
 * OpenSettings, which opens the home scene and clicks the gear; those about start-up, keys or
 * window sizes build their own world or call GameSettings directly. The restart tests dispose one
 * world and build another over a new KeyValueStore on the same StorePath, so a choice can only
 * carry over through the file. RecordingWindow takes the desktop window's place and remembers the
 * last size and mode it was given.
 */
using Ironclash.Menus;
using Ironclash.Scenes;
using Ironclash.Sounds;

namespace Ironclash.Tests.Menus;

/// <summary>The settings overlay: its choices, the language cycle, the desktop window, persistence on disk and the back key.</summary>
public class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own empty
    /// directory and no stored setting leaks from one to the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ironclash-settings-").FullName;

    /// <summary>
    /// xUnit calls this after each case. The delete has to be recursive because a test may have
    /// left its store file inside, and a plain delete throws on a directory that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Gives the same path on each call within a test, which is what lets two stores, one after the
    /// other, stand for two runs of the game.
    /// </summary>
    private string StorePath => Path.Combine(_dir, KeyValueStore.FileName);

    /// <summary>The home screen with the settings open, as a click on the gear leaves it.</summary>
    private static MenuWorld OpenSettings(KeyValueStore? store = null, IDesktopWindow? window = null)
    {
        // Both arguments are handed on as they are, null included. The caller owns the returned
        // world and disposes it, hence the `using` at each call.
        var w = new MenuWorld(store: store, window: window);
        w.Open(SceneCatalog.Home);
        // Click reports whether the button took it; asserting that makes a dead gear fail here and
        // not later as a missing panel.
        Assert.True(w.ButtonOf(SettingsScreen.OpenButtonName).Click());
        w.Frame();
        Assert.NotNull(w.Engine.Find(SettingsScreen.PanelName));
        return w;
    }

    /// <summary>
    /// The index counts from zero in the order of the row's entries: row "Quality" with index 2
    /// gives the button "QualityOption2".
    /// </summary>
    private static Button Option(MenuWorld w, string row, int i) => w.ButtonOf(row + "Option" + i);

    /// <summary>
    /// Level 0 is High and level 2 is Low, so a higher number means a cheaper picture.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Any_quality_level_keeps_the_low_cost_items_and_is_stored(int level)
    {
        // Opened without a stored level, so the start picks multisampling before the click. That
        // is why the test expects 4 samples even for level 2, where a start with that level stored
        // gives 0.
        using var w = OpenSettings();
        Assert.True(Option(w, "Quality", level).Click());
        var q = w.Engine.Service<RenderQuality>();
        Assert.Equal(level, q.Level);
        Assert.Equal(level, w.Engine.Store.GetInt(GameSettings.QualityKey));
        Assert.False(q.Shadows);
        // the window's multisampling stays what the start opened it with (High: 4x) until the next start
        Assert.Equal(4, q.AntiAliasing);
        Assert.Equal(1, q.PixelLightCount);
        // The camera is reached through the QualitySet component in the scene, so these checks
        // also need that component to have its camera assigned.
        var cam = w.Engine.FindComponent<QualitySet>()!.cam!;
        Assert.Equal(QualitySet.FarClip, cam.FarClipPlane);
        Assert.False(cam.AllowHdr);
        Assert.True(cam.Enabled);
        // what the level changes for the renderer: fewer particles and harder shadows down the list
        Assert.Equal(level switch { 0 => 1f, 1 => 0.7f, _ => 0.4f }, q.ParticleDensity);
        // Level 0 gives a softness of 3, level 1 gives 2 and level 2 gives 1.
        Assert.Equal(3 - level, q.ShadowSoftness);
    }

    [Fact]
    public void The_screen_shows_the_stored_quality_and_that_level_is_in_force()
    {
        var store = new KeyValueStore();
        // Written before the world is built, so the level found below can only have come from the
        // store and not from a click.
        store.SetInt(GameSettings.QualityKey, 2);
        using var w = OpenSettings(store);
        Assert.Equal(2, w.Find("Quality").GetComponent<Dropdown>()!.Value);
        Assert.Equal(2, w.Engine.Service<RenderQuality>().Level);
        // Checking one chosen and one other option shows that the highlight follows the stored
        // level and does not rest on the first entry.
        Assert.Equal(DropdownButtons.Chosen, Option(w, "Quality", 2).TargetGraphic!.Color);
        Assert.Equal(DropdownButtons.Other, Option(w, "Quality", 0).TargetGraphic!.Color);
    }

    /// <summary>
    /// The settings are not opened here: the sample count has to be right from the start alone,
    /// with the level already in the store.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 0)]
    public void The_window_opens_with_the_stored_levels_multisampling_off_at_low(int level, int samples)
    {
        var store = new KeyValueStore();
        store.SetInt(GameSettings.QualityKey, level);
        using var w = new MenuWorld(store: store);
        w.Open(SceneCatalog.Home);
        Assert.Equal(samples, w.Engine.Service<RenderQuality>().AntiAliasing);
    }

    /// <summary>
    /// 0 and 1 are the two real entries. 5 and -1 lie above and below them, and both fall back to
    /// showing entry 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void A_stored_human_bot_outside_zero_and_one_shows_the_first_entry_and_stays_stored(int stored, int shown)
    {
        var store = new KeyValueStore();
        store.SetInt(GameSettings.HumanBotKey, stored);
        using var w = OpenSettings(store);
        Assert.Equal(shown, w.Find("HumanBot").GetComponent<Dropdown>()!.Value);
        // Showing a fallback must not write it back: with 5 stored the dropdown shows 0 while the
        // store still holds 5. Only the click further down replaces the stored value.
        Assert.Equal(stored, w.Engine.Store.GetInt(GameSettings.HumanBotKey));
        // Taken before the click, so the comparison at the end holds whatever value the profile
        // starts with.
        int profileHumanBot = w.Profile.HumanBot;
        Assert.True(Option(w, "HumanBot", 1).Click());
        Assert.Equal(1, w.Engine.Store.GetInt(GameSettings.HumanBotKey));
        // battles take the profile's switch, which only the hub writes
        Assert.Equal(profileHumanBot, w.Profile.HumanBot);
    }

    [Fact]
    public void The_language_button_cycles_every_shipped_locale_and_wraps_after_the_last()
    {
        using var w = OpenSettings();
        var loc = w.Engine.Service<Localization>();
        var button = w.ButtonOf(SettingsScreen.LanguageButtonName);
        // The order matters as well as the content, since the button steps through this list; the
        // expected sequence at the end follows from it.
        Assert.Equal(["en", "de", "ru"], loc.AvailableLocales.Select(l => l.Code));
        var seen = new List<string>();
        // Four clicks on three locales go once round and one further: from en to de, ru, back to
        // en, then de again. Three clicks would not show that the cycle goes on after wrapping.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(button.Click());
            seen.Add(loc.SelectedLocale.Code);
            // No frame runs between the click and this check, so the label has to change within
            // the click itself.
            Assert.Equal(loc.SelectedLocale.Name, button.GameObject.GetComponentInChildren<Text>()!.Value);
        }
        Assert.Equal(["de", "ru", "en", "de"], seen);
        // The store keeps the locale's code, not its displayed name, and holds the last of the
        // four choices.
        Assert.Equal("de", w.Engine.Store.GetString(Localization.SelectedLocaleKey));
    }

    [Fact]
    public void A_selected_locale_outside_the_list_does_not_change()
    {
        var store = new KeyValueStore();
        // "fr" is not one of the three shipped locales, so the cycle has no place in the list to
        // step on from. The click itself is still taken, and the selection stays as stored.
        store.SetString(Localization.SelectedLocaleKey, "fr");
        using var w = OpenSettings(store);
        var loc = w.Engine.Service<Localization>();
        Assert.True(w.ButtonOf(SettingsScreen.LanguageButtonName).Click());
        Assert.Equal("fr", loc.SelectedLocale.Code);
    }

    [Fact]
    public void The_language_button_does_nothing_before_the_tables_are_loaded()
    {
        // A bare engine is used in place of a MenuWorld so that the component can be called before
        // a single frame has run.
        var engine = new Engine(new EngineOptions { DeviceId = "dev-locale" });
        var loc = Localization.Install(engine);
        var go = engine.CreateObject("LocaleSelect");
        var select = go.AddComponent<LocaleSelect>();
        // Called too early on purpose: `ready` is still false, so the call must leave the locale
        // at en and not fail.
        select.DoLocaleSelect();
        Assert.False(select.ready);
        Assert.Equal("en", loc.SelectedLocale.Code);
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);
        Assert.True(select.ready);
        // The same call as before the two frames, now with `ready` true, moves the locale from en
        // to de. The early call was dropped and not queued, or this would end at ru.
        select.DoLocaleSelect();
        Assert.Equal("de", loc.SelectedLocale.Code);
    }

    [Fact]
    public void Switching_the_language_changes_every_visible_text_of_the_home_screen_and_the_settings()
    {
        using var w = OpenSettings();
        // the house ad's banner strip loads on the thread pool: wait for it (a busy machine may take longer than the frames' 2 s)
        w.Run(2f);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Keeps going while no persistent root object is a BannerCanvas with a "Line" below it;
        // All is true for an empty list, so having no root objects also counts as waiting. After
        // 20 seconds the loop gives up, and the last assertion of the test then fails for want of
        // the banner line.
        while (w.Engine.Scenes.Persistent.RootObjects.All(r => r.Name != "BannerCanvas" || r.Transform.FindDeep("Line") is null) && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            w.Frame();
            // Hands real time to the thread pool, which frames alone would not do, as they advance
            // the game's time and not the machine's.
            Thread.Sleep(5);
        }
        var loc = w.Engine.Service<Localization>();
        // Searches anew on each call, so a label that appears or goes away with the switch is
        // accounted for. Texts without a letter, such as bare numbers, are left out because there
        // is nothing in them to translate.
        List<Text> Visible() => [.. w.Engine.FindComponents<Text>().Where(t => t.IsActiveAndEnabled && t.Value.Any(char.IsLetter))];
        // The Text object is the key and its wording at this moment the value, so the old wording
        // can be set against the new one after the click.
        var english = Visible().ToDictionary(t => t, t => t.Value);

        Assert.True(w.ButtonOf(SettingsScreen.LanguageButtonName).Click());
        Assert.Equal("de", loc.SelectedLocale.Code);
        w.Frame();

        var localized = Visible().Where(t => t.GetComponent<LocalizedText>() is not null).ToList();
        // Without a minimum the loop below would pass on an empty list and prove nothing.
        Assert.True(localized.Count >= 25, $"only {localized.Count} localised labels on screen");
        foreach (var t in localized)
        {
            var key = t.GetComponent<LocalizedText>()!;
            // a tank's name (a house ad's title) is the same in every language
            if (Enumerable.Range(1, 6).Any(n => TankNames.Of(n) == t.Value)) { continue; }
            // Checked apart from the wording, because the next line compares the label with the
            // same lookup that filled it, and the two would agree even with the German entry
            // missing.
            Assert.True(loc.HasKey("de", "Texts", key.Key), $"no German for {key.Key}");
            Assert.Equal(loc.Lookup("Texts", key.Key, key.Arguments), t.Value);
        }
        // labels without a key are names, units and numbers, the same in every language
        var unkeyed = Visible().Where(t => t.GetComponent<LocalizedText>() is null).Select(t => t.Value).ToList();
        // These are the only texts allowed without a key: the title, the language's own name,
        // percentages, the first tank's name and sizes such as 1280x720. A new label that fits
        // none of them needs a LocalizedText or an entry here.
        Assert.All(unkeyed, v => Assert.True(
            v is "IRONCLASH" or "Deutsch" || v.EndsWith(" %") || TankNames.Of(1) == v
            || System.Text.RegularExpressions.Regex.IsMatch(v, @"^\d+x\d+$"), $"unlocalised text \"{v}\""));
        // `kv.Value` is the wording before the click and `kv.Key.Value` the one now; at least one
        // keyed label must differ between the two.
        Assert.Contains(english, kv => kv.Key.GetComponent<LocalizedText>() is not null && kv.Value != kv.Key.Value);
        // Makes sure the banner's line was among the labels checked, since it arrives late and
        // could otherwise be missed without notice.
        Assert.Contains(localized, t => t.Transform.Root.GameObject.Name == "BannerCanvas" && t.Name == "Line");
    }

    [Fact]
    public void Settings_persist_across_restarts_in_the_store_file()
    {
        var window = new RecordingWindow();
        // The block ends the first world before the same file is opened again below.
        using (var w = OpenSettings(new KeyValueStore(StorePath), window))
        {
            Assert.True(Option(w, "Quality", 1).Click());
            Assert.True(Option(w, "HumanBot", 1).Click());
            Assert.True(w.ButtonOf(SettingsScreen.LanguageButtonName).Click());
            // The slider runs in percent while the audio service takes a fraction: 30 here is
            // expected as 0.30 after the restart.
            w.Find("MusicVolume").GetComponent<Slider>()!.Value = 30f;
            w.Find("EffectsVolume").GetComponent<Slider>()!.Value = 55f;
            Assert.True(w.ButtonOf(SettingsScreen.FullscreenButtonName).Click());
            Assert.True(Option(w, "WindowSize", 2).Click());
            // BindKey answers null when the binding is made and something else when it is refused.
            // Each call uses a new ControlBindings, so the binding has to live in the store and
            // not in the object.
            Assert.NotNull(new ControlBindings(w.Engine.Store).BindKey(1, ControlAction.Up, Key.Down)); // refused: player 2's
            Assert.Null(new ControlBindings(w.Engine.Store).BindKey(1, ControlAction.Up, Key.I));
            w.Frame();
        }

        // a new process on the same data dir
        var again = new RecordingWindow();
        // Only the path is shared with the first run; the store, the window and the world are new.
        using var next = new MenuWorld(store: new KeyValueStore(StorePath), window: again);
        next.Open(SceneCatalog.Home);
        next.Frame();
        // The values are checked before the settings are opened, because the start itself must put
        // them in force without the panel's help.
        var audio = next.Engine.Service<AudioSystem>();
        Assert.Equal(0.30f, audio.MusicVolume, 3);
        Assert.Equal(0.55f, audio.SfxVolume, 3);
        Assert.Equal(1, next.Engine.Service<RenderQuality>().Level);
        Assert.Equal("de", next.Engine.Service<Localization>().SelectedLocale.Code);
        Assert.True(again.IsFullscreen);
        Assert.Equal((1280, 720), again.Size);
        Assert.False(again.Turns);
        Assert.Equal(1, next.Engine.Store.GetInt(GameSettings.HumanBotKey));
        Assert.Equal(Key.I, new ControlBindings(next.Engine.Store).KeyOf(1, ControlAction.Up));
        Assert.True(next.ButtonOf(SettingsScreen.OpenButtonName).Click());
        next.Frame();
        Assert.Equal(1, next.Find("Quality").GetComponent<Dropdown>()!.Value);
        Assert.Equal(30f, next.Find("MusicVolume").GetComponent<Slider>()!.Value);
        // The button names what a click would do: in fullscreen it offers the window. The German
        // word also shows that the stored language reached the panel.
        Assert.Equal("FENSTER (F11)", next.ButtonOf(SettingsScreen.FullscreenButtonName).GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void The_volume_sliders_set_the_menu_music_and_the_effects_as_they_play()
    {
        using var w = OpenSettings();
        w.Find("MusicVolume").GetComponent<Slider>()!.Value = 30f;
        // Zero is the lower end of the range and must arrive as exact silence.
        w.Find("EffectsVolume").GetComponent<Slider>()!.Value = 0f;
        w.Frame();
        Assert.Equal("30 %", w.Find("MusicVolumeValue").GetComponent<Text>()!.Value);
        // The last start of the menu music gives the voice now playing; the slider has to change
        // that voice's volume while it sounds, not just the next one started.
        var music = w.Audio.Calls.Last(c => c.Clip == GameSounds.MenuMusic && c.Kind == "play");
        Assert.Equal(MenuAudio.Volume * 0.3f, w.Audio.VolumeOf(music.Voice), 3);
        Assert.Equal(0f, w.Engine.Service<AudioSystem>().SfxVolume);
        // Stored as the slider's whole percent, 30, and not as the fraction 0.3.
        Assert.Equal(30, w.Engine.Store.GetInt(GameSettings.MusicVolumeKey));
    }

    [Fact]
    public void F11_toggles_fullscreen_on_any_screen_and_the_choice_is_kept()
    {
        var window = new RecordingWindow();
        using var w = new MenuWorld(window: window);
        var keys = new KeyTaps();
        InputSystem.Install(w.Engine).AddDevice(keys);
        // The map screen has no settings panel open, so the key has to work apart from the
        // fullscreen button.
        w.Open(SceneCatalog.MapSelect);
        Assert.False(window.IsFullscreen);
        keys.Tap(Key.F11);
        w.Frame();
        Assert.True(window.IsFullscreen);
        Assert.Equal(1, w.Engine.Store.GetInt(GameSettings.FullscreenKey));
        // A frame without a tap keeps the two presses of F11 apart.
        w.Frame();
        keys.Tap(Key.F11);
        w.Frame();
        Assert.False(window.IsFullscreen);
        Assert.Equal(0, w.Engine.Store.GetInt(GameSettings.FullscreenKey));
    }

    [Fact]
    public void Back_key_quits_from_home_but_a_panels_back_button_takes_it_first()
    {
        using var w = OpenSettings();
        var keys = new KeyTaps();
        InputSystem.Install(w.Engine).AddDevice(keys);

        // The panel is still open, so the first press closes it and neither quits nor asks.
        keys.Tap(Key.Escape);
        w.Frame();
        Assert.Null(w.Engine.Find(SettingsScreen.PanelName));
        Assert.False(w.Engine.QuitRequested);
        w.Frame();

        // on the bare home screen the back key asks first: another key stays
        var question = w.Engine.FindComponent<ExitGame>()!.confirm!;
        keys.Tap(Key.Escape);
        w.Frame();
        Assert.True(question.ActiveSelf);
        Assert.False(w.Engine.QuitRequested);
        keys.Tap(Key.Space);
        w.Frame();
        Assert.False(question.ActiveSelf);
        Assert.False(w.Engine.QuitRequested);
        // Enter after the question quits
        keys.Tap(Key.Escape);
        // The frame shows the question again, so that Enter arrives as its answer in the next one.
        w.Frame();
        keys.Tap(Key.Enter);
        w.Frame();
        Assert.True(w.Engine.QuitRequested);
    }

    [Fact]
    public void The_gamepads_back_button_asks_to_quit_and_quits_when_pressed_again()
    {
        using var w = new MenuWorld();
        var keys = new KeyTaps();
        InputSystem.Install(w.Engine).AddDevice(keys);
        w.Open(SceneCatalog.Home);
        keys.TapPad(GamepadButtons.Back);
        w.Frame();
        Assert.True(w.Engine.FindComponent<ExitGame>()!.confirm!.ActiveSelf);
        Assert.False(w.Engine.QuitRequested);
        // An idle frame parts the two presses, so the second counts as an answer to the question.
        w.Frame();
        keys.TapPad(GamepadButtons.Back);
        w.Frame();
        Assert.True(w.Engine.QuitRequested);
    }

    [Fact]
    public void Back_key_on_another_menu_goes_home_instead_of_quitting()
    {
        using var w = new MenuWorld();
        var keys = new KeyTaps();
        InputSystem.Install(w.Engine).AddDevice(keys);
        w.Open(SceneCatalog.TankSelect);
        keys.TapPad(GamepadButtons.Back);
        w.Frame();
        // The test allows two frames for the tap to be read and the home scene to become the
        // active one.
        w.Frame();
        Assert.Equal(SceneCatalog.Home, w.Active.Name);
        Assert.False(w.Engine.QuitRequested);
    }

    /// <summary>
    /// A choice of 0x0 means automatic. On 1920x1080, 85 % gives 1632x918; on 960x540 it would give
    /// 816x459, so the minimum of 960x540 applies. An explicit choice keeps its size, and the
    /// window turns when it is taller than wide: 540x960 does, 1000x999 does not.
    /// </summary>
    [Theory]
    // choice, monitor -> window and whether it turns with the screens
    [InlineData(0, 0, 1920, 1080, 1632, 918, false)]  // automatic on a landscape monitor: 85 % of it
    [InlineData(0, 0, 1280, 800, 1088, 680, false)]
    [InlineData(0, 0, 960, 540, 960, 540, false)]     // never under 960x540 where the monitor has room
    [InlineData(0, 0, 1080, 1920, 540, 960, true)]    // a portrait monitor: the portrait window, turning
    [InlineData(0, 0, 0, 0, 540, 960, true)]          // no monitor known
    [InlineData(540, 960, 1920, 1080, 540, 960, true)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720, false)]
    [InlineData(1000, 999, 1920, 1080, 1000, 999, false)]
    public void A_window_choice_gives_its_size_on_a_monitor(int cw, int ch, int mw, int mh, int w, int h, bool turns)
    {
        Assert.Equal((w, h, turns), GameSettings.ResolveWindow((cw, ch), (mw, mh)));
    }

    /// <summary>
    /// The first column names the case, not a literal store key. In the third row both entries are
    /// written and the automatic choice wins over the older index 1.
    /// </summary>
    [Theory]
    [InlineData("", -1, 0, 0)]            // nothing stored: automatic
    [InlineData("window-size", 2, 900, 1600)] // the older portrait choice still holds
    [InlineData("window", -1, 0, 0)]      // "auto"
    public void The_stored_window_choice_reads_the_older_key_too(string key, int older, int w, int h)
    {
        var store = new KeyValueStore(StorePath);
        if (key == "window-size") { store.SetInt(GameSettings.WindowSizeKey, older); }
        if (key == "window") { store.SetString(GameSettings.WindowKey, GameSettings.AutoWindow); store.SetInt(GameSettings.WindowSizeKey, 1); }
        Assert.Equal((w, h), GameSettings.WindowChoice(store));
    }

    [Fact]
    public void A_size_the_player_drags_the_window_to_is_kept_and_opens_next_time()
    {
        var window = new RecordingWindow();
        using (var w = new MenuWorld(store: new KeyValueStore(StorePath), window: window))
        {
            w.Open(SceneCatalog.Home);
            w.Frame();
            // The automatic size: 85 % of the recorder's default monitor of 1920x1080.
            Assert.Equal((1632, 918), window.Size);
            // Stays pending until the game asks for it in the next frame through TakePlayerResize.
            window.Resized = (1111, 777);
            w.Frame();
            Assert.Equal("1111x777", w.Engine.Store.GetString(GameSettings.WindowKey));
            // -1 means that no numbered choice stands beside the dragged size.
            Assert.Equal(-1, GameSettings.WindowSize(w.Engine.Store));
        }
        var again = new RecordingWindow();
        using var next = new MenuWorld(store: new KeyValueStore(StorePath), window: again);
        next.Open(SceneCatalog.Home);
        next.Frame();
        Assert.Equal((1111, 777), again.Size);
        Assert.False(again.Turns);
        // a size given for the run is left alone
        var given = new RecordingWindow { SizeGivenAtStart = true };
        using var third = new MenuWorld(store: new KeyValueStore(StorePath), window: given);
        third.Open(SceneCatalog.Home);
        third.Frame();
        // The recorder's own starting size, still there although the file holds 1111x777.
        Assert.Equal((540, 960), given.Size);
    }

    /// <summary>Keeps what the game asked of the desktop window.</summary>
    private sealed class RecordingWindow : IDesktopWindow
    {
        public bool IsFullscreen { get; private set; }
        /// <summary>
        /// Starts as a turning portrait window, unlike the landscape sizes the tests expect, so a
        /// call that was never made shows up.
        /// </summary>
        public (int, int) Size { get; private set; } = (540, 960);
        public bool Turns { get; private set; } = true;
        public (int Width, int Height) MonitorSize { get; init; } = (1920, 1080);
        public bool SizeGivenAtStart { get; init; }
        /// <summary>
        /// Null means no drag is waiting; a test sets it to play the part of the player.
        /// </summary>
        public (int, int)? Resized { get; set; }
        public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;
        public void SetWindowSize(int width, int height, bool turnsWithOrientation) => (Size, Turns) = ((width, height), turnsWithOrientation);
        /// <summary>
        /// Hands a drag over once: the first call returns true with the size and clears it, and the
        /// next returns false with 0x0. Without the clearing, each frame would see a new drag.
        /// </summary>
        public bool TakePlayerResize(out int width, out int height)
        {
            (width, height) = Resized ?? (0, 0);
            bool taken = Resized is not null;
            Resized = null;
            return taken;
        }
    }
}
