namespace Ironclash.Platform.Host;

/// <summary>How a host runs the loop and when it stops; with no limit it runs until the game quits (or the window closes).</summary>
public sealed record HostSettings
{
    public int? MaxFrames { get; init; }
    /// <summary>Stop after this much simulated time.</summary>
    public float? MaxSeconds { get; init; }
    /// <summary>Desktop only: a PNG of the last drawn frame is written here on exit.</summary>
    public string? ScreenshotPath { get; init; }
    public string Title { get; init; } = "Ironclash";
    /// <summary>Window size; any other than the portrait default is kept for the whole run (the screen's own size otherwise).</summary>
    public int Width { get; init; } = Screen.PortraitWidth;
    public int Height { get; init; } = Screen.PortraitHeight;
    /// <summary>
    /// When it answers, the length of frame N (the first is 1) instead of the headless step or the
    /// window's clock: a replay plays each frame as long as it was when recorded.
    /// </summary>
    public Func<long, float?>? FrameStep { get; init; }
    /// <summary>Headless step length.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;
    /// <summary>Desktop: feed <see cref="FixedDeltaTime"/> every frame instead of the measured time (benchmarks: the same battle at any frame rate).</summary>
    public bool FixedFrames { get; init; }
    /// <summary>Desktop: longest frame fed to the engine (the first frames and stalls are slow).</summary>
    public float MaxDeltaTime { get; init; } = 0.1f;
    /// <summary>Desktop frame cap; 0 runs uncapped (the window is opened without vsync).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Desktop: open the window hidden (it still renders; for tests).</summary>
    public bool HiddenWindow { get; init; }
    public bool Antialias { get; init; } = true;
}
