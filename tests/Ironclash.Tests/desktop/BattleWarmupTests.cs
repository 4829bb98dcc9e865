using Ironclash.Battle;
using Ironclash.Combat;
using Ironclash.Desktop;
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Services;
using Ironclash.Tests.Menus;

namespace Ironclash.Tests.Desktop;

/// <summary>The desktop host's hidden warm-up battle behind the loader in a window: it plays while the loader waits, and nothing of it is seen outside its scratch engine.</summary>
public sealed class BattleWarmupTests
{
    [Fact]
    public void In_a_window_the_loader_plays_a_hidden_battle_in_its_second_and_leaves_the_game_as_it_was()
    {
        // the same loader without a window, for what the game must look like afterwards
        int plainFrames, plainDraw;
        using (var plain = new MenuWorld(seed: 7))
        {
            plainFrames = RunLoader(plain);
            plainDraw = plain.Engine.Random.Range(0, 1_000_000);
        }
        using var w = new MenuWorld(seed: 7, window: new NoWindow());
        w.Engine.SetService(new LoaderWorkSource(() => new BattleWarmup()));
        w.Profile.coins = 1234;
        var loaderObject = w.Open(SceneCatalog.Loader).Engine.Find("SceneLoader")!;
        var loader = loaderObject.GetComponent<SceneLoader>()!;
        int frames = 1 + RunLoader(w, opened: true);

        // the hidden battle had its slices, and the loader waited its second as without it
        var warmup = Assert.IsType<BattleWarmup>(loader.work);
        Assert.True(warmup.FramesPlayed > 0);
        Assert.Equal(plainFrames, frames);
        Assert.Equal(SceneCatalog.Home, w.Active.Name);

        // the game's own objects hold the static handles, no battle was reported, nothing went to the log as an error
        Assert.Same(w.Profile, DataBasePlayer.dbplayer);
        Assert.Same(w.Engine.FindComponent<SceneSelectManager>(), SceneSelectManager.instance);
        Assert.Same(w.Engine.FindComponent<ShellsPool>(), ShellsPool.currenta);
        Assert.Same(w.Engine.FindComponent<MobileNotificationManager>(), MobileNotificationManager.noteMan);
        Assert.Same(w.Engine.FindComponent<DataBaseUpgrades>(), DataBaseUpgrades.dbupgrades);
        Assert.DoesNotContain("battle-", w.Report.ToString(), StringComparison.Ordinal);
        Assert.Equal(w.ErrorsBefore, Log.ErrorCount);
        Assert.Equal(1234, w.Profile.coins);
        Assert.Equal(ModeNames.Offline, w.Profile.mode);
        // the game's random source drew nothing for it: both games go on alike
        Assert.Equal(plainDraw, w.Engine.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void Stopped_warm_up_lets_go_of_its_battle_and_does_no_more()
    {
        using var w = new MenuWorld();
        var warmup = new BattleWarmup();
        while (warmup.FramesPlayed == 0) { warmup.Work(TimeSpan.FromMilliseconds(5)); }
        warmup.Stop();
        int played = warmup.FramesPlayed;
        Assert.True(warmup.Work(TimeSpan.FromMilliseconds(50)));
        Assert.Equal(played, warmup.FramesPlayed);
        Assert.Same(w.Profile, DataBasePlayer.dbplayer);
    }

    private static int RunLoader(MenuWorld w, bool opened = false)
    {
        if (!opened) { w.Open(SceneCatalog.Loader); }
        int frames = opened ? 0 : 1;
        while (w.Active.Name == SceneCatalog.Loader && frames < 400)
        {
            w.Frame();
            frames++;
        }
        return frames;
    }

    private sealed class NoWindow : IDesktopWindow
    {
        public bool IsFullscreen => false;
        public void SetFullscreen(bool fullscreen) { }
        public (int Width, int Height) MonitorSize => (0, 0);
        public bool SizeGivenAtStart => false;
        public void SetWindowSize(int width, int height, bool turnsWithOrientation) { }
        public bool TakePlayerResize(out int width, out int height)
        {
            (width, height) = (0, 0);
            return false;
        }
    }
}
