using Microsoft.Extensions.Hosting;

namespace Ironclash.Server.Hosting;

/// <summary>
/// The lifetime of a server that runs inside another program: it takes no Ctrl+C, SIGINT or SIGTERM
/// (the program owns them and stops the server itself), and starts and stops with no waiting.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
