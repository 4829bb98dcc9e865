using System.Diagnostics;

namespace Ironclash.Server.Storage;

/// <summary>
/// The bound on database work in flight in one process: <c>concurrent</c> run at once (below the connection pool's
/// size, so a burst never waits inside the pool and the readiness probe always finds a connection), at most
/// <c>queued</c> wait, each for at most <c>wait</c>; past either a request is refused with <see cref="DatabaseBusy"/>
/// (503 with Retry-After), which the game treats as a call to try again.
/// </summary>
public sealed class WorkGate(int concurrent, int queued, TimeSpan wait)
{
    private readonly SemaphoreSlim _slots = new(concurrent, concurrent);
    private int _waiting;
    private long _refused;

    public int Concurrent => concurrent;

    /// <summary>Requests waiting for a slot now.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>Work running now.</summary>
    public int Running => concurrent - _slots.CurrentCount;

    /// <summary>Requests refused since start because the wait or the queue was full.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>Called with each wait for a slot that ended in a slot, in seconds.</summary>
    public Action<double>? WaitMeasured { get; set; }

    public async Task<T> RunAsync<T>(Func<Task<T>> work)
    {
        if (!_slots.Wait(0))
            await WaitForSlotAsync();
        try
        {
            return await work();
        }
        finally
        {
            _slots.Release();
        }
    }

    private async Task WaitForSlotAsync()
    {
        if (Interlocked.Increment(ref _waiting) > queued)
        {
            Interlocked.Decrement(ref _waiting);
            Interlocked.Increment(ref _refused);
            throw new DatabaseBusy();
        }
        var started = Stopwatch.GetTimestamp();
        bool entered;
        try
        {
            entered = await _slots.WaitAsync(wait);
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }
        if (!entered)
        {
            Interlocked.Increment(ref _refused);
            throw new DatabaseBusy();
        }
        WaitMeasured?.Invoke(Stopwatch.GetElapsedTime(started).TotalSeconds);
    }
}
