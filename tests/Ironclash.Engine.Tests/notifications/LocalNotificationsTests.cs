/*
 * Drives LocalNotifications through simulated restarts: each Start call builds another service
 * over the same schedule file, while one fake clock carries on, so a test can close the game, let
 * hours pass and open it again without waiting. RecordingDisplay objects stand at the far end, and
 * their Shown and Closed lists are what the tests assert on. The usual order is to schedule,
 * advance the clock and then call Check, which does the showing. xUnit builds a new instance of
 * the class for each test case, so the directory, file and clock are never shared between cases.
 */
namespace Ironclash.Tests.Platform.Notifications;

/// <summary>The notification service: a schedule kept on disk across runs, due notifications routed to the first display that takes them, and what fell due while the game was closed.</summary>
public sealed class LocalNotificationsTests : IDisposable
{
    /// <summary>
    /// The Utc kind matters: the clock starts from a DateTimeOffset, and converting a DateTime of
    /// another kind would bring in the machine's local offset and shift the due times.
    /// </summary>
    private static readonly DateTime T0 = new(2031, 5, 4, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The fresh Guid keeps cases that run in parallel, or leftovers of an earlier run, from
    /// reading each other's schedule.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironclash-notes-" + Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(T0);

    public LocalNotificationsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Cleanup is best effort: an IOException, such as from a file still in use, must not fail
        // a test that has passed. Other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, NotificationScheduleFile.FileName);

    /// <summary>
    /// Stands for one run of the game. The displays are added in argument order, which is the order
    /// they are offered a notification; with none, the service serves only to write or read the
    /// schedule.
    /// </summary>
    private LocalNotifications Start(params INotificationDisplay[] displays)
    {
        var service = new LocalNotifications(FilePath, _clock);
        foreach (var d in displays) { service.AddDisplay(d); }
        return service;
    }

    private static LocalNotification Note(string title, DateTime due, string channel = "channel_id") =>
        new() { Title = title, Text = title + " text", Channel = channel, FireTimeUtc = due };

    /// <summary>
    /// Times here: a is due at 11:00 and b at 18:00. The second run checks at 10:30, when nothing
    /// is due, and at 11:01, when only a is. Calling Check twice there proves that showing a also
    /// removes it.
    /// </summary>
    [Fact]
    public void A_notification_falls_due_at_its_time_in_a_later_run_and_is_shown_once()
    {
        var first = Start(new RecordingDisplay());
        int a = first.Schedule(Note("a", T0.AddHours(1)));
        int b = first.Schedule(Note("b", T0.AddHours(8)));
        Assert.NotEqual(0, a);
        Assert.NotEqual(a, b);

        // the game is closed and started again before either is due
        _clock.Advance(TimeSpan.FromMinutes(30));
        var display = new RecordingDisplay();
        var second = Start(display);
        second.Check();
        Assert.Empty(display.Shown);
        _clock.Advance(TimeSpan.FromMinutes(31));
        second.Check();
        second.Check();
        Assert.Equal(["a"], display.Shown.Select(n => n.Title));
        // The identifier given in the first run must survive the trip through the file.
        Assert.Equal(a, display.Shown[0].Id);

        // what was shown is gone from the schedule on disk; the other is still to come
        var third = Start();
        // A third service has only the file to go by, so this shows that the removal was written.
        // The next identifier must still be above b, so numbering goes on across runs.
        Assert.Equal([b], third.Pending.Select(n => n.Id));
        Assert.True(third.Schedule(Note("c", T0.AddHours(9))) > b);
    }

    /// <summary>
    /// At ten hours, three of the four are overdue. The text lists them by due time, not by
    /// scheduling order: tip was scheduled first but fell due last, while coins and account share a
    /// time and keep the order they were scheduled in.
    /// </summary>
    [Fact]
    public void Notifications_missed_while_closed_are_shown_once_collapsed_and_not_again()
    {
        var first = Start();
        first.Schedule(Note("tip", T0.AddHours(8)));
        first.Schedule(Note("coins", T0.AddHours(1), "channel_id2"));
        first.Schedule(Note("account", T0.AddHours(1)));
        first.Schedule(Note("later", T0.AddHours(30)));

        _clock.Advance(TimeSpan.FromHours(10));
        var display = new RecordingDisplay();
        var second = Start(display);
        second.Check();
        second.Check();
        var shown = Assert.Single(display.Shown);
        Assert.Equal("3 notifications while you were away", shown.Title);
        Assert.Equal("coins\naccount\ntip", shown.Text);

        // The same display is reused on purpose: a repeat by the third run would add a second
        // entry and break Assert.Single.
        var third = Start(display);
        third.Check();
        Assert.Single(display.Shown);
        Assert.Equal(["later"], third.Pending.Select(n => n.Title));
    }

    [Fact]
    public void A_single_missed_notification_is_shown_as_it_is()
    {
        Start().Schedule(Note("coins", T0.AddHours(1), "channel_id2"));
        _clock.Advance(TimeSpan.FromHours(2));
        var display = new RecordingDisplay();
        Start(display).Check();
        Assert.Equal("coins", Assert.Single(display.Shown).Title);
    }

    [Fact]
    public void A_display_that_declines_or_fails_hands_the_notification_to_the_next()
    {
        var desktop = new RecordingDisplay { Accept = false };
        var toast = new RecordingDisplay();
        var service = Start(desktop, toast);
        service.Schedule(Note("one", T0.AddMinutes(1)));
        _clock.Advance(TimeSpan.FromMinutes(2));
        service.Check();
        Assert.Equal(["one"], toast.Shown.Select(n => n.Title));

        // accepted by the desktop, then its call failed: the toast shows it at the next check
        desktop.Accept = true;
        service.Schedule(Note("two", _clock.GetUtcNow().UtcDateTime.AddMinutes(1)));
        _clock.Advance(TimeSpan.FromMinutes(2));
        service.Check();
        Assert.Equal(["two"], desktop.Shown.Select(n => n.Title));
        // The display reports the failure only when TakeFailed is called. The clock stands still
        // from here on, so the toast gets the notification because of the failure and not because
        // something new fell due.
        desktop.Failed.Add(desktop.Shown[0]);
        service.Check();
        Assert.Equal(["one", "two"], toast.Shown.Select(n => n.Title));
    }

    /// <summary>
    /// The toast would accept at once, yet nothing may reach it while the preferred display is
    /// settling. The second half reuses the schedule file, from which the shown coins entry is
    /// gone, so only "again" is left to show.
    /// </summary>
    [Fact]
    public void Missed_notifications_wait_for_a_display_that_is_still_connecting_but_not_for_ever()
    {
        Start().Schedule(Note("coins", T0.AddHours(1)));
        _clock.Advance(TimeSpan.FromHours(2));
        var desktop = new RecordingDisplay { Settling = true };
        var toast = new RecordingDisplay();
        var service = Start(desktop, toast);
        service.Check();
        Assert.Empty(desktop.Shown);
        Assert.Empty(toast.Shown);
        desktop.Settling = false;
        service.Check();
        Assert.Single(desktop.Shown);

        Start().Schedule(Note("again", _clock.GetUtcNow().UtcDateTime.AddHours(1)));
        _clock.Advance(TimeSpan.FromHours(2));
        var stuck = new RecordingDisplay { Settling = true, Accept = false };
        var toast2 = new RecordingDisplay();
        var service2 = Start(stuck, toast2);
        service2.Check();
        // One second past the limit the wait must be over although Settling is still true. The
        // stuck display also declines, so the toast is the one to show it.
        _clock.Advance(LocalNotifications.SettleLimit + TimeSpan.FromSeconds(1));
        service2.Check();
        Assert.Equal("again", Assert.Single(toast2.Shown).Title);
    }

    [Fact]
    public void What_an_earlier_run_left_in_the_tray_is_closed_at_the_next_start_and_only_once()
    {
        var display = new RecordingDisplay();
        var first = Start(display);
        first.Schedule(Note("a", T0.AddMinutes(1)));
        first.Schedule(Note("b", T0.AddMinutes(2)));
        _clock.Advance(TimeSpan.FromMinutes(3));
        first.Check();
        first.Check();
        // Two entries, not one summary: both fell due while this service was running, so they do
        // not count as missed.
        Assert.Equal(2, display.Shown.Count);

        var again = new RecordingDisplay();
        var second = Start(again);
        second.CancelAllDisplayed();
        // The handles were issued by the first run's display, counting from 100, and are closed on
        // another display by another service, so they must have been stored between runs. The next
        // start finds none left to close.
        Assert.Equal([100u, 101u], again.Closed);
        Start(again).CancelAllDisplayed();
        Assert.Equal(2, again.Closed.Count);
    }

    [Fact]
    public void Checking_with_nothing_due_makes_no_garbage()
    {
        var service = Start(new RecordingDisplay(), new RecordingDisplay());
        service.Schedule(Note("later", T0.AddHours(5)));
        // Warm-up: one-time allocations must happen before the count is taken, since the assertion
        // demands exactly zero bytes on this thread.
        for (int i = 0; i < 10; i++) { service.Check(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { service.Check(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The cases are text that is not JSON, valid JSON holding null, and an object with a negative
    /// NextId, a null entry and one good entry with Id 7. In the last, the new identifier must be
    /// at least 1 despite NextId and must differ from 7.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"NextId\": -5, \"Pending\": [null, {\"Id\": 7, \"Title\": \"x\", \"Text\": \"y\", \"Channel\": \"channel_id\", \"FireTimeUtc\": \"2031-05-04T12:00:00Z\"}]}")]
    public void A_damaged_schedule_file_gives_what_can_be_read_and_new_identifiers_stay_unique(string content)
    {
        File.WriteAllText(FilePath, content);
        var service = Start();
        int id = service.Schedule(Note("new", T0.AddHours(1)));
        Assert.DoesNotContain(service.Pending.Where(n => n.Title != "new"), n => n.Id == id);
        Assert.True(id >= 1);
        // Only the text that cannot be parsed is checked for a copy, which must keep its content
        // unchanged beside the schedule file.
        if (content.StartsWith("{ not", StringComparison.Ordinal)) { Assert.Equal(content, File.ReadAllText(FilePath + ".unreadable")); }
    }
}
