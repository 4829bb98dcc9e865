namespace Ironclash.Services;

/// <summary>The reminders of an engine without the notification manager (a rig that builds the home screen alone): asked for, logged, nothing scheduled.</summary>
public sealed class NoRewardReminders : IRewardReminders
{
    public static readonly NoRewardReminders Instance = new();

    public void SendHourlyCoins() => Log.Info("reminders: hourly coins reminder not scheduled (no notification manager)");

    public void SendDailyCoins() => Log.Info("reminders: daily coins reminder not scheduled (no notification manager)");
}
