using Ironclash.Combat;
using Ironclash.Desktop;
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Services;
using Ironclash.Tests.Menus;

namespace Ironclash.Tests.Desktop;

/// <summary>The loader built on a scratch engine on a worker thread while the window opens: it leaves nothing of the game's touched.</summary>
public sealed class LoaderRehearsalTests
{
    [Fact]
    public void The_rehearsal_leaves_the_game_s_objects_random_source_and_log_as_they_were()
    {
        // the draw a game of this seed makes next, without a rehearsal
        int draw;
        using (var plain = new MenuWorld(seed: 9)) { draw = plain.Engine.Random.Range(0, 1_000_000); }
        using var w = new MenuWorld(seed: 9);
        int loaded = w.Engine.Scenes.LoadCount;

        LoaderRehearsal.Start().Join();

        Assert.Same(w.Profile, DataBasePlayer.dbplayer);
        Assert.Same(w.Engine.FindComponent<SceneSelectManager>(), SceneSelectManager.instance);
        Assert.Same(w.Engine.FindComponent<ShellsPool>(), ShellsPool.currenta);
        Assert.Same(w.Engine.FindComponent<MobileNotificationManager>(), MobileNotificationManager.noteMan);
        Assert.Same(w.Engine.FindComponent<DataBaseUpgrades>(), DataBaseUpgrades.dbupgrades);
        Assert.Equal(loaded, w.Engine.Scenes.LoadCount);
        Assert.DoesNotContain("scene-loaded", w.Report.ToString(), StringComparison.Ordinal);
        Assert.Equal(w.ErrorsBefore, Log.ErrorCount);
        // nothing was logged as a failed rehearsal either
        Assert.DoesNotContain(Log.RecentLines(), l => l.Contains("loader rehearsal failed", StringComparison.Ordinal));
        Assert.Equal(draw, w.Engine.Random.Range(0, 1_000_000));
    }
}
