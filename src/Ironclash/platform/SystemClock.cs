/*
 * Implements IClock by reading the system clock on each access.
 */
namespace Ironclash.Platform;

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}
