using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// Every mouse button press and release in the order the window received them. raylib keeps only the
/// button's state at the end of its event poll, so a click whose press and release arrive in one poll
/// (a fast touchpad tap, an instant synthetic click) leaves no trace there. raylib links its GLFW
/// windowing layer in without exporting it; the library's symbol table still names
/// glfwSetMouseButtonCallback, so on Linux this finds it, puts its own callback in front of raylib's
/// and passes every event on unchanged. Where that fails (stripped or foreign build, other systems)
/// <see cref="Installed"/> stays false and the input device falls back to the polled state.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    public readonly record struct Event(int Button, bool Down, Vector2 Position);

    private const int GlfwPress = 1;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private static readonly List<Event> Pending = [];

    public static bool Installed { get; private set; }

    /// <summary>Call once after the window opened, on the main thread.</summary>
    public static void Install()
    {
        if (Installed || !OperatingSystem.IsLinux()) { return; }
        try
        {
            nint anchor = NativeLibrary.GetExport(RaylibHandle(), "GetWindowHandle");
            if (!LibraryOf(anchor, out string path, out nint loadBase))
            {
                Log.Warn("mouse events: raylib's library file not found; instant clicks may be lost");
                return;
            }
            ulong offset = ElfSymbols.Find(File.ReadAllBytes(path), "glfwSetMouseButtonCallback");
            if (offset == 0)
            {
                Log.Warn($"mouse events: no glfwSetMouseButtonCallback in {path}; instant clicks may be lost");
                return;
            }
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadBase + (nint)offset);
            nint window = (nint)GetWindowHandle();
            nint previous = setCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
            _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            Installed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warn($"mouse events: not hooked ({e.Message}); instant clicks may be lost");
        }
    }

    /// <summary>Moves this frame's events into <paramref name="into"/> (cleared first).</summary>
    public static void Drain(List<Event> into)
    {
        into.Clear();
        into.AddRange(Pending);
        Pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // the cursor callback ran for every move before this event, so raylib's position is the press's
        Pending.Add(new Event(button, action == GlfwPress, GetMousePosition()));
        if (_raylibCallback != null) { _raylibCallback(window, button, action, mods); }
    }

    private static nint RaylibHandle() => NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, out DlInfo info);

    private static bool LibraryOf(nint address, out string path, out nint loadBase)
    {
        path = "";
        loadBase = 0;
        if (DlAddr(address, out var info) == 0 || info.FileName == 0) { return false; }
        path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
        loadBase = info.FileBase;
        return path.Length > 0 && File.Exists(path);
    }
}
