namespace Ironclash.Platform.Notifications;

/// <summary>
/// The local notification service: channels, scheduling with fire times, and closing what is in the
/// tray. The schedule lives in the data dir (<see cref="NotificationScheduleFile"/>), so a notification
/// outlives the run that scheduled it. Due notifications go to the first display that takes them (the
/// desktop's notification service, then the game's toast). Those that fell due while the game was
/// closed are shown once, as one collapsed notification, at the first frame after start.
/// </summary>
public sealed class LocalNotifications : IEngineSystem
{
    /// <summary>How long a display that is still finding out whether it works may hold the due notifications back.</summary>
    public static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(3);

    private readonly string? _path;
    private readonly TimeProvider _clock;
    private readonly NotificationScheduleFile _file;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<INotificationDisplay> _displays = [];
    private readonly DateTime _startedUtc;
    private bool _missedHandled;
    private bool _saveFailed;

    public LocalNotifications(string? path, TimeProvider clock)
    {
        _path = path;
        _clock = clock;
        _file = NotificationScheduleFile.Load(path);
        _startedUtc = clock.GetUtcNow().UtcDateTime;
    }

    /// <summary>The engine's service, made on first use with its schedule in the data dir (in memory when there is none).</summary>
    public static LocalNotifications For(Engine engine)
    {
        var existing = engine.TryService<LocalNotifications>();
        if (existing is not null) { return existing; }
        string? path = engine.DataDir is null ? null : Path.Combine(engine.DataDir, NotificationScheduleFile.FileName);
        var created = new LocalNotifications(path, engine.Clock);
        engine.SetService(created);
        return created;
    }

    /// <summary>Builds the one notification shown for several that fell due while the game was closed; the default says how many in English.</summary>
    public Func<IReadOnlyList<LocalNotification>, LocalNotification> Collapse { get; set; } = DefaultCollapse;

    /// <summary>Raised for every notification shown, with the display that took it (tests, the log).</summary>
    public event Action<LocalNotification, INotificationDisplay>? Shown;

    public IReadOnlyList<LocalNotification> Pending => _file.Pending;
    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    /// <summary>Adds a display behind those already there; the first one added is asked first.</summary>
    public void AddDisplay(INotificationDisplay display)
    {
        if (!_displays.Contains(display)) { _displays.Add(display); }
    }

    public void InsertDisplay(int index, INotificationDisplay display)
    {
        if (!_displays.Contains(display)) { _displays.Insert(Math.Clamp(index, 0, _displays.Count), display); }
    }

    public void RegisterChannel(NotificationChannel channel) => _channels[channel.Id] = channel;

    /// <summary>Schedules a notification and returns its identifier (never 0).</summary>
    public int Schedule(LocalNotification notification)
    {
        int id = _file.NextId++;
        _file.Pending.Add(notification with { Id = id });
        Save();
        Log.Info($"notifications: #{id} \"{notification.Title}\" on {notification.Channel} due {notification.FireTimeUtc:u}");
        return id;
    }

    /// <summary>Closes every notification still in the desktop's tray; scheduled ones stay pending.</summary>
    public void CancelAllDisplayed()
    {
        CollectHandles();
        if (_file.ShownHandles.Count == 0) { return; }
        var handles = _file.ShownHandles.ToArray();
        foreach (var d in _displays) { d.CloseShown(handles); }
        _file.ShownHandles.Clear();
        Save();
    }

    void IEngineSystem.FrameEnd(Engine engine) => Check();

    /// <summary>Shows what is due now (the frame loop calls this every frame, so with nothing due it makes no garbage).</summary>
    public void Check()
    {
        CollectFailed();
        CollectHandles();
        var now = _clock.GetUtcNow().UtcDateTime;
        if (!_missedHandled)
        {
            // the desktop's service is asked first even when it is still connecting
            if (_displays.Any(d => d is ISettlingDisplay { Settling: true }) && now - _startedUtc < SettleLimit) { return; }
            _missedHandled = true;
            var missed = _file.Pending.Where(n => n.FireTimeUtc <= _startedUtc).OrderBy(n => n.FireTimeUtc).ToList();
            if (missed.Count > 0)
            {
                _file.Pending.RemoveAll(n => n.FireTimeUtc <= _startedUtc);
                Save();
                Log.Info($"notifications: {missed.Count} fell due while the game was closed");
                Route(missed.Count == 1 ? missed[0] : Collapse(missed), 0);
            }
        }
        // no lambda over 'now' here: its closure would be made at every call
        var pending = _file.Pending;
        List<LocalNotification>? due = null;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].FireTimeUtc > now) { continue; }
            (due ??= []).Add(pending[i]);
            pending.RemoveAt(i);
        }
        if (due is null) { return; }
        Save();
        foreach (var n in due.OrderBy(n => n.FireTimeUtc).ThenBy(n => n.Id)) { Route(n, 0); }
    }

    private void Route(LocalNotification n, int from)
    {
        _channels.TryGetValue(n.Channel, out var channel);
        for (int i = from; i < _displays.Count; i++)
        {
            if (_displays[i].TryShow(n, channel))
            {
                Shown?.Invoke(n, _displays[i]);
                return;
            }
        }
        Log.Warn($"notifications: nowhere to show #{n.Id} \"{n.Title}\"");
    }

    private void CollectFailed()
    {
        for (int i = 0; i < _displays.Count; i++)
        {
            var failed = _displays[i].TakeFailed();
            for (int k = 0; k < failed.Count; k++) { Route(failed[k], i + 1); }
        }
    }

    private void CollectHandles()
    {
        bool added = false;
        foreach (var d in _displays)
        {
            var handles = d.TakeShownHandles();
            if (handles.Count > 0) { _file.ShownHandles.AddRange(handles); added = true; }
        }
        if (added) { Save(); }
    }

    private void Save()
    {
        if (_path is null) { return; }
        try
        {
            _file.Save(_path);
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // kept in memory; said once, not every frame
            if (!_saveFailed) { Log.Warn($"notifications: cannot write {_path}: {e.Message}"); }
            _saveFailed = true;
        }
    }

    private static LocalNotification DefaultCollapse(IReadOnlyList<LocalNotification> missed) => new()
    {
        Id = missed[^1].Id,
        Title = $"{missed.Count} notifications while you were away",
        Text = string.Join("\n", missed.Select(n => n.Title)),
        Channel = missed[^1].Channel,
        FireTimeUtc = missed[^1].FireTimeUtc,
        AutoCancel = true,
    };
}
