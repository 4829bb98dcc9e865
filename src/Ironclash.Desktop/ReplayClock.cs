namespace Ironclash.Desktop;

/// <summary>
/// The wall clock of a replay: the recording's start plus the replay's simulated time, so what the game
/// and its embedded server read off the clock (a claim's rest, the quests of the day) is what they read
/// while the session was recorded, however fast the replay runs.
/// </summary>
public sealed class ReplayClock(DateTime startUtc) : TimeProvider, IClock
{
    private Engine? _engine;

    /// <summary>The engine whose simulated time moves the clock; until then it shows the start.</summary>
    public void Follow(Engine engine) => _engine = engine;

    public DateTime UtcNow => DateTime.SpecifyKind(startUtc, DateTimeKind.Utc).AddSeconds(Volatile.Read(ref _engine) is { } e ? e.Time.UnscaledTime : 0);

    public DateTime Now => UtcNow.ToLocalTime();

    public override DateTimeOffset GetUtcNow() => new(UtcNow);
}
