namespace Ironclash.Platform.Host;

/// <summary>Runs the game loop with a fixed step and no window: for tests, replays and servers.</summary>
internal static class HeadlessHost
{
    internal static int Run(Engine engine, HostSettings settings, Action<Engine>? beforeFrame = null)
    {
        if (engine.TryService<Screen>() is null) { engine.SetService(new Screen()); }
        UiSystem.Install(engine);
        float dt = settings.FixedDeltaTime > 0f ? settings.FixedDeltaTime : 1f / 60f;
        long frames = 0;
        double seconds = 0;
        while (!engine.QuitRequested)
        {
            if (settings.MaxFrames is int mf && frames >= mf) { break; }
            if (settings.MaxSeconds is float ms && seconds >= ms - 1e-6) { break; }
            beforeFrame?.Invoke(engine);
            float step = settings.FrameStep?.Invoke(engine.Time.FrameCount + 1) ?? dt;
            engine.Frame(step);
            // a reply in flight arrives within a few frames, as in a window, not after minutes of simulated play
            if (engine.TryService<HttpService>() is { InFlight: > 0 }) { Thread.Sleep(1); }
            frames++;
            seconds += step;
        }
        return engine.ExitCode ?? 0;
    }
}
