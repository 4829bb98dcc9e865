
namespace Ironclash.Tests.Wire;

/// <summary>One hand-moved time source read by both the game (as its clock) and the server (as its time provider).</summary>
public sealed class WireClock(DateTime startUtc) : TimeProvider, IClock
{
    private long _ticks = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc).Ticks;

    public DateTime UtcNow => new(Interlocked.Read(ref _ticks), DateTimeKind.Utc);
    public DateTime Now => UtcNow.ToLocalTime();

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
