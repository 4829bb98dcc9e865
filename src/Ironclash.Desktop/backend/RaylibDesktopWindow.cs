using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// Fullscreen and window size for the game's settings. Requests are kept and applied by the host
/// between frames, so no window call happens while the engine runs a frame. Fullscreen is borderless
/// on the current monitor: no video mode change, and the game's layout follows the new size.
/// </summary>
public sealed class RaylibDesktopWindow(Screen screen) : IDesktopWindow
{
    private bool? _fullscreenWanted;
    private bool _resizeWanted;

    public bool IsFullscreen { get; private set; }

    public void SetFullscreen(bool fullscreen) => _fullscreenWanted = fullscreen;

    public void SetWindowSize(int portraitWidth, int portraitHeight)
    {
        screen.WindowPortraitWidth = Math.Max(270, portraitWidth);
        screen.WindowPortraitHeight = Math.Max(480, portraitHeight);
        _resizeWanted = true;
    }

    /// <summary>The window size for the screen's orientation, shrunk to fit the monitor, keeping its shape.</summary>
    public (int Width, int Height) WindowedSize()
    {
        int w = screen.WindowPortraitWidth, h = screen.WindowPortraitHeight;
        if (screen.Orientation != ScreenOrientation.Portrait) { (w, h) = (h, w); }
        int m = GetCurrentMonitor();
        int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            float k = MathF.Min(mw / (float)w, mh / (float)h);
            w = (int)(w * k);
            h = (int)(h * k);
        }
        return (w, h);
    }

    /// <summary>Called by the host before each frame: applies what the game asked for.</summary>
    public void Apply()
    {
        if (_fullscreenWanted is bool want && want != IsFullscreen)
        {
            ToggleBorderlessWindowed();
            IsFullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
            int m = GetCurrentMonitor();
            Log.Info($"window: fullscreen {(IsFullscreen ? "on" : "off")} (monitor {GetMonitorWidth(m)}x{GetMonitorHeight(m)})");
            if (!IsFullscreen) { _resizeWanted = true; }
        }
        _fullscreenWanted = null;
        if (_resizeWanted && !IsFullscreen)
        {
            (int w, int h) = WindowedSize();
            Raylib.SetWindowSize(w, h);
            KeepOnMonitor(w, h);
            Log.Info($"window: size {w}x{h}");
        }
        _resizeWanted = false;
    }

    // a window that grows (portrait to the duel's landscape) grows from its corner: move it back onto
    // its monitor, or its right part (the second player's half) is off the screen
    private static void KeepOnMonitor(int w, int h)
    {
        int m = GetCurrentMonitor();
        int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) { return; }
        var monitor = GetMonitorPosition(m);
        var at = GetWindowPosition();
        int x = (int)at.X, y = (int)at.Y;
        int nx = Math.Clamp(x, (int)monitor.X, Math.Max((int)monitor.X, (int)monitor.X + mw - w));
        int ny = Math.Clamp(y, (int)monitor.Y, Math.Max((int)monitor.Y, (int)monitor.Y + mh - h));
        if (nx != x || ny != y) { SetWindowPosition(nx, ny); }
    }

    /// <summary>The orientation changed: the windowed size turns with it, fullscreen keeps the monitor.</summary>
    public void OrientationChanged() => _resizeWanted = true;
}
