using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// Runs the game in a real window: keeps the Screen service and the cameras' aspect in step with the
/// window, turns it between portrait and landscape on request, feeds the engine clamped frame times,
/// draws, serves screenshots, and on exit can save the last frame as a PNG. Esc and F11 (fullscreen)
/// are left to the game, which keeps the choice in its settings. F1 toggles the debug overlay.
/// </summary>
public static class DesktopHost
{
    /// <summary>
    /// Opens the window, sized as the screen service says, and makes its renderer (the font from
    /// <paramref name="font"/> when its glyphs were rasterised beside the window's opening), so a start-up can show
    /// its first frame before the rest of it is done; <see cref="Run"/> then runs the frames in it.
    /// </summary>
    public static OpenedWindow Open(Engine engine, HostSettings settings, Task<FontAtlas?>? font = null)
    {
        var screen = engine.TryService<Screen>();
        if (screen is null) { screen = new Screen(); engine.SetService(screen); }
        if (settings.Width != Screen.PortraitWidth || settings.Height != Screen.PortraitHeight)
        {
            // a host given its size (a benchmark) keeps it
            screen.Width = settings.Width;
            screen.Height = settings.Height;
            screen.TurnsWithOrientation = false;
            screen.SizeGivenAtStart = true;
        }
        // a window that turns opens in the screen's orientation; one of a given size at that size
        (int w, int h) = !screen.TurnsWithOrientation ? (screen.Width, screen.Height)
            : screen.Orientation == ScreenOrientation.Portrait
                ? (screen.WindowPortraitWidth, screen.WindowPortraitHeight)
                : (screen.WindowPortraitHeight, screen.WindowPortraitWidth);

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Antialias) { flags |= ConfigFlags.Msaa4xHint; }
        if (settings.HiddenWindow) { flags |= ConfigFlags.HiddenWindow; }
        SetConfigFlags(flags);
        InitWindow(w, h, settings.Title);
        SetExitKey(KeyboardKey.Null);
        MouseButtonEvents.Install();
        // the loop waits for the frame rate itself, so the overlay can tell the wait from the drawing
        SetTargetFPS(0);
        screen.OrientationChangePending = false;

        var window = new RaylibDesktopWindow(screen);
        engine.SetService<IDesktopWindow>(window);
        var renderer = new RaylibRenderer(font);
        var capture = new ScreenshotWriter(engine, renderer);
        engine.SetService<IScreenCapture>(capture);
        engine.SetService(renderer.Stats);
        return new OpenedWindow(screen, window, renderer, capture);
    }

    /// <summary>Runs the engine's frames in the window <see cref="Open"/> opened (opened here when null) until the game quits, the window closes or a limit of <paramref name="settings"/> is reached; closes the window.</summary>
    public static int Run(Engine engine, HostSettings settings, Action<Engine>? beforeFrame = null, ReplayViewer? viewer = null, OpenedWindow? opened = null)
    {
        opened ??= Open(engine, settings);
        // installed after the input system where the start-up has one, so the UI reads the frame's input
        UiSystem.Install(engine);
        var (screen, window, renderer, capture) = (opened.Screen, opened.Window, opened.Renderer, opened.Capture);
        long frameTicks = settings.TargetFps > 0 ? Stopwatch.Frequency / settings.TargetFps : 0;
        var overlay = new List<string>();
        var times = new FrameTimes();
        bool showOverlay = false;
        long frames = 0;
        double seconds = 0;
        Scene? shownScene = null;
        long previousStart = Stopwatch.GetTimestamp();
        long nextFrameAt = previousStart;
        try
        {
            while (!WindowShouldClose())
            {
                long frameStart = Stopwatch.GetTimestamp();
                double sinceLast = Stopwatch.GetElapsedTime(previousStart, frameStart).TotalSeconds;
                previousStart = frameStart;
                if (screen.OrientationChangePending)
                {
                    screen.OrientationChangePending = false;
                    window.OrientationChanged();
                }
                window.Apply();
                SyncScreen(engine, screen, followFocus: viewer is null);
                float dt = 0f;
                long t0 = Stopwatch.GetTimestamp();
                // a replay being watched plays as many frames as its speed asks (none while paused)
                int plays = viewer?.FramesThisTick() ?? 1;
                for (int play = 0; play < plays && !engine.QuitRequested; play++)
                {
                    dt = settings.FrameStep?.Invoke(engine.Time.FrameCount + 1)
                        ?? (frames == 0 || settings.FixedFrames ? settings.FixedDeltaTime : Math.Clamp((float)sinceLast, 0f, settings.MaxDeltaTime));
                    beforeFrame?.Invoke(engine);
                    engine.Frame(dt);
                    viewer?.Played(dt);
                    if (play + 1 < plays) { frames++; seconds += dt; }
                }
                long updated = Stopwatch.GetTimestamp();
                // read through the engine's input, which keeps a tap that began and ended within the frame
                bool f1 = engine.TryService<InputState>() is { } input ? input.GetKeyDown(Key.F1) : IsKeyPressed(KeyboardKey.F1);
                if (f1) { showOverlay = !showOverlay; }

                SyncScreen(engine, screen, followFocus: viewer is null);
                renderer.OverlayLines = showOverlay ? overlay : null;
                long t1 = Stopwatch.GetTimestamp();
                BeginDrawing();
                renderer.Draw(engine, GetScreenWidth(), GetScreenHeight());
                viewer?.Draw(renderer.Fonts, GetScreenWidth(), GetScreenHeight());
                // EndDrawing's own steps, with the limiter's wait between the swap and the event poll
                // as raylib places it, but timed apart from the drawing
                Rlgl.DrawRenderBatchActive();
                SwapScreenBuffer();
                long shown = Stopwatch.GetTimestamp();
                if (engine.Scenes.ActiveScene is { } drawn && !ReferenceEquals(drawn, shownScene))
                {
                    // the first frame of a scene is on screen: start-up timing and scripts wait for this line
                    shownScene = drawn;
                    Console.Out.WriteLine($"scene-shown name={drawn.Name}");
                    Console.Out.Flush();
                }
                // a frame with a scene load pending only shows the load's progress: it is not held to the rate,
                // so the new scene is on screen as soon as it is built
                if (engine.Scenes.IsLoading) { nextFrameAt = shown; }
                else if (frameTicks > 0)
                {
                    // a running deadline: a sleep that overshoots is made up in the next frame, so the
                    // rate holds on average; a frame that ran long by more than a frame starts afresh
                    nextFrameAt += frameTicks;
                    if (nextFrameAt < shown - frameTicks) { nextFrameAt = shown; }
                    if (nextFrameAt > shown) { WaitTime((double)(nextFrameAt - shown) / Stopwatch.Frequency); }
                }
                long waited = Stopwatch.GetTimestamp();
                PollInputEvents();
                capture.AfterEndDrawing();
                // the first frame is on screen: the world's shaders are made and first used now, not before it
                if (frames == 0) { renderer.WarmWorld(); }

                frames++;
                seconds += dt;
                times.Add(
                    update: Stopwatch.GetElapsedTime(t0, updated).TotalMilliseconds,
                    render: Stopwatch.GetElapsedTime(t1, shown).TotalMilliseconds,
                    wait: Stopwatch.GetElapsedTime(shown, waited).TotalMilliseconds,
                    frame: Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
                if (times.Count >= FrameTimes.Window)
                {
                    if (showOverlay) { FillOverlay(overlay, engine, times); }
                    times.Clear();
                }
                if (engine.QuitRequested) { break; }
                if (settings.MaxFrames is int mf && frames >= mf) { break; }
                if (settings.MaxSeconds is float ms && seconds >= ms - 1e-6) { break; }
            }
            if (settings.ScreenshotPath is { } shot) { SaveLastFrame(shot); }
            if (!capture.WaitForWrites(TimeSpan.FromSeconds(10))) { Log.Warn("screenshot writes still running at exit"); }
        }
        finally { Close(engine, opened); }
        return engine.ExitCode ?? 0;
    }

    /// <summary>Lets go of the renderer and closes the window (once; a start-up that failed before its frames closes it so).</summary>
    public static void Close(Engine engine, OpenedWindow opened)
    {
        if (opened.Closed) { return; }
        opened.Closed = true;
        engine.SetService<IScreenCapture>(NoCapture.Instance);
        opened.Capture.Dispose();
        opened.Renderer.Dispose();
        CloseWindow();
    }

    // a replay's focus is the recording's (its focus lines), not the watching window's
    private static void SyncScreen(Engine engine, Screen screen, bool followFocus)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w > 0 && h > 0)
        {
            screen.Width = w;
            screen.Height = h;
        }
        if (followFocus) { screen.HasFocus = IsWindowFocused(); }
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

    private static void FillOverlay(List<string> lines, Engine engine, FrameTimes t)
    {
        lines.Clear();
        t.Describe(lines);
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
        public void WriteAsync(CapturedFrame frame, CaptureFormat format, string path, Action<bool>? written = null)
        {
            Log.Warn($"no window: screenshot {path} not written");
            written?.Invoke(false);
        }
        public void CaptureScreen(string path, CaptureFormat format) => Log.Warn($"no window: screenshot {path} not taken");
        public void ReleaseBuffers() { }
        public bool WaitForWrites(TimeSpan timeout) => true;
    }
}
