using System.Numerics;
using Ironclash.Battle;
using Ironclash.Menus;
using Ironclash.Scenes;

namespace Ironclash.Tests.Battle;

public class BattlePauseTests
{
    /// <summary>
    /// Creating one installs an empty input script on the engine, to which Tap adds lines while the
    /// battle runs.
    /// </summary>
    private sealed class Keys(BattleWorld w)
    {
        private readonly ScriptedInputDevice _device = Install(w);

        private static ScriptedInputDevice Install(BattleWorld w)
        {
            var d = ScriptedInputDevice.Parse("");
            InputSystem.Install(w.Engine, d);
            return d;
        }

        /// <summary>Taps the key in the next frame and runs that frame.</summary>
        public void Tap(string line)
        {
            _device.Append($"@{w.Engine.Time.FrameCount + 1} {line}");
            w.Frame();
        }
    }

    private static BattlePause Pause(BattleWorld w) => w.Engine.FindComponent<BattlePause>()!;

    /// <summary>
    /// Takes in active objects only, so a shell that appears or disappears changes the array's
    /// length and fails the comparison, as a moved one does.
    /// </summary>
    private static Vector3[] Positions(BattleWorld w) =>
        [.. w.Engine.FindAllWithTag("Player").Concat(w.Engine.FindAllWithTag("Shell")).Where(g => g.ActiveInHierarchy).Select(g => g.Transform.Position)];

    [Theory]
    [InlineData("key tap Escape")]
    [InlineData("pad 0 button start tap")]
    [InlineData("pad 0 button back tap")]
    public void Pausing_freezes_the_battle_and_blocks_its_shortcuts_until_resumed(string pauseKey)
    {
        using var w = new BattleWorld("desert_0", "raid");
        var keys = new Keys(w);
        w.StartPlaying();
        w.Run(3f); // bots under way, shells flying
        keys.Tap(pauseKey);
        var pause = Pause(w);
        Assert.True(pause.IsPaused);
        Assert.True(pause.m_PauseCard.ActiveInHierarchy);

        double time = w.Engine.Time.Time;
        var before = Positions(w);
        int killed = w.Game.raidtankskilled;
        keys.Tap("key tap R"); // the burst shot's shortcut, under the card
        w.Run(4f);
        // Exact equality is intended: paused frames must add nothing to the game time, however
        // many of them run.
        Assert.Equal(time, w.Engine.Time.Time);
        Assert.Equal(before, Positions(w));
        Assert.Equal(killed, w.Game.raidtankskilled);
        // A fired burst would have cleared canBurst, so true means the R key was ignored while
        // paused.
        Assert.True(w.Game.canBurst, "a shortcut under the pause card fired");

        keys.Tap(pauseKey);
        Assert.False(pause.IsPaused);
        Assert.False(pause.m_PauseCard.ActiveInHierarchy);
        w.Run(1f);
        // Asks for 0.9 of the one second run, which leaves room for the length of a frame.
        Assert.True(w.Engine.Time.Time > time + 0.9);
        Assert.NotEqual(before, Positions(w));
        Assert.Equal(0, w.NewErrors);
    }

    /// <summary>
    /// The two single-player modes must pause; the row with humanBot set to 1 must go on running.
    /// </summary>
    [Theory]
    [InlineData("desert_0", "raid", 0, true)]
    [InlineData("green_vert_1", "forestLevel", 0, true)]
    [InlineData("green_0", "offline", 1, false)]
    public void Losing_the_window_focus_pauses_single_player_battles_only(string scene, string mode, int humanBot, bool pauses)
    {
        using var w = new BattleWorld(scene, mode, humanBot: humanBot);
        w.StartPlaying();
        // Uses the world's Screen if it has one. It has to be registered before the frame in which
        // the lost focus is to be noticed.
        var screen = w.Engine.TryService<Screen>() ?? new Screen();
        w.Engine.SetService(screen);
        screen.HasFocus = false;
        w.Frame();
        Assert.Equal(pauses, Pause(w).IsPaused);
        // getting the focus back does not resume by itself
        screen.HasFocus = true;
        w.Run(0.5f);
        Assert.Equal(pauses, Pause(w).IsPaused);
    }

    [Fact]
    public void Quit_to_menu_loads_the_home_scene_with_time_running()
    {
        using var w = new BattleWorld("green_0", "offline", humanBot: 1);
        var screen = new Screen();
        screen.SetOrientation(ScreenOrientation.LandscapeLeft);
        w.Engine.SetService(screen);
        var keys = new Keys(w);
        w.StartPlaying();
        keys.Tap("key tap Escape");
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.True(w.Engine.Find("QuitToMenu")!.GetComponent<Button>()!.Click());
        w.Frame();
        w.Frame();
        Assert.Equal(1, w.Engine.Scenes.ActiveScene!.BuildIndex);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        // through the hub: the home screen's view is reported like every other way home
        Assert.Equal("home", ScreenViewsOf(w.Engine).LastOrDefault());
    }

    private static List<string> ScreenViewsOf(Engine engine) =>
        [.. Ironclash.Services.AnalyticsService.For(engine).MemoryLines
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "Scene View")
            .Select(e => e.GetProperty("parameters").GetProperty("Scene").GetString()!)];

    [Fact]
    public void On_the_result_card_Esc_is_its_first_button_and_does_not_pause()
    {
        using var w = new BattleWorld("green_vert_1", "forestLevel", level: 2);
        var keys = new Keys(w);
        w.StartPlaying();
        w.Kill(0);
        // The result card appears only after m_EndDelay; the extra half second makes sure it is
        // up.
        w.Run(w.Game.m_EndDelay + 0.5f);
        Assert.True(w.Game.youlost.ActiveInHierarchy);
        var pause = Pause(w);
        var keysOnCard = w.Game.youlost.GetComponent<ResultCardKeys>()!;
        // On the lost card the first button is Home, so Esc must lead to the home scene below and
        // leave the time scale at 1.
        Assert.Equal(MenuButtons.Home, keysOnCard.FirstButton()?.Name);
        keys.Tap("key tap Escape");
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        w.Frame();
        Assert.Equal(SceneCatalog.Home, w.Engine.Scenes.ActiveScene!.Name);
    }

    [Theory]
    // a lost campaign battle (MENU first) and a won one whose report failed (LEAVE first, the unsaved win)
    [InlineData(0)]
    [InlineData(1)]
    public void Esc_that_closes_the_interstitial_after_a_battle_leaves_the_result_card_up(int slotKilled)
    {
        using var w = new BattleWorld("green_vert_1", "forestLevel", level: 2);
        var keys = new Keys(w);
        var ads = Ironclash.Services.AdsManager.adsManager;
        w.StartPlaying();
        // the last interstitial is long past, so the end of the battle asks for one
        w.Profile.interstitial = "0";
        if (slotKilled == 0) { w.Kill(0); } else { for (int i = 1; i < w.Game.ActiveSlotCount; i++) { w.Kill(i); } }
        var card = slotKilled == 0 ? w.Game.youlost : w.Game.youwon;
        // Esc while "Advertisement..." announces the ad, and while the requested ad loads: the press was
        // meant for the ad about to cover the card
        for (int i = 0; i < 3000 && !w.Game.adsTime.ActiveInHierarchy; i++) { w.Frame(); }
        Assert.True(card.ActiveInHierarchy && w.Game.adsTime.ActiveInHierarchy);
        keys.Tap("key tap Escape");
        w.Frame();
        Assert.True(card.ActiveInHierarchy);
        for (int i = 0; i < 3000 && !ads.InterstitialLoading; i++) { w.Frame(); }
        Assert.True(ads.InterstitialLoading, "no interstitial requested after the battle");
        keys.Tap("key tap Escape");
        w.Frame();
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal("green_vert_1", w.Engine.Scenes.ActiveScene!.Name);
        for (int i = 0; i < 3000 && ads.interstitialAd is not { IsShowing: true }; i++) { w.Frame(); Thread.Sleep(1); }
        Assert.True(ads.interstitialAd is { IsShowing: true }, "no interstitial after the battle");
        Assert.True(card.ActiveInHierarchy);
        // Esc while the ad counts down: the ad takes it and stays, the card stays
        keys.Tap("key tap Escape");
        w.Frame();
        Assert.True(ads.interstitialAd!.IsShowing);
        Assert.True(card.ActiveInHierarchy);
        w.Run(Ironclash.Scenes.Ads.InterstitialScreen.CloseDelaySeconds + 0.2f);
        // Esc once the ad may close: the ad goes, the card is there to be seen
        keys.Tap("key tap Escape");
        w.Frame();
        w.Frame();
        Assert.False(ads.interstitialAd?.IsShowing ?? false);
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal("green_vert_1", w.Engine.Scenes.ActiveScene!.Name);
        // the next Esc is the card's own
        keys.Tap("key tap Escape");
        w.Frame();
        Assert.Equal(SceneCatalog.Home, w.Engine.Scenes.ActiveScene!.Name);
    }
}
