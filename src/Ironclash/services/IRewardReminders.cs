namespace Ironclash.Services;

/// <summary>The reminders that the free coins are ready again, scheduled when they are claimed.</summary>
public interface IRewardReminders
{
    void SendHourlyCoins();
    void SendDailyCoins();
}
