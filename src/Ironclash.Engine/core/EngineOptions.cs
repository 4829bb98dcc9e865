namespace Ironclash.Platform.Core;

/// <summary>What an engine is made with. Everything has a headless, in-memory default for tests.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = 1;
    public IClock Clock { get; init; } = new SystemClock();
    /// <summary>Where the store, logs and device identifier live; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }
    public KeyValueStore? Store { get; init; }
    public string? DeviceId { get; init; }
}
