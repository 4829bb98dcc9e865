namespace Ironclash.Platform.Time;

/// <summary>Simulated time of one engine: advanced by the host once per frame, never read from the wall clock.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step; the game's balance assumes 0.02 s.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Seconds since the engine started, scaled.</summary>
    public double Time { get; internal set; }
    /// <summary>Seconds of the current frame, scaled; inside a physics step it equals <see cref="FixedDeltaTime"/>.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>True while physics-step callbacks run.</summary>
    public bool InFixedStep { get; internal set; }
}
