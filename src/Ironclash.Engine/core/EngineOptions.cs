namespace Ironclash.Platform.Core;

/// <summary>What an engine is made with. Everything has a headless, in-memory default for tests.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>The wall clock: the one clock of the game, the store's stamps and the notifications (tests hand in a fake one).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    /// <summary>Where the store, logs and device identifier live; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }
    public KeyValueStore? Store { get; init; }
    public string? DeviceId { get; init; }
}
