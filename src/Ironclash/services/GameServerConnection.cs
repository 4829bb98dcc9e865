using System.Diagnostics;
using Ironclash.Server;
using Microsoft.Extensions.Logging;

namespace Ironclash.Services;

/// <summary>
/// Where the game's server lives for this run: an embedded server on a free loopback port with its
/// database and mail outbox in the data dir, or another base address named on the command line.
/// Both sides read the signing texts from the same settings source. The embedded server starts on the
/// thread pool, beside the loader; <see cref="Origin"/> completes once it listens.
/// </summary>
public sealed class GameServerConnection : IAsyncDisposable
{
    private readonly Task<GameServerHost?> _embedded;

    private GameServerConnection(Task<string> origin, SigningTexts signing, Task<GameServerHost?> embedded, bool isEmbedded)
    {
        Origin = origin;
        Signing = signing;
        _embedded = embedded;
        IsEmbedded = isEmbedded;
    }

    /// <summary>Base address without a trailing slash, ready for "/api/..." paths; faults if the embedded server could not start.</summary>
    public Task<string> Origin { get; }
    public SigningTexts Signing { get; }
    public bool IsEmbedded { get; }
    /// <summary>The origin as text; waits for the server to listen.</summary>
    public string BaseUrl => Origin.GetAwaiter().GetResult();
    public Uri BaseAddress => new(BaseUrl);

    /// <summary>The folder where the embedded server drops mails it cannot send (confirmation and reset links).</summary>
    public static string OutboxOf(string dataDir) => Path.Combine(dataDir, "server", "outbox");

    /// <summary>Reads the settings and starts the embedded server (unless <paramref name="externalUrl"/> names one) without waiting for it.</summary>
    public static GameServerConnection Start(string dataDir, string? externalUrl)
    {
        var config = ServerConfiguration.Build();
        var signing = ServerConfiguration.ReadSigning(config);
        if (externalUrl is not null)
        {
            Log.Info($"server: using {externalUrl}");
            return new GameServerConnection(Task.FromResult(externalUrl.TrimEnd('/')), signing, Task.FromResult<GameServerHost?>(null), isEmbedded: false);
        }
        var t0 = Stopwatch.GetTimestamp();
        var host = Task.Run(async () =>
        {
            var h = await GameServerHost.StartAsync(new GameServerOptions
            {
                DatabasePath = Path.Combine(dataDir, "server", "ironclash.db"),
                OutboxDirectory = OutboxOf(dataDir),
                Configuration = config,
                ConfigureLogging = logging => logging.AddProvider(new GameServerLog()),
            }).ConfigureAwait(false);
            Log.Info($"server: embedded at {h.BaseAddress} (started in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms)");
            return (GameServerHost?)h;
        });
        var origin = host.ContinueWith(t =>
        {
            if (t.IsFaulted) { Log.Error($"server: the embedded server did not start: {t.Exception?.GetBaseException().Message}"); }
            return t.GetAwaiter().GetResult()!.BaseAddress.ToString().TrimEnd('/');
        }, CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);
        return new GameServerConnection(origin, signing, host, isEmbedded: true);
    }

    /// <summary>Starts the server and waits until it listens.</summary>
    public static async Task<GameServerConnection> OpenAsync(string dataDir, string? externalUrl)
    {
        var connection = Start(dataDir, externalUrl);
        await connection.Origin.ConfigureAwait(false);
        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        GameServerHost? host;
        // a server that never started has nothing to stop; its failure was logged
        try { host = await _embedded.ConfigureAwait(false); }
        catch (Exception) { return; }
        if (host is not null) { await host.DisposeAsync().ConfigureAwait(false); }
    }
}
