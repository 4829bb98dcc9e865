using System.Collections.Concurrent;

namespace Ironclash.Services;

/// <summary>
/// Hands callbacks that arrive on other threads (the ad network's start-up, for one) back to the main
/// loop: <see cref="Post"/> may be called from any thread; the actions run at the next frame start.
/// </summary>
public sealed class MainThreadQueue : IEngineSystem
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>The engine's queue, created and registered on first use.</summary>
    public static MainThreadQueue For(Engine engine)
    {
        var q = engine.TryService<MainThreadQueue>();
        if (q is null)
        {
            q = new MainThreadQueue();
            engine.SetService(q);
        }
        return q;
    }

    public int Pending => _queue.Count;

    public void Post(Action action) => _queue.Enqueue(action);

    void IEngineSystem.FrameStart(Engine engine) => RunPending();

    /// <summary>Runs what is queued now; actions posted meanwhile wait for the next frame.</summary>
    public void RunPending()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"main-thread callback failed: {e}"); }
        }
    }
}
