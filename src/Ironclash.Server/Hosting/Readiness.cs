using Ironclash.Server.Storage;

namespace Ironclash.Server.Hosting;

/// <summary>
/// Whether a load balancer should send this process requests: the database answers, it was not found damaged,
/// and no stop has begun. Asked past the database work gate, so it never waits behind a burst.
/// </summary>
public sealed class Readiness(Database database)
{
    private volatile bool _stopping;

    public void Stop() => _stopping = true;

    public async Task<bool> IsReadyAsync() => !_stopping && !database.Damaged.IsCompleted && await database.IsReadyAsync();
}
