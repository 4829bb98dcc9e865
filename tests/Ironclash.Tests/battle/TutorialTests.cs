/*
 * Plays the tutorial scene through its four steps, checking what each step unlocks, shows and
 * records, and how the player leaves it. Open loads the scene and runs past the first hold;
 * Advance and AdvanceTo then move on by waiting out the button lock and clicking NEXT, as a player
 * would. The tutorial's round field is the step number, starting at 1, and the tests read it to
 * know where they are. Each test owns the world that Open returns and disposes it through a using.
 */
using Ironclash.Battle;
using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Tests.Menus;

namespace Ironclash.Tests.Battle;

public class TutorialTests
{
    /// <summary>The tutorial as the hub opens it: mode "offline", a second human, past the first hold.</summary>
    private static (MenuWorld World, TutorialManager Tutorial) Open()
    {
        var w = new MenuWorld();
        // Mode and second human go into the profile before the scene opens, the state the tutorial
        // is entered with.
        w.Profile.mode = ModeNames.Offline;
        w.Profile.HumanBot = 1;
        w.Open(SceneCatalog.Tutorial);
        var tutorial = w.Engine.FindComponent<TutorialManager>()!;
        w.Run(tutorial.m_StartDelay + 0.1f);
        return (w, tutorial);
    }

    private static Button Next(MenuWorld w) => w.ButtonOf(TutorialScene.NextButtonName);

    /// <summary>Waits out the button delay and presses NEXT, then lets the new step's hold pass.</summary>
    private static void Advance(MenuWorld w, TutorialManager t)
    {
        w.Run(TutorialManager.ButtonDelaySeconds + 0.1f);
        // A press during the lock returns false, so a wait that is too short fails here rather
        // than leaving AdvanceTo looping.
        Assert.True(Next(w).Click());
        w.Run(t.m_StartDelay + 0.1f);
    }

    private static void AdvanceTo(MenuWorld w, TutorialManager t, int step)
    {
        // Does nothing when the tutorial is already at or past the step, so a loop over the steps
        // may start with step 1.
        while (t.round < step) { Advance(w, t); }
    }

    [Fact]
    public void A_pads_right_shoulder_moves_the_tutorial_on_and_its_south_button_does_not()
    {
        var (w, t) = Open();
        using var _ = w;
        var pad = new KeyTaps();
        InputSystem.Install(w.Engine).AddDevice(pad);
        // NEXT is unlocked before the pad is used; otherwise the south button could seem ignored
        // merely because of the lock.
        w.Run(TutorialManager.ButtonDelaySeconds + 0.1f);
        // A fires the ultimate in a battle; a d-pad press first (it drives) shows no focus on the card either
        pad.TapPad(GamepadButtons.DpadDown);
        w.Run(0.1f);
        pad.TapPad(GamepadButtons.South);
        w.Run(0.1f);
        Assert.Equal(1, t.round);
        pad.TapPad(GamepadButtons.RightShoulder);
        w.Run(t.m_StartDelay + 0.1f);
        Assert.Equal(2, t.round);
    }

    [Fact]
    public void Next_button_is_locked_for_the_first_four_seconds_of_every_step()
    {
        var (w, t) = Open();
        using var _ = w;
        for (int step = 1; step <= 4; step++)
        {
            Assert.Equal(step, t.round);
            // a second into the step (the hold has passed) and just before 4 s: still locked, a press does nothing
            Assert.False(Next(w).Interactable);
            Assert.False(Next(w).Click());
            // Open or the last press already ran the hold plus 0.1 s, so this ends 3.8 s into the
            // step, and the 0.4 s below reaches 4.2 s, on either side of the 4 s lock.
            w.Run(TutorialManager.ButtonDelaySeconds - t.m_StartDelay - 0.3f);
            Assert.False(Next(w).Interactable);
            w.Run(0.4f);
            Assert.True(Next(w).Interactable);
            // The fourth step is not pressed on, because that press leaves the tutorial.
            if (step < 4)
            {
                Assert.True(Next(w).Click());
                w.Run(t.m_StartDelay + 0.1f);
            }
        }
    }

    [Theory]
    // step, player drives, player fires, player aim bar, opponent drives, opponent fires
    [InlineData(1, true, false, false, false, false)]
    [InlineData(2, true, false, true, false, false)]
    [InlineData(3, true, true, true, false, true)]
    [InlineData(4, false, false, null, false, false)]
    public void Each_step_releases_only_what_it_teaches(int step, bool playerDrives, bool playerFires, bool? aimBar, bool opponentDrives, bool opponentFires)
    {
        var (w, t) = Open();
        using var _ = w;
        AdvanceTo(w, t, step);
        var player = t.m_Tanks[0];
        var opponent = t.m_Tanks[1];
        Assert.Equal(playerDrives, player.m_Movement!.Enabled);
        // A tank can have several shooting components, and they must all agree: one left enabled
        // would let it fire in a step that forbids it.
        Assert.All(player.m_Shooting, s => Assert.Equal(playerFires, s.Enabled));
        // holding every tank in step 4 leaves the aim bar as step 3 left it
        if (aimBar is bool shown) { Assert.Equal(shown, player.m_TurretRotation!.aimSlider!.ActiveSelf); }
        Assert.Equal(opponentDrives, opponent.m_Movement!.Enabled);
        Assert.All(opponent.m_Shooting, s => Assert.Equal(opponentFires, s.Enabled));
        Assert.NotEqual("", t.m_MessageText.Value);
        Assert.Null(w.Engine.Find("Floating Joystick2"));
    }

    [Fact]
    public void Each_step_shows_its_own_instruction_and_counter_and_the_abilities_step_pictures_the_shot_buttons()
    {
        var (w, t) = Open();
        using var _ = w;
        var loc = w.Engine.Service<Localization>();
        var step = w.Find("StepText").GetComponent<Text>()!;
        string[] keys = ["_tutorial_moving", "_tutorial_aiming", "_tutorial_shooting", "_tutorial_abilities"];
        for (int i = 0; i < keys.Length; i++)
        {
            AdvanceTo(w, t, i + 1);
            // The expected text is looked up under its key, so rewording an instruction does not
            // break the test, while showing another step's text does.
            Assert.Equal(loc.Lookup("Texts", keys[i]), t.m_MessageText.Value);
            Assert.Equal($"STEP {i + 1} / 4", step.Value);
            // A missing abilities picture and a hidden one both count as not shown, which is what
            // the first three steps need.
            Assert.Equal(i == 3, w.Engine.Find(TutorialScene.AbilitiesName)?.ActiveInHierarchy ?? false);
        }
    }

    [Fact]
    public void Walking_in_step_one_moves_the_player_while_the_opponent_stays()
    {
        var (w, t) = Open();
        using var _ = w;
        var player = t.m_Tanks[0].m_Instance!.Transform;
        var opponent = t.m_Tanks[1].m_Instance!.Transform;
        var p0 = player.Position;
        var o0 = opponent.Position;
        // Added after both start positions are read, so the whole walk is measured.
        InputSystem.Install(w.Engine).AddDevice(new HeldKey(Key.W));
        w.Run(1.5f);
        Assert.True((player.Position - p0).Length() > 3f, $"the player moved only {(player.Position - p0).Length()}");
        Assert.True((opponent.Position - o0).Length() < 0.01f);
    }

    [Fact]
    public void The_abilities_step_records_the_tutorial_even_if_the_player_never_leaves()
    {
        var (w, t) = Open();
        using var _ = w;
        AdvanceTo(w, t, 3);
        // Reaching step 3 must not mark the tutorial as done; the value turns to 1 on entering
        // step 4, before NEXT is pressed there.
        Assert.Equal(0, w.Engine.Store.GetInt(TutorialManager.TutorialKey));
        AdvanceTo(w, t, 4);
        Assert.Equal(1, w.Engine.Store.GetInt(TutorialManager.TutorialKey));
        // Twenty seconds without a press: the last step waits for the player and does not leave by
        // itself.
        w.Run(20f);
        Assert.Equal(SceneCatalog.Tutorial, w.Active.Name);
    }

    [Fact]
    public void The_last_next_press_loads_the_loader_scene()
    {
        var (w, t) = Open();
        using var _ = w;
        AdvanceTo(w, t, 4);
        w.Run(TutorialManager.ButtonDelaySeconds + 0.1f);
        Assert.True(Next(w).Click());
        // The press moves on to step 5, which has no card of its own; the extra time covers the
        // hold before the scene changes. Build index 0 is the loader.
        w.Run(t.m_StartDelay + 0.2f);
        Assert.Equal(0, w.Active.BuildIndex);
        Assert.Contains("tutorial-step 5", w.Report.ToString());
    }

    [Fact]
    public void Destroying_the_opponent_does_not_end_the_step_and_it_stays_destroyed()
    {
        var (w, t) = Open();
        using var _ = w;
        AdvanceTo(w, t, 3);
        t.m_Tanks[1].m_Instance!.SetActive(false);
        // Two counters are at work: m_RoundNumber grows with every pass of the game loop, while
        // round moves only with the steps. The opponent's death must leave round at 3 while the
        // loop goes on.
        int loops = t.m_RoundNumber;
        w.Run(10f);
        Assert.Equal(3, t.round);
        Assert.Equal(SceneCatalog.Tutorial, w.Active.Name);
        Assert.False(t.m_Tanks[1].IsAlive);
        // the loop keeps cycling at the pace of the two delays
        Assert.True(t.m_RoundNumber >= loops + 3, $"loops {loops} -> {t.m_RoundNumber}");
    }

    /// <summary>A keyboard whose one key is held all along.</summary>
    private sealed class HeldKey(Key key) : IInputDevice
    {
        /// <summary>
        /// The key is put down again at every poll and never released, so movement sees it held in
        /// each frame.
        /// </summary>
        public void Poll(InputState state, Engine engine) => state.KeysDown.Add(key);
    }

    [Fact]
    public void Esc_pauses_the_tutorial_and_quit_to_menu_leaves_it_before_the_last_step()
    {
        var (w, t) = Open();
        using var _ = w;
        var device = ScriptedInputDevice.Parse("");
        InputSystem.Install(w.Engine, device);
        // The script is appended late because it needs a frame number: the tap is set for the next
        // frame, which the call below runs.
        device.Append($"@{w.Engine.Time.FrameCount + 1} key tap Escape");
        w.Frame();
        var pause = w.Engine.FindComponent<BattlePause>()!;
        Assert.True(pause.IsPaused);

        // frozen: the step's four-second lock does not run out under the card
        double time = w.Engine.Time.Time;
        // Five seconds of frames, longer than the four-second lock, so NEXT would be unlocked by
        // now if game time had moved.
        w.Run(TutorialManager.ButtonDelaySeconds + 1f);
        Assert.Equal(time, w.Engine.Time.Time);
        Assert.False(Next(w).Interactable);
        Assert.Equal(1, t.round);

        Assert.True(w.ButtonOf("QuitToMenu").Click());
        w.Run(0.2f);
        Assert.Equal(SceneCatalog.Home, w.Active.Name);
        // Pausing stopped game time, so quitting has to set the scale back to 1 or the home scene
        // would stay frozen.
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }
    [Fact]
    public void Both_tanks_stay_in_view_below_the_prompt_card_in_the_steps_that_drive_and_shoot()
    {
        var (w, t) = Open();
        using var _ = w;
        var cam = w.Engine.FindComponent<Camera>()!;
        for (int step = 1; step <= 3; step++)
        {
            AdvanceTo(w, t, step);
            // the camera has had the step's hold to settle; a tank's health bar floats about 30 px over it
            w.Run(1.5f);
            foreach (var tank in t.m_Tanks)
            {
                // Viewport Y runs from 0 at the top to 1 at the bottom; times the portrait height
                // it is in the same pixels as CardBottom, so a larger y lies below the card.
                float y = cam.WorldToViewport(tank.m_Instance!.Transform.Position).Y * BattleHud.PortraitHeight;
                Assert.True(y > TutorialScene.CardBottom + 30f && y < BattleHud.PortraitHeight - 30f, $"step {step}: tank {tank.m_PlayerNumber} at y {y:0} px, card ends at {TutorialScene.CardBottom}");
            }
        }
    }
}
