namespace Ironclash.Platform.Host;

/// <summary>
/// The desktop window's own settings, which a phone has no use for: fullscreen and the window's size.
/// The window host implements it; requests take effect before the next frame is drawn. Headless runs
/// have none, so game code asks for it with TryService.
/// </summary>
public interface IDesktopWindow
{
    bool IsFullscreen { get; }

    /// <summary>Fullscreen fills the monitor without a border; off returns to the window size.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>The window in portrait, in pixels; landscape screens swap the two. Clamped to the monitor.</summary>
    void SetWindowSize(int portraitWidth, int portraitHeight);
}
