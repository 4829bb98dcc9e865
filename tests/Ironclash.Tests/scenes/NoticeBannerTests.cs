using Ironclash.Desktop.Embedded;
using Ironclash.Desktop;
using Ironclash.Scenes;
using Ironclash.Services;

namespace Ironclash.Tests.Scenes;

public class NoticeBannerTests
{
    [Fact]
    public void Notices_are_shown_once_each_above_every_scene_and_stay_across_loads()
    {
        var engine = new Engine();
        UiSystem.Install(engine);
        engine.Scenes.Register(new SceneDefinition("one", 0, s => s.CreateObject("a")));
        engine.Scenes.Register(new SceneDefinition("two", 1, s => s.CreateObject("b")));
        var notices = PlayerNotices.For(engine);
        notices.Add(GameApp.ReadOnlyNotice);
        notices.Add(GameServerConnection.OfflineNotice);
        notices.Add(GameApp.ReadOnlyNotice);
        NoticeBanner.Show(engine);
        NoticeBanner.Show(engine);

        engine.Scenes.LoadNow("one");
        engine.Scenes.LoadNow("two");
        engine.Frame(0.02f);

        var banner = Assert.Single(engine.Scenes.Persistent.RootObjects, o => o.Name == NoticeBanner.ObjectName);
        Assert.Equal([GameApp.ReadOnlyNotice, GameServerConnection.OfflineNotice], banner.GetComponentsInChildren<Text>().Select(t => t.Value));
        // laid out this frame, so it is drawn
        var laidOut = engine.Service<UiSystem>().Nodes.ToArray().Select(n => n.GameObject).ToHashSet();
        Assert.All(banner.GetComponentsInChildren<Text>(), t => Assert.Contains(t.GameObject, laidOut));
    }
}
