using System.Runtime.InteropServices;

namespace Ironclash.Bench;

/// <summary>
/// Keeps one connection to the X display open for the whole run. An X server started by xvfb-run
/// resets when its last client leaves, and a window opened during that reset fails; the bench opens
/// and closes several windows in a row.
/// </summary>
public sealed partial class DisplayHold : IDisposable
{
    private IntPtr _display;

    private DisplayHold(IntPtr display) { _display = display; }

    /// <summary>Null when there is no X display or no libX11 (the windows will then fail on their own).</summary>
    public static DisplayHold? Open()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new DisplayHold(d);
        }
        catch (DllNotFoundException) { return null; }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) { return; }
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
