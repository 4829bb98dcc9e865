using Ironclash.Server;
using Microsoft.Extensions.Logging;

namespace Ironclash.Services;

/// <summary>
/// Where the game's server lives for this run: an embedded server on a free loopback port with its
/// database and mail outbox in the data dir, or another base address named on the command line.
/// Both sides read the signing texts from the same settings source.
/// </summary>
public sealed class GameServerConnection : IAsyncDisposable
{
    private readonly GameServerHost? _embedded;

    private GameServerConnection(Uri baseAddress, SigningTexts signing, GameServerHost? embedded)
    {
        BaseAddress = baseAddress;
        Signing = signing;
        _embedded = embedded;
    }

    /// <summary>Base address without a trailing slash, ready for "/api/..." paths to be appended.</summary>
    public Uri BaseAddress { get; }
    public string BaseUrl => BaseAddress.ToString().TrimEnd('/');
    public SigningTexts Signing { get; }
    public bool IsEmbedded => _embedded is not null;

    /// <summary>The folder where the embedded server drops mails it cannot send (confirmation and reset links).</summary>
    public static string OutboxOf(string dataDir) => Path.Combine(dataDir, "server", "outbox");

    public static async Task<GameServerConnection> OpenAsync(string dataDir, string? externalUrl)
    {
        var config = ServerConfiguration.Build();
        var signing = ServerConfiguration.ReadSigning(config);
        if (externalUrl is not null)
        {
            Log.Info($"server: using {externalUrl}");
            return new GameServerConnection(new Uri(externalUrl), signing, null);
        }
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var host = await GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(dataDir, "server", "ironclash.db"),
            OutboxDirectory = OutboxOf(dataDir),
            Configuration = config,
            ConfigureLogging = logging => logging.AddProvider(new GameServerLog()),
        });
        Log.Info($"server: embedded at {host.BaseAddress} (started in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms)");
        return new GameServerConnection(host.BaseAddress, signing, host);
    }

    public async ValueTask DisposeAsync()
    {
        if (_embedded is not null) { await _embedded.DisposeAsync(); }
    }
}
