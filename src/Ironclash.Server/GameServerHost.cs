using Ironclash.Server.Hosting;
using Ironclash.Server.Services;
using Ironclash.Server.Settings;
using Ironclash.Server.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;
using OpenTelemetry.Metrics;

namespace Ironclash.Server;

/// <summary>
/// A running game server. The game starts one in-process on a free loopback port with
/// <c>await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = ..., OutboxDirectory = ... })</c>
/// and talks to <see cref="BaseAddress"/>.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Database _database;
    private bool _stopped;

    private GameServerHost(WebApplication app, Database database, Uri baseAddress)
    {
        _app = app;
        _database = database;
        BaseAddress = baseAddress;
    }

    /// <summary>The origin the server listens on, e.g. http://127.0.0.1:54321 (no trailing slash).</summary>
    public Uri BaseAddress { get; }

    public static async Task<GameServerHost> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        var configuration = options.Configuration ?? ServerConfiguration.Build();
        var settings = ServerSettings.From(configuration, options.MinimumPbkdf2Iterations);
        var clock = options.Clock ?? TimeProvider.System;
        var outbox = Path.GetFullPath(options.OutboxDirectory ?? settings.Mail.Outbox);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddConfiguration(configuration);
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.Services.AddSingleton<IPostConfigureOptions<LoggerFilterOptions>, FrameworkLogCap>();
        if (!options.HandleSignals) { builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedLifetime>(); }
        builder.WebHost.UseUrls(options.Urls);
        // HTTPS comes from Kestrel's own settings (Kestrel:Endpoints:<name>:Url and :Certificate); its endpoints
        // replace the addresses above.
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.Limits.MaxRequestBodyBytes;
            kestrel.Limits.MaxRequestLineSize = 8 * 1024;
        });

        Database database = settings.Storage.IsPostgres
            ? await PostgresDatabase.OpenAsync(settings.Storage, cancellationToken)
            : new SqliteDatabase(options.DatabasePath, new WorkGate(settings.Storage.MaxConcurrent > 0 ? settings.Storage.MaxConcurrent : StorageSettings.SqliteInFlight,
                settings.Storage.MaxQueued, TimeSpan.FromMilliseconds(settings.Storage.QueueWaitMilliseconds)));
        var metrics = new ServerMetrics();
        metrics.Observe(database.Gate);
        var readiness = new Readiness(database);
        var links = new LinkBase();
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<TimeProvider>(clock);
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton(metrics);
        builder.Services.AddSingleton(readiness);
        builder.Services.AddSingleton<AbuseLog>();
        builder.Services.AddSingleton(links);
        builder.Services.AddHostedService(_ => new DrainDelay(readiness, TimeSpan.FromSeconds(settings.Hosting.DrainSeconds)));
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(30 + settings.Hosting.DrainSeconds));
        if (settings.Hosting.Metrics)
            builder.Services.AddOpenTelemetry().WithMetrics(meters => meters
                .AddAspNetCoreInstrumentation()
                .AddMeter(ServerMetrics.MeterName)
                // Npgsql's own: the pool's connections in use, idle and at most, and how long opening one took
                .AddMeter("Npgsql")
                .AddPrometheusExporter());
        builder.Services.AddSingleton(new QuestCalendar(settings.Quests));
        builder.Services.AddSingleton(new HashingGate(settings.Accounts.MaxConcurrentHashes, settings.Accounts.MaxQueuedHashes));
        builder.Services.AddSingleton<GameService>();
        builder.Services.AddSingleton<AccountService>();
        builder.Services.AddSingleton(services =>
            new MailSender(settings.Mail, outbox, clock, services.GetRequiredService<ILogger<MailSender>>()));

        var app = builder.Build();
        // From the first signal to stop, readiness answers 503 so a load balancer sends no new requests here;
        // after the drain delay Kestrel lets the requests in flight finish (up to the host's shutdown timeout) and closes.
        app.Lifetime.ApplicationStopping.Register(readiness.Stop);
        if (settings.Hosting.BehindProxy)
        {
            // Only the configured proxies are believed; ASP.NET Core's default trust of loopback is cleared.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in settings.Hosting.Proxies)
                forwarded.KnownProxies.Add(proxy);
            foreach (var network in settings.Hosting.ProxyNetworks)
                forwarded.KnownIPNetworks.Add(network);
            app.UseForwardedHeaders(forwarded);
        }
        app.UseRouting();
        RequestLogging.Use(app);
        ApiEndpoints.Map(app);
        app.MapGet("/ready", async () => await readiness.IsReadyAsync()
            ? Results.Text("ready")
            : Results.Text("not ready", statusCode: StatusCodes.Status503ServiceUnavailable));
        if (settings.Hosting.Metrics)
            app.MapPrometheusScrapingEndpoint(settings.Hosting.MetricsPath);

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            database.Dispose();
            metrics.Dispose();
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var baseAddress = new Uri(bound.Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/'));
        links.Origin = settings.Accounts.PublicBaseUrl.Length > 0
            ? settings.Accounts.PublicBaseUrl.TrimEnd('/')
            : baseAddress.GetLeftPart(UriPartial.Authority);
        return new GameServerHost(app, database, baseAddress);
    }

    /// <summary>
    /// Completes when a write met a damaged page of the SQLite file while running: the host treats it as the damaged
    /// file it refuses at start (the game moves it aside and starts afresh; the standalone server exits 3).
    /// </summary>
    public Task DatabaseDamaged => _database.Damaged;

    /// <summary>Runs until the token is cancelled or the server stops.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (_stopped)
            return;
        _stopped = true;
        await _app.StopAsync(cancellationToken);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
        _database.Dispose();
    }
}
