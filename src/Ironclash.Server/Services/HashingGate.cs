using Ironclash.Server.Protocol;

namespace Ironclash.Server.Services;

/// <summary>
/// One bound on password derivations for the whole server: a few run at once, a limited number wait,
/// and the rest are answered 503, so a flood of log-ins or registrations cannot take every core.
/// </summary>
public sealed class HashingGate(int concurrent, int queued)
{
    private readonly SemaphoreSlim _slots = new(concurrent, concurrent);
    private int _inside;

    public async Task<T> RunAsync<T>(Func<T> derivation)
    {
        if (Interlocked.Increment(ref _inside) > concurrent + queued)
        {
            Interlocked.Decrement(ref _inside);
            throw new ApiRefusal(StatusCodes.Status503ServiceUnavailable, "password hashing busy");
        }
        try
        {
            await _slots.WaitAsync();
            try
            {
                return derivation();
            }
            finally
            {
                _slots.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _inside);
        }
    }
}
