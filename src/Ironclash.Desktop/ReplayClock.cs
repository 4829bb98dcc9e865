namespace Ironclash.Desktop;

/// <summary>
/// The wall clock of a recorded or replayed session: the start plus the run's simulated time, so what the
/// game and its embedded server read off the clock (a claim's rest, the quests of the day) is the same at
/// the same frame of the recording and of its replay, however fast either runs.
/// </summary>
public sealed class ReplayClock(DateTime startUtc) : TimeProvider
{
    private Engine? _engine;

    /// <summary>The engine whose simulated time moves the clock; until then it shows the start.</summary>
    public void Follow(Engine engine) => _engine = engine;

    public override DateTimeOffset GetUtcNow() =>
        new(DateTime.SpecifyKind(startUtc, DateTimeKind.Utc).AddSeconds(Volatile.Read(ref _engine) is { } e ? e.Time.UnscaledTime : 0));
}
