namespace Ironclash.Desktop.Balance;

/// <summary>The progression report's server clock: it stands still while a battle is played and is moved on by the report between battles.</summary>
public sealed class ProgressionClock(DateTimeOffset start) : TimeProvider
{
    private readonly Lock _gate = new();
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate) { return _now; }
    }

    public void Advance(TimeSpan by)
    {
        lock (_gate) { _now += by; }
    }
}
