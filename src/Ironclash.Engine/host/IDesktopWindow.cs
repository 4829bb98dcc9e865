namespace Ironclash.Platform.Host;

/// <summary>
/// The desktop window's own settings: fullscreen and the window's size.
/// The window host implements it; requests take effect before the next frame is drawn. Headless runs
/// have none, so game code asks for it with TryService.
/// </summary>
public interface IDesktopWindow
{
    bool IsFullscreen { get; }

    /// <summary>Fullscreen fills the monitor without a border; off returns to the window size.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>
    /// The window at <paramref name="width"/>×<paramref name="height"/> pixels, shrunk to fit the monitor and
    /// centred on it. With <paramref name="turnsWithOrientation"/> the size is the portrait one and a landscape
    /// screen swaps the two; without, the window keeps it whatever the game's screens ask for.
    /// </summary>
    void SetWindowSize(int width, int height, bool turnsWithOrientation);

    /// <summary>The size of the monitor the window is on, in pixels; zeros when unknown.</summary>
    (int Width, int Height) MonitorSize { get; }

    /// <summary>The run was started with its window size given (the command line): stored choices leave it as it is.</summary>
    bool SizeGivenAtStart { get; }

    /// <summary>True, once, with the new size after the player resized the window by hand.</summary>
    bool TakePlayerResize(out int width, out int height);
}
