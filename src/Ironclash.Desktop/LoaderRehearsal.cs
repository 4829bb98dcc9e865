using Ironclash.Menus;
using Ironclash.Scenes;

namespace Ironclash.Desktop;

/// <summary>
/// The loader screen built and stepped for a few frames on a scratch engine of its own, on a worker thread, while the
/// main thread waits on the window's opening (native work: the display connection, the GL driver and context):
/// the code of the engine's services, the loader's build and its first frames is then compiled when the main thread
/// builds the real loader, which it otherwise compiled after the window was open. The scratch engine has no window,
/// sound, server or data dir, a random source of its own and no process-wide objects (an empty
/// <see cref="StartupSteps"/> keeps the loader from making them), so it touches nothing of the game's; the main
/// thread waits for it (<see cref="Join"/>) before it builds anything of its own.
/// </summary>
public sealed class LoaderRehearsal
{
    private const int Frames = 3;
    private readonly Thread _thread;
    private Exception? _failure;

    private LoaderRehearsal()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "loader rehearsal" };
        _thread.Start();
    }

    /// <summary>Starts the rehearsal on its own thread.</summary>
    public static LoaderRehearsal Start() => new();

    /// <summary>Waits for the rehearsal to end; a failure is logged (it only compiled code ahead), not thrown.</summary>
    public void Join()
    {
        _thread.Join();
        if (_failure is not null) { Log.Warn($"loader rehearsal failed: {_failure.Message}"); }
    }

    private void Run()
    {
        try
        {
            var engine = new Engine(new EngineOptions { Seed = 1, DeviceId = "loader-rehearsal" });
            engine.SetService(new Screen());
            InputSystem.Install(engine, new NullInputDevice());
            AudioSystem.Install(engine, new NullAudioBackend(recordCalls: false));
            UiSystem.Install(engine);
            Localization.Install(engine);
            HttpService.Install(engine);
            engine.SetService(new StartupSteps());
            SceneCatalog.RegisterAll(engine.Scenes);
            var scene = engine.Scenes.LoadNow(SceneCatalog.Loader);
            for (int i = 0; i < Frames; i++) { engine.Frame(1f / 60f); }
            engine.Scenes.Unload(scene);
        }
        catch (Exception e) { _failure = e; }
    }
}
