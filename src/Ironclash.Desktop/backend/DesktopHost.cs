using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// Runs the game in a real window: keeps the Screen service and the cameras' aspect in step with the
/// window, turns it between portrait and landscape on request, feeds the engine clamped frame times,
/// draws, serves screenshots, and on exit can save the last frame as a PNG. Esc is left to the game.
/// F1 toggles the debug overlay.
/// </summary>
public static class DesktopHost
{
    public static int Run(Engine engine, HostSettings settings, Action<Engine>? beforeFrame = null)
    {
        var screen = engine.TryService<Screen>();
        if (screen is null) { screen = new Screen(); engine.SetService(screen); }
        UiSystem.Install(engine);
        (int w, int h) = screen.Orientation == ScreenOrientation.Portrait
            ? (settings.Width, settings.Height)
            : (Math.Max(settings.Width, settings.Height), Math.Min(settings.Width, settings.Height));

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Antialias) { flags |= ConfigFlags.Msaa4xHint; }
        if (settings.HiddenWindow) { flags |= ConfigFlags.HiddenWindow; }
        SetConfigFlags(flags);
        InitWindow(w, h, settings.Title);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(settings.TargetFps);
        screen.OrientationChangePending = false;

        var renderer = new RaylibRenderer();
        var capture = new ScreenshotWriter(engine, renderer);
        engine.SetService<IScreenCapture>(capture);
        engine.SetService(renderer.Stats);
        var overlay = new List<string>();
        bool showOverlay = false;
        long frames = 0;
        double seconds = 0;
        double updateMs = 0, renderMs = 0, frameMs = 0;
        try
        {
            while (!WindowShouldClose())
            {
                long frameStart = Stopwatch.GetTimestamp();
                if (screen.OrientationChangePending)
                {
                    screen.OrientationChangePending = false;
                    if (screen.Orientation == ScreenOrientation.Portrait) { SetWindowSize(Screen.PortraitWidth, Screen.PortraitHeight); }
                    else { SetWindowSize(Screen.PortraitHeight, Screen.PortraitWidth); }
                }
                SyncScreen(engine, screen);
                if (IsKeyPressed(KeyboardKey.F1)) { showOverlay = !showOverlay; }

                float dt = frames == 0 ? 1f / 60f : Math.Clamp(GetFrameTime(), 0f, settings.MaxDeltaTime);
                beforeFrame?.Invoke(engine);
                long t0 = Stopwatch.GetTimestamp();
                engine.Frame(dt);
                updateMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

                SyncScreen(engine, screen);
                if (showOverlay && frames % 10 == 0) { FillOverlay(overlay, engine, frameMs, updateMs, renderMs); }
                renderer.OverlayLines = showOverlay ? overlay : null;
                long t1 = Stopwatch.GetTimestamp();
                BeginDrawing();
                renderer.Draw(engine, GetScreenWidth(), GetScreenHeight());
                EndDrawing();
                renderMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                capture.AfterEndDrawing();

                frames++;
                seconds += dt;
                frameMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
                if (engine.QuitRequested) { break; }
                if (settings.MaxFrames is int mf && frames >= mf) { break; }
                if (settings.MaxSeconds is float ms && seconds >= ms - 1e-6) { break; }
            }
            if (settings.ScreenshotPath is { } shot) { SaveLastFrame(shot); }
            if (!capture.WaitForWrites(TimeSpan.FromSeconds(10))) { Log.Warn("screenshot writes still running at exit"); }
        }
        finally
        {
            engine.SetService<IScreenCapture>(NoCapture.Instance);
            capture.Dispose();
            renderer.Dispose();
            CloseWindow();
        }
        return engine.ExitCode ?? 0;
    }

    private static void SyncScreen(Engine engine, Screen screen)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w > 0 && h > 0)
        {
            screen.Width = w;
            screen.Height = h;
        }
        float aspect = screen.Aspect;
        var live = engine.LiveComponents;
        for (int i = 0; i < live.Count; i++) { if (live[i] is Camera c) { c.Aspect = aspect; } }
    }

    private static void SaveLastFrame(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) { Directory.CreateDirectory(dir); }
        var img = LoadImageFromScreen();
        try
        {
            if (ExportImage(img, path)) { Log.Info($"saved last frame to {path} ({img.Width}x{img.Height})"); }
            else { Log.Error($"could not save the last frame to {path}"); }
        }
        finally { UnloadImage(img); }
    }

    private static void FillOverlay(List<string> lines, Engine engine, double frameMs, double updateMs, double renderMs)
    {
        lines.Clear();
        lines.Add($"frame {frameMs:0.0} ms  ({GetFPS()} fps)");
        lines.Add($"update {updateMs:0.00} ms  render {renderMs:0.00} ms");
        lines.Add($"live components {engine.LiveComponentCount}");
        lines.Add($"scene {engine.Scenes.ActiveScene?.Name ?? "-"}");
    }

    /// <summary>Left behind after the window closes so late callers get a clear log line, not a dead GL context.</summary>
    private sealed class NoCapture : IScreenCapture
    {
        public static readonly NoCapture Instance = new();
        public int PendingWrites => 0;
        public CapturedFrame Render(Camera? camera, int width, int height, bool includeUi = false, ShaderReplacement replacement = ShaderReplacement.None) =>
            throw new InvalidOperationException("no window: screenshots are unavailable");
        public void WriteAsync(CapturedFrame frame, CaptureFormat format, string path) => Log.Warn($"no window: screenshot {path} not written");
        public void CaptureScreen(string path, CaptureFormat format) => Log.Warn($"no window: screenshot {path} not taken");
        public void ReleaseBuffers() { }
        public bool WaitForWrites(TimeSpan timeout) => true;
    }
}
