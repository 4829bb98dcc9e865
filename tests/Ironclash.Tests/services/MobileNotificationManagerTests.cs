/*
 * Checks the notification manager by starting the game over one temporary data directory, one fake
 * clock and one recording HTTP server. What a start writes to the store, markers included, is
 * there for the next start, so a test plays several launches by opening and disposing worlds in
 * turn. A seed changes the store before its engine is built, as if the player had progressed
 * between launches. Fire times are measured from the fixed start time T0, so an advance of the
 * clock shows up in the expected numbers.
 */
using Ironclash.Scenes;
using Ironclash.Services;
using Ironclash.Tests.Platform.Http;

namespace Ironclash.Tests.Services;

/// <summary>The game's notifications: which one-time notifications each start schedules, their markers, the coin reminders, the survey request and the toast.</summary>
public sealed class MobileNotificationManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps one case's markers
    /// and pending list out of another's.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironclash-notify-" + Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(NotificationWorld.T0);
    private readonly RawHttpServer _server = new(200, "");

    public MobileNotificationManagerTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _server.Dispose();
        // A file still held open raises IOException here; swallowing it keeps cleanup from failing
        // a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Without a seed the store stays as the previous start left it, which is what a plain relaunch
    /// needs.
    /// </summary>
    private NotificationWorld Start(Action<KeyValueStore>? seed = null) => new(_dir, _clock, _server, seed);

    /// <summary>
    /// Turns the pending list into marker and hours after T0 by looking each localized title up in
    /// reverse. ToDictionary throws on a repeated key, so a notification scheduled twice fails the
    /// test here, as does a title outside the table.
    /// </summary>
    private static Dictionary<string, double> HoursByTitleKey(NotificationWorld w)
    {
        var loc = w.Engine.Service<Localization>();
        var byTitle = MobileNotificationManager.OneTime.ToDictionary(r => loc.Lookup("Texts", r.Title), r => r.Marker);
        byTitle[loc.Lookup("Texts", "_push_hourly_title")] = "hourly";
        byTitle[loc.Lookup("Texts", "_push_daily_title")] = "daily";
        return w.Service.Pending.ToDictionary(n => byTitle[n.Title], n => (n.FireTimeUtc - NotificationWorld.T0).TotalHours);
    }

    [Theory]
    // forest level, registered: what the first start schedules and after how many hours
    [InlineData(1, 0, "help1:8 custdev1:1")]
    [InlineData(2, 0, "help1:8 help2:20 custdev1:1")]
    [InlineData(4, 0, "help1:8 help2:20 help3:30 custdev1:1")]
    [InlineData(9, 1, "help1:8 help2:20 help3:30 help4:40 help5:50 custdev2:1")]
    public void The_first_start_schedules_the_tips_the_campaign_has_reached_and_the_account_message(int forest, int valid, string expected)
    {
        using var w = Start(s => { s.SetInt("forestLevel", forest); s.SetInt("valid", valid); });
        var got = HoursByTitleKey(w);
        // Sorted by position in the OneTime table, not by fire time, so custdev1 at 1 hour comes
        // after help1 at 8. The hourly and daily keys are not in that table and would get index
        // -1, landing in front and breaking the match.
        Assert.Equal(expected, string.Join(" ", got.OrderBy(g => MobileNotificationManager.OneTime.ToList().FindIndex(r => r.Marker == g.Key)).Select(g => $"{g.Key}:{g.Value:0}")));
        foreach (var marker in got.Keys) { Assert.NotEqual(0, w.Engine.Store.GetInt(marker, 0)); }
        Assert.Equal(w.Engine.Store.GetInt("help1", 0), w.Manager.h1);
    }

    [Fact]
    public void A_later_start_schedules_only_what_has_newly_come_due_and_the_registered_message_after_registering()
    {
        using (var first = Start()) { Assert.Equal(2, first.Service.Pending.Count); }
        // Still two: the pending list outlives the restart, and the stored markers stop the same
        // two from being added again.
        using (var second = Start()) { Assert.Equal(2, second.Service.Pending.Count); }

        // forest level 4 and a confirmed account: tips 2 and 3 together, and the registered player's message
        using (var third = Start(s => { s.SetInt("forestLevel", 4); s.SetInt("valid", 1); }))
        {
            var got = HoursByTitleKey(third);
            Assert.Equal(["custdev1", "custdev2", "help1", "help2", "help3"], got.Keys.Order());
            // The clock has not moved since the first start, so hours from T0 equal the delay
            // itself.
            Assert.Equal(20, got["help2"]);
            Assert.Equal(30, got["help3"]);
            Assert.Equal(1, got["custdev2"]);
        }
        // Two from the first start plus three from the third; a relaunch with nothing newly due
        // adds none.
        using (var fourth = Start()) { Assert.Equal(5, fourth.Service.Pending.Count); }
    }

    [Fact]
    public void The_registered_players_message_sends_the_survey_request_once()
    {
        using (var w = Start(s => s.SetInt("valid", 1)))
        {
            // The request travels over real HTTP, so the wait needs real time as well as frames;
            // the cap of 500 ends it if nothing arrives.
            for (int i = 0; i < 500 && !_server.Requests.Any(r => r.Target.StartsWith("/api/surveys/", StringComparison.Ordinal)); i++) { w.Frames(1); Thread.Sleep(2); }
        }
        // The account is still registered in the store, so a repeat could happen here; the frames
        // and the pause give a stray request time to reach the server before the count.
        using (var again = Start()) { again.Frames(30); Thread.Sleep(50); again.Frames(5); }
        var surveys = _server.Requests.Where(r => r.Target.StartsWith("/api/surveys/", StringComparison.Ordinal)).ToList();
        var survey = Assert.Single(surveys);
        Assert.Equal("GET", survey.Method);
        Assert.Equal("/api/surveys/?action=sendsurveys&test=no", survey.Target);
    }

    [Fact]
    public void Each_coin_collection_schedules_its_own_reminder_on_the_coins_channel()
    {
        using var w = Start();
        // The start has already queued its one-time messages; this count separates them from the
        // coin reminders below.
        int before = w.Service.Pending.Count;
        var reminders = w.Engine.Service<IRewardReminders>();
        Assert.Same(w.Manager, reminders);
        reminders.SendHourlyCoins();
        // the fire time is taken once both texts are there, a frame or two later
        w.Frames(4);
        // Must come after the frames above, or the first reminder would take its fire time from
        // the advanced clock and miss the expected 60 minutes.
        _clock.Advance(TimeSpan.FromMinutes(10));
        w.Manager.SendHourlyCoins();
        w.Manager.SendDailyCoins();
        w.Frames(2);
        var coins = w.Service.Pending.Skip(before).ToList();
        Assert.Equal(3, coins.Count);
        Assert.All(coins, n => Assert.Equal(MobileNotificationManager.CoinsChannel, n.Channel));
        Assert.All(coins, n => Assert.True(n.AutoCancel));
        // The second hourly is asked for at minute 10, so 10 + 60 = 70; the daily is 10 + 1440 =
        // 1450.
        Assert.Equal([60.0, 70.0, 24 * 60.0 + 10], coins.Select(n => (n.FireTimeUtc - NotificationWorld.T0).TotalMinutes));
        Assert.Equal("Hourly coins are ready!", coins[0].Title);
        Assert.Equal("Come back and collect your free coins.", coins[0].Text);
        Assert.Equal("Daily coins are ready!", coins[2].Title);
        Assert.All(w.Service.Pending.Take(before), n => Assert.False(n.AutoCancel));
    }

    [Fact]
    public void A_notification_asked_for_before_the_texts_are_loaded_goes_out_with_its_full_texts()
    {
        // Built by hand because NotificationWorld runs three frames in its constructor, too late
        // to ask before the texts are loaded.
        var engine = new Engine(new EngineOptions { DataDir = _dir, DeviceId = "devnote", Clock = _clock });
        var loc = Localization.Install(engine);
        var manager = engine.Scenes.Persistent.CreateObject("Services").AddComponent<MobileNotificationManager>();
        // Guards the premise: if loading were already done here, the test would prove nothing
        // about waiting.
        Assert.False(loc.InitializationOperation.IsDone);
        manager.SendDailyCoins();
        for (int i = 0; i < 3; i++) { engine.Frame(0.02f); }
        var daily = engine.Service<LocalNotifications>().Pending.Single(n => n.Channel == MobileNotificationManager.CoinsChannel);
        Assert.Equal("Daily coins are ready!", daily.Title);
        Assert.Equal("Come back and collect your free coins.", daily.Text);
    }

    [Fact]
    public void A_due_coin_reminder_shows_as_a_toast_when_the_desktop_has_no_notification_service()
    {
        // the first start's messages went out long ago
        using var w = Start(s => { s.SetInt("help1", 1); s.SetInt("custdev1", 2); });
        w.Manager.SendHourlyCoins();
        w.Frames(2);
        // One minute short of the hourly reminder; the two minutes added later bring it to 61,
        // just past due.
        _clock.Advance(TimeSpan.FromMinutes(59));
        w.Frames(2);
        Assert.Null(w.Toast.Showing);
        _clock.Advance(TimeSpan.FromMinutes(2));
        w.Frames(2);
        Assert.Equal("Hourly coins are ready!", w.Toast.Showing?.Title);
        var card = w.Toast.GameObject.Transform.FindDeep("Card")!.GameObject;
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal("Hourly coins are ready!", card.Transform.FindDeep("Title")!.GameObject.GetComponent<Text>()!.Value);
        // it goes away by itself
        w.Frames((int)(NotificationToast.ShowSeconds / 0.02f) + 2);
        Assert.Null(w.Toast.Showing);
        Assert.False(card.ActiveInHierarchy);
    }

    [Fact]
    public void Tips_that_fell_due_while_the_game_was_closed_come_as_one_toast_in_the_players_language()
    {
        // Opened only to schedule and store the messages, then closed, so they fall due with no
        // game running.
        using (Start(s => { s.SetInt("forestLevel", 4); s.SetString("selected-locale", "de"); })) { }
        // 25 hours lies between tip 2 at 20 and tip 3 at 30.
        _clock.Advance(TimeSpan.FromHours(25));
        using var w = Start();
        // tip 1 (8 h), tip 2 (20 h) and the account message (1 h) fell due; tip 3 (30 h) did not
        Assert.Equal("3 Erinnerungen, während du weg warst", w.Toast.Showing?.Title);
        Assert.Equal(["Sichere deinen Fortschritt", "Dein Panzer wartet!", "Tipp: verbessere deine Werte"], w.Toast.Showing!.Text.Split('\n'));
        // Tip 3 is what remains, so the three gathered into the toast have left the pending list.
        Assert.Single(w.Service.Pending);
    }
}
