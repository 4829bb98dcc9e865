/*
 * Exercises key and gamepad bindings at two levels. The first tests call ControlBindings directly
 * over a KeyValueStore and cover the shipped values, the refusals, the reset and stored values
 * that can't be used. The others build a MenuWorld and add a KeyTaps device for input, then open a
 * scene and step frames to see what a tank, a shot button, a joystick or the controls page does.
 * The engine's store is what links a binding to a scene, so battle tests bind before they open
 * one. After a tap, a frame must run before its effect is checked.
 */
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Scenes;

namespace Ironclash.Tests.Menus;

/// <summary>Remappable keys and gamepad buttons: the rules, the controls page, and what a battle does with them.</summary>
public class ControlBindingsTests
{
    [Fact]
    public void Shipped_controls_are_wasd_and_the_shot_keys_for_player_one_and_the_arrows_for_player_two()
    {
        var b = new ControlBindings(new KeyValueStore());
        // The keys are listed in the order of AllActions, the four driving actions first and then
        // the shots, so reordering that list fails here even when no default has changed.
        Assert.Equal(
            [Key.W, Key.S, Key.A, Key.D, Key.Q, Key.E, Key.R, Key.Space],
            ControlBindings.AllActions.Select(a => b.KeyOf(1, a)));
        // Player two is asked for the driving actions only, because the shots belong to player
        // one.
        Assert.Equal([Key.Up, Key.Down, Key.Left, Key.Right], ControlBindings.DriveActions.Select(a => b.KeyOf(2, a)));
        Assert.Equal(GamepadButtons.DpadUp, b.PadOf(2, ControlAction.Up));
        Assert.Equal(GamepadButtons.West, b.PadOf(1, ControlAction.Precise));
    }

    /// <summary>
    /// A row with no holder and reserved false must be accepted; the others must be refused. Keys
    /// are compared across both players: Key.Up for player 1 is refused with (2, Up), because
    /// player 2 drives with it.
    /// </summary>
    [Theory]
    // player, action, key, refused by (player, action) or reserved
    [InlineData(1, ControlAction.Up, Key.I, null, null, false)]
    [InlineData(1, ControlAction.Up, Key.Up, 2, ControlAction.Up, false)]
    [InlineData(2, ControlAction.Left, Key.Q, 1, ControlAction.Precise, false)]
    [InlineData(1, ControlAction.Burst, Key.D, 1, ControlAction.Right, false)]
    [InlineData(1, ControlAction.Up, Key.Escape, null, null, true)]
    [InlineData(2, ControlAction.Down, Key.F11, null, null, true)]
    [InlineData(1, ControlAction.Ultimate, Key.Enter, null, null, true)]
    // the key it already has is no conflict with itself
    [InlineData(1, ControlAction.Up, Key.W, null, null, false)]
    public void A_key_is_bound_unless_another_action_has_it_or_the_game_reserves_it(int player, ControlAction action, Key key, int? byPlayer, ControlAction? byAction, bool reserved)
    {
        var store = new KeyValueStore();
        var b = new ControlBindings(store);
        // Kept so that the refused rows can show nothing was changed: after Escape is refused for
        // player 1's Up, the key must still be W.
        Key before = b.KeyOf(player, action);
        var refusal = b.BindKey(player, action, key);
        if (byPlayer is null && !reserved)
        {
            Assert.Null(refusal);
            // A second ControlBindings over the same store reads the key back, which proves that
            // the bind reached the store and not just the object that made it.
            Assert.Equal(key, new ControlBindings(store).KeyOf(player, action));
            return;
        }
        Assert.NotNull(refusal);
        Assert.Equal(reserved, refusal.Reserved);
        // A reserved key has no holder, so both the player and the action are null in its refusal.
        Assert.Equal(byPlayer, refusal.Player);
        Assert.Equal(byAction, refusal.Action);
        Assert.Equal(before, b.KeyOf(player, action));
    }

    [Fact]
    public void Gamepad_buttons_are_unique_per_pad_only_and_back_and_start_are_reserved()
    {
        var b = new ControlBindings(new KeyValueStore());
        // player 2's pad is another device: the same button is free there
        Assert.Null(b.BindPad(2, ControlAction.Up, GamepadButtons.West));
        // West is now on both pads, as Up for player 2 and Precise for player 1. The refusal must
        // name player 1's own action.
        Assert.Equal(new BindRefusal(1, ControlAction.Precise), b.BindPad(1, ControlAction.Up, GamepadButtons.West));
        Assert.True(b.BindPad(1, ControlAction.Rapid, GamepadButtons.Back)!.Reserved);
        Assert.True(b.BindPad(1, ControlAction.Rapid, GamepadButtons.Start)!.Reserved);
        Assert.Null(b.BindPad(1, ControlAction.Rapid, GamepadButtons.LeftShoulder));
        Assert.Equal(GamepadButtons.LeftShoulder, b.PadOf(1, ControlAction.Rapid));
        // Giving player 2 a shot is an error of the caller and throws; it does not come back as a
        // refusal like a taken button does.
        Assert.Throws<ArgumentException>(() => b.BindPad(2, ControlAction.Precise, GamepadButtons.North));
    }

    [Fact]
    public void Reset_brings_back_the_shipped_controls_and_a_broken_stored_value_reads_as_shipped()
    {
        var store = new KeyValueStore();
        var b = new ControlBindings(store);
        // One key of player 1 and one button of player 2 are changed, so the reset has to cover
        // both players and both kinds of input.
        Assert.Null(b.BindKey(1, ControlAction.Up, Key.I));
        Assert.Null(b.BindPad(2, ControlAction.Down, GamepadButtons.South));
        b.ResetToDefaults();
        Assert.Equal(Key.W, b.KeyOf(1, ControlAction.Up));
        Assert.Equal(GamepadButtons.DpadDown, b.PadOf(2, ControlAction.Down));
        // These values go straight into the store, past the checks in BindKey and BindPad: a name
        // that is no key, a real key that is reserved, and a number that is no button. Reading
        // must therefore check them again.
        store.SetString(ControlBindings.KeyName(1, ControlAction.Left, "key"), "NoSuchKey");
        store.SetString(ControlBindings.KeyName(1, ControlAction.Right, "key"), "Escape");
        store.SetInt(ControlBindings.KeyName(1, ControlAction.Up, "pad"), 99);
        Assert.Equal(Key.A, b.KeyOf(1, ControlAction.Left));
        Assert.Equal(Key.D, b.KeyOf(1, ControlAction.Right));
        // The two keys fall back to A and D, while the bad button number reads as NoButton.
        Assert.Equal(ControlBindings.NoButton, b.PadOf(1, ControlAction.Up));
    }

    [Fact]
    public void A_remapped_key_drives_the_tank_in_a_campaign_battle_and_the_old_key_no_longer_does()
    {
        using var w = new MenuWorld();
        // Bound through a separate object before the arena opens; the battle can learn of it only
        // from the engine's store.
        Assert.Null(new ControlBindings(w.Engine.Store).BindKey(1, ControlAction.Up, Key.I));
        var keys = new KeyTaps();
        InputSystem.Install(w.Engine).AddDevice(keys);
        w.Profile.mode = ModeNames.ForestLevel;
        w.Profile.HumanBot = 0;
        w.Open(SceneCatalog.ForestArena(1));
        var game = w.Engine.FindComponent<Ironclash.Battle.GameManager>()!;
        // Runs 0.2 s past the start delay, so that a tank standing still under W can't be put down
        // to the battle not having started.
        w.Run(game.m_StartDelay + 0.2f);
        var tank = game.m_Tanks[0].m_Instance!.Transform;

        var start = tank.Position;
        keys.Held = Key.W;
        w.Run(1f);
        // The limit is a small distance and not zero, to allow for slight movement; a driven tank
        // covers more than 2 in the same second.
        Assert.True((tank.Position - start).Length() < 0.05f, $"W still drives: moved {(tank.Position - start).Length()}");

        // Measured afresh, so that any drift during the first second doesn't count towards the
        // drive.
        start = tank.Position;
        keys.Held = Key.I;
        w.Run(1f);
        var moved = tank.Position - start;
        // Up the screen is positive X here, so the axis and the sign are checked as well as the
        // distance.
        Assert.True(moved.X > 2f, $"I did not drive up the screen: moved {moved}");
    }

    [Fact]
    public void Shot_buttons_take_the_bound_key_and_gamepad_button()
    {
        using var w = new MenuWorld();
        var b = new ControlBindings(w.Engine.Store);
        Assert.Null(b.BindKey(1, ControlAction.Precise, Key.F));
        Assert.Null(b.BindPad(1, ControlAction.Burst, GamepadButtons.RightShoulder));
        var keys = new KeyTaps();
        InputSystem.Install(w.Engine).AddDevice(keys);
        w.Profile.mode = ModeNames.ForestLevel;
        w.Open(SceneCatalog.ForestArena(2));
        var precise = w.ButtonOf("PreciseShot");
        var burst = w.ButtonOf("BurstShot");
        Assert.Equal("F", precise.Shortcut);
        int preciseClicks = 0, burstClicks = 0;
        precise.AddListener(() => preciseClicks++);
        burst.AddListener(() => burstClicks++);
        w.Run(4f);
        // Both buttons are switched on by hand, so the clicks depend on the bindings alone and not
        // on whether the battle has the shots ready at this moment.
        precise.Interactable = true;
        burst.Interactable = true;
        // Q is the shipped key for the precise shot and is tapped first: if it still worked,
        // preciseClicks would end at 2 and not 1.
        keys.Tap(Key.Q);
        w.Frame();
        keys.Tap(Key.F);
        w.Frame();
        keys.TapPad(GamepadButtons.RightShoulder);
        w.Frame();
        Assert.Equal(1, preciseClicks);
        Assert.Equal(1, burstClicks);
    }

    [Fact]
    public void Each_duel_player_drives_with_their_own_keys_and_pad()
    {
        using var w = new MenuWorld();
        // Only player 2 is remapped, so player 1's stick staying on W shows that the two sets are
        // kept apart.
        Assert.Null(new ControlBindings(w.Engine.Store).BindKey(2, ControlAction.Up, Key.K));
        w.Profile.mode = ModeNames.Offline;
        w.Profile.HumanBot = 1;
        w.Open(SceneCatalog.Duel);
        var sticks = w.Engine.FindComponents<FloatingJoystick>().ToDictionary(s => s.Name);
        Assert.Equal([Key.W], sticks["Floating Joystick1"].Binding.Up);
        Assert.Equal([Key.K], sticks["Floating Joystick2"].Binding.Up);
        // Pads are counted from zero while players are counted from one: player 1 reads pad 0 and
        // player 2 reads pad 1.
        Assert.Equal(0, sticks["Floating Joystick1"].Binding.Gamepad);
        Assert.Equal(1, sticks["Floating Joystick2"].Binding.Gamepad);
    }

    [Fact]
    public void A_refused_key_is_named_as_its_button_shows_it_in_the_players_language()
    {
        using var w = new MenuWorld();
        var loc = w.Engine.Service<Localization>();
        // Chosen before the page is opened. Single throws unless exactly one locale has this code.
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "ru");
        var keys = new KeyTaps();
        InputSystem.Install(w.Engine).AddDevice(keys);
        w.Open(SceneCatalog.Home);
        Assert.True(w.ButtonOf(SettingsScreen.OpenButtonName).Click());
        w.Frame();
        Assert.True(w.ButtonOf(SettingsScreen.ControlsButtonName).Click());
        w.Frame();
        Assert.True(w.ButtonOf("KeyUp").Click());
        keys.Tap(Key.LeftShift);
        w.Frame();
        Assert.Equal("Shift слева", w.ButtonOf("KeyUp").GetComponentInChildren<Text>()!.Value);
        w.Frame();
        Assert.True(w.ButtonOf("KeyDown").Click());
        // Up took this key just above, so offering it to Down is a conflict, and the message must
        // use the same translated key name as the button.
        keys.Tap(Key.LeftShift);
        w.Frame();
        Assert.Equal("Shift слева уже занята: ИГРОК 1: Вверх", w.Find("Status").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_controls_page_binds_the_next_key_refuses_a_taken_one_and_esc_only_cancels_the_wait()
    {
        using var w = new MenuWorld();
        var keys = new KeyTaps();
        InputSystem.Install(w.Engine).AddDevice(keys);
        w.Open(SceneCatalog.Home);
        Assert.True(w.ButtonOf(SettingsScreen.OpenButtonName).Click());
        w.Frame();
        Assert.True(w.ButtonOf(SettingsScreen.ControlsButtonName).Click());
        w.Frame();
        var page = w.Engine.FindComponent<ControlsPage>()!;
        // Looks the button up on each call, so it reads the current label even if the page has
        // replaced the button. The status text below is looked up once and has to stay the same
        // object.
        Text Label(string name) => w.ButtonOf(name).GetComponentInChildren<Text>()!;
        var status = w.Find("Status").GetComponent<Text>()!;

        Assert.True(w.ButtonOf("KeyUp").Click());
        Assert.True(page.Waiting);
        keys.Tap(Key.I);
        w.Frame();
        Assert.False(page.Waiting);
        Assert.Equal("I", Label("KeyUp").Value);
        Assert.Equal(Key.I, new ControlBindings(w.Engine.Store).KeyOf(1, ControlAction.Up));
        w.Frame();

        Assert.True(w.ButtonOf("KeyDown").Click());
        keys.Tap(Key.I);
        w.Frame();
        Assert.Equal("I is already used for PLAYER 1: Drive up", status.Value);
        // refused: the field keeps listening, and the next key is bound
        Assert.True(page.Waiting);
        w.Frame();
        keys.Tap(Key.K);
        w.Frame();
        Assert.False(page.Waiting);
        Assert.Equal("K", Label("KeyDown").Value);
        Assert.Equal(Key.K, new ControlBindings(w.Engine.Store).KeyOf(1, ControlAction.Down));
        w.Frame();

        // Esc while waiting ends the wait; the page stays, and nothing quits
        Assert.True(w.ButtonOf("PadLeft").Click());
        keys.Tap(Key.Escape);
        w.Frame();
        Assert.False(page.Waiting);
        Assert.NotNull(w.Engine.Find(ControlsScreen.PageName));
        Assert.False(w.Engine.QuitRequested);
        w.Frame();

        // player 2 has only the driving rows; a pad button is taken from player 2's own pad
        Assert.True(w.ButtonOf("PlayerTab2").Click());
        w.Frame();
        Assert.Null(w.Engine.Find("RowPrecise"));
        // The same button name now stands for player 2, whose shipped key is the up arrow; on
        // player 1's tab it would read I.
        Assert.Equal("Up", Label("KeyUp").Value);

        Assert.True(w.ButtonOf(ControlsScreen.ResetButtonName).Click());
        Assert.Equal(Key.W, new ControlBindings(w.Engine.Store).KeyOf(1, ControlAction.Up));

        // With no field waiting, the same key closes the controls page and leaves the settings
        // panel open, so Esc goes back one level at a time.
        keys.Tap(Key.Escape);
        w.Frame();
        Assert.Null(w.Engine.Find(ControlsScreen.PageName));
        Assert.NotNull(w.Engine.Find(SettingsScreen.PanelName));
    }
    [Theory]
    [InlineData("en", "D-PAD UP", "A / CROSS", "Space")]
    [InlineData("de", "KREUZ OBEN", "A / KREUZ", "Leertaste")]
    [InlineData("ru", "КРЕСТ ↑", "A / КРЕСТ", "Пробел")]
    public void The_controls_page_names_the_gamepad_buttons_and_keys_in_the_chosen_language(string locale, string up, string ultimate, string ultimateKey)
    {
        var store = new KeyValueStore();
        // The locale is stored before the world is built, so the engine has to pick it up at
        // start; the refusal test above switches it in a running engine instead.
        store.SetString(Localization.SelectedLocaleKey, locale);
        using var w = new MenuWorld(store: store);
        w.Open(SceneCatalog.Home);
        Assert.True(w.ButtonOf(SettingsScreen.OpenButtonName).Click());
        w.Frame();
        Assert.True(w.ButtonOf(SettingsScreen.ControlsButtonName).Click());
        w.Frame();
        Text Label(string name) => w.ButtonOf(name).GetComponentInChildren<Text>()!;
        Assert.Equal(locale, w.Engine.Service<Localization>().SelectedLocale.Code);
        Assert.Equal(up, Label("PadUp").Value);
        Assert.Equal(ultimate, Label("PadUltimate").Value);
        Assert.Equal(ultimateKey, Label("KeyUltimate").Value);
        // letters are as printed on the key
        Assert.Equal("W", Label("KeyUp").Value);
    }
}
