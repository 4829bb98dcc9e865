using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// Fullscreen and window size for the game's settings. Requests are kept and applied by the host
/// between frames, so no window call happens while the engine runs a frame. Fullscreen is borderless
/// on the current monitor: no video mode change, and the game's layout follows the new size. A size the
/// game sets is centred on the monitor; a size the player drags the window to is reported once, and from
/// then on the window keeps it.
/// </summary>
public sealed class RaylibDesktopWindow(Screen screen) : IDesktopWindow
{
    private bool? _fullscreenWanted;
    private bool _resizeWanted;
    private int _fixedWidth = screen.Width, _fixedHeight = screen.Height;
    private (int W, int H) _lastSet = (screen.Width, screen.Height);
    private (int W, int H)? _playerSize;

    public bool IsFullscreen { get; private set; }

    public bool SizeGivenAtStart => screen.SizeGivenAtStart;

    public (int Width, int Height) MonitorSize
    {
        get
        {
            int m = GetCurrentMonitor();
            return (Math.Max(0, GetMonitorWidth(m)), Math.Max(0, GetMonitorHeight(m)));
        }
    }

    public void SetFullscreen(bool fullscreen) => _fullscreenWanted = fullscreen;

    public void SetWindowSize(int width, int height, bool turnsWithOrientation)
    {
        screen.TurnsWithOrientation = turnsWithOrientation;
        if (turnsWithOrientation)
        {
            screen.WindowPortraitWidth = Math.Max(270, Math.Min(width, height));
            screen.WindowPortraitHeight = Math.Max(480, Math.Max(width, height));
        }
        else
        {
            _fixedWidth = Math.Max(320, width);
            _fixedHeight = Math.Max(240, height);
        }
        _resizeWanted = true;
    }

    public bool TakePlayerResize(out int width, out int height)
    {
        (width, height) = _playerSize ?? (0, 0);
        bool taken = _playerSize is not null;
        _playerSize = null;
        return taken;
    }

    /// <summary>The window size for the screen's orientation, shrunk to fit the monitor, keeping its shape.</summary>
    public (int Width, int Height) WindowedSize()
    {
        int w = _fixedWidth, h = _fixedHeight;
        if (screen.TurnsWithOrientation)
        {
            (w, h) = (screen.WindowPortraitWidth, screen.WindowPortraitHeight);
            if (screen.Orientation != ScreenOrientation.Portrait) { (w, h) = (h, w); }
        }
        var (mw, mh) = MonitorSize;
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            float k = MathF.Min(mw / (float)w, mh / (float)h);
            w = (int)(w * k);
            h = (int)(h * k);
        }
        return (w, h);
    }

    /// <summary>Called by the host before each frame: notes a resize by the player, then applies what the game asked for.</summary>
    public void Apply()
    {
        if (IsWindowResized() && !IsFullscreen)
        {
            var now = (GetScreenWidth(), GetScreenHeight());
            if (now != _lastSet && now.Item1 > 0 && now.Item2 > 0)
            {
                // the player's own size: kept, whatever the screens ask for
                _lastSet = now;
                _playerSize = now;
                (_fixedWidth, _fixedHeight) = now;
                screen.TurnsWithOrientation = false;
                Log.Info($"window: resized by the player to {now.Item1}x{now.Item2}");
            }
        }
        if (_fullscreenWanted is bool want && want != IsFullscreen)
        {
            ToggleBorderlessWindowed();
            IsFullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
            int m = GetCurrentMonitor();
            Log.Info($"window: fullscreen {(IsFullscreen ? "on" : "off")} (monitor {GetMonitorWidth(m)}x{GetMonitorHeight(m)})");
            if (!IsFullscreen) { _resizeWanted = true; }
            _lastSet = (GetScreenWidth(), GetScreenHeight());
        }
        _fullscreenWanted = null;
        if (_resizeWanted && !IsFullscreen)
        {
            (int w, int h) = WindowedSize();
            if ((w, h) != (GetScreenWidth(), GetScreenHeight())) { Raylib.SetWindowSize(w, h); }
            _lastSet = (w, h);
            CentreOnMonitor(w, h);
            Log.Info($"window: size {w}x{h}");
        }
        _resizeWanted = false;
    }

    // a window that grows or turns (portrait to the duel's landscape) grows from its corner: centre it on
    // its monitor again, or part of it (the second player's half) may be off the screen
    private static void CentreOnMonitor(int w, int h)
    {
        int m = GetCurrentMonitor();
        int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) { return; }
        var monitor = GetMonitorPosition(m);
        int x = (int)monitor.X + Math.Max(0, (mw - w) / 2), y = (int)monitor.Y + Math.Max(0, (mh - h) / 2);
        var at = GetWindowPosition();
        if ((int)at.X != x || (int)at.Y != y) { SetWindowPosition(x, y); }
    }

    /// <summary>The orientation changed: the windowed size turns with it, fullscreen keeps the monitor.</summary>
    public void OrientationChanged() => _resizeWanted = true;
}
