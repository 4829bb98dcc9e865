/*
 * Checks the strip of player notices on a bare engine with the UI system installed. Lines go into
 * PlayerNotices, NoticeBanner.Show puts them on screen, and the tests read the labels back from
 * the banner's object among the persistent roots. One test covers repeats and scene loads, the
 * other the change of language.
 */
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
        // A repeat of the first notice: three adds must give two lines, in the order they were
        // first added.
        notices.Add(GameApp.ReadOnlyNotice);
        NoticeBanner.Show(engine);
        // Showing again must not build a second banner, or Assert.Single below finds two roots of
        // that name.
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

    [Fact]
    public void A_notice_with_a_text_key_is_shown_in_the_players_language_and_follows_a_change_of_it()
    {
        var engine = new Engine();
        UiSystem.Install(engine);
        var loc = Localization.Install(engine);
        loc.EnsureLoaded();
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "de");
        var notices = PlayerNotices.For(engine);
        notices.Add(GameApp.ReadOnlyNotice, GameApp.ReadOnlyNoticeKey);
        // Without a key there is nothing to look up, so this line must read the same in both
        // languages.
        notices.Add("a line without a key");
        NoticeBanner.Show(engine);
        engine.Frame(0.02f);

        var banner = Assert.Single(engine.Scenes.Persistent.RootObjects, o => o.Name == NoticeBanner.ObjectName);
        // Reads the labels anew on each call, so the same banner can be checked before and after
        // the switch.
        string[] Shown() => [.. banner.GetComponentsInChildren<Text>().Select(t => t.Value)];
        Assert.Equal(["Der Datenordner ist schreibgeschützt: Einstellungen und Fortschritt gelten nur, bis das Spiel endet.", "a line without a key"], Shown());
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "en");
        // No frame runs after the switch, so the labels must already have changed when
        // SelectedLocale is set.
        Assert.Equal([GameApp.ReadOnlyNotice, "a line without a key"], Shown());
    }
}
