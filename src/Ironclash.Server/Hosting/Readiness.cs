using Ironclash.Server.Storage;

namespace Ironclash.Server.Hosting;

/// <summary>Whether a load balancer should send this process requests: the database answers and no stop has begun.</summary>
public sealed class Readiness(Database database)
{
    private volatile bool _stopping;

    public void Stop() => _stopping = true;

    public bool IsReady() => !_stopping && database.IsReady();
}
