
namespace Ironclash.Desktop;

/// <summary>Picks the window or the headless loop for a run and the devices that belong to each.</summary>
public static class GameHosts
{
    /// <summary>Input and audio devices; installed before anything reads input or makes a sound source.</summary>
    public static void InstallDevices(Engine engine, GameOptions options, ScriptedInputDevice? script)
    {
        // a recorded session replays alone: a hand on the real mouse would play another game
        bool recording = script is { Headers.Count: > 0 };
        InputSystem.Install(engine, options.Headless || recording ? new NullInputDevice() : new RaylibInputDevice());
        if (script is not null)
        {
            script.AppliesScreenSize = options.Headless;
            script.ResizesWindow = options.Replay;
            InputSystem.Install(engine, script);
        }
        AudioSystem.Install(engine, options.Headless ? new NullAudioBackend(recordCalls: false) : new RaylibAudioBackend());
    }

    /// <summary>How the run's host loops: its limits, a replay's frame lengths, the window's multisampling (the quality level set at start).</summary>
    public static HostSettings Settings(Engine engine, GameOptions options) => new()
    {
        MaxFrames = options.Frames,
        MaxSeconds = options.Seconds is double s ? (float)s : null,
        ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
        FrameStep = engine.TryService<InputSystem>()?.Devices.OfType<ScriptedInputDevice>().FirstOrDefault(d => d.HasFrameSteps) is { } replay ? replay.FrameStep : null,
        // multisampling is the quality level's (off at Low), read when the window opens: the start-up set the stored level
        Antialias = RenderQuality.Of(engine).AntiAliasing > 0,
    };

    /// <summary>Runs the frames headless or in the window (opened here unless <paramref name="window"/> is the one opened already).</summary>
    public static int Run(Engine engine, GameOptions options, Action<Engine>? beforeFrame = null, OpenedWindow? window = null)
    {
        var settings = Settings(engine, options);
        if (options.Headless) { return HeadlessHost.Run(engine, settings, beforeFrame); }
        var viewer = options.Replay && engine.Service<InputSystem>().Devices.OfType<ScriptedInputDevice>().FirstOrDefault() is { } recording
            ? new ReplayViewer(recording.LastFrame) : null;
        return DesktopHost.Run(engine, settings, beforeFrame, viewer, window);
    }
}
