using Ironclash.Profile;

namespace Ironclash.Services;

/// <summary>
/// The game's notifications: five tips that unlock with the forest campaign, one message for
/// unregistered and one for registered players (each scheduled once, its identifier kept in the store
/// as its marker), and a coin reminder after every collection of hourly or daily coins. Scheduling goes
/// to <see cref="LocalNotifications"/>, which keeps the schedule in the data dir and shows what falls due.
/// The coin panel reaches it as the engine's <see cref="IRewardReminders"/>.
/// </summary>
public sealed class MobileNotificationManager : Component, IRewardReminders
{
    public const string TipsChannel = "channel_id";
    public const string CoinsChannel = "channel_id2";
    public const string Table = "Texts";
    public const string MissedTitleKey = "_push_missed_title";

    /// <summary>The seven one-time notifications in start-up order: marker key, title and text keys, hours.</summary>
    public static readonly IReadOnlyList<(string Marker, string Title, string Text, int Hours)> OneTime =
    [
        ("help1", "_push_1_title", "_push_1_desc", 8),
        ("help2", "_push_2_title", "_push_2_desc", 20),
        ("help3", "_push_3_title", "_push_3_desc", 30),
        ("help4", "_push_4_title", "_push_4_desc", 40),
        ("help5", "_push_5_title", "_push_5_desc", 50),
        ("custdev1", "_push_cd1_title", "_push_cd1_desc", 1),
        ("custdev2", "_push_cd2_title", "_push_cd2_desc", 1),
    ];

    public const int DailyHours = 24;
    public const int HourlyHours = 1;

    public static MobileNotificationManager noteMan = null!;

    // declared channel ids; the rows above name the channels directly
    public string channelId = TipsChannel;
    public string channelId2 = CoinsChannel;
    public int h1, h2, h3, h4, h5;
    public int cd1, cd2;
    public LocalizedString? temp, temp2;
    public int forest;

    private LocalNotifications _service = null!;

    // this engine's profile (the static one may belong to another engine in a test run)
    private DataBasePlayer? Profile => DataBasePlayer.dbplayer is { } p && p.Engine == Engine && !p.IsDestroyed ? p : Engine.FindComponent<DataBasePlayer>();

    protected override void Awake()
    {
        noteMan = this;
        Engine.SetService<IRewardReminders>(this);
    }

    protected override void Start()
    {
        var store = Engine.Store;
        forest = store.GetInt(ModeNames.ForestLevel, 1);
        h1 = store.GetInt("help1", 0);
        h2 = store.GetInt("help2", 0);
        h3 = store.GetInt("help3", 0);
        h4 = store.GetInt("help4", 0);
        h5 = store.GetInt("help5", 0);
        cd1 = store.GetInt("custdev1", 0);
        cd2 = store.GetInt("custdev2", 0);

        _service = LocalNotifications.For(Engine);
        _service.Collapse = CollapseMissed;
        CreateNotificationChannel();

        int valid = Profile?.valid ?? store.GetInt("valid", 0);
        if (h1 == 0) { SendHelp1(); }
        if (h2 == 0 && forest > 1) { SendHelp2(); }
        if (h3 == 0 && forest > 3) { SendHelp3(); }
        if (h4 == 0 && forest > 5) { SendHelp4(); }
        if (h5 == 0 && forest > 8) { SendHelp5(); }
        if (cd1 == 0 && valid == 0) { SendCustdev1(); }
        if (cd2 == 0 && valid == 1) { SendCustdev2(); }

        _service.CancelAllDisplayed();
    }

    public void CreateNotificationChannel()
    {
        _service.RegisterChannel(new NotificationChannel(TipsChannel, "Tips & Advices", "Tips & advices notifications.", Importance: 4, Vibrate: true));
        _service.RegisterChannel(new NotificationChannel(CoinsChannel, "Coins Info", "Lets you know, when you can collect coins.", Importance: 4, Badge: true));
    }

    public void SendHelp1() => SendOneTime(0, id => h1 = id);
    public void SendHelp2() => SendOneTime(1, id => h2 = id);
    public void SendHelp3() => SendOneTime(2, id => h3 = id);
    public void SendHelp4() => SendOneTime(3, id => h4 = id);
    public void SendHelp5() => SendOneTime(4, id => h5 = id);
    public void SendCustdev1() => SendOneTime(5, id => cd1 = id);

    public void SendCustdev2()
    {
        SendOneTime(6, id => cd2 = id);
        // the registered player's message comes with the survey request; its reply is not read
        var profile = Profile;
        if (profile is not null) { profile.StartTask(profile.RedneckCustDev()); }
    }

    /// <summary>The reminder that daily coins can be collected again, 24 hours after this collection.</summary>
    public void SendDailyCoins() => StartTask(Build("_push_daily_title", "_push_desc_1", DailyHours, CoinsChannel, autoCancel: true, null));

    /// <summary>The reminder that hourly coins can be collected again, an hour after this collection.</summary>
    public void SendHourlyCoins() => StartTask(Build("_push_hourly_title", "_push_desc_1", HourlyHours, CoinsChannel, autoCancel: true, null));

    private void SendOneTime(int row, Action<int> setMarker)
    {
        var (marker, title, text, hours) = OneTime[row];
        StartTask(Build(title, text, hours, TipsChannel, autoCancel: false, id =>
        {
            setMarker(id);
            Engine.Store.SetInt(marker, id);
            Engine.Store.Flush();
        }));
    }

    // both texts first, so a notification scheduled while the tables load still goes out whole
    private IEnumerator<Wait> Build(string titleKey, string textKey, int hours, string channel, bool autoCancel, Action<int>? recordMarker)
    {
        var loc = Engine.Service<Localization>();
        var title = temp = loc.GetLocalizedString(Table, titleKey);
        var text = temp2 = loc.GetLocalizedString(Table, textKey);
        yield return title;
        yield return text;
        int id = _service.Schedule(new LocalNotification
        {
            Title = title.Result,
            Text = text.Result,
            Channel = channel,
            FireTimeUtc = Engine.Clock.GetUtcNow().UtcDateTime.AddHours(hours),
            AutoCancel = autoCancel,
            SmallIcon = "small",
            LargeIcon = "large",
        });
        recordMarker?.Invoke(id);
    }

    private LocalNotification CollapseMissed(IReadOnlyList<LocalNotification> missed)
    {
        var last = missed[^1];
        string title = Engine.Service<Localization>().Lookup(Table, MissedTitleKey, missed.Count);
        return last with { Title = title, Text = string.Join("\n", missed.Select(n => n.Title).Distinct()), AutoCancel = true };
    }
}
