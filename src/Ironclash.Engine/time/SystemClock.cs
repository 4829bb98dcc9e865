/*
 * Reads the machine's clock anew at each access, so successive reads can differ.
 */
namespace Ironclash.Platform.Time;

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}
