namespace Ironclash.Server.Hosting;

/// <summary>
/// On a stop signal, readiness turns 503 at once and the listener stays open for <c>Hosting:DrainSeconds</c>, so a
/// load balancer polling /ready takes the process out before it stops accepting; then Kestrel lets the requests in
/// flight finish.
/// </summary>
public sealed class DrainDelay(Readiness readiness, TimeSpan delay) : IHostedLifecycleService
{
    public Task StoppingAsync(CancellationToken cancellationToken)
    {
        readiness.Stop();
        return delay > TimeSpan.Zero ? Task.Delay(delay, cancellationToken) : Task.CompletedTask;
    }

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
