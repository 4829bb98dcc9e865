namespace Ironclash.Services;

/// <summary>PLACEHOLDER until local notifications exist: the reminders are asked for and nothing is scheduled.</summary>
public sealed class NoRewardReminders : IRewardReminders
{
    public static readonly NoRewardReminders Instance = new();

    public void SendHourlyCoins() => Log.Info("reminders: hourly coins reminder not scheduled (no notifications yet)");

    public void SendDailyCoins() => Log.Info("reminders: daily coins reminder not scheduled (no notifications yet)");
}
