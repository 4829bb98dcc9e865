using System.Globalization;

namespace Ironclash.Rules;

/// <summary>
/// How often things may happen: the interstitial spacing at the end of a battle and on the map screen, and
/// the rest of a claimed quest or raid as the buttons count it down.
/// </summary>
public static class Pacing
{
    /// <summary>The battle's pre-roll announces an interstitial when the last one is more than this many seconds old.</summary>
    public const int BattlePreAdSeconds = 60;
    /// <summary>An interstitial is requested when the last one is at least this many seconds old.</summary>
    public const int ShowAdSeconds = 62;
    /// <summary>Least time since the last interstitial before the map screen asks for another.</summary>
    public const int MapPreAdSeconds = 90;

    /// <summary>Whole hours and whole minutes from a tick stamp to <paramref name="now"/>, each truncated; "0" and anything unreadable is long ago.</summary>
    public static (int Hours, int Minutes) SinceStamp(string stamp, DateTime now)
    {
        long then = long.TryParse(stamp, NumberStyles.None, CultureInfo.InvariantCulture, out long t) ? t : 0;
        var elapsed = TimeSpan.FromTicks(now.Ticks - then);
        // clamped so that the origin stamp ("0") cannot overflow an int of minutes
        return ((int)Math.Min(elapsed.TotalHours, int.MaxValue / 120), (int)Math.Min(elapsed.TotalMinutes, int.MaxValue / 2));
    }

    /// <summary>Whole seconds, truncated, from a tick stamp to <paramref name="nowTicks"/>; "0" and anything unreadable is long ago.</summary>
    public static long SecondsSince(string stamp, long nowTicks)
    {
        long then = long.TryParse(stamp, NumberStyles.None, CultureInfo.InvariantCulture, out long t) ? t : 0;
        return (nowTicks - then) / TimeSpan.TicksPerSecond;
    }

    /// <summary>Whether a quest claimed <paramref name="hours"/> whole hours ago still rests.</summary>
    public static bool QuestResting(int hours, int restHours = EconomyDefaults.QuestRestHours) => hours < restHours;

    /// <summary>Whether a raid played <paramref name="minutes"/> whole minutes ago still rests.</summary>
    public static bool RaidResting(int minutes, int restMinutes = EconomyDefaults.RaidRestMinutes) => minutes < restMinutes;

    /// <summary>Hours left of a quest's rest and minutes left in the current hour, from the whole hours and minutes since its claim.</summary>
    public static (int Hours, int Minutes) QuestTimeLeft(int th, int tm, int restHours = EconomyDefaults.QuestRestHours) =>
        (restHours - 1 - th, th * 60 - tm + 60);

    /// <summary>Minutes left of the raid's hour of rest.</summary>
    public static int RaidMinutesLeft(int th, int tm) => th * 60 - tm + 60;

    /// <summary>
    /// Whether a progress reward ("5 coins per 10 wins") can be claimed: the progress holds more whole steps of
    /// <paramref name="per"/> than <paramref name="claimed"/> rewards were taken. The server grants by this rule and
    /// sends its answer with the record, so the claim button is open exactly when a claim would be granted.
    /// </summary>
    public static bool ProgressRewardDue(long progress, int per, long claimed) => per > 0 && progress >= 0 && progress / per > claimed;
}
