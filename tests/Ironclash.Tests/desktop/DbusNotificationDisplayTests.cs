/*
 * Checks which of two ways a due notification is shown: over D-Bus, or as the in-game toast when
 * the bus cannot deliver it. Start builds a world around a bus display and returns once that
 * display has stopped settling; the tests then schedule through the manager, move the fake clock
 * past the due time and run frames until the result appears. Folder, clock and HTTP server are
 * shared by every Start within a test, so a second call acts as a restart with the stored
 * schedule.
 */
using Ironclash.Desktop.Backend;
using Ironclash.Services;
using Ironclash.Tests.Platform.Http;
using Ironclash.Tests.Services;

namespace Ironclash.Tests.Desktop;

/// <summary>
/// Notifications through the desktop's notification service over D-Bus: a private bus, a recording
/// service on it, and the game's own notification manager and service as a start of the game makes them.
/// </summary>
public sealed class DbusNotificationDisplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironclash-dbus-" + Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(NotificationWorld.T0);
    private readonly RawHttpServer _server = new(200, "");
    private readonly List<IDisposable> _owned = [];

    public DbusNotificationDisplayTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Owned objects go last to first, before the server and folder they were given. A test's bus
    /// is a using local, so it is already gone by now.
    /// </summary>
    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) { _owned[i].Dispose(); }
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private T Own<T>(T d) where T : IDisposable { _owned.Add(d); return d; }

    private NotificationWorld Start(string address, Action<KeyValueStore>? seed = null)
    {
        DbusNotificationDisplay? display = null;
        var w = Own(new NotificationWorld(_dir, _clock, _server, seed, e =>
        {
            display = Own(new DbusNotificationDisplay(address));
            // Index 0 puts the bus display ahead of those already listed, so the toast stays empty
            // while the service accepts notifications.
            LocalNotifications.For(e).InsertDisplay(0, display);
        }));
        w.FramesUntil(() => !display!.Settling, "the display never finished connecting");
        return w;
    }

    [DbusFact]
    public void A_due_coin_reminder_and_a_tip_go_to_the_desktops_service_with_their_channel_and_tray_rules()
    {
        using var bus = new PrivateSessionBus();
        var service = Own(RecordingNotificationService.StartAsync(bus.Address).GetAwaiter().GetResult());
        var w = Start(bus.Address, s => s.SetInt("custdev1", 3));
        w.Manager.SendHourlyCoins();
        w.Frames(4);
        // 61 minutes passes the hour but not the tip's eight, so exactly one notification is
        // expected.
        _clock.Advance(TimeSpan.FromMinutes(61));
        w.FramesUntil(() => service.Notified.Count == 1, "the coin reminder never reached the service");
        var coins = service.Notified[0];
        Assert.Equal("Ironclash", coins.AppName);
        Assert.Equal("Hourly coins are ready!", coins.Summary);
        Assert.Equal("Come back and collect your free coins.", coins.Body);
        Assert.Equal(MobileNotificationManager.CoinsChannel, coins.Hints[DbusNotificationDisplay.ChannelHint]);
        // The type counts too: a boxed int 1 would not equal this byte.
        Assert.Equal((byte)1, coins.Hints["urgency"]);
        // a coin reminder goes from the tray when clicked
        Assert.False(coins.Hints.ContainsKey("resident"));
        Assert.Null(w.Toast.Showing);

        // tip 1, eight hours after the first start, stays in the tray
        _clock.Advance(TimeSpan.FromHours(7));
        // The two advances add up to 8 h 1 min, just past the tip's time.
        w.FramesUntil(() => service.Notified.Count == 2, "tip 1 never reached the service");
        var tip = service.Notified[1];
        Assert.Equal("Your tank is waiting!", tip.Summary);
        Assert.Equal(MobileNotificationManager.TipsChannel, tip.Hints[DbusNotificationDisplay.ChannelHint]);
        Assert.Equal(true, tip.Hints["resident"]);
        Assert.Null(w.Toast.Showing);
        // The next start learns from this file what to close, so it must be written first.
        w.FramesUntil(() => NotificationScheduleFile.Load(Path.Combine(_dir, NotificationScheduleFile.FileName)).ShownHandles.Order().SequenceEqual([1u, 2u]), "the tray handles were not kept");

        // the next start clears the tray of both, once
        Start(bus.Address);
        // Real time, because the fake clock stands still while the close calls cross the bus.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (service.Closed.Count < 2 && DateTime.UtcNow < deadline) { Thread.Sleep(10); }
        Assert.Equal([1u, 2u], service.Closed.Order());
        Start(bus.Address);
        // A repeated close would arrive late, so allow it time before checking that the count is
        // still 2.
        Thread.Sleep(200);
        Assert.Equal(2, service.Closed.Count);
    }

    [DbusFact]
    public void With_no_notification_service_on_the_bus_the_toast_shows_it()
    {
        using var bus = new PrivateSessionBus();
        var w = Start(bus.Address, s => { s.SetInt("help1", 1); s.SetInt("custdev1", 2); });
        w.Manager.SendDailyCoins();
        w.Frames(4);
        _clock.Advance(TimeSpan.FromHours(25));
        w.Frames(2);
        Assert.Equal("Daily coins are ready!", w.Toast.Showing?.Title);
    }

    [DbusFact]
    public void When_the_service_goes_away_during_the_run_the_notification_is_shown_as_a_toast_instead()
    {
        using var bus = new PrivateSessionBus();
        var service = RecordingNotificationService.StartAsync(bus.Address).GetAwaiter().GetResult();
        var w = Start(bus.Address, s => { s.SetInt("help1", 1); s.SetInt("custdev1", 2); });
        // Stopped only after Start has settled, so the loss shows up when sending, not when
        // connecting.
        service.Dispose();
        w.Manager.SendHourlyCoins();
        w.Frames(4);
        _clock.Advance(TimeSpan.FromHours(2));
        w.FramesUntil(() => w.Toast.Showing is not null, "the failed notification never reached the toast");
        Assert.Equal("Hourly coins are ready!", w.Toast.Showing!.Title);
    }

    /// <summary>
    /// A plain Fact: an empty address needs no daemon.
    /// </summary>
    [Fact]
    public void With_no_bus_address_the_display_declines_at_once()
    {
        using var display = new DbusNotificationDisplay("");
        Assert.False(display.Settling);
        Assert.False(display.TryShow(new LocalNotification { Title = "t", Text = "x", Channel = "c" }, null));
    }
}
