using Ironclash.Account;
using Ironclash.Menus;
using Ironclash.Scenes;

namespace Ironclash.Tests.Menus;

/// <summary>The keyboard and pad focus on the menu screens, in the portrait and the wide layout.</summary>
public sealed class MenuFocusTests : IDisposable
{
    private readonly MenuWorld _w = new();
    private readonly KeyTaps _keys = new();
    private (int W, int H) _size;

    public MenuFocusTests() => InputSystem.Install(_w.Engine).AddDevice(_keys);

    public void Dispose() => _w.Dispose();

    private UiSystem Ui => _w.Engine.Service<UiSystem>();

    private void Frames(int n)
    {
        var screen = _w.Engine.Service<Screen>();
        for (int i = 0; i < n; i++)
        {
            (screen.Width, screen.Height) = _size;
            _w.Frame();
        }
    }

    private void Open(string scene, int width, int height)
    {
        _size = (width, height);
        _w.Engine.Store.SetString("ads-fail", "all");
        (_w.Engine.Service<Screen>().Width, _w.Engine.Service<Screen>().Height) = _size;
        _w.Engine.Scenes.LoadNow(scene);
        Frames(10);
    }

    private string Focus => Ui.FocusTarget?.GameObject.Name ?? "-";

    private string Walk(string keys)
    {
        var seen = new List<string>();
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (k)
            {
                case "S-Tab": _keys.Held = Key.LeftShift; _keys.Tap(Key.Tab); break;
                case "dpad-down": _keys.TapPad(GamepadButtons.DpadDown); break;
                case "dpad-up": _keys.TapPad(GamepadButtons.DpadUp); break;
                case "dpad-left": _keys.TapPad(GamepadButtons.DpadLeft); break;
                case "dpad-right": _keys.TapPad(GamepadButtons.DpadRight); break;
                default: _keys.Tap(Enum.Parse<Key>(k)); break;
            }
            Frames(1);
            _keys.Held = Key.None;
            // a tap in the next frame too would be the same key held
            Frames(1);
            seen.Add(Focus);
        }
        return string.Join(" ", seen);
    }

    // each screen in the portrait and the wide layout: where the focus starts, Tab in reading order round to the
    // start, the arrows to the nearest button that way (staying put at an edge)
    [Theory]
    [InlineData(SceneCatalog.Home, 540, 960, "Tab Tab Tab Tab Tab Tab Tab Tab Tab Tab", "MapButton TanksButton FactoryButton OfflineButton TutorialButton SettingsButton AccountButton QuestsButton CoinsButton CurrentTank")]
    [InlineData(SceneCatalog.Home, 540, 960, "Down Down Down Down Up Up", "MapButton TanksButton OfflineButton OfflineButton TanksButton MapButton")]
    [InlineData(SceneCatalog.Home, 1280, 720, "Tab Tab Tab Tab Tab Tab Tab Tab", "MapButton TanksButton FactoryButton AccountButton CurrentTank UltimateIcon OfflineButton TutorialButton")]
    [InlineData(SceneCatalog.MapSelect, 540, 960, "dpad-down dpad-down dpad-down dpad-up dpad-up dpad-up", "GreenButton RaidButton HomeButton RaidButton GreenButton GreenButton")]
    [InlineData(SceneCatalog.MapSelect, 540, 960, "Tab Tab Tab Tab S-Tab", "GreenButton RaidButton HomeButton GreenButton HomeButton")]
    [InlineData(SceneCatalog.MapSelect, 1280, 720, "Tab Tab Tab Tab", "GreenButton RaidButton HomeButton GreenButton")]
    [InlineData(SceneCatalog.TankSelect, 540, 960, "Tab Tab Tab Tab Tab Tab", "Classic Redneck Shadow MapButton HomeButton Classic")]
    [InlineData(SceneCatalog.TankSelect, 1280, 720, "Tab Tab Tab Tab", "Classic Redneck Shadow HomeButton")]
    [InlineData(SceneCatalog.Upgrades, 540, 960, "Tab Tab Tab Tab Tab Tab Tab", "chassis tower tracks barrel shells HomeButton chassis")]
    [InlineData(SceneCatalog.Upgrades, 1280, 720, "Tab Tab Tab Tab Tab Tab Tab", "chassis tower tracks barrel shells HomeButton chassis")]
    public void The_focus_moves_in_the_screens_order(string scene, int width, int height, string keys, string focus)
    {
        Open(scene, width, height);
        Assert.False(Ui.FocusVisible);
        string walked = Walk(keys);
        Assert.True(focus == walked, $"expected {focus}\n  walked {walked}");
        Assert.True(Ui.FocusVisible);
        Assert.NotNull(Ui.FocusRing);
    }

    [Fact]
    public void Enter_and_the_pads_south_button_press_the_focused_button_and_a_mouse_move_hides_the_ring()
    {
        Open(SceneCatalog.Home, 540, 960);
        // the first key only shows the ring where the focus starts; Enter while it is hidden presses nothing
        Walk("Enter");
        Assert.Equal(SceneCatalog.Home, _w.Active.Name);
        Assert.Equal("MapButton", Walk("Down"));
        Assert.True(Ui.FocusVisible);
        _keys.Mouse = new System.Numerics.Vector2(100, 100);
        Frames(2);
        Assert.False(Ui.FocusVisible);
        Assert.Null(Ui.FocusRing);
        Assert.Equal("MapButton TanksButton", Walk("Tab Tab"));
        _keys.TapPad(GamepadButtons.South);
        Frames(3);
        Assert.Equal(SceneCatalog.TankSelect, _w.Active.Name);
        // the ring stays up on the new screen, at its first focus
        Assert.True(Ui.FocusVisible);
        Assert.Equal("Classic", Focus);
    }

    [Fact]
    public void A_panel_over_the_home_screen_has_the_focus_and_the_back_key_still_closes_it()
    {
        Open(SceneCatalog.Home, 540, 960);
        Assert.True(_w.ButtonOf(MenuButtons.Quests).Click());
        Frames(5);
        var names = Walk("Tab Tab Tab Tab Tab Tab").Split(' ');
        Assert.All(names, n => Assert.True(IsUnder(n, "RewardsCanvas"), n + " is not on the quest panel"));
        Walk("Escape");
        Frames(3);
        // back on the home screen the ring is where its focus starts
        Assert.Equal("MapButton", Focus);
        Assert.Equal("TanksButton", Walk("Tab"));
    }

    [Fact]
    public void A_control_pressed_with_Enter_waits_for_the_next_key_and_the_arrows_are_bound_not_moved()
    {
        Open(SceneCatalog.Home, 540, 960);
        Assert.True(_w.ButtonOf(SettingsScreen.OpenButtonName).Click());
        Frames(3);
        Assert.True(_w.ButtonOf(SettingsScreen.ControlsButtonName).Click());
        Frames(3);
        var page = _w.Engine.FindComponent<ControlsPage>()!;
        Ui.FocusOn(_w.ButtonOf("KeyUp"));
        // the first key shows the ring where the focus is
        Assert.Equal("KeyUp", Walk("Tab"));
        // the Enter that pressed the field is not taken as the key to bind
        Walk("Enter");
        Assert.True(page.Waiting);
        Assert.Equal("KeyUp", Walk("Left"));
        // the arrow was the key taken: it is player 2's, so it is refused with a note naming it, and the
        // field listens on for another key
        Assert.Contains("Left", page.status.Value);
        Assert.True(page.Waiting);
        Assert.Equal(Key.W, new ControlBindings(_w.Engine.Store).KeyOf(1, ControlAction.Up));
        // a free key ends the wait; then the arrows move the focus again
        Assert.Equal("KeyUp", Walk("I"));
        Assert.False(page.Waiting);
        Assert.Equal(Key.I, new ControlBindings(_w.Engine.Store).KeyOf(1, ControlAction.Up));
        Assert.NotEqual("KeyUp", Walk("Down"));
    }

    [Fact]
    public void The_left_stick_moves_once_past_half_way_then_again_while_held_and_a_slider_takes_left_and_right()
    {
        Open(SceneCatalog.MapSelect, 540, 960);
        Assert.Equal("GreenButton", Walk("dpad-down"));
        _keys.Stick = new System.Numerics.Vector2(0f, -0.4f);
        Frames(5);
        Assert.Equal("GreenButton", Focus);
        _keys.Stick = new System.Numerics.Vector2(0.1f, -0.6f);
        Frames(1);
        Assert.Equal("RaidButton", Focus);
        // held: nothing more for 0.45 s, then one step
        Frames(25);
        Assert.Equal("RaidButton", Focus);
        Frames(3);
        Assert.Equal("HomeButton", Focus);
        _keys.Stick = System.Numerics.Vector2.Zero;
        Frames(1);

        Open(SceneCatalog.Home, 540, 960);
        Assert.True(_w.ButtonOf(SettingsScreen.OpenButtonName).Click());
        Frames(3);
        var music = _w.Engine.FindComponents<Slider>().First(s => s.IsActiveAndEnabled);
        // the ring hidden by the mouse, then shown on the slider by the first key
        _keys.Mouse = new System.Numerics.Vector2(3f, 3f);
        Frames(2);
        Ui.FocusOn(music);
        Walk("Tab");
        Assert.Same(music, Ui.FocusTarget);
        float before = music.Value;
        Walk("Left Left");
        Assert.Equal(before - 0.2f * (music.MaxValue - music.MinValue), music.Value, 3);
        Assert.Same(music, Ui.FocusTarget);
        Walk("Right");
        Assert.Equal(before - 0.1f * (music.MaxValue - music.MinValue), music.Value, 3);
    }

    [Fact]
    public void Enter_on_a_text_field_starts_typing_and_Enter_again_hands_the_keys_back()
    {
        Open(SceneCatalog.Home, 540, 960);
        _w.Engine.FindComponent<AccountScreens>()!.Open();
        Frames(5);
        var email = _w.Find("RegisterEmail").GetComponent<InputField>()!;
        // the field is focused through the button on its box, as a click focuses it
        Ui.FocusOn(_w.ButtonOf("RegisterEmail"));
        Assert.Equal("RegisterEmail", Walk("Tab"));
        Walk("Enter");
        Assert.Same(email, Ui.Focused);
        // while typing, the arrows and Tab are the field's
        Walk("Down");
        Assert.Same(email, Ui.Focused);
        Walk("Enter");
        Assert.Null(Ui.Focused);
        Assert.Equal("RegisterEmail", Focus);
        Assert.NotEqual("RegisterEmail", Walk("Down"));
    }

    [Fact]
    public void A_lost_campaign_cards_focus_starts_on_another_try_and_the_battle_before_it_has_none()
    {
        using var w = new Ironclash.Tests.Battle.BattleWorld("green_vert_1", "forestLevel");
        var pad = new KeyTaps();
        InputSystem.Install(w.Engine).AddDevice(pad);
        // the battle world runs without the UI system; the cards are laid out and pressed as in the game
        var ui = UiSystem.Install(w.Engine);
        w.StartPlaying();
        // in the battle the d-pad drives: no focus comes up, so A and Space stay the ultimate's
        pad.TapPad(GamepadButtons.DpadDown);
        w.Run(0.1f);
        Assert.False(ui.FocusVisible);
        w.Kill(0);
        w.Run(w.Game.m_EndDelay + 0.2f);
        Assert.True(w.Game.youlost.ActiveSelf);
        pad.TapPad(GamepadButtons.DpadDown);
        w.Run(0.1f);
        Assert.True(ui.FocusVisible);
        Assert.Equal(MenuButtons.Retry, ui.FocusTarget?.GameObject.Name);
    }

    private bool IsUnder(string name, string ancestor)
    {
        for (var t = _w.Find(name).Transform; t is not null; t = t.Parent) { if (t.GameObject.Name == ancestor) { return true; } }
        return false;
    }
}
