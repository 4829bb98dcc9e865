using System.Diagnostics;
using Ironclash.Server;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Ironclash.Desktop.Embedded;

/// <summary>
/// Where the game's server lives for this run: an embedded server on a free loopback port with its
/// database and mail outbox in the data dir, or another base address named on the command line.
/// Both sides read the signing texts from the same settings source. The embedded server starts on the
/// thread pool, beside the loader; <see cref="Origin"/> completes once it listens, and faults with
/// <see cref="OfflineError"/> when the run has no server.
/// </summary>
public sealed class GameServerConnection : IAsyncDisposable
{
    public const string OfflineNotice = "Offline: the server save could not be opened, so progress cannot be saved to the server this time.";
    public const string NewerNotice = "Offline: the server save was made by a newer version of the game, so progress cannot be saved to the server this time.";
    public const string OfflineNoticeKey = "_notice_server_offline";
    public const string NewerNoticeKey = "_notice_server_newer";
    /// <summary>The opening of the notice for a damaged database set aside and a fresh one started; the file's name follows.</summary>
    public const string SetAsideNoticeStart = "Saved server progress could not be read; it was kept as ";
    public const string SetAsideNoticeKey = "_notice_server_set_aside";
    /// <summary>The transport error that requests of an offline run complete with.</summary>
    public const string OfflineError = "no game server this run";

    // offline requests are refused before they are sent
    private const string OfflineAddress = "http://127.0.0.1";

    private readonly bool _startsEmbedded;
    private GameServerHost? _embedded;
    private string? _baseUrl;
    private string? _notice;
    private bool _offline;
    private string? _setAside;
    // a damaged page met while running: the recovery below, awaited by DisposeAsync
    private Task _recovery = Task.CompletedTask;
    private readonly object _gate = new();
    private bool _closing;

    private GameServerConnection(SigningTexts signing, bool isEmbedded, Task<string>? origin)
    {
        Signing = signing;
        _startsEmbedded = isEmbedded;
        if (origin is not null)
        {
            Ready = origin;
            Origin = origin;
        }
        else
        {
            Ready = Task.CompletedTask;
            Origin = Task.FromResult("");
        }
    }

    /// <summary>Completes when the server listens or the run is known to be offline; never faults.</summary>
    public Task Ready { get; private set; }
    /// <summary>Base address without a trailing slash, ready for "/api/..." paths; faults with <see cref="OfflineError"/> when offline.</summary>
    public Task<string> Origin { get; private set; }
    public SigningTexts Signing { get; }
    /// <summary>True when this run's server is the embedded one and it started. Waits for <see cref="Ready"/>.</summary>
    public bool IsEmbedded => _startsEmbedded && Settled(() => _embedded is not null);
    /// <summary>The origin as text; waits for the server to listen. An offline run names an address that is never contacted.</summary>
    public string BaseUrl => IsOffline ? OfflineAddress : Origin.GetAwaiter().GetResult();
    public Uri BaseAddress => new(BaseUrl);

    /// <summary>
    /// Set when the run has no server to save to (<see cref="IsOffline"/>) or had to start a fresh database;
    /// a plain line for the player. Waits for <see cref="Ready"/>.
    /// </summary>
    public string? Notice => Settled(() => _notice);
    /// <summary>True when no server could be started: every request fails as a transport failure. Waits for <see cref="Ready"/>.</summary>
    public bool IsOffline => Settled(() => _offline);
    /// <summary>Where a damaged database was moved to before a fresh one was started. Waits for <see cref="Ready"/>.</summary>
    public string? SetAsidePath => Settled(() => _setAside);

    /// <summary>
    /// Raised (on a thread-pool thread) with a plain line for the player when the database turned out damaged while
    /// the game ran and was replaced by a fresh one, or could not be; <see cref="Notice"/> says the same afterwards.
    /// </summary>
    public event Action<string>? LateNotice;

    /// <summary>Completes when the recovery from a damage met while running is over (at once when there was none).</summary>
    public Task Recovered
    {
        get { lock (_gate) { return _recovery; } }
    }

    // the start-up task writes these fields before it completes; readers wait for it
    private T Settled<T>(Func<T> read)
    {
        Ready.GetAwaiter().GetResult();
        return read();
    }

    /// <summary>The folder where the embedded server drops mails it cannot send (confirmation and reset links).</summary>
    public static string OutboxOf(string dataDir) => Path.Combine(dataDir, "server", "outbox");

    /// <summary>The embedded server's database file.</summary>
    public static string DatabaseOf(string dataDir) => Path.Combine(dataDir, "server", "ironclash.db");

    /// <summary>
    /// Reads the settings and starts the embedded server (unless <paramref name="externalUrl"/> names one)
    /// without waiting for it. A database that will not open never stops the game: a damaged one is moved
    /// aside and a fresh one started; one that is only out of reach (newer version, folder not writable)
    /// is left as it is and the run goes offline.
    /// </summary>
    /// <param name="serverClock">The embedded server's clock (the system's when null): a report that moves time instead of waiting, or a replay, passes its own.</param>
    public static GameServerConnection Start(string dataDir, string? externalUrl, TimeProvider? clock = null, TimeProvider? serverClock = null)
    {
        var config = ServerConfiguration.Build();
        var signing = ServerConfiguration.ReadSigning(config);
        if (externalUrl is not null)
        {
            Log.Info($"server: using {externalUrl}");
            return new GameServerConnection(signing, isEmbedded: false, Task.FromResult(externalUrl.TrimEnd('/')));
        }
        var connection = new GameServerConnection(signing, isEmbedded: true, null);
        var ready = Task.Run(async () =>
        {
            try { await connection.OpenEmbeddedAsync(dataDir, config, clock ?? TimeProvider.System, serverClock).ConfigureAwait(false); }
            catch (Exception e)
            {
                // whatever went wrong, the game plays on without a server
                Log.Error($"server: start-up failed: {e.GetType().Name}: {e.Message}");
                connection.GoOffline(OfflineNotice);
            }
        });
        connection.Ready = ready;
        connection.Origin = ready.ContinueWith(_ => connection._offline ? throw new IOException(OfflineError) : connection._baseUrl!,
            CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);
        return connection;
    }

    /// <summary>Starts the server and waits until it listens or is known to be offline.</summary>
    public static async Task<GameServerConnection> OpenAsync(string dataDir, string? externalUrl, TimeProvider? clock = null)
    {
        var connection = Start(dataDir, externalUrl, clock);
        await connection.Ready.ConfigureAwait(false);
        return connection;
    }

    private async Task OpenEmbeddedAsync(string dataDir, IConfiguration config, TimeProvider clock, TimeProvider? serverClock)
    {
        string database = DatabaseOf(dataDir);
        string? keptJournal = ServerDatabaseRecovery.KeepJournal(database);
        Exception failure;
        try
        {
            _embedded = await StartEmbeddedAsync(dataDir, database, config, serverClock).ConfigureAwait(false);
            _baseUrl = _embedded.BaseAddress.ToString().TrimEnd('/');
            ServerDatabaseRecovery.ForgetJournal(keptJournal);
            WatchForDamage(_embedded, dataDir, database, config, clock, serverClock);
            return;
        }
        catch (Exception e)
        {
            failure = e;
        }
        // a pooled connection would keep the old file open and could be handed to the fresh database
        SqliteConnection.ClearAllPools();
        var fault = ServerDatabaseRecovery.Classify(database, failure);
        Log.Error($"server: cannot open its database {database} ({fault}): {failure.GetType().Name}: {failure.Message}");
        if (fault == ServerDatabaseFault.Broken && ServerDatabaseRecovery.MoveAside(database, clock, keptJournal) is string aside)
        {
            Log.Warn($"server: moved the damaged database aside to {aside}; starting a fresh one");
            _setAside = aside;
            try
            {
                _embedded = await StartEmbeddedAsync(dataDir, database, config, serverClock).ConfigureAwait(false);
                _baseUrl = _embedded.BaseAddress.ToString().TrimEnd('/');
                _notice = SetAsideNotice(aside);
                WatchForDamage(_embedded, dataDir, database, config, clock, serverClock);
                return;
            }
            catch (Exception e)
            {
                Log.Error($"server: a fresh database would not open either: {e.GetType().Name}: {e.Message}");
                GoOffline(OfflineNotice);
                return;
            }
        }
        // left in place and not damaged: SQLite has either taken the journal in or not touched it
        if (fault != ServerDatabaseFault.Broken) { ServerDatabaseRecovery.ForgetJournal(keptJournal); }
        GoOffline(fault == ServerDatabaseFault.NewerSchema ? NewerNotice : OfflineNotice);
    }

    private static string SetAsideNotice(string aside) =>
        $"{SetAsideNoticeStart}{Path.GetFileName(aside)} and a new save was started.";

    /// <summary>
    /// A write that meets a damaged page while the game runs is the damaged file of the start-up again: the server
    /// stops, the file is moved aside, a fresh one starts on the same port (the requests keep their origin) and the
    /// player is told, instead of every later write failing unseen.
    /// </summary>
    private void WatchForDamage(GameServerHost host, string dataDir, string database, IConfiguration config, TimeProvider clock, TimeProvider? serverClock) =>
        _ = host.DatabaseDamaged.ContinueWith(_ =>
        {
            lock (_gate)
            {
                if (_closing || _embedded != host) { return; }
                _recovery = RecoverAsync(host, dataDir, database, config, clock, serverClock);
            }
        }, CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);

    private async Task RecoverAsync(GameServerHost host, string dataDir, string database, IConfiguration config, TimeProvider clock, TimeProvider? serverClock)
    {
        Log.Error($"server: a request met a damaged page of its database {database}; moving it aside");
        int port = host.BaseAddress.Port;
        try { await host.DisposeAsync().ConfigureAwait(false); }
        catch (Exception e) { Log.Warn($"server: stopping the damaged server: {e.GetType().Name}: {e.Message}"); }
        _embedded = null;
        SqliteConnection.ClearAllPools();
        string notice;
        if (ServerDatabaseRecovery.MoveAside(database, clock) is string aside)
        {
            _setAside = aside;
            try
            {
                _embedded = await StartEmbeddedAsync(dataDir, database, config, serverClock, $"http://127.0.0.1:{port}").ConfigureAwait(false);
                notice = SetAsideNotice(aside);
                WatchForDamage(_embedded, dataDir, database, config, clock, serverClock);
            }
            catch (Exception e)
            {
                Log.Error($"server: a fresh database would not start: {e.GetType().Name}: {e.Message}");
                notice = OfflineNotice;
            }
        }
        else
        {
            notice = OfflineNotice;
        }
        // requests of this run now fail as the server is gone; the notice says why
        if (_embedded is null) { Log.Warn("server: playing offline for the rest of this run"); }
        _notice = notice;
        LateNotice?.Invoke(notice);
    }

    private void GoOffline(string notice)
    {
        Log.Warn("server: playing offline this run");
        _offline = true;
        _notice = notice;
    }

    /// <summary>The text key of a notice this connection gives, for the player's language.</summary>
    public static string NoticeKeyOf(string notice) =>
        notice == NewerNotice ? NewerNoticeKey : notice.StartsWith(SetAsideNoticeStart, StringComparison.Ordinal) ? SetAsideNoticeKey : OfflineNoticeKey;

    private static async Task<GameServerHost> StartEmbeddedAsync(string dataDir, string database, IConfiguration config, TimeProvider? serverClock, string urls = "http://127.0.0.1:0")
    {
        var t0 = Stopwatch.GetTimestamp();
        var host = await GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = database,
            Urls = urls,
            OutboxDirectory = OutboxOf(dataDir),
            Configuration = config,
            ConfigureLogging = logging => logging.AddProvider(new GameServerLog()),
            // the game ends on Ctrl+C and SIGTERM itself, saving first, and stops the server then
            HandleSignals = false,
            Clock = serverClock,
        }).ConfigureAwait(false);
        Log.Info($"server: embedded at {host.BaseAddress} (started in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms)");
        return host;
    }

    public async ValueTask DisposeAsync()
    {
        await Ready.ConfigureAwait(false);
        Task recovery;
        lock (_gate)
        {
            _closing = true;
            recovery = _recovery;
        }
        await recovery.ConfigureAwait(false);
        var host = _embedded;
        if (host is not null) { await host.DisposeAsync().ConfigureAwait(false); }
    }
}
