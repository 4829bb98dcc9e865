using Ironclash.Rules;
using System.Security.Cryptography;
using System.Text;
using Ironclash.Server.Settings;

namespace Ironclash.Server.Services;

/// <summary>
/// Picks the daily quests offered on a UTC day from a hash of the date, so every server agrees.
/// Requests on many threads share it: the cached day is one immutable object swapped whole.
/// </summary>
public sealed class QuestCalendar(QuestSettings settings)
{
    private sealed record CachedDay(DateOnly Day, IReadOnlySet<string> Offered);

    private CachedDay? _cached;

    public IReadOnlySet<string> OfferedOn(DateOnly day)
    {
        var cached = Volatile.Read(ref _cached);
        if (cached is not null && cached.Day == day)
            return cached.Offered;

        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{settings.Salt}:{day:yyyy-MM-dd}"));
        var order = QuestNames.Daily7.ToArray();
        for (var i = order.Length - 1; i > 0; i--)
        {
            var j = hash[i] % (i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        IReadOnlySet<string> offered = order.Take(settings.PerDay).ToHashSet(StringComparer.Ordinal);
        Volatile.Write(ref _cached, new CachedDay(day, offered));
        return offered;
    }

    public IReadOnlySet<string> OfferedAt(DateTimeOffset now) => OfferedOn(DateOnly.FromDateTime(now.UtcDateTime));
}
