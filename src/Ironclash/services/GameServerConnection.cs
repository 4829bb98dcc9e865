using Ironclash.Server;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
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

    /// <summary>The embedded server's database file.</summary>
    public static string DatabaseOf(string dataDir) => Path.Combine(dataDir, "server", "ironclash.db");

    /// <summary>
    /// Set when the run has no server to save to (<see cref="IsOffline"/>) or had to start a fresh database;
    /// a plain line for the player.
    /// </summary>
    public string? Notice { get; private init; }
    /// <summary>True when no server could be started: every request fails as a transport failure without being sent.</summary>
    public bool IsOffline { get; private init; }
    /// <summary>Where a damaged database was moved to before a fresh one was started.</summary>
    public string? SetAsidePath { get; private init; }

    public const string OfflineNotice = "Offline: the server save could not be opened, so progress cannot be saved to the server this time.";
    public const string NewerNotice = "Offline: the server save was made by a newer version of the game, so progress cannot be saved to the server this time.";
    /// <summary>The transport error that requests of an offline run complete with.</summary>
    public const string OfflineError = "no game server this run";
    // an address that is never contacted: offline requests are refused before they are sent
    private static readonly Uri OfflineAddress = new("http://127.0.0.1");

    /// <summary>
    /// Starts the embedded server, or names the external one. A database that will not open never stops
    /// the game: a damaged one is moved aside and a fresh one started; one that is only out of reach
    /// (newer version, folder not writable) is left as it is and the run goes offline.
    /// </summary>
    public static async Task<GameServerConnection> OpenAsync(string dataDir, string? externalUrl, IClock? clock = null)
    {
        var config = ServerConfiguration.Build();
        var signing = ServerConfiguration.ReadSigning(config);
        if (externalUrl is not null)
        {
            Log.Info($"server: using {externalUrl}");
            return new GameServerConnection(new Uri(externalUrl), signing, null);
        }
        string database = DatabaseOf(dataDir);
        string? keptJournal = ServerDatabaseRecovery.KeepJournal(database);
        Exception failure;
        try
        {
            var started = await StartEmbeddedAsync(dataDir, database, config, signing);
            ServerDatabaseRecovery.ForgetJournal(keptJournal);
            return started;
        }
        catch (Exception e)
        {
            failure = e;
        }
        // a pooled connection would keep the old file open and could be handed to the fresh database
        SqliteConnection.ClearAllPools();
        var fault = ServerDatabaseRecovery.Classify(database, failure);
        Log.Error($"server: cannot open its database {database} ({fault}): {failure.GetType().Name}: {failure.Message}");
        if (fault == ServerDatabaseFault.Broken && ServerDatabaseRecovery.MoveAside(database, clock ?? new SystemClock(), keptJournal) is string aside)
        {
            Log.Warn($"server: moved the damaged database aside to {aside}; starting a fresh one");
            try
            {
                var fresh = await StartEmbeddedAsync(dataDir, database, config, signing);
                return new GameServerConnection(fresh.BaseAddress, signing, fresh._embedded)
                {
                    SetAsidePath = aside,
                    Notice = $"Saved server progress could not be read; it was kept as {Path.GetFileName(aside)} and a new save was started.",
                };
            }
            catch (Exception e)
            {
                Log.Error($"server: a fresh database would not open either: {e.GetType().Name}: {e.Message}");
                return Offline(signing, aside, OfflineNotice);
            }
        }
        // left in place and not damaged: SQLite has either taken the journal in or not touched it
        if (fault != ServerDatabaseFault.Broken) { ServerDatabaseRecovery.ForgetJournal(keptJournal); }
        return Offline(signing, null, fault == ServerDatabaseFault.NewerSchema ? NewerNotice : OfflineNotice);
    }

    private static GameServerConnection Offline(SigningTexts signing, string? aside, string notice)
    {
        Log.Warn("server: playing offline this run");
        return new GameServerConnection(OfflineAddress, signing, null) { IsOffline = true, Notice = notice, SetAsidePath = aside };
    }

    private static async Task<GameServerConnection> StartEmbeddedAsync(string dataDir, string database, IConfiguration config, SigningTexts signing)
    {
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var host = await GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = database,
            OutboxDirectory = OutboxOf(dataDir),
            Configuration = config,
            ConfigureLogging = logging => logging.AddProvider(new GameServerLog()),
            // the game ends on Ctrl+C and SIGTERM itself, saving first, and stops the server then
            HandleSignals = false,
        });
        Log.Info($"server: embedded at {host.BaseAddress} (started in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms)");
        return new GameServerConnection(host.BaseAddress, signing, host);
    }

    public async ValueTask DisposeAsync()
    {
        if (_embedded is not null) { await _embedded.DisposeAsync(); }
    }
}
