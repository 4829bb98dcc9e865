namespace Ironclash.Desktop.Backend;

/// <summary>A window <see cref="DesktopHost.Open"/> opened, with the parts its frames draw and capture through.</summary>
public sealed record OpenedWindow(Screen Screen, RaylibDesktopWindow Window, RaylibRenderer Renderer, ScreenshotWriter Capture)
{
    /// <summary>Set once <see cref="DesktopHost.Close"/> closed it.</summary>
    public bool Closed { get; set; }
}
